/*
 * Assembles interface pieces from scene objects and components, and hands back the object or
 * component a caller needs for further changes. The builders rest on Child, which makes a named
 * object under a parent; Button also uses Text for its caption. A dialog template starts with
 * ModalRoot, puts a Window on it and places the other pieces inside. Nothing is stored between
 * calls, and the shared colours are constants in effect.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>Small builders for the interface templates the app frame draws in code.</summary>
internal static class UIBuild
{
    public static readonly Color Ink = new(0.27f, 0.19f, 0.13f);
    public static readonly Color Paper = new(0.99f, 0.96f, 0.89f);
    public static readonly Color Frame = new(0.55f, 0.36f, 0.22f);
    public static readonly Color YesColor = new(0.93f, 0.52f, 0.18f);
    public static readonly Color NoColor = new(0.42f, 0.52f, 0.68f);

    /// <summary>
    /// Without a system instance the language's own name serves as the font key, so text can still
    /// be built before the system root exists.
    /// </summary>
    public static string Font => ZorSystem.Instance?.GetFontData(ZorSystem.GetLanguage()) ?? ZorSystem.GetLanguage().ToString();

    public static SceneObject Child(SceneObject parent, string name) => Objects.Create(name, parent);

    /// <summary>A canvas root covering the screen, with a dimmed backdrop that takes every touch.</summary>
    public static SceneObject ModalRoot(SceneObject root, int sortOrder, float dim = 0.6f)
    {
        // The object passed in becomes the canvas itself and is returned; only the backdrop is a
        // new child.
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.AddComponent<UIRect>(r => r.Stretch());
        var back = Child(root, "Dim");
        // RaycastTarget is left alone here, while Circle and Box switch it off; the backdrop has
        // to catch touches to be modal.
        back.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0f, 0f, 0f, dim); });
        return root;
    }

    public static UIRect Rect(SceneObject o, Vector2 position, Vector2 size) =>
        o.AddComponent<UIRect>(r => { r.AnchoredPosition = position; r.SizeDelta = size; });

    /// <summary>A framed paper window; returns its inner paper.</summary>
    public static UIImage Window(SceneObject o, Vector2 position, Vector2 size)
    {
        o.AddComponent<UIImage>(i =>
        {
            i.AnchoredPosition = position;
            i.SizeDelta = size;
            i.Color = Frame;
            i.Sprite = "UI/Common/Panel";
            i.Roundness = 0.12f;
        });
        var paper = Child(o, "Paper");
        return paper.AddComponent<UIImage>(i =>
        {
            i.Stretch();
            // On a stretched rect the size is relative to the parent, so -24 leaves the paper 24
            // smaller on both axes and the frame shows as a 12-wide border.
            i.SizeDelta = new Vector2(-24f, -24f);
            i.Color = Paper;
            i.Sprite = "UI/Common/Panel";
            i.Roundness = 0.1f;
        });
    }

    public static TextEx Text(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = Child(parent, name);
        return o.AddComponent<TextEx>(t =>
        {
            t.AnchoredPosition = position;
            t.SizeDelta = size;
            t.FontSize = fontSize;
            t.FontKey = Font;
            t.Color = color;
            t.Alignment = alignment;
        });
    }

    /// <summary>A rounded button with a caption; returns the button and its caption.</summary>
    public static (UIButton Button, TextEx Caption) Button(SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var o = Child(parent, name);
        o.AddComponent<UIImage>(i =>
        {
            i.AnchoredPosition = position;
            i.SizeDelta = size;
            i.Color = color;
            i.Sprite = "UI/Common/Button";
            i.Roundness = 0.5f;
        });
        var button = o.AddComponent<UIButton>();
        // The size given here is provisional: the next two lines stretch the caption over the
        // button and set the same 24 by 8 margin relative to it, so the caption follows a later
        // resize.
        var caption = Text(o, "Text", Vector2.Zero, size - new Vector2(24f, 8f), 50f, Color.White);
        caption.Stretch();
        caption.SizeDelta = new Vector2(-24f, -8f);
        return (button, caption);
    }

    public static UIImage Circle(SceneObject parent, string name, Vector2 position, float diameter, Color color)
    {
        var o = Child(parent, name);
        return o.AddComponent<UIImage>(i =>
        {
            i.AnchoredPosition = position;
            i.SizeDelta = new Vector2(diameter, diameter);
            i.Color = color;
            i.Sprite = "UI/Common/Circle";
            i.Roundness = 1f;
            // Decoration must not catch the touch meant for a control it overlaps.
            i.RaycastTarget = false;
        });
    }

    public static UIImage Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, float roundness = 0f)
    {
        var o = Child(parent, name);
        return o.AddComponent<UIImage>(i =>
        {
            i.AnchoredPosition = position;
            i.SizeDelta = size;
            i.Color = color;
            i.Roundness = roundness;
            // As with Circle, a box is only drawn and takes no touch.
            i.RaycastTarget = false;
        });
    }
}
