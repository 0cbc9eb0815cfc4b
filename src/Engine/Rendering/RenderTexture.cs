namespace Engine.Rendering;

/// <summary>
/// An off-screen target a camera draws into and a raw image shows. The window backend makes its
/// graphics copy the first time a camera draws into it and keeps it until <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "RenderTexture";
    public long Id { get; } = Interlocked.Increment(ref s_nextId);
    private static long s_nextId;

    /// <summary>Raised by <see cref="Release"/> on the caller's thread; the window backend frees its copy on its own thread.</summary>
    public static event Action<RenderTexture>? Released;

    /// <summary>
    /// Frees the graphics copy (at the window's next frame): call it when the owner is done with the
    /// texture. A camera that draws into it afterwards gets a new, empty one. Releasing twice is harmless.
    /// </summary>
    public void Release() => Released?.Invoke(this);
}
