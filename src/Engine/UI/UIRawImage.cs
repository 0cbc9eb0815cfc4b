using Engine.Device;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows a render texture (a camera's picture on the interface).</summary>
public class UIRawImage : UIGraphic
{
    public RenderTexture? Texture { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture coordinates with a bottom-left origin.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
