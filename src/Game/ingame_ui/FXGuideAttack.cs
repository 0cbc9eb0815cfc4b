/*
 * Flashes a marker on each given cell and removes itself afterwards. Create instantiates the
 * markers and gives each its own sequence, which fades it in and out and then destroys it.
 * OnUpdate polls the list of markers and destroys the guide once none is left alive.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.Dungeon;

namespace Game.IngameUI;

/// <summary>Markers that flash once on the cells an attack hits; the guide goes when they have.</summary>
public sealed class FXGuideAttack : Component
{
    public static readonly Color StartColor = new(1f, 1f, 1f, 0.5f);
    public static readonly Color EndColor = new(1f, 1f, 1f, 0f);

    public Template? m_fxGuide001Prefab;
    public readonly List<SceneObject> m_fxGuideObjects = new();

    internal static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<FXGuideAttack>(g => g.m_fxGuide001Prefab = GuideMarker.Template("FX_Guide_001", new Color(1f, 0.35f, 0.3f)));
    }

    public void Create(List<GridPos> grids)
    {
        m_fxGuideObjects.Clear();
        if (m_fxGuide001Prefab == null) return;
        foreach (var grid in grids)
        {
            // Instantiated without a parent, so a marker is not a child of the guide and ends
            // through its own sequence.
            var marker = m_fxGuide001Prefab.Instantiate(null, Field.Grid2Pos(grid) + GuideMarker.Lift);
            var r = marker.GetComponentInChildren<MeshRenderer>();
            m_fxGuideObjects.Add(marker);
            if (r == null) continue;
            var tint = r.Material.Color;
            // Multiplying by white with alpha 0 keeps the marker's hue but makes it invisible,
            // ready for the fade to half of its own alpha.
            r.Material.Color = tint * EndColor;
            var seq = Tweens.Sequence();
            seq.SetTarget(marker);
            seq.Append(GuideMarker.Fade(r, tint * StartColor, 0.1f).SetEase(EEase.OutCirc));
            seq.Append(GuideMarker.Fade(r, tint * EndColor, 0.1f).SetEase(EEase.InCirc));
            seq.AppendCallback(() => Objects.Destroy(marker));
            seq.Play();
        }
    }

    protected override void OnUpdate()
    {
        if (m_fxGuideObjects.Count == 0) return;
        foreach (var o in m_fxGuideObjects)
        {
            // One marker that is still alive is enough to keep the guide for another frame.
            if (o.IsAlive() && !o.IsDestroyPending) return;
        }
        Objects.Destroy(Owner);
    }
}
