using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Debug;

/// <summary>The developer scenes: each is a controller on an otherwise empty scene that sets itself up.</summary>
public static class DebugScenes
{
    private static readonly List<string> s_names = new();

    /// <summary>Names of the developer scenes, in order.</summary>
    public static IReadOnlyList<string> Names => s_names;

    public static bool IsDebugScene(string name) => s_names.Contains(name);

    public static void Register()
    {
        if (s_names.Count > 0) return;
        Add<DebugMenuScene>();
        // the bench shows the laid floor itself: nothing may cover the 3-D view
        Add<DebugMapGenerateScene>(opaqueBackdrop: false);
        Add<DebugSoundScene>();
        Add<DebugLoginBonusCheckScene>();
        Add(nameof(DebugAnimationCheckScene), scene => DebugAnimationCheckScene.Build(scene, DebugAnimationCheckScene.EMode.Player));
        Add(nameof(DebugAnimationCheckScene) + "Monster", scene => DebugAnimationCheckScene.Build(scene, DebugAnimationCheckScene.EMode.Monster));
        Add(nameof(DebugMonsterCheckScene), DebugMonsterCheckScene.Build);
        Add(nameof(DebugEffectCheckScene), DebugEffectCheckScene.Build);
        Add(nameof(DebugMapCheckScene), DebugMapCheckScene.Build);
        Add<DebugPolicyScene>();
        Add(Test.SceneName, Test.Build);
        DebugManager.RegisterMenu<DebugMenuDebugStageSelect>();
        DebugManager.RegisterMenu<DebugMenuHome>();
        DebugManager.RegisterMenu<DebugMenuGamePlayerStatus>();
        DebugManager.RegisterMenu<DebugMenuGameCamera>();
        DebugManager.RegisterMenu<DebugMenuDialog>();
        DebugManager.RegisterMenu<DebugMenuSequence>();
        DebugManager.RegisterMenu<DebugMenuUserData>();
        DebugManager.RegisterMenu<DebugMenuNotification>();
        DebugManager.RegisterMenu<DebugMenuAdMob>();
    }

    /// <summary>
    /// A scene named after its controller, holding that controller with the scene's name at the foot
    /// of the screen, over a plain backdrop unless the scene draws a 3-D view of its own (the
    /// interface is painted after the 3-D scene, so an opaque backdrop would hide it).
    /// </summary>
    internal static void Add<T>(bool opaqueBackdrop = true) where T : DebugSceneBase, new() => Add(typeof(T).Name, scene =>
    {
        var root = scene.Create(typeof(T).Name);
        SceneObject backdrop;
        if (opaqueBackdrop)
        {
            backdrop = DebugSceneKit.Canvas(root, "Backdrop", -10, new Color(0.16f, 0.19f, 0.27f));
            if (backdrop.Transform.Find("Background")?.Owner.GetComponent<UIImage>() is { } stripes) stripes.Sprite = "UI/Common/StripeBackground";
        }
        else
        {
            backdrop = Objects.Create("Backdrop", root);
            backdrop.AddComponent<Canvas>(c => c.SortOrder = -10);
            backdrop.AddComponent<UIRect>(r => r.Stretch());
        }
        DebugSceneKit.Label(backdrop, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1000f, 90f), 48f, new Color(1f, 1f, 1f, 0.35f)).Text = typeof(T).Name;
        root.AddComponent<T>();
    });

    internal static void Add(string name, Action<Scene> build)
    {
        SceneRegistry.Register(name, build);
        if (!s_names.Contains(name)) s_names.Add(name);
    }
}
