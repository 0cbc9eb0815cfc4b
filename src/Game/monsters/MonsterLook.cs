using Engine.Rendering;

namespace Game.Monsters;

/// <summary>The body plan a monster model starts from before its own pieces go on.</summary>
public enum EMonsterBody { Blob, Beast, Humanoid, Floater, Flyer, Object, Serpent, Giant, Dragon }

/// <summary>
/// One monster's look: its body plan, palette, the height of its head top (the HP bar and the book
/// frame are set from it) and the pieces that make it itself.
/// </summary>
public sealed record MonsterLook(EMonsterBody Body, Color Main, Color Second, Color Accent, float Height, Action<MonsterModelKit> Pieces, float Scale = 1f)
{
    /// <summary>A variant of a species: the same pieces in a turned palette, a little bigger.</summary>
    public MonsterLook Variant(int variant) => variant switch
    {
        2 => this with { Main = Turn(Main, 0.36f, 0.9f), Second = Turn(Second, 0.36f, 0.9f), Accent = Turn(Accent, 0.2f, 1f), Scale = Scale * 1.08f },
        3 => this with { Main = Turn(Main, 0.64f, 0.8f), Second = Turn(Second, 0.64f, 0.85f), Accent = Turn(Accent, 0.5f, 1.1f), Scale = Scale * 1.16f },
        _ => this,
    };

    /// <summary>The height of the head top in the monster's own units, variant scale included.</summary>
    public float TopHeight => Height * Scale;

    /// <summary>Turns the hue round the colour wheel by a fraction and scales the brightness.</summary>
    public static Color Turn(Color c, float hueTurn, float value)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        float h = d <= 1e-5f ? 0f : max == c.R ? ((c.G - c.B) / d % 6f) : max == c.G ? (c.B - c.R) / d + 2f : (c.R - c.G) / d + 4f;
        h = ((h / 6f + hueTurn) % 1f + 1f) % 1f;
        float s = max <= 1e-5f ? 0f : d / max;
        float v = Math.Clamp(max * value, 0f, 1f);
        return FromHsv(h, s, v, c.A);
    }

    private static Color FromHsv(float h, float s, float v, float a)
    {
        float F(float n)
        {
            float k = (n + h * 6f) % 6f;
            return v - v * s * Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f);
        }
        return new Color(F(5f), F(3f), F(1f), a);
    }
}
