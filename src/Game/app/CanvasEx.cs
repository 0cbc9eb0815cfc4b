/*
 * Compares the screen's height-to-width ratio with the reference canvas when the component is
 * created, and changes the canvas's scale matching only on taller screens.
 */
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>Keeps the layout's width on screens taller than the reference canvas.</summary>
public sealed class CanvasEx : Component
{
    public static float s_baseAspect;
    public static float s_modelAspect;

    public static bool IsAspectMorePortrait() => IsAspectMorePortrait(Screen.Width, Screen.Height);

    internal static bool IsAspectMorePortrait(float screenWidth, float screenHeight)
    {
        s_baseAspect = ZorSystem.CanvasScreenSize.Y / ZorSystem.CanvasScreenSize.X;
        // A width of zero or less takes the base ratio, which avoids the division and makes the
        // strict comparison below false.
        s_modelAspect = screenWidth <= 0f ? s_baseAspect : screenHeight / screenWidth;
        return s_baseAspect < s_modelAspect;
    }

    protected override void OnCreate()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !IsAspectMorePortrait()) return;
        var reference = canvas.ReferenceResolution;
        // Gives 0 when the canvas's reference resolution has the same ratio as CanvasScreenSize.
        canvas.MatchWidthOrHeight = s_baseAspect - reference.Y / reference.X;
    }
}
