using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Turns a world-space canvas toward the main camera every frame, so bars over characters stay
/// readable from any camera angle.
/// </summary>
public sealed class UIFaceCamera : Component
{
    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Rotation = cam.Transform.Rotation;
    }
}
