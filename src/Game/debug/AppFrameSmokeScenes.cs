using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Debug;

/// <summary>
/// Check scenes of the app frame's services: a sound board that plays every sound by kind, and
/// a gallery that opens every dialog in turn.
/// </summary>
public static class AppFrameSmokeScenes
{
    public const string SoundBoard = "SoundBoardSmoke";
    public const string DialogGallery = "DialogGallerySmoke";
    public const string StartupProblem = "StartupProblemSmoke";

    public static void Register()
    {
        // so that the check program's WAV export writes the game's own sounds too
        SoundRecipes.EnsureRegistered();
        SceneRegistry.Register(SoundBoard, scene => scene.Create("SmokeRoot").AddComponent<DebugSoundScene>(s => s.m_playDemo = true));
        SmokeScenes.List(SoundBoard);
        SceneRegistry.Register(DialogGallery, scene => Bootstrap(scene, DialogGalleryView.Build));
        SmokeScenes.List(DialogGallery);
        // the longest of the start-up messages, as a damaged account shows it
        SceneRegistry.Register(StartupProblem, scene =>
        {
            string backup = Path.Combine(Platform.PersistentDataPath, "server.db.broken-20260101-120000");
            StartupProblemScene.Prepare(new(StartupProblemScene.EProblem.DamagedAccount, backup), BootScene.SceneName, confirm: null);
            StartupProblemScene.Build(scene);
        });
        SmokeScenes.ListPerLanguage(StartupProblem);
    }

    /// <summary>A check scene starts on its own: it brings up the system first, then builds its view.</summary>
    internal static void Bootstrap(Scene scene, Action<SceneObject> build, bool characters = false)
    {
        var root = scene.Create("SmokeRoot");
        root.AddComponent<SystemBootstrap>(b => { b.Build = build; b.Characters = characters; });
    }

    /// <summary>A debug scene whose view is handed in: the check scenes need the system, and the character templates only when they show the player.</summary>
    internal sealed class SystemBootstrap : DebugSceneBase
    {
        public Action<SceneObject>? Build { get; set; }
        public bool Characters { get; set; }

        protected override bool NeedsCharacterTemplates => Characters;

        protected override void OnSceneStart() => Build?.Invoke(Owner);
    }

    internal static SceneObject Canvas(SceneObject parent, string name, int sortOrder, Color background)
    {
        var o = Objects.Create(name, parent);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<UIRect>(r => r.Stretch());
        var bg = Objects.Create("Background", o);
        bg.AddComponent<UIImage>(i => { i.Stretch(); i.Color = background; i.RaycastTarget = false; });
        return o;
    }

    internal static UIText Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Objects.Create(name, parent);
        return o.AddComponent<UIText>(t =>
        {
            t.AnchorMin = t.AnchorMax = anchor;
            t.AnchoredPosition = position;
            t.SizeDelta = size;
            t.FontSize = fontSize;
            t.FontKey = UIFonts.KeyForLanguage(Platform.DeviceLanguage);
            t.Color = color;
            t.Alignment = align;
        });
    }
}
