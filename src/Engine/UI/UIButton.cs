using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A pressable element. Press feedback darkens the target graphic and shrinks the element a
/// little; a press released over it clicks it. Not interactable (itself or through a group):
/// dimmed and silent. Subclasses override <see cref="OnClicked"/>.
/// </summary>
public class UIButton : Component, IUIPointerDown, IUIPointerUp, IUIClick
{
    private bool m_interactable = true;
    private bool m_pressed;

    public bool Interactable
    {
        get => m_interactable;
        set { m_interactable = value; ApplyState(); }
    }

    /// <summary>The graphic the press colours; the first graphic on the object when unset.</summary>
    public UIGraphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>Scale while pressed; 1 turns the shrink off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    public event Action? Clicked;

    public bool IsPressed => m_pressed;

    /// <summary>Interactable itself and through every group above it.</summary>
    public bool IsInteractable => m_interactable && IsActiveAndEnabled && UICanvasGroup.InteractableOf(Owner);

    private UIGraphic? Graphic => TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<UIGraphic>();

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        m_pressed = false;
        ApplyState();
    }

    public void OnPointerDown(UIPointerEvent e)
    {
        if (!IsInteractable) return;
        m_pressed = true;
        ApplyState();
    }

    public void OnPointerUp(UIPointerEvent e)
    {
        m_pressed = false;
        ApplyState();
    }

    public void OnPointerClick(UIPointerEvent e)
    {
        if (!IsInteractable) return;
        OnClicked();
    }

    /// <summary>Runs the click: the <see cref="Clicked"/> handlers.</summary>
    protected virtual void OnClicked() => Clicked?.Invoke();

    /// <summary>Clicks from code (keyboard shortcuts, tests), if interactable.</summary>
    public void Click()
    {
        if (IsInteractable) OnClicked();
    }

    protected void ApplyState()
    {
        if (!IsAttached) return;
        var g = Graphic;
        bool interactable = m_interactable && UICanvasGroup.InteractableOf(Owner);
        var tint = !interactable ? DisabledTint : m_pressed ? PressedTint : NormalTint;
        if (g != null) g.StateTint = tint;
        var rect = GetComponent<UIRect>();
        if (rect != null) rect.FeedbackScale = m_pressed && interactable ? PressedScale : 1f;
    }

    protected override void OnUpdate()
    {
        // groups can change interactability at any time; keep the look in step
        if (!m_pressed) ApplyState();
    }
}
