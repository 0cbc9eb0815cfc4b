/*
 * Draws buttons each frame that resize a live paragraph, so its line breaks can be watched as they
 * change. Build makes the text box, attaches the line breaker and hands it to this component as
 * hypJpn. OnUpdate reads width and size from the target text, applies the presses and writes the
 * clamped values back, so the text itself holds the state between frames.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Debug;

/// <summary>
/// A panel for trying the Japanese line breaking: the text's width and size move in steps (the
/// panel has no sliders) and a button puts in a sample paragraph.
/// </summary>
public sealed class Test : Component
{
    public const string SceneName = "DebugLineBreakTest";
    /// <summary>
    /// Mixes a forced newline with brackets and punctuation, which Japanese line breaking rules
    /// treat specially.
    /// </summary>
    public const string SampleText = "迷宮の入口には古い看板が立っている。「この先、ひとりで進むべからず」と書かれていた。\n勇者は少しだけ迷ったが、灯りを掲げて階段を下りはじめた。";
    public const float WidthMin = 100f, WidthMax = 600f, FontSizeMin = 10f, FontSizeMax = 40f;

    public JapaneseLineBreakText? hypJpn;

    protected override void OnUpdate()
    {
        // Without a breaker or a target the whole panel is left out for that frame.
        var text = hypJpn?.Target;
        if (text == null) return;
        var gui = DebugManager.Ensure();
        var inv = CultureInfo.InvariantCulture;
        float width = text.SizeDelta.X;
        gui.Label(new Engine.Device.Rect(10f, 10f, 200f, 50f), "width " + width.ToString("0", inv));
        // Adds or removes 5 units in each frame that the button reports true.
        if (gui.RepeatButton(new Engine.Device.Rect(210f, 10f, 50f, 50f), "-")) width -= 5f;
        if (gui.RepeatButton(new Engine.Device.Rect(265f, 10f, 50f, 50f), "+")) width += 5f;
        // Only X changes and the height is kept; 600 + 5 is clamped back to 600.
        text.SizeDelta = text.SizeDelta with { X = Math.Clamp(width, WidthMin, WidthMax) };
        float size = text.FontSize;
        gui.Label(new Engine.Device.Rect(10f, 60f, 200f, 50f), "fontSize " + ((int)size).ToString(inv));
        if (gui.Button(new Engine.Device.Rect(210f, 60f, 50f, 50f), "-")) size -= 1f;
        if (gui.Button(new Engine.Device.Rect(265f, 60f, 50f, 50f), "+")) size += 1f;
        // The cast keeps the size a whole number, and a step from 40 to 41 ends at 40 again.
        text.FontSize = (int)Math.Clamp(size, FontSizeMin, FontSizeMax);
        if (gui.Button(new Engine.Device.Rect(10f, 130f, 200f, 50f), "ChangeText")) ChangeText();
    }

    public void ChangeText() => hypJpn?.SetText(SampleText);

    /// <summary>The panel over a paragraph in a text box, with the sample already in.</summary>
    internal static void Build(Scene scene)
    {
        var canvas = DebugSceneKit.Canvas(scene.Create("Root"), "Canvas", 0, new Color(0.93f, 0.91f, 0.85f));
        var box = Objects.Create("Paragraph", canvas);
        box.AddComponent<UIText>(t =>
        {
            // With a centred pivot, a width change moves both side edges equally.
            t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0.5f);
            t.SizeDelta = new Vector2(400f, 600f);
            t.FontKey = "JP";
            t.FontSize = 30f;
            t.Color = new Color(0.1f, 0.1f, 0.14f);
            t.Alignment = TextAnchor.UpperLeft;
        });
        var breaker = box.AddComponent<JapaneseLineBreakText>();
        breaker.SetText(SampleText);
        scene.Create(nameof(Test)).AddComponent<Test>(t => t.hypJpn = breaker);
    }
}
