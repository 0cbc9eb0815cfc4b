// Stand-ins only: the least of the floor manager and floor items that the species call, until the
// real floor lands. They are extension methods, so the real members take over by themselves; delete
// each one here when its real one is on main.
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Dungeon;

public static class Species1FloorStandins
{
    /// <summary>The monster on the cell, else the player standing there.</summary>
    public static CharacterBase? GetCharacterClass(this DungeonManager dm, GridPos grid)
    {
        var m = dm.GetEnemyClass(grid);
        if (m != null) return m;
        var player = PlayerManager.Instance?.PlayerClass;
        return player != null && player.Grid == grid ? player : null;
    }

    /// <summary>The characters whose next-turn cell lies within the radius.</summary>
    public static List<CharacterBase> GetCharacterClasses(this DungeonManager dm, GridPos grid, int size, CharacterBase? exclude)
    {
        var cells = dm.GetGroundClasses(grid, size).Select(g => g.Grid).ToList();
        var list = new List<CharacterBase>();
        foreach (var m in dm.m_enemyClassList)
        {
            if (m.IsAlive() && !ReferenceEquals(m, exclude) && cells.Contains(m.NextTurnGrid)) list.Add(m);
        }
        var player = PlayerManager.Instance?.PlayerClass;
        if (player != null && !ReferenceEquals(player, exclude) && cells.Contains(player.NextTurnGrid)) list.Add(player);
        return list;
    }

    public static List<PropItemBase> GetItemClasses(this DungeonManager dm, int areaNo) =>
        dm.ItemClassList.Where(i => i.IsAlive() && dm.FieldData?.GetChipData(i.Grid)?.AreaNo == areaNo).ToList();

    /// <summary>One monster of the floor's kinds on a free cell of the area.</summary>
    public static bool ManualSpawnMonster(this DungeonManager dm, int areaNo)
    {
        var tile = dm.GetSpawnGroundMonster(1, areaNo);
        if (tile == null) return false;
        var monster = dm.SpawnEnemy(EMonster.MO_001_SSW_001, tile.Grid, Field.GetRandomDirection(), false);
        if (monster == null) return false;
        EffectManager.Create(EffectBase.EEffect.FX_MO_C008_Appear, monster.Pos, null, monster.Transform);
        GameManager.Instance?.IngameLogClass?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_MONSTER_TURN_SPAWN, null, 0);
        SoundManager.Instance?.PlaySE(ESound.SE_MO_Appear);
        return true;
    }

    public static GimmickBase? CreateGimmick(this DungeonManager dm, EGimmick id, GridPos grid, EDirection dir)
    {
        _ = dir;
        if (id != EGimmick.GIM_008_AshBone) return null;
        var o = Objects.Create(id.ToString(), dm.Owner);
        o.Transform.Position = Field.Grid2Pos(grid);
        return o.AddComponent<GimmickAshBone>();
    }

    public static void ThrowStandby(this PropItemBase item) => item.State = PropItemBase.EState.THROW_STANDBY;

    public static void AttachArrowShotParent(this PropItemBase item, Transform parent) => _ = (item, parent);

    public static void DetachArrowShotParent(this PropItemBase item) => _ = item;

    /// <summary>Flies at once along the thrower's facing: hits the first character (and is used up) or lands before a blocker.</summary>
    public static void Throw(this PropItemBase item, CharacterBase owner, bool isShoot, bool isCardSkill, CharacterBase? cardOwner)
    {
        _ = isShoot;
        var dm = DungeonManager.Instance;
        var info = item.ItemInfo;
        if (dm == null || info == null)
        {
            item.State = PropItemBase.EState.IDLE;
            return;
        }
        var cell = item.Grid;
        for (int i = 0; i < PropItemBaseStandinThrowDistMax; i++)
        {
            var next = Field.GetDirectionGrid(cell, owner.Direction);
            if (!dm.IsThrowGrid(next)) break;
            var hit = dm.GetCharacterClass(next);
            if (hit != null && !ReferenceEquals(hit, owner) && !ReferenceEquals(hit, cardOwner))
            {
                int damage = DamageCalc.GetArrowDamage(owner, hit, info, isCardSkill, cardOwner);
                hit.TakeDamage(owner, damage, false, 0f, EDamageType.NormalDamage, false, CharacterBase.EState.STANDBY);
                item.State = PropItemBase.EState.DESTROY;
                return;
            }
            cell = next;
        }
        item.Transform.Position = Field.Grid2Pos(cell);
        item.State = PropItemBase.EState.IDLE;
    }

    private const int PropItemBaseStandinThrowDistMax = 10;
}

public enum EGimmick
{
    GIM_008_AshBone = 7,
}

/// <summary>Stand-in ash pile: holds its turns and the HP the ash monster rises with.</summary>
public sealed class GimmickAshBone : GimmickBase
{
    private int m_reviveTurn;
    private int m_reviveHP;

    public int ReviveTurn => m_reviveTurn;
    public int ReviveHP => m_reviveHP;

    public void SetParamater(int turn, int hp)
    {
        m_reviveTurn = turn;
        m_reviveHP = hp;
    }
}
