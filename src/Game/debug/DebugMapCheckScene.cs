/*
 * Shows a fixed map's floor for inspection. Build lays the floor and a light, and marks the
 * floor's middle with an object it hands to the component. OnSceneStart aims the in-game camera at
 * that object and fades in, after which each update only passes camera input on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.IngameUI;
using Game.Outgame;

namespace Game.Debug;

/// <summary>A fixed floor under the in-game camera, for looking at a map's tiles and props.</summary>
public sealed class DebugMapCheckScene : DebugSceneBase
{
    public SceneObject? m_centre;

    protected override bool NeedsCharacterTemplates => false;

    protected override void OnSceneCreate() => Log.Info(nameof(DebugMapCheckScene));

    protected override void OnSceneStart()
    {
        var cameras = CameraManager.Instance;
        cameras?.Init(CameraManager.ECameraType.Ingame);
        UIUserStatusManager.Instance?.SetVisible(false);
        // Without a centre the camera is neither moved nor given a target, but the zoom and the
        // fade still follow.
        if (m_centre != null)
        {
            cameras?.SetRootPosition(m_centre.Transform.Position, false);
            cameras?.SetPlayerCameraTarget(m_centre);
        }
        cameras?.SetPlayerCameraZoomType(CameraManager.EZoomType.FAR);
        Game.App.SequenceManager.Instance?.FadeIn(Game.App.SequenceManager.DefaultFadeSeconds);
    }

    protected override void OnSceneUpdate() => CameraManager.Instance?.UpdateGameCameraInput();

    internal static void Build(Scene scene)
    {
        var extent = DebugSceneKit.LayFixedFloor(scene);
        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
        var centre = scene.Create("MapCentre");
        // The floor runs from the origin towards positive X and negative Z, hence the minus sign:
        // an extent of 30 by 40 gives (15, 0, -20).
        centre.Transform.Position = new Vector3(extent.Width / 2f, 0f, -extent.Height / 2f);
        scene.Create(nameof(DebugMapCheckScene)).AddComponent<DebugMapCheckScene>(s => s.m_centre = centre);
    }
}
