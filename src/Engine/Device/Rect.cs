namespace Engine.Device;

/// <summary>An axis-aligned rectangle (x, y from the bottom left unless a caller says otherwise).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public System.Numerics.Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Width}, {Height})");
}
