/*
 * Runs a card use as a state machine stepped by frame time. InitCardUse records the card and its
 * species and sets the first state; UpdateCardUse then handles one state per call and returns true
 * until END_WAIT runs out. The timed states share m_cardUseTimer, so the state before each of them
 * has to load it. During the cut-in SwitchToCardMonster spends the card, hides the character and
 * creates the monster, and END_TRANS later removes that monster.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Battle;

/// <summary>
/// Using a monster card: the camera closes in, the card is raised, the species' cut-in plays, the
/// character turns into that species for its card skill, and returns.
/// </summary>
public abstract partial class CharacterBase
{
    public enum ECardUseState
    {
        NONE = -1, CAMERA_ZOOM = 0, CAMERA_ZOOM_WAIT = 1, CARD_USE = 2, CARD_USE_WAIT = 3, CUTIN = 4, CUTIN_WAIT = 5,
        MONSTER_CALL = 6, MONSTER_CALL_UPDATE = 7, END = 8, END_TRANS = 9, END_WAIT = 10,
    }

    public const float CardZoomWaitTime = 0.25f;
    public const float CardCutinSwitchTime = 0.5f;
    public const float CardEndTransTime = 0.15f;
    public const float CardEndWaitTime = 1f;

    protected ECardUseState m_cardUseState = ECardUseState.NONE;
    protected float m_cardUseTimer;
    protected ItemData.ItemInfo? m_useCardItem;
    protected EMonster m_cardAbilityMonsterID = EMonster.INVALID;
    protected MonsterBase? m_cardAbilityMonsterClass;
    protected UICutin? m_uiCardCutInClass;
    protected bool m_isCardUseSwitchCharacter;

    public ECardUseState CardUseState => m_cardUseState;
    public EMonster CardAbilityMonsterID => m_cardAbilityMonsterID;

    /// <summary>The species a card names: its ability's name read as a species name.</summary>
    public static EMonster GetCardSpecies(ItemData.ItemInfo? card) =>
        card != null && Enum.TryParse<EMonster>(card.Ability.ToString(), true, out var id) && Enum.IsDefined(id) ? id : EMonster.INVALID;

    /// <summary>
    /// Clears what an earlier use left behind. Without a chosen icon the card is null and the
    /// species INVALID, and the sequence still starts.
    /// </summary>
    protected virtual void InitCardUse()
    {
        m_cardUseState = ECardUseState.CAMERA_ZOOM;
        m_cardUseTimer = 0f;
        m_useCardItem = m_turnActionCurrentItemIconClass?.m_itemInfo;
        m_cardAbilityMonsterID = GetCardSpecies(m_useCardItem);
        m_cardAbilityMonsterClass = null;
        m_isCardUseSwitchCharacter = false;
    }

    protected virtual bool UpdateCardUse()
    {
        float dt = Clock.DeltaTime;
        var cam = CameraManager.Instance;
        switch (m_cardUseState)
        {
            case ECardUseState.CAMERA_ZOOM:
                if (cam != null)
                {
                    cam.m_targetObject = Owner;
                    cam.SetPlayerCameraZoomTypeLerp(CameraManager.EZoomType.NEAR);
                }
                EffectManager.Create(EffectBase.EEffect.FX_IG_020_Cutin_Zoom_Line, Vector3.Zero);
                SoundManager.Instance?.PlaySE(ESound.SE_IG_CardUse);
                m_cardUseTimer = CardZoomWaitTime;
                m_cardUseState = ECardUseState.CAMERA_ZOOM_WAIT;
                return true;
            case ECardUseState.CAMERA_ZOOM_WAIT:
                // With 0.25 s loaded and frames of 0.1 s the timer reads 0.15, 0.05, then -0.05,
                // so the third call moves on and CARD_USE runs in the fourth.
                m_cardUseTimer -= dt;
                if (m_cardUseTimer <= 0f) m_cardUseState = ECardUseState.CARD_USE;
                return true;
            case ECardUseState.CARD_USE:
                if (m_useCardItem != null) CreateUseItemObject(m_useCardItem, m_rootSwdTransform, Vector3.Zero, Vector3.Zero);
                SetHandEquipmentVisible(false);
                // A character without HP skips the animation, so CARD_USE_WAIT has no card
                // animation of this use to wait for.
                if (m_params.HP > 0) PlayAnimation(CharaAnimation.EAnimation.CARD_001);
                // A card used from underfoot has SlotNo 0 and also lies in the dungeon as a prop.
                // The prop goes now, its bag slot only in SwitchToCardMonster.
                if (m_useCardItem is { SlotNo: 0 } && m_enterFootItemClass.IsAlive()) DungeonManager.Instance?.RemoveItem(m_enterFootItemClass!);
                m_cardUseState = ECardUseState.CARD_USE_WAIT;
                return true;
            case ECardUseState.CARD_USE_WAIT:
                if (IsPlayAnimation(CharaAnimation.EAnimation.CARD_001)) return true;
                m_cardUseState = ECardUseState.CUTIN;
                return true;
            case ECardUseState.CUTIN:
            {
                var template = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_CardCutIn);
                var o = template?.Instantiate(null) ?? Objects.Create("UI_CardCutIn");
                // Falls back to adding the component, so the wait below has a cut-in to watch even
                // when the prefab is missing or lacks one.
                m_uiCardCutInClass = o.GetComponentInChildren<UICutin>(includeInactive: true) ?? o.AddComponent<UICutin>();
                m_uiCardCutInClass.Open(m_cardAbilityMonsterID, UICutin.EMode.UseShow, false);
                m_isCardUseSwitchCharacter = false;
                m_cardUseTimer = CardCutinSwitchTime;
                m_cardUseState = ECardUseState.CUTIN_WAIT;
                return true;
            }
            case ECardUseState.CUTIN_WAIT:
                if (!m_isCardUseSwitchCharacter)
                {
                    // Counts from the opening of the cut-in. Once the switch is made the flag
                    // keeps this branch closed, so the card is spent only once.
                    m_cardUseTimer -= dt;
                    if (m_cardUseTimer <= 0f && !SwitchToCardMonster()) return true;
                }
                // the skill needs the monster the switch makes, so the call waits for both
                if (!m_isCardUseSwitchCharacter) return true;
                // A cut-in that no longer exists counts as finished; waiting for its state alone
                // would hold the turn forever.
                if (m_uiCardCutInClass.IsAlive() && m_uiCardCutInClass!.m_state != UICutin.EState.UseShowEnd) return true;
                if (m_uiCardCutInClass.IsAlive()) Objects.Destroy(m_uiCardCutInClass!.Owner);
                m_uiCardCutInClass = null;
                // No monster means no skill to run, so the sequence goes straight to its end.
                m_cardUseState = m_cardAbilityMonsterClass.IsAlive() ? ECardUseState.MONSTER_CALL : ECardUseState.END;
                return true;
            case ECardUseState.MONSTER_CALL:
                if (m_cardAbilityMonsterClass.IsAlive()) m_cardAbilityMonsterClass!.InitCardSkill();
                m_cardUseState = ECardUseState.MONSTER_CALL_UPDATE;
                return true;
            case ECardUseState.MONSTER_CALL_UPDATE:
                // The monster's skill is stepped here until it returns false. A monster destroyed
                // in the middle of it ends the state as well.
                if (m_cardAbilityMonsterClass.IsAlive() && m_cardAbilityMonsterClass!.UpdateCardSkill()) return true;
                m_cardUseState = ECardUseState.END;
                return true;
            case ECardUseState.END:
                EffectManager.Create(EffectBase.EEffect.FX_MO_C008_Appear, Pos);
                m_cardUseTimer = CardEndTransTime;
                m_cardUseState = ECardUseState.END_TRANS;
                return true;
            case ECardUseState.END_TRANS:
                m_cardUseTimer -= dt;
                // Exactly zero still waits here, unlike in the other timed states, which move on
                // at zero.
                if (m_cardUseTimer >= 0f) return true;
                // The switch hid the character; under stone or stealth it is not shown again here.
                if (!CheckStatus(ECharacterStatus.ST_010_Stone) && !CheckStatus(ECharacterStatus.ST_011_Stealth)) SetVisible(true);
                if (m_cardAbilityMonsterClass.IsAlive()) Objects.Destroy(m_cardAbilityMonsterClass!.Owner);
                m_cardAbilityMonsterClass = null;
                m_cardUseTimer = CardEndWaitTime;
                m_cardUseState = ECardUseState.END_WAIT;
                return true;
            case ECardUseState.END_WAIT:
                m_cardUseTimer -= dt;
                if (m_cardUseTimer > 0f) return true;
                m_cardUseState = ECardUseState.NONE;
                return false;
            // Reached with NONE, so an update without InitCardUse before it reports finished at
            // once.
            default:
                return false;
        }
    }

    /// <summary>The card leaves the bag and the character becomes the species; true once switched.</summary>
    private bool SwitchToCardMonster()
    {
        // The raised card is a separate object, so hiding the character is not relied on to remove
        // it.
        DeleteUseItemObject();
        var bag = GameManager.Instance?.ItemMenuClass;
        if (bag != null)
        {
            bool fromFoot = m_useCardItem is { SlotNo: 0 };
            // A card from underfoot is taken out through the icon of slot 0, any other through the
            // icon chosen for the turn.
            bag.RemoveItemSlot(fromFoot ? bag.GetItemSlotItemIconClass(0) : m_turnActionCurrentItemIconClass);
        }
        m_currentFootItemClass = null;
        // The hands are switched back on before the whole character is hidden, so the equipment is
        // not left switched off when the character returns.
        SetHandEquipmentVisible(true);
        SetVisible(false);
        var template = MonsterBase.GetPrefab(m_cardAbilityMonsterID);
        // Without a prefab m_cardAbilityMonsterClass stays null, and CUTIN_WAIT then leads to END
        // instead of MONSTER_CALL.
        if (template != null)
        {
            var o = template.Instantiate(Transform);
            m_cardAbilityMonsterClass = o.GetComponent<MonsterBase>();
            m_cardAbilityMonsterClass?.CreateCardMonster(this);
        }
        // Set even when no monster was made; otherwise CUTIN_WAIT would call this again in the
        // next frame and remove another slot.
        m_isCardUseSwitchCharacter = true;
        return true;
    }
}
