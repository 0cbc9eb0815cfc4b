/*
 * Shows a route as markers on its cells and keeps them until the owner of the route calls Delete.
 * Create places the markers, fades them in and remembers their renderers; Delete fades those
 * renderers out in one sequence and then destroys the guide. The markers are children of the
 * guide, so they go with it.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.Dungeon;

namespace Game.IngameUI;

/// <summary>The markers of a tap-to-move route: a goal marker on the last cell, route markers before it.</summary>
public sealed class FXGuideRoute : Component
{
    public static readonly Color StartColor001 = new(1f, 1f, 1f, 0.5f);
    public static readonly Color StartColor002 = new(1f, 1f, 1f, 0.25f);
    public static readonly Color EndColor = new(1f, 1f, 1f, 0f);

    public Template? m_fxGuide001Prefab;
    public Template? m_fxGuide002Prefab;
    public readonly List<SceneObject> m_fxGuideObjects = new();
    public readonly List<MeshRenderer> m_fxGuideMeshRenderes = new();

    private bool m_isDeleting;

    internal static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<FXGuideRoute>(g =>
        {
            g.m_fxGuide001Prefab = GuideMarker.Template("FX_Guide_001", new Color(1f, 0.95f, 0.45f), goal: true);
            g.m_fxGuide002Prefab = GuideMarker.Template("FX_Guide_002", new Color(0.6f, 0.9f, 1f));
        });
    }

    public void Create(List<GridPos> grids)
    {
        m_fxGuideObjects.Clear();
        m_fxGuideMeshRenderes.Clear();
        for (int i = 0; i < grids.Count; i++)
        {
            // Only the last cell gets the goal marker: three cells give two route markers and a
            // goal, a single cell just the goal.
            bool goal = i == grids.Count - 1;
            var template = goal ? m_fxGuide001Prefab : m_fxGuide002Prefab;
            if (template == null) continue;
            var marker = template.Instantiate(Transform, null);
            marker.Transform.Position = Field.Grid2Pos(grids[i]) + GuideMarker.Lift;
            var r = marker.GetComponentInChildren<MeshRenderer>();
            m_fxGuideObjects.Add(marker);
            if (r == null) continue;
            m_fxGuideMeshRenderes.Add(r);
            var tint = r.Material.Color;
            r.Material.Color = tint * EndColor;
            // Fades in to half of the tint's alpha for the goal and a quarter for the route, so
            // the goal stands out.
            GuideMarker.Fade(r, tint * (goal ? StartColor001 : StartColor002), 0.1f).SetEase(EEase.OutCirc);
        }
    }

    /// <summary>Fades every marker out in 0.1 s, then the guide goes.</summary>
    public void Delete()
    {
        // A second call during the fade must not start another sequence, and a guide already gone
        // has nothing left to fade.
        if (m_isDeleting || !IsAlive) return;
        m_isDeleting = true;
        var seq = Tweens.Sequence();
        seq.SetTarget(Owner);
        foreach (var r in m_fxGuideMeshRenderes)
        {
            // Joined fades run side by side, so the fade takes 0.1 s however long the route is.
            // Each starts from the current colour, which also suits a marker still fading in.
            if (r.IsAlive) seq.Join(GuideMarker.Fade(r, r.Material.Color.WithAlpha(0f), 0.1f).SetEase(EEase.Linear));
        }
        // The empty callback keeps the sequence 0.1 s long even when no renderer was left to fade,
        // so the destroy step comes at the same moment either way.
        seq.InsertCallback(0.1f, () => { });
        seq.AppendCallback(() => Objects.Destroy(Owner));
        seq.Play();
    }
}
