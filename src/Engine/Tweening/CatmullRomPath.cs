/*
 * Tabulates the running length of a spline when built, then turns a share of that length back into
 * a curve parameter by searching the table. Building and lookup both go through Evaluate, so they
 * follow the same curve. The table is not changed after the constructor.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A Catmull-Rom curve through points, sampled by distance so a mover keeps an even speed.</summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] m_points;
    private readonly float[] m_lengths;
    private readonly int m_resolution;

    public CatmullRomPath(Vector3 start, IReadOnlyList<Vector3> through, int resolution)
    {
        m_points = new Vector3[through.Count + 1];
        m_points[0] = start;
        for (int i = 0; i < through.Count; i++) m_points[i + 1] = through[i];
        m_resolution = Math.Max(1, resolution);
        int segments = m_points.Length - 1;
        // Two through points at resolution 10 make 2 segments and 21 entries, the first staying 0.
        // With no through points the loop is skipped, as Evaluate needs a segment.
        m_lengths = new float[segments * m_resolution + 1];
        var prev = m_points[0];
        for (int i = 1; i < m_lengths.Length; i++)
        {
            var p = Evaluate((float)i / m_resolution);
            m_lengths[i] = m_lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public float Length => m_lengths[^1];

    /// <summary>The point at a share of the path's length (0 start, 1 last point).</summary>
    public Vector3 At(float share)
    {
        if (m_points.Length == 1 || Length <= 0f) return m_points[^1];
        if (share <= 0f) return m_points[0];
        if (share >= 1f) return m_points[^1];
        float target = share * Length;
        int lo = Array.BinarySearch(m_lengths, target);
        // A miss gives the complement of the first larger entry's index, so one less is the entry
        // below: lengths 0, 2, 5 and target 3 give index 1 and fraction 1/3.
        if (lo < 0) lo = ~lo - 1;
        lo = Math.Clamp(lo, 0, m_lengths.Length - 2);
        float span = m_lengths[lo + 1] - m_lengths[lo];
        float f = span <= 0f ? 0f : (target - m_lengths[lo]) / span;
        return Evaluate((lo + f) / m_resolution);
    }

    /// <summary>The curve at a segment parameter (segment index plus fraction).</summary>
    private Vector3 Evaluate(float u)
    {
        int segments = m_points.Length - 1;
        // The clamp keeps u at the very end in the last segment, with t = 1.
        int i = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        float t = u - i;
        var p1 = m_points[i];
        var p2 = m_points[i + 1];
        // An end segment lacks an outer neighbour, so one is made by mirroring the inner point.
        var p0 = i > 0 ? m_points[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < m_points.Length ? m_points[i + 2] : p2 + (p2 - p1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
