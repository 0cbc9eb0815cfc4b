/*
 * Checks the triangle meshes that ShapeMeshes builds, using geometry alone and no renderer. One
 * test compares each triangle's winding with its normals over a table of shapes; the other adds up
 * the front face's triangles and compares the sum with the outline's own area. Both draw on the
 * outlines held in the static fields.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Battle;

namespace Game.Tests.Battle;

/// <summary>
/// The hand-built meshes face outwards (a face turned in is culled and leaves a hole) and cover
/// their outline exactly, concave outlines included.
/// </summary>
public sealed class ShapeMeshesTests
{
    /// <summary>
    /// The second arc's angles run backwards, 335 down to 205, so the joined points go round one
    /// closed loop instead of crossing over.
    /// </summary>
    private static readonly Vector2[] Crescent =
        ShapeMeshes.Arc(Vector2.Zero, 1f, 200f, 340f, 10).Concat(ShapeMeshes.Arc(new Vector2(0f, 0.4f), 0.7f, 335f, 205f, 10)).ToArray();

    /// <summary>
    /// Each corner sweeps 120 degrees from where the one before stopped (30, 150, 270), so the
    /// three arcs make one full turn.
    /// </summary>
    private static readonly Vector2[] RoundedTriangle = new[] { (new Vector2(0f, 0.13f), 30f), (new Vector2(-0.1f, -0.04f), 150f), (new Vector2(0.1f, -0.04f), 270f) }
        .SelectMany(c => ShapeMeshes.Arc(c.Item1, 0.05f, c.Item2, c.Item2 + 120f, 4)).ToArray();

    /// <summary>
    /// Listed counter-clockwise, with (1, 0.5) cutting into the top edge. Its area is 2.5: the 2 by
    /// 2 square less a triangle of 1.5.
    /// </summary>
    private static readonly Vector2[] Notched = { new(0f, 0f), new(2f, 0f), new(2f, 2f), new(1f, 0.5f), new(0f, 2f) };

    /// <summary>
    /// The string only labels a failure.
    /// </summary>
    public static IEnumerable<object[]> Meshes() => new[]
    {
        new object[] { "crescent slab", ShapeMeshes.Slab(Crescent, 0.1f) },
        new object[] { "notched slab, clockwise", ShapeMeshes.Slab(Notched.Reverse().ToArray(), 0.2f) },
        new object[] { "heart slab", ShapeMeshes.Slab(ItemArtShields.Heart(1f), 0.2f) },
        new object[] { "rounded triangle slab", ShapeMeshes.Slab(RoundedTriangle, 0.1f) },
        new object[] { "closed lathe", ShapeMeshes.Lathe(new[] { new Vector2(0f, 0f), new Vector2(1f, 0.2f), new Vector2(0.8f, 1f), new Vector2(0f, 1.2f) }) },
        new object[] { "open lathe", ShapeMeshes.Lathe(new[] { new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), new Vector2(0.3f, 1f) }) },
        new object[] { "cone", ShapeMeshes.Cone(0.5f, 1f) },
        new object[] { "ring", ShapeMeshes.Torus(1f, 0.2f) },
        new object[] { "panel", ShapeMeshes.Panel(1f, 1f, new Vector2(0.5f, 0.25f), true) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_face_turns_the_way_its_normal_points(string kind, Mesh mesh)
    {
        var v = mesh.Vertices;
        int wrong = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var inward = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle with coinciding corners has no direction to compare, so it is passed
            // over.
            if (inward.LengthSquared() < 1e-14f) continue;
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // The cross product must point against the normals; a zero dot product counts as wrong
            // too.
            if (Vector3.Dot(inward, normal) >= 0f) wrong++;
        }
        Assert.True(wrong == 0, $"{kind}: {wrong} faces turned in");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_slabs_face_covers_its_outline_and_no_more(bool crescent)
    {
        var outline = crescent ? Crescent : Notched;
        var mesh = ShapeMeshes.Slab(outline, 0.1f);
        float covered = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            // Keeps the face towards +Z only; the back and the rim would add to the sum.
            if (mesh.Normals[mesh.Indices[t]].Z < 0.99f) continue;
            // Triangle areas are added unsigned, so an overlap makes the sum too large and a gap
            // makes it too small.
            covered += Vector3.Cross(b - a, c - a).Length() / 2f;
        }
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            // Shoelace sum, twice the signed area: Notched gives 4 - 1 + 2 = 5, halved below to
            // 2.5.
            area += p.X * q.Y - q.X * p.Y;
        }
        Assert.Equal(MathF.Abs(area) / 2f, covered, 3);
    }
}
