namespace Engine.Rendering;

/// <summary>
/// Procedural textures a material names by key (<see cref="Material.Texture"/>). The game registers
/// the pixels; the window backend uploads each once, the first time a surface shows it, and
/// repeats it across texture coordinates outside 0..1.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Rows top to bottom, four bytes (red, green, blue, alpha) per pixel.</summary>
    public sealed record Pixels(int Width, int Height, byte[] Rgba);

    private static readonly Dictionary<string, Func<Pixels>> s_makers = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public static void Register(string key, Func<Pixels> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (s_lock) s_makers[key] = make;
    }

    /// <summary>Makes the pixels of a registered key and checks their size; null when the key is not registered.</summary>
    public static Pixels? Make(string key)
    {
        Func<Pixels>? make;
        lock (s_lock) s_makers.TryGetValue(key, out make);
        if (make == null) return null;
        var p = make();
        if (p.Width <= 0 || p.Height <= 0 || p.Rgba.Length != p.Width * p.Height * 4)
        {
            throw new InvalidOperationException($"texture '{key}' is {p.Width}x{p.Height} but holds {p.Rgba.Length} bytes");
        }
        return p;
    }
}
