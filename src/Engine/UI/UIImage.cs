using System.Numerics;

namespace Engine.UI;

public enum EImageType { Simple, Sliced, Filled }

public enum EFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (by resource path), a plain rectangle, or a filled part of one.</summary>
public class UIImage : UIGraphic
{
    /// <summary>Sprite path ("UI/Common/Panel", see <see cref="UISprites"/>); null draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    /// <summary>Corner roundness 0..1 of the shorter side; overrides the sprite's corners when above 0.</summary>
    public float Roundness { get; set; }
    public EImageType ImageType { get; set; } = EImageType.Simple;
    public EFillMethod FillMethod { get; set; } = EFillMethod.Horizontal;
    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    private float m_fillAmount = 1f;
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }
    /// <summary>Scrolls a patterned sprite's texture (moving backgrounds); whole numbers repeat.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size (nothing for a plain rectangle).</summary>
    public void SetNativeSize()
    {
        var s = Sprite == null ? null : UISprites.Get(Sprite);
        if (s == null) return;
        AnchorMax = AnchorMin;
        SizeDelta = s.Size;
    }
}
