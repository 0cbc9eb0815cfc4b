namespace Engine.Rendering;

/// <summary>What the window backend holds on the graphics device.</summary>
public enum EGpuHandle
{
    Mesh = 0,
    Texture = 1,
    RenderTarget = 2,
}

/// <summary>
/// Live counts of the window backend's graphics handles: meshes, textures (procedural surfaces,
/// font atlases) and render targets. The backend counts each upload and each unload, so a count
/// that keeps climbing while the game goes round the same scenes is something never freed.
/// Headless runs upload nothing and read zeros.
/// </summary>
public static class GpuHandles
{
    private static readonly int[] s_live = new int[3];

    public static int LiveMeshes => Live(EGpuHandle.Mesh);
    public static int LiveTextures => Live(EGpuHandle.Texture);
    public static int LiveRenderTargets => Live(EGpuHandle.RenderTarget);

    public static int Live(EGpuHandle kind) => Volatile.Read(ref s_live[(int)kind]);

    /// <summary>The backend made a handle of the kind.</summary>
    public static void Created(EGpuHandle kind) => Interlocked.Increment(ref s_live[(int)kind]);

    /// <summary>The backend freed a handle of the kind.</summary>
    public static void Freed(EGpuHandle kind) => Interlocked.Decrement(ref s_live[(int)kind]);

    /// <summary>The three counts, e.g. "meshes 41, textures 6, render targets 3".</summary>
    public static string Describe() =>
        FormattableString.Invariant($"meshes {LiveMeshes}, textures {LiveTextures}, render targets {LiveRenderTargets}");
}
