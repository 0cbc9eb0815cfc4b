// Stand-in: the least of the characters, the player, the damage formula and the turn flow that the floor calls; delete each type here when its real one lands.
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Battle;

public enum ECharacterType
{
    NONE = -1,
    PLAYER = 0,
    ENEMY = 1,
    NPC = 2,
    MAX = 3,
}

public enum EDamageType
{
    Invalid = -1,
    NormalDamage = 0,
    SkillAttackDamage = 1,
    SkillFlameDamage = 2,
    SkillEarthquakeDamage = 3,
    SkillBeamDamage = 4,
    SkillThunderDamage = 5,
    SkillBlowOffDamage = 6,
    BombDamage = 7,
    PoisonDamage = 8,
    Heal = 9,
    Absorption = 10,
    Max = 11,
}

/// <summary>
/// The values start at 0 for sleep, and 1 is left unnamed, so casts from numbers must allow for the
/// gap.
/// </summary>
public enum ECharacterStatus
{
    NONE = -1,
    ST_001_Sleep = 0,
    ST_003_Confusion = 2,
}

/// <summary>
/// A character on the dungeon grid. It keeps its place, facing, turn state and abilities, while
/// damage, statuses, warps and route resets are only recorded in the public lists and counters.
/// </summary>
public abstract class CharacterBase : Component
{
    public enum EState
    {
        NONE = -1,
        INIT = 0,
        STANDBY = 1,
        MOVE_STANDBY = 2,
        MOVE = 3,
        MOVE_END = 4,
    }

    public enum ETurnAction
    {
        NONE = -1,
        MOVE = 0,
        TURN_END = 14,
    }

    protected string m_nameKey = "";
    protected EState m_state = EState.STANDBY;
    protected ETurnAction m_turnAction = ETurnAction.NONE;
    /// <summary>
    /// World position the character is to hold after its turn; SetPosition makes it equal to the
    /// current one.
    /// </summary>
    protected Vector3 m_nextTurnPos;
    protected EDirection m_direction = EDirection.DOWN;
    protected int m_area;
    protected bool m_isObjectState;
    protected GimmickBase? m_currentGimmick;
    protected readonly List<EAbility> m_abilitys = new();

    /// <summary>What the floor saw of the calls it made, for the checks of the floor alone.</summary>
    public readonly List<(int Damage, EDamageType Type)> m_takenDamages = new();
    /// <summary>
    /// Keeps the status and its turns; the power and the extra parameter passed to AddStatus are
    /// not recorded.
    /// </summary>
    public readonly List<(ECharacterStatus Status, int Turn)> m_addedStatuses = new();
    public int m_warpCount;
    /// <summary>
    /// Also rises with each SetPosition, which resets the route itself.
    /// </summary>
    public int m_resetRouteCount;

    public abstract ECharacterType GetCharacterType();

    public Vector3 Pos => Transform.Position;
    /// <summary>
    /// Worked out from the transform on each read, so it follows any movement without being
    /// updated.
    /// </summary>
    public GridPos Grid => Field.Pos2Grid(Pos);
    public Vector3 NextTurnPos { get => m_nextTurnPos; set => m_nextTurnPos = value; }
    public GridPos NextTurnGrid => Field.Pos2Grid(m_nextTurnPos);
    /// <summary>
    /// The area found by the last SetPosition that met a chip; moving the transform directly does
    /// not refresh it.
    /// </summary>
    public int AreaNo => m_area;
    public string NameKey { get => m_nameKey; set => m_nameKey = value; }
    public EState State { get => m_state; set => m_state = value; }
    public ETurnAction TurnAction { get => m_turnAction; set => m_turnAction = value; }
    public EDirection Direction => m_direction;
    public bool IsObjectState { get => m_isObjectState; set => m_isObjectState = value; }
    public GimmickBase? CurrentGimmick { get => m_currentGimmick; set => m_currentGimmick = value; }
    public List<EAbility> Abilitys => m_abilitys;

    /// <summary>
    /// Places the character at once and drops any pending move by setting the next position to the
    /// same spot. The transform must be written first, because Grid reads it for the chip lookup
    /// below.
    /// </summary>
    public void SetPosition(Vector3 pos)
    {
        Transform.Position = pos;
        m_nextTurnPos = pos;
        ResetRouteMove();
        var field = DungeonManager.Instance?.FieldData;
        var chip = field?.GetChipData(Grid);
        // Without a dungeon, field or chip at this place the previous area number stays.
        if (chip != null) m_area = chip.AreaNo;
    }

    /// <summary>
    /// Sets the stored direction and the model's rotation together; changing m_direction alone
    /// would leave the model facing the old way.
    /// </summary>
    public void SetDirection(EDirection dir)
    {
        m_direction = dir;
        Transform.Rotation = EngineMath.Yaw(Field.GetDirectionDeg(dir));
    }

    /// <summary>
    /// INVALID is refused before the list is searched, so it never counts as owned.
    /// </summary>
    public bool CheckAbility(EAbility ability) => ability != EAbility.INVALID && m_abilitys.Contains(ability);

    public virtual void ResetRouteMove() => m_resetRouteCount++;

    /// <summary>
    /// Notes the amount and the kind of damage; no HP is taken off and the state does not change.
    /// </summary>
    public virtual void TakeDamage(CharacterBase? attacker, int damage, bool isCritical, float delay, EDamageType damageType, bool isCounter, EState returnState) =>
        m_takenDamages.Add((damage, damageType));

    /// <summary>
    /// Counts the call and leaves the position as it is.
    /// </summary>
    public virtual void Warp(EState returnState) => m_warpCount++;

    public void AddStatus(ECharacterStatus status, int turn, float power, int extParam) => m_addedStatuses.Add((status, turn));

    public virtual void SetMiniMapPointerVisible(bool visible) { }

    public void UpdateAreaSpotVisible(bool visible)
    {
        // The pointer shows only when the chip under the character is open; a missing dungeon,
        // field or chip hides it.
        var chip = DungeonManager.Instance?.FieldData?.GetChipData(Grid);
        SetMiniMapPointerVisible(chip != null && chip.IsOpen);
    }
}

public sealed class Player : CharacterBase
{
    /// <summary>
    /// EyeAnimation picks the player's eye table by this same tag text, so the two must stay equal.
    /// </summary>
    public const string ObjectTag = "Player";

    public override ECharacterType GetCharacterType() => ECharacterType.PLAYER;
}

public sealed class PlayerManager : SingletonComponent<PlayerManager>
{
    public Player? m_playerClass;

    /// <summary>
    /// Null until m_playerClass is assigned, so callers have to check it.
    /// </summary>
    public Player? PlayerClass => m_playerClass;
}

/// <summary>
/// Shared access point for the ingame UI parts and the flag for an action after an item operation.
/// The UI references are null until they are assigned.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>
{
    public bool m_isActionAfterItemOperation;
    public UIIngameLog? m_uiIngameLogClass;
    public UIItemMenu? m_uiItemMenuClass;
    public UIMiniMap? m_uiMiniMapClass;

    public bool IsActionAfterItemOperation { get => m_isActionAfterItemOperation; set => m_isActionAfterItemOperation = value; }
    public UIIngameLog? IngameLogClass => m_uiIngameLogClass;
    public UIItemMenu? ItemMenuClass => m_uiItemMenuClass;
    public UIMiniMap? MiniMapClass => m_uiMiniMapClass;
}

/// <summary>
/// Answers with fixed numbers and a certain hit, so results depend on neither stats nor chance.
/// </summary>
public static class DamageCalc
{
    public static int GetBombDamage(CharacterBase target) => 10;

    public static bool IsThrowHit(CharacterBase attacker, CharacterBase target) => true;

    /// <summary>
    /// Leaves isCritical as the caller set it, and a critical does not raise the 5 points.
    /// </summary>
    public static int GetThrowDamage(CharacterBase? attacker, CharacterBase target, ItemData.ItemInfo item, ref bool isCritical) => 5;

    public static int GetArrowDamage(CharacterBase? attacker, CharacterBase target, ItemData.ItemInfo item, bool isCardSkill, CharacterBase? cardOwner) => 4;
}
