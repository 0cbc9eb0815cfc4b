using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>Turns its object to the camera's rotation after all updates (world bars, camera-facing quads).</summary>
public sealed class FaceCamera : Component
{
    /// <summary>The camera to face; the main camera when null.</summary>
    public Camera? Camera { get; set; }

    protected override void OnLateUpdate()
    {
        var cam = Camera.IsAlive() ? Camera : Engine.Rendering.Camera.Main;
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }
}
