using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>Clips its children's drawing and pointer hits to its rectangle.</summary>
public sealed class UIMask : Component
{
    /// <summary>Whether the mask's own graphic is drawn too.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
