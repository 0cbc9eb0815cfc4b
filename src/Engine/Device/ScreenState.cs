namespace Engine.Device;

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
