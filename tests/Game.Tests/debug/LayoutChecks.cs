using Engine.Core;
using Engine.Ads;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.Checks;

namespace Game.Tests.Debug;

/// <summary>
/// What the layout tests share: the desktop window's phone, shown pieces, overlaps, where a text's
/// letters actually lie and a readable path for the messages.
/// </summary>
internal static class LayoutChecks
{
    /// <summary>The desktop window: a 375 x 812 point phone drawn 450 x 975 pixels, the scene started in the language.</summary>
    public static HeadlessHost StartPhone(string scene, string lang, string folder, bool withBanner = true)
    {
        Platform.SetFolders(folder, Path.Combine(folder, "cache"));
        Platform.SetLanguageOverride(lang);
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        SmokeScenes.RegisterAll();
        if (!withBanner) AdService.Settings = new AdSettings { FailLoads = true };
        // the desktop window: a 375 x 812 point phone drawn 450 x 975 pixels
        var host = new HeadlessHost(450, 975, 160f * 975f / 812f);
        host.Context.RethrowHookExceptions = true;
        host.Start(scene);
        return host;
    }

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>The components that are active and not faded out.</summary>
    public static IEnumerable<T> Shown<T>() where T : Component =>
        Objects.FindAll<T>().Where(IsShown);

    public static bool IsShown(Component c) =>
        c.Owner.ActiveInHierarchy && (c.GetComponentInParent<UICanvasGroup>()?.Alpha ?? 1f) > 0.01f;

    public static string NameOf(SceneObject o) => o.Transform.Parent == null ? o.Name : NameOf(o.Transform.Parent.Owner) + "/" + o.Name;

    /// <summary>
    /// Where a text's letters lie on the screen: its laid-out size placed in its rectangle by its
    /// alignment. A text that does not fit its rectangle reaches past it.
    /// </summary>
    public static Rect Inked(UIText text)
    {
        var box = text.ScreenRect;
        var canvas = text.CanvasRect;
        float k = canvas.Width > 0f ? box.Width / canvas.Width : 1f;
        var layout = text.Layout;
        float w = layout.Width * k, h = layout.Height * k;
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - w) / 2f, _ => box.XMax - w };
        // canvas and screen rectangles grow upwards: the upper row is at the top of the box
        float y = row switch { 0 => box.YMax - h, 1 => box.Y + (box.Height - h) / 2f, _ => box.Y };
        return new Rect(x, y, w, h);
    }

    /// <summary>Whether the object is the root or hangs under it.</summary>
    public static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    /// <summary>The canvas a piece is drawn with: the nearest canvas above it.</summary>
    public static Canvas? CanvasOf(Component c) => c.GetComponentInParent<Canvas>();
}
