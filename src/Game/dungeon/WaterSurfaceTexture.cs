using Engine.Rendering;

namespace Game.Dungeon;

/// <summary>
/// The pond surface: a net of light ripple lines over a slightly darker body, in grey so the water
/// colour of each background set tints it. Every wave repeats a whole number of times across the tile,
/// so the texture scrolls and repeats without a seam.
/// </summary>
public static class WaterSurfaceTexture
{
    public const int Size = 64;

    public static void Register() => SurfaceTextures.Register(DungeonTemplates.WaterTexture, Make);

    public static SurfaceTextures.Pixels Make()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                byte level = (byte)MathF.Round(255f * Level((float)x / Size, (float)y / Size));
                int i = (y * Size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = level;
                rgba[i + 3] = 255;
            }
        }
        return new SurfaceTextures.Pixels(Size, Size, rgba);
    }

    /// <summary>Brightness 0.79..1 at a point of the tile (0..1 on both axes): bright lines where two wave trains cancel.</summary>
    internal static float Level(float u, float v)
    {
        const float Tau = MathF.PI * 2f;
        float w1 = MathF.Sin(Tau * (u + 2f * v) + 1.3f * MathF.Sin(Tau * (2f * u - v)));
        float w2 = MathF.Sin(Tau * (3f * u - v) + 1.1f * MathF.Sin(Tau * (u + 3f * v)));
        float w = w1 + 0.7f * w2;
        float line = MathF.Exp(-(w / 0.35f) * (w / 0.35f));
        return 0.84f + 0.16f * line - 0.05f * SmoothStep(0.6f, 1.5f, MathF.Abs(w));
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
