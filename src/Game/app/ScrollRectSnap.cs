/*
 * Turns a scroll view's normalized position (0 to 1 on each axis) into page indices and glides
 * back to the exact page. The end of a drag picks the index from the position and velocity, and
 * SnapPosition turns it into m_targetPosition. While no drag is on, OnUpdate closes the gap to
 * that target each frame. An axis that is off or has one page keeps its position.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.App;

/// <summary>
/// A scroll view that settles on whole pages. A quick flick that ends on the page it started
/// from still turns one page.
/// </summary>
public sealed class ScrollRectSnap : UIScrollView
{
    public const float SnapSpeed = 10f;
    public const float SnapDist = 0.00009f;
    public const float FlickVelocity = 100f;

    public int m_horizontalPageMax = 1;
    public int m_verticalPageMax = 100;
    public bool m_forcePositionUpdate;
    public int m_hIndex;
    public int m_vIndex;
    public Vector2 m_targetPosition;
    public float m_hPerPage;
    public float m_vPerPage;
    public bool m_dragging;

    public int HorizontalPage => m_hIndex;
    public int VerticalPage => m_vIndex;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_hIndex = 0;
        m_vIndex = 0;
        m_targetPosition = Vector2.Zero;
        m_dragging = false;
        // The page counts must be set before this runs, as the spacing is computed only here; 5
        // pages lie 0.25 apart.
        m_hPerPage = PerPage(m_horizontalPageMax);
        m_vPerPage = PerPage(m_verticalPageMax);
    }

    // One page has no distance between pages; the view then simply stays at its start.
    private static float PerPage(int pages) => pages > 1 ? 1f / (pages - 1) : 0f;

    private bool PagedH => Horizontal && m_horizontalPageMax > 1;
    private bool PagedV => Vertical && m_verticalPageMax > 1;

    protected override void OnStart()
    {
        base.OnStart();
        m_targetPosition = SnapPosition();
    }

    /// <summary>
    /// Sets only the index; the view moves once m_forcePositionUpdate makes OnUpdate recompute the
    /// target.
    /// </summary>
    public void SetCurrentPage(int page) => m_vIndex = page;

    public override void OnBeginDrag(UIPointerEvent e)
    {
        m_dragging = true;
        base.OnBeginDrag(e);
    }

    public override void OnEndDrag(UIPointerEvent e)
    {
        base.OnEndDrag(e);
        UpdatePageIndex();
        m_targetPosition = SnapPosition();
        m_dragging = false;
    }

    internal void UpdatePageIndex()
    {
        var n = NormalizedPosition;
        if (PagedH)
        {
            m_hIndex = Math.Clamp((int)MathF.Round(n.X / m_hPerPage), 0, m_horizontalPageMax - 1);
        }
        if (PagedV)
        {
            int v = (int)MathF.Round(n.Y / m_vPerPage);
            // Rounding alone would pull a short flick back. With 5 pages, 0.55 / 0.25 rounds to
            // page 2; if the drag began there, a Y velocity of -150 makes it page 3.
            if (v == m_vIndex && Velocity.Length() > FlickVelocity)
            {
                if (Velocity.Y > 0f) v--;
                else if (Velocity.Y < 0f) v++;
            }
            m_vIndex = Math.Clamp(v, 0, m_verticalPageMax - 1);
        }
    }

    internal Vector2 SnapPosition()
    {
        var n = NormalizedPosition;
        if (PagedH) n.X = m_hPerPage * m_hIndex;
        if (PagedV) n.Y = m_vPerPage * m_vIndex;
        return n;
    }

    protected override void OnUpdate()
    {
        if (!m_dragging)
        {
            // the view's own glide would fight the snap
            StopMovement();
            var pos = NormalizedPosition;
            if (Vector2.DistanceSquared(pos, m_targetPosition) > 1e-10f)
            {
                // At 60 frames a second this covers about a sixth of the gap each frame; the cap
                // of 1 stops a long frame from overshooting.
                var next = pos + (m_targetPosition - pos) * Math.Min(1f, Clock.DeltaTime * SnapSpeed);
                // Each step covers only a fraction of the gap, so the last bit is closed outright.
                if (Vector2.Distance(next, m_targetPosition) < SnapDist) next = m_targetPosition;
                NormalizedPosition = next;
            }
            if (m_forcePositionUpdate)
            {
                m_forcePositionUpdate = false;
                m_targetPosition = SnapPosition();
            }
        }
        base.OnUpdate();
    }
}
