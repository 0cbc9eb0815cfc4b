using System.Globalization;
using Engine.Device;
using Engine.SceneGraph;
using Game.Data;
using Game.Monsters;

namespace Game.Dungeon;

/// <summary>
/// A stage scene laid out by hand: its ground tiles and the things on them, kept as a text asset
/// under "Dungeon/Scene/" and put into the scene as tagged objects under the layout roots, where
/// the floor build finds them as it would any hand-placed object.
/// </summary>
/// <remarks>
/// The asset reads, after optional "#" comment lines:
/// "stage N" (the stage the scene plays when entered without a run), "ground" followed by one line
/// of cell codes per row (the codes of a map file, plus "W" and a room number for a pond cell of
/// that room), then "objects" followed by lines of kind "," x "," y "," name [ "," direction ]:
/// Item and Treasure name an item id, Enemy a monster id, Gimmick a gimmick kind, Decoration a
/// decoration kind, Flag a marker kind; the direction is a direction name (UP when left out).
/// </remarks>
public sealed class DungeonSceneLayout
{
    public const string FilePath = "Dungeon/Scene/";
    public const string LayoutRootPath = "DungeonScene/Layout";
    public const string WaterPrefix = "W";

    /// <summary>The six roots the build spawns under, in the order the scene lists them.</summary>
    public static readonly string[] RootKinds = { "Ground", "Gimmick", "Item", "Object", "Flag", "Enemy" };

    public enum EKind { Item, Treasure, Decoration, Enemy, Gimmick, Flag }

    public readonly record struct Cell(GridPos Grid, EGroundType Type, int AreaNo);

    public readonly record struct Thing(EKind Kind, GridPos Grid, string Name, EDirection Direction);

    public string Name { get; }
    public int StageID { get; private set; } = -1;
    public List<Cell> Cells { get; } = new();
    public List<Thing> Things { get; } = new();

    private DungeonSceneLayout(string name) => Name = name;

    public static string GetAssetPath(string sceneName) => FilePath + sceneName;

    /// <summary>
    /// Lays a stage scene's hand-placed floor while the scene is built. A layout that fails to read
    /// is reported and lays nothing; the floor build then finds no start cell and says so.
    /// </summary>
    public static DungeonSceneLayout? LayScene(Engine.Core.Scene scene, string sceneName)
    {
        // the monsters' and items' models are picked by their rows; a scene entered before the system
        // has read the tables (a check start) reads the shipped ones, as the direct stage entry does
        MonsterData.InitIfEmpty();
        if (ItemData.s_masterItemDataList.Count == 0) ItemData.InitCSV();
        try
        {
            var layout = Load(sceneName);
            layout.Lay(scene);
            return layout;
        }
        catch (MapDataException ex)
        {
            Diagnostics.Error("Floor", $"scene {sceneName}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Reads a scene's layout; throws MapDataException on a missing or malformed asset.</summary>
    public static DungeonSceneLayout Load(string sceneName)
    {
        string path = GetAssetPath(sceneName);
        string text = Engine.Assets.Resources.LoadText(path) ?? throw new MapDataException($"{path}: scene layout not found");
        return Parse(sceneName, text, path);
    }

    public static DungeonSceneLayout Parse(string sceneName, string text, string source)
    {
        var layout = new DungeonSceneLayout(sceneName);
        string section = "";
        int row = 0, width = -1, lineNo = 0;
        using var reader = new StringReader(text);
        string? raw;
        while ((raw = reader.ReadLine()) != null)
        {
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string where = $"{source}:{lineNo}";
            if (line.StartsWith("stage ", StringComparison.Ordinal))
            {
                layout.StageID = ParseInt(line[6..], where);
                continue;
            }
            if (line is "ground" or "objects")
            {
                section = line;
                continue;
            }
            string[] pieces = line.Split(',');
            if (section == "ground")
            {
                if (width < 0) width = pieces.Length;
                if (pieces.Length < width) throw new MapDataException($"{where}: {pieces.Length} codes, the first row has {width}");
                for (int x = 0; x < width; x++) layout.AddCell(new GridPos(x, row), pieces[x].Trim(), where);
                row++;
            }
            else if (section == "objects")
            {
                layout.Things.Add(ParseThing(pieces, where));
            }
            else
            {
                throw new MapDataException($"{where}: \"{line}\" before a ground or objects section");
            }
        }
        if (layout.Cells.Count == 0) throw new MapDataException($"{source}: no ground");
        return layout;
    }

    private void AddCell(GridPos grid, string code, string where)
    {
        if (code.StartsWith(WaterPrefix, StringComparison.Ordinal))
        {
            Cells.Add(new Cell(grid, EGroundType.WATER, ParseInt(code[WaterPrefix.Length..], where)));
            return;
        }
        int c = ParseInt(code, where);
        var type = c >= MapGenerator.MAP_DATA_FLOOR ? EGroundType.FLOOR
            : c == MapGenerator.MAP_DATA_WALL ? EGroundType.WALL
            : c == MapGenerator.MAP_DATA_PATHWAY ? EGroundType.PATHWAY
            : EGroundType.NONE;
        if (type != EGroundType.NONE) Cells.Add(new Cell(grid, type, c));
    }

    private static Thing ParseThing(string[] pieces, string where)
    {
        if (pieces.Length < 4) throw new MapDataException($"{where}: an object line needs kind,x,y,name");
        if (!Enum.TryParse(pieces[0].Trim(), false, out EKind kind) || !Enum.IsDefined(kind))
        {
            throw new MapDataException($"{where}: \"{pieces[0]}\" is not an object kind");
        }
        var grid = new GridPos(ParseInt(pieces[1], where), ParseInt(pieces[2], where));
        string name = pieces[3].Trim();
        var dir = EDirection.UP;
        if (pieces.Length > 4 && (!Enum.TryParse(pieces[4].Trim(), false, out dir) || dir is EDirection.NONE or EDirection.MAX || !Enum.IsDefined(dir)))
        {
            throw new MapDataException($"{where}: \"{pieces[4]}\" is not a direction");
        }
        bool known = kind switch
        {
            EKind.Item or EKind.Treasure => int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            EKind.Enemy => Enum.TryParse<EMonster>(name, false, out var m) && m > EMonster.INVALID,
            EKind.Gimmick => Enum.TryParse<EGimmick>(name, false, out var g) && g > EGimmick.INVALID && g < EGimmick.MAX,
            EKind.Decoration => Enum.TryParse<ObjectDecoration.EType>(name, false, out var d) && d >= 0 && d < ObjectDecoration.EType.Max,
            _ => FlagBase.ParseFlagName(name) != EFlagType.None,
        };
        if (!known) throw new MapDataException($"{where}: \"{name}\" names no {kind}");
        return new Thing(kind, grid, name, dir);
    }

    private static int ParseInt(string text, string where) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new MapDataException($"{where}: \"{text.Trim()}\" is not an integer");

    /// <summary>
    /// The scene's stage row as a stage laid out in this scene reads it: ground and things from the
    /// scene, not generated and not from a map file. Null when the scene names no known stage.
    /// </summary>
    public StageData.StageInfo? GetLaidStageInfo()
    {
        var row = StageData.GetStageInfo(StageID)?.Clone();
        if (row == null) return null;
        row.m_isGenGround = false;
        row.m_isGenObject = false;
        row.m_mapDataName = "";
        return row;
    }

    /// <summary>
    /// Puts the layout into the scene under "DungeonScene/Layout/…" (made when missing) as the
    /// tagged objects the build reads. A thing whose template is missing is left out with a warning.
    /// </summary>
    public void Lay(Engine.Core.Scene scene)
    {
        var roots = EnsureLayoutRoots(scene);
        FlagBase.LoadPrefab();
        foreach (var cell in Cells)
        {
            var o = scene.Create("Tile", roots[0]);
            o.Tag = GroundBase.ObjectTag;
            o.Transform.Position = Field.Grid2Pos(cell.Grid);
            GroundBase tile = cell.Type switch
            {
                EGroundType.FLOOR => o.AddComponent<GroundFloor>(),
                EGroundType.PATHWAY => o.AddComponent<GroundPath>(),
                EGroundType.WATER => o.AddComponent<GroundPond>(),
                _ => o.AddComponent<GroundWall>(),
            };
            tile.AreaNo = cell.AreaNo;
        }
        foreach (var thing in Things)
        {
            if (LayThing(thing, roots) == null) Diagnostics.Warning("Floor", $"{Name}: {thing.Kind} {thing.Name} on {thing.Grid} has no template");
        }
    }

    /// <summary>
    /// The six spawn roots under "DungeonScene/Layout", in <see cref="RootKinds"/> order, made where
    /// missing; under the given stage root, else under the scene's "DungeonScene" object.
    /// </summary>
    public static SceneObject[] EnsureLayoutRoots(Engine.Core.Scene scene, SceneObject? dungeonRoot = null)
    {
        var dungeon = dungeonRoot ?? Objects.Find("DungeonScene") ?? scene.Create("DungeonScene");
        var layout = dungeon.FindChild("Layout") ?? scene.Create("Layout", dungeon);
        return RootKinds.Select(k => layout.FindChild(k) ?? scene.Create(k, layout)).ToArray();
    }

    private static SceneObject? LayThing(Thing thing, SceneObject[] roots)
    {
        var pos = Field.Grid2Pos(thing.Grid);
        var rot = Engine.Core.EngineMath.Yaw(Field.GetDirectionDeg(thing.Direction));
        SceneObject? Make(Template? t, int root, string tag)
        {
            if (t == null) return null;
            var o = t.Instantiate(roots[root].Transform, pos, rot);
            o.Tag = tag;
            return o;
        }
        switch (thing.Kind)
        {
            case EKind.Item:
            {
                int id = int.Parse(thing.Name, CultureInfo.InvariantCulture);
                var row = ItemData.GetMasterItemData(id);
                var o = Make(PropItemBase.GetPrefab(row?.PrefabName ?? "", row?.Category ?? EItemCategory.INVALID), 2, PropItemBase.ObjectTag);
                var item = o?.GetComponent<PropItemBase>();
                if (item != null) item.m_assignItemId = id;
                return o;
            }
            case EKind.Treasure:
            {
                var o = Make(ObjectTreasure.GetTreasurePrefab(EItemCategory.INVALID), 3, ObjectBase.ObjectTags[0]);
                var chest = o?.GetComponent<ObjectTreasure>();
                if (chest != null) chest.m_assignItemId = int.Parse(thing.Name, CultureInfo.InvariantCulture);
                return o;
            }
            case EKind.Decoration:
                return Make(ObjectDecoration.GetPrefab(Enum.Parse<ObjectDecoration.EType>(thing.Name)), 3, ObjectBase.ObjectTags[1]);
            case EKind.Enemy:
                return Make(MonsterBase.GetPrefab(Enum.Parse<EMonster>(thing.Name)), 5, MonsterBase.ObjectTag);
            case EKind.Gimmick:
                return Make(GimmickBase.GetPrefab(Enum.Parse<EGimmick>(thing.Name)), 1, GimmickBase.ObjectTag);
            default:
                return Make(FlagBase.GetPrefab(FlagBase.ParseFlagName(thing.Name)), 4, FlagBase.ObjectTag);
        }
    }
}
