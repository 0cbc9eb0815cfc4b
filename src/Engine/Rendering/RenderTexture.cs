namespace Engine.Rendering;

/// <summary>An off-screen target a camera draws into and a raw image shows.</summary>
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
}
