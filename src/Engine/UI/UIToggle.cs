/*
 * Adds a stored on/off state to a button: a click flips it through IsOn, which updates the check
 * graphic before raising ValueChanged.
 */
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>An on/off button; its check graphic shows while it is on.</summary>
public class UIToggle : UIButton
{
    private bool m_isOn;

    public UIGraphic? Checkmark { get; set; }
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        bool changed = m_isOn != on;
        m_isOn = on;
        // Set even when the state is unchanged, which brings a newly assigned check graphic into
        // line.
        if (Checkmark.IsAlive()) Checkmark!.Enabled = on;
        if (changed && notify) ValueChanged?.Invoke(on);
    }

    protected override void OnCreate()
    {
        if (Checkmark.IsAlive()) Checkmark!.Enabled = m_isOn;
    }

    protected override void OnClicked()
    {
        // Flipped before the base call, so Clicked handlers read the new state.
        IsOn = !IsOn;
        base.OnClicked();
    }
}
