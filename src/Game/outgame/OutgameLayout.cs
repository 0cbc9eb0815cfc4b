using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>Builders shared by the out-game scene and window templates, which are drawn in code.</summary>
internal static class OutgameLayout
{
    public static readonly Color Night = new(0.10f, 0.12f, 0.22f);
    public static readonly Color Gold = new(0.98f, 0.80f, 0.28f);
    public static readonly Color DiamondBlue = new(0.45f, 0.85f, 1f);
    public static readonly Color TicketRed = new(0.95f, 0.42f, 0.38f);

    /// <summary>A scene's controller root with its camera and a full-screen canvas; returns the canvas object.</summary>
    public static SceneObject SceneCanvas<T>(Scene scene, Color background, out T controller) where T : Engine.SceneGraph.Component, new()
    {
        var root = scene.Create(scene.Name);
        controller = root.AddComponent<T>();
        var cam = scene.Create("Main Camera", root);
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.BackgroundColor = background);
        var canvas = scene.Create("Canvas", root);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>(r => r.Stretch());
        return canvas;
    }

    /// <summary>
    /// Three texts on one spot, one per language in the order JP, EN, VN; only the device
    /// language's one is shown and is ever written.
    /// </summary>
    /// <summary>A caption in the language of the moment: its words from the text table, drawn in that language's font.</summary>
    public static void Caption(UIText? text, string key)
    {
        if (text == null) return;
        text.Text = TextData.GetText(key);
        text.FontKey = UIFonts.KeyForLanguage(ZorSystem.GetLanguage().ToString());
    }

    public static UIText?[] LanguageTexts(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var texts = new UIText?[(int)ZorSystem.ELanguage.Max];
        for (int i = 0; i < texts.Length; i++)
        {
            var lang = (ZorSystem.ELanguage)i;
            var o = Objects.Create(name + lang, parent);
            texts[i] = o.AddComponent<UIText>(t =>
            {
                t.AnchoredPosition = position;
                t.SizeDelta = size;
                t.FontSize = fontSize;
                t.FontKey = UIFonts.KeyForLanguage(lang.ToString());
                t.Color = color;
                t.Alignment = alignment;
                t.RaycastTarget = false;
            });
        }
        return texts;
    }

    /// <summary>Hides all three and shows the one of the device language; returns it.</summary>
    public static UIText? ShowDeviceLanguage(UIText?[] texts)
    {
        foreach (var t in texts) t?.Owner.SetActive(false);
        int lang = (int)ZorSystem.GetLanguage();
        var shown = lang >= 0 && lang < texts.Length ? texts[lang] : null;
        shown?.Owner.SetActive(true);
        return shown;
    }

    public static UIText? DeviceLanguageText(UIText?[] texts)
    {
        int lang = (int)ZorSystem.GetLanguage();
        return lang >= 0 && lang < texts.Length ? texts[lang] : null;
    }

    /// <summary>A one-line text entry on a white field, with its placeholder.</summary>
    public static UIInputField InputField(SceneObject parent, string name, Vector2 position, Vector2 size, int characterLimit)
    {
        var o = Objects.Create(name, parent);
        o.AddComponent<UIImage>(i =>
        {
            i.AnchoredPosition = position;
            i.SizeDelta = size;
            i.Color = Color.White;
            i.Sprite = "UI/Common/PanelFrame";
            i.ImageType = EImageType.Sliced;
        });
        var text = UIBuild.Text(o, "Text", Vector2.Zero, size - new Vector2(48f, 16f), 56f, UIBuild.Ink, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        var placeholder = UIBuild.Text(o, "Placeholder", Vector2.Zero, size - new Vector2(48f, 16f), 52f, new Color(0.55f, 0.5f, 0.45f), TextAnchor.MiddleLeft);
        placeholder.RaycastTarget = false;
        return o.AddComponent<UIInputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.CharacterLimit = characterLimit;
        });
    }

    /// <summary>Whether a link may be opened from the game: an absolute http(s) address.</summary>
    public static bool IsWebLink(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens a web link; anything else opens nothing.</summary>
    public static void OpenWebLink(string? url)
    {
        if (!IsWebLink(url))
        {
            Log.Info("The link is not set or is not a web address; nothing is opened.");
            return;
        }
        ExternalLinks.Open(url);
    }

    /// <summary>An opaque colour from a hue in degrees, a saturation and a value (0..1).</summary>
    public static Color FromHue(float hueDegrees, float saturation, float value)
    {
        float h = ((hueDegrees % 360f) + 360f) % 360f / 60f;
        float c = value * saturation;
        float x = c * (1f - Math.Abs(h % 2f - 1f));
        float m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }

    /// <summary>The screen position of an interface object's centre (where effects on the canvas are put).</summary>
    public static System.Numerics.Vector3 ScreenCentre(SceneObject o)
    {
        var at = o.GetComponent<UIRect>()?.ScreenRect;
        return at is { } r ? new System.Numerics.Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f) : System.Numerics.Vector3.Zero;
    }

    /// <summary>A red numeric badge on a button's corner.</summary>
    public static UIBatchIcon Badge(SceneObject parent, Vector2 position)
    {
        var dot = UIBuild.Circle(parent, "BatchIcon", position, 84f, new Color(0.9f, 0.2f, 0.2f));
        var num = UIBuild.Text(dot.Owner, "Num", Vector2.Zero, new Vector2(80f, 70f), 44f, Color.White);
        num.FontKey = "EN";
        num.RaycastTarget = false;
        return dot.Owner.AddComponent<UIBatchIcon>(b => b.m_batchNumText = num);
    }
}
