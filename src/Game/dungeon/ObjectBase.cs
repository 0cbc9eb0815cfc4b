/*
 * Gives chests and statues a shared base whose cell is read from the transform's position, while
 * each subclass supplies its object type and whether it can be stood on. The statue class adds a
 * prefab cache indexed by its enum, filled on first request. Both the spawn root and the prefabs
 * are static and so shared by all instances.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Game.Dungeon;

public enum EObjectType
{
    Invalid = -1,
    Treasure = 0,
    Decoration = 1,
    Max = 2,
}

/// <summary>A solid thing on one cell that nobody may stand on: a chest or a statue.</summary>
public abstract class ObjectBase : Component
{
    public enum EState
    {
        Standby = 0,
        Action = 1,
    }

    public const string ObjectTag = "Object";
    public const string SpawnRootPath = "DungeonScene/Layout/Object";

    /// <summary>Scene tags of hand-placed chests and decorations.</summary>
    public static readonly IReadOnlyList<string> ObjectTags = new[] { "Object/Treasure", "Object/Decoration" };

    private static SceneObject? s_spawnRootObject;

    protected EState m_baseState = EState.Standby;
    protected EDirection m_direction = EDirection.NONE;

    public abstract EObjectType GetObjectType();

    public abstract bool IsRideOn();

    public Vector3 Pos => Transform.Position;
    public GridPos Grid => Field.Pos2Grid(Pos);
    public EDirection Direction => m_direction;
    public EState State => m_baseState;

    protected override void OnStart() => m_baseState = EState.Standby;

    public void SetDirection(EDirection dir)
    {
        m_direction = dir;
        Transform.Rotation = EngineMath.Yaw(Field.GetDirectionDeg(dir));
    }

    /// <summary>
    /// Looks the root up again once the cached one is no longer alive, as after a scene change. The
    /// result is null when the path finds nothing.
    /// </summary>
    public static SceneObject? GetSpawnRootObject()
    {
        if (!s_spawnRootObject.IsAlive()) s_spawnRootObject = Objects.Find(SpawnRootPath);
        return s_spawnRootObject;
    }
}

/// <summary>A stone statue, also what a character turned to stone becomes.</summary>
public sealed class ObjectDecoration : ObjectBase
{
    public enum EType
    {
        OBJ_DEC_001_KOM_001 = 0,
        OBJ_DEC_001_KOM_002 = 1,
        OBJ_DEC_001_KOM_003 = 2,
        Max = 3,
    }

    public const string LoadPath = "OBJ/";

    private static readonly Template?[] s_prefabs = new Template?[(int)EType.Max];

    public EType m_type;

    public override EObjectType GetObjectType() => EObjectType.Decoration;

    public override bool IsRideOn() => false;

    /// <summary>
    /// The enum member's name is part of the path, as in OBJ/OBJ_DEC_001_KOM_001, so renaming a
    /// member changes which template is asked for.
    /// </summary>
    public static string GetPrefabPath(EType type) => LoadPath + type;

    public static Template? GetPrefab(EType type)
    {
        int i = (int)type;
        // Max and other values outside the table give null instead of an index error.
        if (i < 0 || i >= s_prefabs.Length) return null;
        FloorObjectTemplates.EnsureRegistered();
        // Registration comes before the lookup. A null result is not kept, so the next call asks
        // again.
        return s_prefabs[i] ??= Templates.Get(GetPrefabPath(type));
    }

    public static void LoadPrefab() { }
}
