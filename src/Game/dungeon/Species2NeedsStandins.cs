// Stand-ins: the least of the floor manager and the chest that the second catalogue's species call,
// until the real floor lands; delete each member here when its real one is on main.
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.Dungeon;

public sealed partial class DungeonManager
{
    public readonly List<GridPos> m_playerViewGrids = new();

    /// <summary>Stand-in: the cells the player sees, as whoever refreshes them left them.</summary>
    public List<GridPos> GetPlayerViewGrids() => m_playerViewGrids;

    /// <summary>Stand-in: a random non-boss species among those that have appeared by this stage; INVALID for none.</summary>
    public EMonster LotteryRandomMonsterID()
    {
        int stageID = m_currentStageInfo?.ID ?? 0;
        var ids = new List<EMonster>();
        for (int id = 1; id <= ConfigData.ImplimentsMonsterIDMax; id++)
        {
            var row = MonsterData.GetMonsterInfo((EMonster)id);
            if (row != null && row.FirstAppearStage <= stageID && row.m_monsterClass != EMonsterClass.MO_CLASS_006_BOSS) ids.Add((EMonster)id);
        }
        return ids.Count == 0 ? EMonster.INVALID : ids[ZorRandom.Random(0, ids.Count)];
    }

    /// <summary>Stand-in: within size − 1 cells, the player by his next-turn cell, then the monsters by theirs.</summary>
    public List<CharacterBase> GetCharacterClasses(GridPos grid, int size, CharacterBase? exclude)
    {
        var list = new List<CharacterBase>();
        var player = PlayerManager.Instance?.PlayerClass;
        foreach (var tile in GetGroundClasses(grid, size))
        {
            if (player != null && !ReferenceEquals(player, exclude) && player.NextTurnGrid == tile.Grid) list.Add(player);
            foreach (var m in m_enemyClassList)
            {
                if (m.IsAlive() && !ReferenceEquals(m, exclude) && m.NextTurnGrid == tile.Grid) list.Add(m);
            }
        }
        return list;
    }

    /// <summary>Stand-in: bomb damage to everyone on the cell and its six neighbours but the one left out.</summary>
    public void BombGrids(GridPos grid, PropItemBase? bombItem, CharacterBase? exclude)
    {
        _ = bombItem;
        var cells = new List<GridPos> { grid };
        Field.GetAroundGrids(grid, cells);
        var player = PlayerManager.Instance?.PlayerClass;
        foreach (var g in cells)
        {
            var m = GetEnemyClass(g);
            if (m != null && !ReferenceEquals(m, exclude))
            {
                m.TakeDamage(null, DamageCalc.GetBombDamage(m), false, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
            }
            if (player != null && !ReferenceEquals(player, exclude) && player.Grid == g)
            {
                player.TakeDamage(null, DamageCalc.GetBombDamage(player), false, 0f, EDamageType.BombDamage, false, CharacterBase.EState.STANDBY);
            }
        }
    }
}

public sealed partial class ObjectTreasure
{
    /// <summary>Stand-in: a plain box, the same for every item kind.</summary>
    public static Template? GetTreasurePrefab(EItemCategory category)
    {
        _ = category;
        const string path = "Object/Treasure/OBJ_TRS_001";
        return Templates.Get(path) ?? Templates.Register(path, root =>
        {
            var model = Objects.Create("Model", root);
            model.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.2f, 0f);
            model.AddComponent<Engine.Rendering.MeshRenderer>(r =>
            {
                r.Mesh = Engine.Rendering.Mesh.Box(new System.Numerics.Vector3(0.5f, 0.4f, 0.35f));
                r.Material = new Engine.Rendering.Material(new Engine.Rendering.Color(0.75f, 0.5f, 0.2f));
            });
        });
    }
}
