using System.Globalization;

namespace Game.Dungeon;

/// <summary>A cell position on the hex field: column x (0 leftmost) and row y (0 topmost, growing down).</summary>
public readonly record struct GridPos(int x, int y)
{
    public static GridPos Zero => default;

    public static GridPos operator +(GridPos a, GridPos b) => new(a.x + b.x, a.y + b.y);
    public static GridPos operator -(GridPos a, GridPos b) => new(a.x - b.x, a.y - b.y);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
