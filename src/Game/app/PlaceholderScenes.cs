/*
 * Stands in for a scene with a dark camera background, a canvas, a rounded card and a caption.
 * Build assembles these under one root object that carries the controller T. When T starts, it
 * runs the shared scene setup, then the subclass hook, and then asks SequenceManager to lift the
 * black cover.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.IngameUI;

// Scene controllers whose subsystems are not built yet: each starts like a scene, fades in and
// shows its name. Replace a class here when its scene is built.
namespace Game.App;

public abstract class PlaceholderScene : SceneBase
{
    protected virtual float FadeInSeconds => SequenceManager.DefaultFadeSeconds;

    protected override void OnStart()
    {
        StartSceneBase();
        AfterSceneBaseStart();
        // SequenceManager ignores this call while it is loading, so the screen stays black if a
        // further scene change is already under way.
        SequenceManager.Instance?.FadeIn(FadeInSeconds);
    }

    protected virtual void AfterSceneBaseStart() { }

    internal static void Build<T>(Scene scene) where T : PlaceholderScene, new()
    {
        var root = scene.Create(scene.Name);
        root.AddComponent<T>();
        var cam = scene.Create("Main Camera", root);
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.08f, 0.09f, 0.13f));
        var canvasObj = scene.Create("Canvas", root);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>(r => r.Stretch());
        var card = scene.Create("Card", canvasObj);
        card.AddComponent<UIImage>(i =>
        {
            i.SizeDelta = new Vector2(900f, 600f);
            i.Color = new Color(0.2f, 0.24f, 0.33f);
            i.Roundness = 0.2f;
            i.RaycastTarget = false;
        });
        var caption = scene.Create("Caption", canvasObj);
        caption.AddComponent<UIText>(t =>
        {
            t.AnchorMin = new Vector2(0f, 0.5f);
            t.AnchorMax = new Vector2(1f, 0.5f);
            // The anchors span the canvas's width, so -100 makes the caption 100 units narrower
            // than the canvas.
            t.SizeDelta = new Vector2(-100f, 200f);
            t.Text = scene.Name;
            t.FontSize = 72f;
            t.FontKey = "EN";
            t.Color = Color.White;
        });
    }
}
