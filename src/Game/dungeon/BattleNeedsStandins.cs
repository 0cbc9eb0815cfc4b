// Stand-in for the floor manager and floor objects the characters use; delete each type when its real one lands.
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Monsters;

namespace Game.Dungeon;

public sealed partial class DungeonManager : SingletonComponent<DungeonManager>
{
    public Field? m_fieldData;
    public readonly List<GroundBase> m_groundClassList = new();
    public readonly List<MonsterBase> m_enemyClassList = new();
    public readonly List<ObjectBase> m_objectClassList = new();

    public Field? FieldData => m_fieldData;

    /// <summary>
    /// A missing field or a cell without chip data reads as NONE, so callers need no bounds check
    /// of their own.
    /// </summary>
    public EGroundType GetGroundType(GridPos grid) => m_fieldData?.GetChipData(grid)?.GroundType ?? EGroundType.NONE;

    /// <summary>
    /// Looks at ground and objects only; monsters and the player do not block here, so callers that
    /// care must ask GetEnemyClass as well.
    /// </summary>
    public bool IsWalkGrid(GridPos grid, bool isMonster, EGroundFlag moveFlag)
    {
        _ = isMonster;
        // One shared bit between the ground's flag and moveFlag is enough to pass.
        if ((GroundBase.GetGroundFlag(GetGroundType(grid)) & moveFlag) == 0) return false;
        foreach (var o in m_objectClassList)
        {
            if (o.IsAlive() && o.Grid == grid && !o.IsRideOn) return false;
        }
        return true;
    }

    public MonsterBase? GetEnemyClass(GridPos grid)
    {
        foreach (var m in m_enemyClassList)
        {
            if (m.IsAlive() && m.Grid == grid) return m;
        }
        return null;
    }

    /// <summary>
    /// Matches the cell a monster will hold next turn, not its present one; pass the asking monster
    /// as excluded so that it does not find itself.
    /// </summary>
    public MonsterBase? GetEnemyClassNextTurn(GridPos grid, MonsterBase? excluded)
    {
        foreach (var m in m_enemyClassList)
        {
            if (m.IsAlive() && m != excluded && m.NextTurnGrid == grid) return m;
        }
        return null;
    }

    /// <summary>
    /// Judges the one given cell; neither size nor isTurnEndSpawn changes the answer.
    /// </summary>
    public bool CanSpawnEnemy(GridPos grid, bool isTurnEndSpawn, int size)
    {
        _ = isTurnEndSpawn;
        _ = size;
        var type = GetGroundType(grid);
        if (type != EGroundType.FLOOR && type != EGroundType.PATHWAY) return false;
        // The cell must be free now and next turn, or the new monster could share it with one that
        // is moving in.
        if (GetEnemyClass(grid) != null || GetEnemyClassNextTurn(grid, null) != null) return false;
        var player = PlayerManager.Instance?.PlayerClass;
        return player == null || (player.Grid != grid && player.NextTurnGrid != grid);
    }

    public GroundBase? GetSpawnGroundMonster(int size, int areaNo)
    {
        var candidates = new List<GroundBase>();
        foreach (var g in m_groundClassList)
        {
            // A negative areaNo accepts tiles of all areas.
            if (g.IsAlive() && g.GetGroundType() == EGroundType.FLOOR && (areaNo < 0 || g.AreaNo == areaNo)) candidates.Add(g);
        }
        if (candidates.Count == 0) return null;
        // Draws may repeat a tile, so a crowded floor can give null while a free tile still
        // exists; callers must handle null.
        for (int i = 0; i < 100; i++)
        {
            var g = candidates[ZorRandom.Random(0, candidates.Count)];
            if (CanSpawnEnemy(g.Grid, true, size)) return g;
        }
        return null;
    }

    public MonsterBase? CreateEnemy(EMonster id, GridPos grid, EDirection dir) => SpawnEnemy(id, grid, dir, false);

    public ObjectBase CreateObjectDecoration(ObjectDecoration.EType type, GridPos grid, EDirection dir)
    {
        var o = Objects.Create(type.ToString(), Owner);
        o.Transform.Position = Field.Grid2Pos(grid);
        o.Transform.LocalRotation = Engine.Core.EngineMath.Yaw(Field.GetDirectionDeg(dir));
        var deco = o.AddComponent<ObjectDecoration>();
        // Being in this list is what makes the decoration block IsWalkGrid, as its IsRideOn is
        // false.
        m_objectClassList.Add(deco);
        return deco;
    }

    public void RemoveObjectDecoration(ObjectBase obj)
    {
        // An object that is not in the list is left alone, so removing one twice does nothing the
        // second time.
        if (!m_objectClassList.Remove(obj)) return;
        Objects.Destroy(obj.Owner);
    }
}

public abstract class ObjectBase : Component
{
    public virtual bool IsRideOn => true;
    /// <summary>
    /// Worked out from the world position on each read, so moving the transform also moves the cell
    /// the object occupies.
    /// </summary>
    public GridPos Grid => Field.Pos2Grid(Transform.Position);
}

public sealed class ObjectDecoration : ObjectBase
{
    public enum EType { OBJ_DEC_001_KOM_001 = 0, OBJ_DEC_001_KOM_002 = 1, OBJ_DEC_001_KOM_003 = 2, Max = 3 }

    public override bool IsRideOn => false;
}

public class GimmickBase : Component
{
    public virtual bool CanExitGimmick() => true;
}
