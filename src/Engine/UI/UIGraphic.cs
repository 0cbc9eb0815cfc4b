using Engine.Rendering;

namespace Engine.UI;

/// <summary>A drawn interface element: multiply and additive tints, and whether it catches the pointer.</summary>
public abstract class UIGraphic : UIRect
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Added to the drawn colour after the multiply (flashes, highlights); clear adds nothing.</summary>
    public Color AddColor { get; set; } = Color.Clear;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by button transitions; multiplies the colour without touching <see cref="Color"/>.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
