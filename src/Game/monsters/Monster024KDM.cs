using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A sleeping pack: the placed leader brings up to two members beside it, all in deep sleep, and
/// the pack wakes together once one of them is up. Each member moves its own way; all take Counter
/// when the player comes near.
/// </summary>
public sealed class Monster024KDM : MonsterBase
{
    public const int ChildNum = 2;
    public static readonly EDirection[] ChildSpawnDirections = { EDirection.DOWN, EDirection.RIGHT_DOWN };
    public static readonly EDirection[] ChildDirections = { EDirection.UP, EDirection.LEFT_UP };

    public int m_memberID;

    /// <summary>The leader first, then the members as placed; shared by the whole pack, the dead included.</summary>
    public List<Monster024KDM> m_groupList = new();

    public override EMonster GetMonsterID() => EMonster.MO_024_KDM_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_memberID = 0;
        m_groupList = new List<Monster024KDM>();
    }

    public override void Create(bool isIngame)
    {
        base.Create(isIngame);
        if (!isIngame) return;
        var pack = new List<Monster024KDM> { this };
        var dm = DungeonManager.Instance;
        for (int i = 0; i < ChildNum && dm != null; i++)
        {
            var cell = Neighbour(Grid, ChildSpawnDirections[i]);
            if (!dm.CanSpawnEnemy(cell, false, 1)) continue;
            var member = SpawnMonster024KDM(cell, ChildDirections[i], i + 1);
            if (member == null) continue;
            dm.AddCreatedEnemy(member);
            pack.Add(member);
        }
        foreach (var m in pack) m.m_groupList = pack;
        m_memberID = 0;
        m_isStartNap = false;
        m_isStartSleep = true;
    }

    /// <summary>Places one member on the cell: the plain monster set-up, so a member brings no members of its own.</summary>
    public Monster024KDM? SpawnMonster024KDM(GridPos grid, EDirection dir, int memberID)
    {
        var template = GetPrefab(EMonster.MO_024_KDM_001);
        var pos = Field.Grid2Pos(grid);
        var member = template?.Instantiate(GetSpawnRootObject()?.Transform, pos).GetComponent<Monster024KDM>();
        if (member == null) return null;
        member.CreateAsMember(memberID);
        member.SetPosition(pos);
        member.SetDirection(dir);
        return member;
    }

    private void CreateAsMember(int memberID)
    {
        base.Create(true);
        m_memberID = memberID;
        m_isStartNap = false;
        m_isStartSleep = true;
    }

    private static bool IsDeadMember(Monster024KDM m) =>
        !m.IsAlive() || m.Params.HP <= 0 || m.State == EState.DEAD || m.State == EState.DEAD_END;

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        WakePack();
    }

    /// <summary>The first entry that is dead or awake decides: an awake one wakes the rest, a dead one nobody.</summary>
    private void WakePack()
    {
        foreach (var m in m_groupList)
        {
            if (IsDeadMember(m)) return;
            if (m.CheckStatus(ECharacterStatus.ST_102_MonsterSleep)) continue;
            foreach (var other in m_groupList)
            {
                if (!IsDeadMember(other) && other.CheckStatus(ECharacterStatus.ST_102_MonsterSleep)) other.RemoveStatus(ECharacterStatus.ST_102_MonsterSleep);
            }
            return;
        }
    }

    public override void ActionAI()
    {
        if (!CheckStatus(ECharacterStatus.ST_012_Counter) && CanSkillTrigger() && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
        {
            ChooseSkillTowardPlayer(Grid, player);
            return;
        }
        switch (m_memberID)
        {
            case 1: AI_MoveWhimsical(); break;
            case 2: AI_MoveEscape(false); break;
            default: base.ActionAI(); break;
        }
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_024_KDM_Skill, EffectBase.EEffect.Invalid, false, () => RollSelfStatus(ECharacterStatus.ST_012_Counter))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_024_KDM_Skill);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_012_Counter);
}
