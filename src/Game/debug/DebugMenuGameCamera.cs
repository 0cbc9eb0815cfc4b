/*
 * Draws a live readout of the camera rig beside controls that change it, all redone each frame
 * from the rig's current objects. DrawMenu collects the text lines, prints them down the left,
 * then places the controls in a column from x 360. Tuner turns a pair of buttons into a step of
 * -1, 0 or +1, which is scaled into a value or, through Switch, turns a camera's object on or off.
 * The text is gathered before the controls run, so a change shows in the next frame's readout.
 */
using System.Globalization;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.IngameUI;

namespace Game.Debug;

/// <summary>Reads out the camera rig and tunes the spotlight filter, the cameras' depths and whether they draw.</summary>
public sealed class DebugMenuGameCamera : DebugMenuBase
{
    public const float s_buttonSize = 50f;
    public const float RadiusStep = 0.001f;
    public const float SharpnessStep = 0.1f;

    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    protected override void DrawMenu(DebugManager gui)
    {
        var rig = CameraManager.Instance;
        if (rig == null) return;
        var inv = CultureInfo.InvariantCulture;
        var game = rig.m_gameCameraClass;
        var main = game?.MainCamera;
        var fx = game?.EffectCamera;
        var filter = game?.m_effectCameraRenderTexture;
        Heading(gui, "DebugMenuGameCamera");
        var lines = new List<string>();
        // Camera types other than these two add no projection lines, so the list holds 9 lines for
        // HomeBook, 10 for Ingame and 6 otherwise.
        if (rig.m_cameraType is CameraManager.ECameraType.HomeBook)
        {
            lines.Add("Projection: Perspective");
            lines.Add("Field of View: " + (main?.FieldOfView ?? 0f).ToString("0.###", inv));
            lines.Add("RootPosition: " + rig.Transform.Position.ToString("0.##", inv));
        }
        else if (rig.m_cameraType is CameraManager.ECameraType.Ingame)
        {
            lines.Add("Projection: Orthographic");
            lines.Add("Orthographic Size: " + (main?.OrthographicSize ?? 0f).ToString("0.###", inv));
            lines.Add("RootPosition: " + rig.Transform.Position.ToString("0.##", inv));
            lines.Add("LocalPosition: " + (game?.Transform.LocalPosition.ToString("0.##", inv) ?? "-"));
        }
        lines.Add("Radius: " + (filter?.Radius ?? 0f).ToString("0.###", inv));
        lines.Add("Sharpness: " + (filter?.Sharpness ?? 0f).ToString("0.##", inv));
        lines.Add("Main Depth: " + (main?.Depth ?? 0f).ToString(inv));
        lines.Add("Main Active: " + (main?.Owner.ActiveSelf ?? false));
        lines.Add("Effect Depth: " + (fx?.Depth ?? 0f).ToString(inv));
        lines.Add("Effect Active: " + (fx?.Owner.ActiveSelf ?? false));
        var line = Row(0);
        foreach (var text in lines)
        {
            gui.Label(line with { Height = gui.LineHeight }, text);
            line = line with { Y = line.Y + gui.LineHeight };
        }

        // The start row follows the readout's length by integer division: 6 lines give row 4, 9
        // give 5 and 10 give 6. Row numbers advance only for controls that are drawn, so a missing
        // filter or camera leaves no gap.
        int row = lines.Count / 2 + 1;
        if (filter != null)
        {
            // Steps add up per frame in which the button reports true: ten such frames on ">"
            // raise Radius by 0.01.
            filter.Radius += Tuner(gui, row++, "Radius", repeat: true) * RadiusStep;
            filter.Sharpness += Tuner(gui, row++, "Sharpness", repeat: true) * SharpnessStep;
        }
        if (main != null) main.Depth += Tuner(gui, row++, "Main Depth", repeat: false);
        if (fx != null) fx.Depth += Tuner(gui, row++, "Effect Depth", repeat: false);
        if (main != null) Switch(gui, row++, "Main Active", main.Owner);
        if (fx != null) Switch(gui, row, "Effect Active", fx.Owner);
    }

    // -1, 0 or +1: "←" and "→" beside the row's label
    private static int Tuner(DebugManager gui, int row, string label, bool repeat)
    {
        gui.Label(Row(row, 360f, 140f), label);
        var left = Row(row, 500f, s_buttonSize);
        var right = Row(row, 600f, s_buttonSize);
        bool less = repeat ? gui.RepeatButton(left, "<") : gui.Button(left, "<");
        bool more = repeat ? gui.RepeatButton(right, ">") : gui.Button(right, ">");
        // If both buttons report true in one frame they cancel out to 0.
        return (more ? 1 : 0) - (less ? 1 : 0);
    }

    /// <summary>
    /// A step of 0 matches no case, so the camera keeps its state until a button is pressed.
    /// </summary>
    private static void Switch(DebugManager gui, int row, string label, SceneObject camera)
    {
        switch (Tuner(gui, row, label, repeat: false))
        {
            case < 0: camera.SetActive(false); break;
            case > 0: camera.SetActive(true); break;
        }
    }
}
