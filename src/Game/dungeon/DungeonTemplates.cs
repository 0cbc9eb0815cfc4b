using System.Numerics;
using Engine.Collision;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Dungeon;

/// <summary>
/// The stored templates of the floor: tiles of the 25 background sets, background props and markers,
/// all built from hex prisms and simple shapes.
/// </summary>
public static class DungeonTemplates
{
    private static bool s_registered;

    /// <summary>The look of one background set.</summary>
    public readonly record struct BGPalette(Color Floor, Color Path, Color Wall, Color Top, Color Water, Color Edge, float WallHeight, bool Lava);

    // Walkable cells are the light ones and walls the dark ones, so a way out of a room reads at the
    // game camera's distance: the room floor, the lighter path and the dark wall tops differ in
    // brightness as well as hue, and the lit wall faces are darker than any floor they face.
    private static readonly BGPalette[] s_families =
    {
        // meadow: grass rooms, sandy paths, dark rock walls with hedge beyond
        new(new(0.46f, 0.66f, 0.34f), new(0.86f, 0.76f, 0.54f), new(0.27f, 0.24f, 0.22f), new(0.19f, 0.29f, 0.17f), new(0.25f, 0.50f, 0.80f, 0.8f), new(0.40f, 0.32f, 0.24f), 0.7f, false),
        // sand: pale dunes, red clay paths, sandstone walls
        new(new(0.88f, 0.78f, 0.54f), new(0.74f, 0.50f, 0.32f), new(0.36f, 0.27f, 0.21f), new(0.44f, 0.32f, 0.23f), new(0.20f, 0.60f, 0.70f, 0.8f), new(0.40f, 0.29f, 0.20f), 0.6f, false),
        // stone: grey halls, warm flagstone paths, slate walls
        new(new(0.58f, 0.58f, 0.62f), new(0.76f, 0.68f, 0.52f), new(0.22f, 0.22f, 0.28f), new(0.28f, 0.28f, 0.34f), new(0.25f, 0.40f, 0.70f, 0.8f), new(0.38f, 0.38f, 0.45f), 0.9f, false),
        // snow: snowfields, blue trodden paths, dark ice rock
        new(new(0.90f, 0.92f, 0.97f), new(0.60f, 0.72f, 0.88f), new(0.30f, 0.36f, 0.46f), new(0.38f, 0.44f, 0.55f), new(0.45f, 0.65f, 0.85f, 0.8f), new(0.44f, 0.52f, 0.64f), 0.8f, false),
        // volcanic: ash rooms, rust paths, black basalt walls
        new(new(0.42f, 0.34f, 0.31f), new(0.70f, 0.46f, 0.30f), new(0.13f, 0.11f, 0.11f), new(0.19f, 0.14f, 0.13f), new(0.95f, 0.40f, 0.10f, 0.9f), new(0.30f, 0.14f, 0.08f), 1.0f, true),
    };

    public const float FloorHeight = 0.1f;
    public const float WaterDepth = 0.05f;
    public const string WaterTexture = "Dungeon/BG_Stage/WaterSurface";

    /// <summary>Set bg (0..24) belongs to family bg / 5 and shades it by its place in the family.</summary>
    public static BGPalette GetPalette(int bgID)
    {
        var f = s_families[Math.Clamp(bgID, 0, GroundBase.StageBGMax - 1) / 5];
        float k = 0.88f + 0.06f * (bgID % 5);
        return f with
        {
            Floor = Shade(f.Floor, k),
            Path = Shade(f.Path, k),
            Wall = Shade(f.Wall, k),
            Top = Shade(f.Top, k),
            Edge = Shade(f.Edge, k),
            WallHeight = f.WallHeight + 0.1f * (bgID % 3),
        };
    }

    private static Color Shade(Color c, float k) => new(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), c.A);

    /// <summary>Registers every template once; the loaders call it, so a floor never finds its sets missing.</summary>
    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        for (int bg = 0; bg < GroundBase.StageBGMax; bg++) RegisterSet(bg);
        for (int p = 0; p < (int)EBGPropType.MAX; p++) RegisterProp((EBGPropType)p);
        RegisterFlags();
        WaterSurfaceTexture.Register();
    }

    private static void RegisterSet(int bg)
    {
        var pal = GetPalette(bg);
        for (int p = 0; p < (int)GroundBase.EGroundPattern.MAX; p++)
        {
            int pattern = p;
            Templates.Register(GroundBase.GetPrefabPath(bg, ((GroundBase.EGroundPattern)p).ToString()),
                root => BuildFlat(root, new GroundFloor(), Shade(pal.Floor, 1f - 0.05f * pattern), pattern, pal));
        }
        for (int p = 0; p < (int)GroundBase.EPathwayPattern.MAX; p++)
        {
            int pattern = p;
            Templates.Register(GroundBase.GetPrefabPath(bg, ((GroundBase.EPathwayPattern)p).ToString()),
                root => BuildFlat(root, new GroundPath(), Shade(pal.Path, 1f - 0.05f * pattern), pattern, pal));
        }
        for (int p = 0; p < (int)GroundBase.EWallPattern.MAX; p++)
        {
            int pattern = p;
            Templates.Register(GroundBase.GetPrefabPath(bg, ((GroundBase.EWallPattern)p).ToString()),
                root => BuildWall(root, pal, pattern));
        }
        for (int p = 0; p < (int)GroundBase.ETopPattern.MAX; p++)
        {
            int pattern = p;
            Templates.Register(GroundBase.GetPrefabPath(bg, ((GroundBase.ETopPattern)p).ToString()),
                root => BuildTop(root, pal, pattern));
        }
        for (int p = 0; p < (int)GroundBase.EWaterPattern.MAX; p++)
        {
            int pattern = p;
            Templates.Register(GroundBase.GetPrefabPath(bg, ((GroundBase.EWaterPattern)p).ToString()),
                root => BuildWater(root, pal, pattern));
        }
    }

    /// <summary>
    /// The open sides a pattern shows at yaw 0 (row 0 of its table, bit d = direction d); 0 for the
    /// closed pattern, all six for pattern 6.
    /// </summary>
    public static int OpenSidesAtYawZero(int pattern) => pattern switch
    {
        0 => 0,
        6 => 0b111111,
        _ => Field.GetPatternTable(pattern) is { } table ? Field.TableRowMask(table, 0) : 0,
    };

    private static MeshRenderer AddModel(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = Objects.Create(name, parent);
        o.Transform.LocalPosition = position;
        return o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(color) });
    }

    /// <summary>
    /// The tile's own prism, drawn by the tile's object itself: a floor has one per cell, so the
    /// prism carries no object of its own.
    /// </summary>
    private static MeshRenderer AddTileModel(SceneObject root, Mesh mesh, Color color) =>
        root.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(color) });

    private static void BuildFlat(SceneObject root, GroundBase tile, Color color, int pattern, BGPalette pal)
    {
        root.Tag = GroundBase.ObjectTag;
        AddTileModel(root, Mesh.HexPrism(0.5f, FloorHeight), color);
        // the third pattern of each set carries a pebble, so a floor does not tile too evenly
        if (pattern == 2)
        {
            var pebble = Mesh.Placed(Mesh.Box(new Vector3(0.12f, 0.06f, 0.1f)), Matrix4x4.CreateTranslation(0.15f, FloorHeight + 0.03f, 0.1f));
            AddTileModel(root, pebble, Shade(pal.Wall, 1.1f));
        }
        AddTapShape(root, "Ground", FloorHeight);
        root.AddComponent(tile);
    }

    /// <summary>The cell's shape for taps on the field, on the layer the tap ray looks at (or, for walls, stops at).</summary>
    private static void AddTapShape(SceneObject root, string layer, float height)
    {
        root.Layer = Layers.NameToLayer(layer);
        root.AddComponent(new HexPrismCollider { Height = height });
    }

    /// <summary>
    /// A lit strip along each open side marks where the wall faces a floor. The strips are drawn by
    /// the given object (the wall itself, or a pond's bed), each turned to its side.
    /// </summary>
    private static void AddSideStrips(SceneObject holder, int sides, float height, Color color)
    {
        var strip = Mesh.Box(new Vector3(0.46f, height + 0.02f, 0.05f));
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            if ((sides & (1 << d)) == 0) continue;
            float yaw = Field.GetDirectionDeg((EDirection)d);
            float a = yaw * EngineMath.Deg2Rad;
            var frame = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(EngineMath.Yaw(yaw)))
                * Matrix4x4.CreateTranslation(new Vector3(MathF.Sin(a) * 0.41f, height / 2f, MathF.Cos(a) * 0.41f));
            holder.AddComponent(new MeshRenderer { Mesh = Mesh.Placed(strip, frame), Material = new Material(color) });
        }
    }

    private static void BuildWall(SceneObject root, BGPalette pal, int pattern)
    {
        root.Tag = GroundBase.ObjectTag;
        AddTileModel(root, Mesh.HexPrism(0.5f, pal.WallHeight), pal.Wall);
        AddSideStrips(root, OpenSidesAtYawZero(pattern), pal.WallHeight, pal.Edge);
        AddTapShape(root, "Wall", pal.WallHeight);
        root.AddComponent(new GroundWall());
    }

    private static void BuildTop(SceneObject root, BGPalette pal, int pattern)
    {
        root.Tag = GroundBase.ObjectTag;
        AddTileModel(root, Mesh.HexPrism(0.5f, pal.WallHeight), pal.Top);
        if (pattern > 0)
        {
            // on the top's own object: most of a floor's walls are tops
            AddTileModel(root, Mesh.RaisedHexPrism(0.2f + 0.05f * pattern, 0.08f, pal.WallHeight), Shade(pal.Top, 0.9f));
        }
        // a wall top is a wall to rays too: a tap on it must not fall through to the floor behind
        AddTapShape(root, "Wall", pal.WallHeight);
        root.AddComponent(new GroundWall());
    }

    private static void BuildWater(SceneObject root, BGPalette pal, int pattern)
    {
        root.Tag = GroundBase.ObjectTag;
        var bed = AddModel(root, "Bed", Mesh.HexPrism(0.5f, 0.02f), Shade(pal.Wall, 0.7f), Vector3.Zero);
        bed.CastShadow = false;
        var surface = AddModel(root, "Model", Mesh.HexPrism(0.48f, WaterDepth), pal.Water, new Vector3(0f, 0.01f, 0f));
        surface.Material.Texture = WaterTexture;
        surface.Material.Transparent = true;
        surface.Material.Unlit = pal.Lava;
        // a pond's open sides are its shores
        AddSideStrips(bed.Owner, OpenSidesAtYawZero(pattern), FloorHeight, pal.Edge);
        root.AddComponent(new BGWaterBase { m_meshRenderer = surface });
        AddTapShape(root, "Water", WaterDepth);
        root.AddComponent(new GroundPond());
    }

    private static void RegisterProp(EBGPropType type)
    {
        int v = (int)type;
        Templates.Register(BGPropBase.GetPrefabPath(type), root =>
        {
            switch (type)
            {
                case EBGPropType.BG_000_PP_001: // boulder
                    AddModel(root, "Model", Mesh.Sphere(0.22f, 12), new Color(0.5f, 0.5f, 0.52f), new Vector3(0, 0.15f, 0));
                    break;
                case EBGPropType.BG_000_PP_002: // pillar stump
                    AddModel(root, "Model", Mesh.Cylinder(0.14f, 0.35f, 10), new Color(0.6f, 0.58f, 0.55f), Vector3.Zero);
                    break;
                case EBGPropType.BG_000_PP_003: // crate
                    AddModel(root, "Model", Mesh.Box(new Vector3(0.28f, 0.28f, 0.28f)), new Color(0.55f, 0.4f, 0.25f), new Vector3(0, 0.14f, 0));
                    break;
                case EBGPropType.BG_000_PP_004: // lily pad
                    AddModel(root, "Model", Mesh.Cylinder(0.16f, 0.02f, 10), new Color(0.3f, 0.65f, 0.3f), new Vector3(0.1f, WaterDepth + 0.01f, 0));
                    break;
                case EBGPropType.BG_000_PP_005: // reeds
                    AddModel(root, "Model", Mesh.Cylinder(0.03f, 0.45f, 6), new Color(0.45f, 0.6f, 0.3f), new Vector3(-0.12f, 0, 0.05f));
                    AddModel(root, "Model2", Mesh.Cylinder(0.03f, 0.35f, 6), new Color(0.45f, 0.6f, 0.3f), new Vector3(-0.05f, 0, -0.08f));
                    break;
                case EBGPropType.BG_000_PP_006: // pebble
                    AddModel(root, "Model", Mesh.Sphere(0.08f, 8), new Color(0.55f, 0.55f, 0.55f), new Vector3(0.12f, FloorHeight + 0.04f, -0.1f));
                    break;
                case EBGPropType.BG_000_PP_007: // grass tuft
                    AddModel(root, "Model", Mesh.Cylinder(0.07f, 0.12f, 6), new Color(0.35f, 0.6f, 0.3f), new Vector3(-0.1f, FloorHeight, 0.1f));
                    break;
                case EBGPropType.BG_000_PP_008: // bones
                    AddModel(root, "Model", Mesh.Box(new Vector3(0.2f, 0.03f, 0.05f)), new Color(0.9f, 0.88f, 0.8f), new Vector3(0, FloorHeight + 0.02f, 0));
                    break;
                default:
                    BuildWorldProp(root, (v - 8) / 4, (v - 8) % 4);
                    break;
            }
            root.AddComponent(new BGPropBase());
        });
    }

    /// <summary>Tall props on wall tops: each world its own colours, four shapes per world.</summary>
    private static void BuildWorldProp(SceneObject root, int world, int shape)
    {
        var pal = s_families[Math.Clamp(world, 0, s_families.Length - 1)];
        float h = s_families[Math.Clamp(world, 0, s_families.Length - 1)].WallHeight;
        switch (shape)
        {
            case 0: // tree
                AddModel(root, "Trunk", Mesh.Cylinder(0.06f, 0.35f, 8), new Color(0.45f, 0.3f, 0.2f), new Vector3(0, h, 0));
                AddModel(root, "Crown", Mesh.Sphere(0.25f, 12), Shade(pal.Top, 1.15f), new Vector3(0, h + 0.5f, 0));
                break;
            case 1: // spire
                AddModel(root, "Model", Mesh.HexPrism(0.12f, 0.6f), Shade(pal.Wall, 1.2f), new Vector3(0, h, 0));
                break;
            case 2: // bush
                AddModel(root, "Model", Mesh.Sphere(0.2f, 10), Shade(pal.Top, 0.85f), new Vector3(0.05f, h + 0.12f, 0));
                break;
            default: // standing stones
                AddModel(root, "Model", Mesh.Box(new Vector3(0.12f, 0.4f, 0.12f)), Shade(pal.Wall, 1.3f), new Vector3(-0.1f, h + 0.2f, 0));
                AddModel(root, "Model2", Mesh.Box(new Vector3(0.1f, 0.3f, 0.1f)), Shade(pal.Wall, 1.3f), new Vector3(0.12f, h + 0.15f, 0.05f));
                break;
        }
    }

    private static void RegisterFlags()
    {
        for (int i = 0; i < (int)EFlagType.Max; i++)
        {
            var type = (EFlagType)i;
            Templates.Register(FlagBase.GetPrefabPath(type), root =>
            {
                root.Tag = FlagBase.ObjectTag;
                // markers are invisible; only the two kinds with behaviour carry a class
                if (type == EFlagType.FLG_001_PlayerSpawn) root.AddComponent<FlagPlayerSpawn>();
                else if (type == EFlagType.FLG_002_MonsterHouse) root.AddComponent<FlagMonsterHouse>();
            });
        }
    }
}
