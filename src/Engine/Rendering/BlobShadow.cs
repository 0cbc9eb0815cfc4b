using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under its object (characters): a dark disc at
/// <see cref="GroundHeight"/> below the object's position, scaled by the object's horizontal scale.
/// </summary>
public sealed class BlobShadow : Component
{
    internal int m_registryIndex = -1;

    public float Radius { get; set; } = 0.35f;
    public float Opacity { get; set; } = 0.45f;
    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; } = 0.01f;

    protected override void OnEnable() => RenderWorld.Current.Add(this);
    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
