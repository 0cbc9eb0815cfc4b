using Engine.Device;
using Engine.SceneGraph;

namespace Game.Debug;

/// <summary>
/// One on-screen debug menu, made by the overlay's launcher as a child of the overlay. It draws
/// itself every frame with the overlay's immediate-mode controls and a "Close" button.
/// </summary>
public abstract class DebugMenuBase : Component
{
    private bool m_isInit;

    protected static DebugManager? Overlay => DebugManager.Instance;

    protected abstract void InitMenu();
    protected abstract void UpdateMenu();
    protected abstract void DrawMenu(DebugManager gui);

    protected override void OnEnable()
    {
        if (m_isInit) return;
        m_isInit = true;
        InitMenu();
    }

    protected override void OnUpdate()
    {
        UpdateMenu();
        var gui = Overlay;
        if (gui == null || !IsAlive) return;
        DrawMenu(gui);
        if (IsAlive && gui.Button(DebugManager.DebugButtonRect, "Close")) DestroyMenu();
    }

    public void DestroyMenu()
    {
        if (!IsAlive) return;
        Owner.Transform.SetParent(null);
        Objects.Destroy(Owner);
    }

    /// <summary>Closes the menu and puts the overlay back to no mode: what a menu's own action ends with.</summary>
    protected void CloseMenu()
    {
        DestroyMenu();
        Overlay?.SetMode(DebugManager.EMode.NONE);
    }

    /// <summary>The heading label at the top of the menu area.</summary>
    protected static void Heading(DebugManager gui, string text) => gui.Label(DebugManager.DebugMenuRect, "[" + text + "]");

    /// <summary>The row <paramref name="index"/> steps of a button height below the heading.</summary>
    protected static Rect Row(int index, float x = 0f, float width = 360f) =>
        new(x, DebugManager.DebugMenuRect.Y + (index + 1) * DebugManager.s_buttonHeight, width, DebugManager.s_buttonHeight);
}
