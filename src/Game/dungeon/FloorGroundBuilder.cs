
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Dungeon;

/// <summary>
/// The floor build's ground passes: one tile per cell with ground, then the background props on
/// wall tops, ponds and floors. The floor manager calls them with its field, lists and roots.
/// </summary>
public static class FloorGroundBuilder
{
    /// <summary>Share of the candidate tiles that get a prop, by pass.</summary>
    public const double TopPropRate = 0.1;
    public const double PondPropRate = 0.33;
    public const double GroundPropRate = 0.1;

    /// <summary>
    /// Makes the tile of every cell with ground, in array order, under the root, and widens the extent
    /// (x: largest tile x, y: largest -z) with every tile's position.
    /// </summary>
    public static Rect SpawnGrounds(Field field, EStageBG bgID, Transform? root, List<GroundBase> groundList, Rect extent) =>
        SpawnGrounds(field, (int)bgID, root, groundList, extent);

    public static Rect SpawnGrounds(Field field, int bgID, Transform? root, List<GroundBase> groundList, Rect extent)
    {
        var cells = new List<Field.ChipInfo>(field.ChipArrayIndexMax);
        field.GetChipDataGroundAll(cells);
        GroundBase.LoadPrefab(bgID);
        float ex = extent.X, ey = extent.Y, ew = extent.Width, eh = extent.Height;
        GroundBase.BeginFloorMarkers(FloorObjectTemplates.GetMiniMapResource());
        try
        {
            foreach (var cell in cells)
            {
                var tile = SpawnGround(cell, root);
                if (tile == null) continue;
                groundList.Add(tile);
                var pos = tile.Pos;
                if (pos.X < ex) ex = pos.X;
                if (pos.X > ew) ew = pos.X;
                if (-pos.Z < ey) ey = -pos.Z;
                if (-pos.Z > eh) eh = -pos.Z;
            }
        }
        finally
        {
            GroundBase.EndFloorMarkers();
        }
        return new Rect(ex, ey, ew, eh);
    }

    /// <summary>The template a cell's tile is made from; a closed wall draws a wall top.</summary>
    public static Template? GetCellPrefab(Field.ChipInfo cell) => cell.GroundType switch
    {
        EGroundType.FLOOR => GroundBase.GetGroundPrefab(cell.GroundPattern),
        EGroundType.PATHWAY => GroundBase.GetPathwayPrefab(cell.GroundPattern),
        EGroundType.WALL => cell.GroundPattern != 0 ? GroundBase.GetWallPrefab(cell.GroundPattern) : GroundBase.GetTopPrefab(GroundBase.GetTopPatternRandom()),
        EGroundType.WATER => GroundBase.GetWaterPrefab(cell.GroundPattern),
        _ => null,
    };

    public static GroundBase? SpawnGround(Field.ChipInfo cell, Transform? root)
    {
        var template = GetCellPrefab(cell);
        if (template == null) return null;
        var obj = template.Instantiate(root, Field.Grid2Pos(cell.Grid));
        var tile = obj.GetComponent<GroundBase>();
        if (tile == null)
        {
            Objects.Destroy(obj);
            Diagnostics.Warning("Ground", $"template {template.Name} has no tile class");
            return null;
        }
        tile.AreaNo = cell.AreaNo;
        tile.Create(cell.GroundPattern);
        tile.SetDirection(cell.Direction);
        tile.SetMiniMapPointerVisible(false);
        return tile;
    }

    /// <summary>Wall tops of one parity: even columns in even rows, or odd columns in odd rows.</summary>
    public static List<GroundBase> GetTopPropCandidates(IEnumerable<GroundBase> tiles, bool even)
    {
        var list = new List<GroundBase>();
        int parity = even ? 0 : 1;
        foreach (var t in tiles)
        {
            if (t.GetGroundType() != EGroundType.WALL || t.GetWallpattern() != GroundBase.EWallPattern.WL_001) continue;
            var g = t.Grid;
            if ((g.x & 1) == parity && (g.y & 1) == parity) list.Add(t);
        }
        return list;
    }

    public static List<GroundBase> GetTilesOfType(IEnumerable<GroundBase> tiles, EGroundType type) =>
        tiles.Where(t => t.GetGroundType() == type).ToList();

    /// <summary>Number of props a pass places over its candidates.</summary>
    public static int PropCount(double rate, int candidates) => (int)(rate * candidates);

    public static List<BGPropBase> SpawnBGProps(IReadOnlyList<GroundBase> tiles, EWorldID worldID, Transform? root) =>
        SpawnBGProps(tiles, (int)worldID, root);

    /// <summary>The four prop passes; returns the props placed.</summary>
    public static List<BGPropBase> SpawnBGProps(IReadOnlyList<GroundBase> tiles, int worldID, Transform? root)
    {
        var placed = new List<BGPropBase>();
        PlaceTypeAfterIndex(GetTopPropCandidates(tiles, even: true), TopPropRate, () => BGPropBase.GetBGWorldTopPropTypeRandom(worldID), root, placed);
        PlaceTypeAfterIndex(GetTopPropCandidates(tiles, even: false), TopPropRate, BGPropBase.GetBGCommonTopPropTypeRandom, root, placed);
        PlaceTypeBeforeIndex(GetTilesOfType(tiles, EGroundType.WATER), PondPropRate, BGPropBase.GetBGPropTypePondRandom, root, placed);
        PlaceTypeBeforeIndex(GetTilesOfType(tiles, EGroundType.FLOOR), GroundPropRate, BGPropBase.GetBGPropTypeGroundRandom, root, placed);
        return placed;
    }

    // The wall-top passes draw the tile before the prop type, the pond and floor passes after;
    // the draw order is part of what a seed replays.
    private static void PlaceTypeAfterIndex(List<GroundBase> candidates, double rate, Func<EBGPropType> drawType, Transform? root, List<BGPropBase> placed)
    {
        int n = PropCount(rate, candidates.Count);
        for (int i = 0; i < n && candidates.Count > 0; i++)
        {
            int index = ZorRandom.Random(0, candidates.Count);
            var type = drawType();
            Place(type, candidates[index], root, placed);
            candidates.RemoveAt(index);
        }
    }

    private static void PlaceTypeBeforeIndex(List<GroundBase> candidates, double rate, Func<EBGPropType> drawType, Transform? root, List<BGPropBase> placed)
    {
        int n = PropCount(rate, candidates.Count);
        for (int i = 0; i < n && candidates.Count > 0; i++)
        {
            var type = drawType();
            int index = ZorRandom.Random(0, candidates.Count);
            Place(type, candidates[index], root, placed);
            candidates.RemoveAt(index);
        }
    }

    private static void Place(EBGPropType type, GroundBase tile, Transform? root, List<BGPropBase> placed)
    {
        var dir = Field.GetRandomDirection();
        var template = BGPropBase.GetPrefab(type);
        if (template == null) return;
        var obj = template.Instantiate(root, tile.Pos, EngineMath.Yaw(Field.GetDirectionDeg(dir)));
        var prop = obj.GetComponent<BGPropBase>();
        if (prop != null) placed.Add(prop);
    }
}
