/*
 * Builds the template of a hexagon plate and fades such a plate by tweening its material's colour.
 * The plate sits on the Effect layer, so GameCamera's effect camera draws it and the main one does
 * not. Lift is not applied here; whoever places a marker adds it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Game.IngameUI;

/// <summary>The flat hexagon markers of the grid guides.</summary>
internal static class GuideMarker
{
    /// <summary>Just above the tiles' tops, so the marker never flickers into them.</summary>
    public static readonly Vector3 Lift = new(0f, 0.22f, 0f);

    public static Template Template(string name, Color tint, bool goal = false) => new(name, root =>
    {
        root.Layer = Layers.Effect;
        var plate = Objects.Create("Plate", root);
        plate.Layer = Layers.Effect;
        plate.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.HexPrism(goal ? 0.46f : 0.4f, 0.02f);
            r.Material = new Material(tint) { Name = name, Transparent = true, Unlit = true };
            r.SortingOrder = 0;
        });
    });

    public static Tween Fade(MeshRenderer r, Color to, float duration)
    {
        // Both lambdas look up r.Material on each call, so the tween follows a material replaced
        // midway.
        var tween = Tweens.To(() => r.Material.Color, c => r.Material.Color = c, to, duration);
        tween.SetTarget(r);
        return tween;
    }
}
