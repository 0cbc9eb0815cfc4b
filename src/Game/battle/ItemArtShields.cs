using System.Numerics;
using Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// The shields (and the bag, the pot lid and the vault door that serve as one), one model each:
/// held at the back (the origin) with the face towards +z. No two share an outline.
/// </summary>
public static class ItemArtShields
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Vector2 P(float x, float y) => new(x, y);
    private static Color H(string hex) => Color.FromHex(hex) ?? Color.White;

    private const float Face = 0.05f;
    private static readonly Vector3 FaceUp = new(90f, 0f, 0f);
    private static readonly Color Steel = H("#C7CDD6");
    private static readonly Color Iron = H("#7D838D");
    private static readonly Color Gold = H("#E9C04F");

    public static readonly (string Name, Action<ItemKit> Build)[] All =
    {
        ("PP_SLD_001", k =>
        {
            // a bag: a satchel held up before the body, its flap buckled, a strap looped over the top
            var leather = H("#B5793F");
            k.Slab("Satchel", new[] { P(-0.17f, -0.13f), P(0.17f, -0.13f), P(0.19f, 0.1f), P(0.15f, 0.14f), P(-0.15f, 0.14f), P(-0.19f, 0.1f) }, 0.09f, leather, V(0f, 0f, Face + 0.02f));
            k.Slab("Flap", new[] { P(-0.18f, 0.14f), P(0.18f, 0.14f), P(0.17f, 0.0f), P(0.1f, -0.04f), P(-0.1f, -0.04f), P(-0.17f, 0.0f) }, 0.02f, H("#8A5529"), V(0f, 0.005f, Face + 0.075f));
            k.Box("Buckle", V(0.06f, 0.045f, 0.02f), H("#E9C04F"), V(0f, -0.03f, Face + 0.09f));
            ItemArtSwords.Bend(k, "Strap", V(0f, 0.14f, Face + 0.02f), 0.12f, 10f, 170f, 0.014f, H("#6B4226"), 8);
        }),
        ("PP_SLD_002", k =>
        {
            // a pot lid: a shallow dome with a knob
            k.Lathe("Lid", new[] { P(0.19f, 0f), P(0.185f, 0.015f), P(0.13f, 0.05f), P(0f, 0.065f) }, H("#A9AFB8"), V(0f, 0f, Face), FaceUp, 20);
            k.Lathe("Knob", new[] { P(0.02f, 0f), P(0.018f, 0.02f), P(0.035f, 0.035f), P(0f, 0.045f) }, H("#2E2E33"), V(0f, 0f, Face + 0.06f), FaceUp, 12);
        }),
        ("PP_SLD_003", k =>
        {
            // a wooden shield: round planks in an iron rim round a boss
            k.Cylinder("Face", 0.19f, 0.03f, H("#A4713F"), V(0f, 0f, Face), FaceUp, 20);
            foreach (float x in new[] { -0.09f, 0f, 0.09f }) k.Box("Plank", V(0.006f, 0.34f, 0.032f), H("#7A4F2A"), V(x + 0.045f, 0f, Face + 0.002f));
            k.Ring("Rim", 0.19f, 0.014f, Iron, V(0f, 0f, Face + 0.015f), FaceUp);
            k.Ball("Boss", 0.045f, Iron, V(0f, 0f, Face + 0.03f), V(1f, 1f, 0.6f));
        }),
        ("PP_SLD_004", k =>
        {
            // a trap guard: a toothed wheel like a trap's jaws
            var outline = new List<Vector2>();
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.PI / 12f;
                float r = i % 2 == 0 ? 0.2f : 0.16f;
                outline.Add(P(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            k.Slab("Face", outline.ToArray(), 0.035f, H("#5C5F66"), V(0f, 0f, Face));
            k.Ring("Jaw", 0.11f, 0.016f, H("#B33A2E"), V(0f, 0f, Face + 0.02f), FaceUp);
            k.Ball("Spring", 0.035f, H("#D8DBE0"), V(0f, 0f, Face + 0.025f), V(1f, 1f, 0.5f));
        }),
        ("PP_SLD_005", k =>
        {
            // an iron shield: a heater shape inside a darker border
            k.Slab("Border", Heater(0.2f, 0.24f), 0.03f, Iron, V(0f, 0f, Face));
            k.Slab("Face", Heater(0.17f, 0.21f), 0.034f, H("#9DA4AE"), V(0f, 0.005f, Face + 0.004f));
        }),
        ("PP_SLD_006", k =>
        {
            // a beast guard: a round fur shield with ears, eyes and a snout
            var fur = H("#8A5A34");
            k.Cylinder("Face", 0.18f, 0.04f, fur, V(0f, 0f, Face), FaceUp, 18);
            foreach (float x in new[] { -0.12f, 0.12f })
            {
                k.Cone("Ear", 0.05f, 0.09f, fur, V(x, 0.14f, Face + 0.01f), V(0f, 0f, -x * 200f), 8);
                k.Ball("Eye", 0.025f, H("#F2D04B"), V(x * 0.5f, 0.04f, Face + 0.04f), V(1f, 0.8f, 0.5f));
            }
            k.Ball("Snout", 0.06f, H("#D9B48A"), V(0f, -0.05f, Face + 0.04f), V(1.2f, 0.8f, 0.6f));
            k.Ball("Nose", 0.022f, H("#2A1C14"), V(0f, -0.03f, Face + 0.075f));
        }),
        ("PP_SLD_007", k =>
        {
            // a steel shield: a tall kite with a cross on it
            k.Slab("Face", new[] { P(-0.14f, 0.16f), P(0.14f, 0.16f), P(0.15f, 0.06f), P(0f, -0.26f), P(-0.15f, 0.06f) }, 0.03f, Steel, V(0f, 0f, Face));
            k.Box("CrossUp", V(0.035f, 0.32f, 0.035f), H("#C0392B"), V(0f, -0.02f, Face + 0.006f));
            k.Box("CrossBar", V(0.22f, 0.035f, 0.035f), H("#C0392B"), V(0f, 0.06f, Face + 0.006f));
        }),
        ("PP_SLD_008", k =>
        {
            // an anchor shield: a round navy face with an anchor on it and a rope round it
            k.Cylinder("Face", 0.18f, 0.03f, H("#25406E"), V(0f, 0f, Face), FaceUp, 20);
            k.Ring("Rope", 0.18f, 0.016f, H("#D9C18E"), V(0f, 0f, Face + 0.015f), FaceUp);
            k.Slab("Anchor", new[] { P(-0.012f, 0.1f), P(0.012f, 0.1f), P(0.012f, -0.06f), P(0.09f, -0.03f), P(0.06f, -0.09f), P(0f, -0.12f), P(-0.06f, -0.09f), P(-0.09f, -0.03f), P(-0.012f, -0.06f) }, 0.02f, H("#E8E2D0"), V(0f, 0f, Face + 0.025f));
            k.Ring("AnchorRing", 0.025f, 0.009f, H("#E8E2D0"), V(0f, 0.12f, Face + 0.025f), FaceUp);
            k.Box("Stock", V(0.1f, 0.02f, 0.02f), H("#E8E2D0"), V(0f, 0.075f, Face + 0.025f));
        }),
        ("PP_SLD_009", k =>
        {
            // a relic guard: an old stone tablet, rounded at the top, carved with signs round a gem
            var outline = new List<Vector2> { P(-0.14f, -0.2f), P(0.14f, -0.2f) };
            outline.AddRange(ShapeMeshes.Arc(P(0f, 0.06f), 0.14f, 0f, 180f, 10));
            k.Slab("Face", outline.ToArray(), 0.045f, H("#8E9A87"), V(0f, 0f, Face));
            for (int i = 0; i < 3; i++) k.Box("Sign", V(0.1f - 0.02f * i, 0.014f, 0.05f), H("#5C6656"), V(0f, -0.06f - 0.045f * i, Face + 0.004f));
            k.Ball("Gem", 0.035f, H("#3ED3A3"), V(0f, 0.07f, Face + 0.03f), V(1f, 1f, 0.5f));
        }),
        ("PP_SLD_010", k =>
        {
            // a samurai shield: a tall plank shield with a black crest
            k.Box("Face", V(0.28f, 0.46f, 0.03f), H("#B98B55"), V(0f, 0.02f, Face));
            foreach (float y in new[] { -0.16f, 0.2f }) k.Box("Batten", V(0.3f, 0.03f, 0.04f), H("#6E4A2A"), V(0f, y, Face));
            k.Cylinder("Crest", 0.07f, 0.02f, H("#1F1F24"), V(0f, 0.03f, Face + 0.01f), FaceUp, 16);
            for (int i = 0; i < 3; i++)
            {
                float a = (90f + 120f * i) * MathF.PI / 180f;
                k.Ball("CrestDot", 0.022f, H("#F0ECE0"), V(0.035f * MathF.Cos(a), 0.03f + 0.035f * MathF.Sin(a), Face + 0.03f), V(1f, 1f, 0.4f));
            }
        }),
        ("PP_SLD_011", k =>
        {
            // a blast shield: bent plates with a window across and warning stripes below
            foreach (float x in new[] { -0.1f, 0f, 0.1f })
            {
                k.Box("Plate", V(0.1f, 0.4f, 0.03f), H("#3B4048"), V(x, 0f, Face - MathF.Abs(x) * 0.25f), V(0f, x * 160f, 0f));
            }
            k.Box("Window", V(0.26f, 0.06f, 0.035f), H("#8FE3FF") with { A = 0.75f }, V(0f, 0.1f, Face + 0.006f));
            for (int i = 0; i < 4; i++) k.Box("Warning", V(0.05f, 0.04f, 0.034f), i % 2 == 0 ? H("#F2C230") : H("#1A1A1A"), V(-0.075f + 0.05f * i, -0.14f, Face + 0.006f));
        }),
        ("PP_SLD_012", k =>
        {
            // a sky guard: a round sky-blue face with white wings either side and a cloud on it
            k.Cylinder("Face", 0.15f, 0.035f, H("#6BB8F0"), V(0f, 0f, Face), FaceUp, 20);
            foreach (float side in new[] { -1f, 1f })
            {
                k.Slab("Wing", new[] { P(0.1f * side, 0.05f), P(0.22f * side, 0.16f), P(0.28f * side, 0.08f), P(0.25f * side, -0.02f), P(0.2f * side, -0.08f), P(0.12f * side, -0.06f) }, 0.02f, H("#FFFFFF"), V(0f, 0f, Face + 0.005f));
            }
            foreach (var c in new[] { V(-0.05f, -0.01f, 0f), V(0.03f, 0.01f, 0f), V(0.07f, -0.02f, 0f) }) k.Ball("Cloud", 0.045f, H("#FFFFFF"), c + V(0f, 0f, Face + 0.03f), V(1f, 0.8f, 0.4f));
        }),
        ("PP_SLD_013", k =>
        {
            // a dragon-scale shield: a hexagon covered in rows of green scales
            var hex = Enumerable.Range(0, 6).Select(i => P(0.2f * MathF.Sin(i * MathF.PI / 3f), 0.2f * MathF.Cos(i * MathF.PI / 3f))).ToArray();
            k.Slab("Face", hex, 0.03f, H("#2F6B45"), V(0f, 0f, Face));
            for (int row = 0; row < 4; row++)
            {
                for (int col = 0; col < 3 - row % 2; col++)
                {
                    float x = (col - (2 - row % 2) / 2f) * 0.08f;
                    k.Ball("Scale", 0.04f, H("#57A86A"), V(x, 0.12f - row * 0.075f, Face + 0.02f), V(1f, 0.8f, 0.35f));
                }
            }
        }),
        ("PP_SLD_014", k =>
        {
            // a vault shield: a thick round door with a spoked wheel and bolts round its edge
            k.Cylinder("Door", 0.2f, 0.06f, H("#8D949E"), V(0f, 0f, Face - 0.02f), FaceUp, 24);
            k.Ring("Wheel", 0.08f, 0.012f, H("#D9B24A"), V(0f, 0f, Face + 0.06f), FaceUp);
            for (int i = 0; i < 3; i++) k.Box("Spoke", V(0.16f, 0.015f, 0.015f), H("#D9B24A"), V(0f, 0f, Face + 0.06f), V(0f, 0f, 60f * i));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                k.Ball("Bolt", 0.016f, H("#5A6069"), V(0.165f * MathF.Cos(a), 0.165f * MathF.Sin(a), Face + 0.045f));
            }
        }),
        ("PP_SLD_015", k =>
        {
            // a charm shield: a pink heart with a white rim and a small heart on it
            k.Slab("Rim", Heart(0.4f), 0.03f, H("#FFFFFF"), V(0f, 0f, Face));
            k.Slab("Face", Heart(0.35f), 0.036f, H("#F26FA6"), V(0f, 0.016f, Face + 0.004f));
            k.Slab("Charm", Heart(0.12f), 0.04f, H("#FFE3F0"), V(0f, 0.04f, Face + 0.008f));
        }),
        ("PP_SLD_016", k =>
        {
            // a divine shield: a golden sun with rays behind and a halo round a white gem
            var rays = new List<Vector2>();
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.PI / 12f;
                float r = i % 2 == 0 ? 0.25f : 0.17f;
                rays.Add(P(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            k.Slab("Rays", rays.ToArray(), 0.02f, H("#F6DA7A"), V(0f, 0f, Face - 0.01f));
            k.Lathe("Face", new[] { P(0.16f, 0f), P(0.15f, 0.02f), P(0.09f, 0.045f), P(0f, 0.05f) }, Gold, V(0f, 0f, Face), FaceUp, 20);
            k.Ring("Halo", 0.1f, 0.01f, H("#FFFBEA"), V(0f, 0f, Face + 0.045f), FaceUp);
            k.Ball("Gem", 0.035f, H("#FFFFFF"), V(0f, 0f, Face + 0.05f), V(1f, 1f, 0.6f));
        }),
    };

    /// <summary>A heater shield's outline: a flat top and sides curving to a point.</summary>
    private static Vector2[] Heater(float halfWidth, float height)
    {
        // a flat top, straight sides for a while, then curves meeting in a point
        var points = new List<Vector2> { P(-halfWidth, height * 0.6f), P(halfWidth, height * 0.6f), P(halfWidth, height * 0.1f) };
        for (int i = 1; i <= 5; i++)
        {
            float t = i / 5f;
            points.Add(P(halfWidth * (1f - t) * (1f - 0.3f * t), height * 0.1f - height * 0.9f * MathF.Sin(t * MathF.PI / 2f)));
        }
        for (int i = 4; i >= 1; i--)
        {
            float t = i / 5f;
            points.Add(P(-halfWidth * (1f - t) * (1f - 0.3f * t), height * 0.1f - height * 0.9f * MathF.Sin(t * MathF.PI / 2f)));
        }
        points.Add(P(-halfWidth, height * 0.1f));
        return points.ToArray();
    }

    /// <summary>A heart's outline of a width, its lobes up.</summary>
    public static Vector2[] Heart(float width)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < 32; i++)
        {
            float t = i / 32f * 2f * MathF.PI;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            points.Add(P(x, y) * (width / 32f));
        }
        // drop the repeated cusp points so no edge is empty
        return points.Distinct().ToArray();
    }
}
