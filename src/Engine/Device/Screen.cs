using Engine.Core;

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

/// <summary>The content rectangle the game draws into: its pixel size, dpi and safe area.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 450;
    public int Height { get; set; } = 975;
    public float Dpi { get; set; } = 320f;
    private Rect? m_safeArea;
    /// <summary>Pixels, origin bottom left. The whole screen unless a host or test sets one.</summary>
    public Rect SafeArea
    {
        get => m_safeArea ?? new Rect(0, 0, Width, Height);
        set => m_safeArea = value;
    }
}

public static class Screen
{
    private static ScreenState S => EngineContext.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
}
