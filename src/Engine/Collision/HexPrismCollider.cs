using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Collision;

/// <summary>
/// A hexagonal prism standing on the local y = <see cref="Center"/>.y (the shape of a floor
/// cell), in the same two orientations as <see cref="Mesh.HexPrism"/>, so picks near a corner land
/// on the cell that is really under the pointer rather than on a neighbour's bounding box.
/// </summary>
public sealed class HexPrismCollider : Collider
{
    private float m_radius = 0.5f;
    private float m_height = 1f;
    private bool m_pointyTop;
    private Vector2[] m_corners = Array.Empty<Vector2>();
    private Vector2[] m_normals = Array.Empty<Vector2>();
    private float m_apothem;

    public HexPrismCollider() => Rebuild();

    /// <summary>Centre to corner.</summary>
    public float Radius { get => m_radius; set { m_radius = value; Rebuild(); } }
    public float Height { get => m_height; set { m_height = value; ShapeChanged(); } }
    /// <summary>False: corners at ±x (flat edges facing ±z); true: corners at ±z.</summary>
    public bool PointyTop { get => m_pointyTop; set { m_pointyTop = value; Rebuild(); } }

    // the outline of the common cell shape, shared by every collider of it (a floor has thousands)
    private static readonly (Vector2[] Corners, Vector2[] Normals) s_cellOutline = Outline(0.5f, false);

    private void Rebuild()
    {
        (m_corners, m_normals) = m_radius == 0.5f && !m_pointyTop ? s_cellOutline : Outline(m_radius, m_pointyTop);
        m_apothem = m_radius * MathF.Cos(30f * EngineMath.Deg2Rad);
        ShapeChanged();
    }

    private static (Vector2[] Corners, Vector2[] Normals) Outline(float radius, bool pointyTop)
    {
        var corners = new Vector2[6];
        var normals = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = ((pointyTop ? 0f : 30f) + 60f * i) * EngineMath.Deg2Rad;
            corners[i] = new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            float na = a + 30f * EngineMath.Deg2Rad;
            normals[i] = new Vector2(MathF.Sin(na), MathF.Cos(na));
        }
        return (corners, normals);
    }

    protected override (Vector3 Min, Vector3 Max) LocalBounds() =>
        (Center + new Vector3(-m_radius, 0, -m_radius), Center + new Vector3(m_radius, m_height, m_radius));

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        // a convex solid is the meeting of its faces' half-spaces: clip the ray against each
        t = 0f;
        normal = Vector3.Zero;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        Vector3 nEnter = Vector3.Zero;
        var rel = o - Center;
        for (int i = 0; i < 8; i++)
        {
            Vector3 n;
            float dist;
            if (i < 6) { n = new Vector3(m_normals[i].X, 0, m_normals[i].Y); dist = m_apothem; }
            else if (i == 6) { n = Vector3.UnitY; dist = m_height; }
            else { n = -Vector3.UnitY; dist = 0f; }
            float num = dist - Vector3.Dot(n, rel);
            float den = Vector3.Dot(n, d);
            if (MathF.Abs(den) < 1e-12f)
            {
                if (num < 0f) return false;
                continue;
            }
            float tp = num / den;
            if (den < 0f)
            {
                if (tp > tEnter) { tEnter = tp; nEnter = n; }
            }
            else if (tp < tExit) tExit = tp;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f) return false;
        if (tEnter < 0f) { t = 0f; normal = -Vector3.Normalize(d); return true; }
        t = tEnter;
        normal = nEnter;
        return true;
    }

    protected override Vector3 ClosestPointLocal(Vector3 p)
    {
        var rel = p - Center;
        float y = Math.Clamp(rel.Y, 0f, m_height);
        var q = new Vector2(rel.X, rel.Z);
        if (!InsideHex(q))
        {
            float best = float.MaxValue;
            Vector2 bestPoint = q;
            for (int i = 0; i < 6; i++)
            {
                var a = m_corners[i];
                var b = m_corners[(i + 1) % 6];
                var ab = b - a;
                float k = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
                var c = a + ab * k;
                float dd = Vector2.DistanceSquared(c, q);
                if (dd < best) { best = dd; bestPoint = c; }
            }
            q = bestPoint;
        }
        return Center + new Vector3(q.X, y, q.Y);
    }

    private bool InsideHex(Vector2 q)
    {
        for (int i = 0; i < 6; i++)
        {
            if (Vector2.Dot(m_normals[i], q) > m_apothem) return false;
        }
        return true;
    }
}
