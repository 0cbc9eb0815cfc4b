using System.Numerics;
using Engine.Device;

namespace Engine.Rendering;

/// <summary>Drawing a post effect over a camera's finished image (viewport-normalised coordinates, origin bottom left).</summary>
public interface IPostEffectPainter
{
    /// <summary>Pixel rectangle of the image being drawn over (origin bottom left).</summary>
    Rect Target { get; }
    /// <summary>Fills a rectangle of the image.</summary>
    void FillRect(Rect normalised, Color color);
    /// <summary>
    /// Darkens everything outside a circle: <paramref name="radius"/> is a fraction of the image
    /// width, <paramref name="sharpness"/> 1 (soft) .. 20 (hard edge), <paramref name="outside"/>
    /// the colour laid over the unlit part.
    /// </summary>
    void CircleMask(Vector2 centre, float radius, float sharpness, Color outside);
}
