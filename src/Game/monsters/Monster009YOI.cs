using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.Battle.CharaAnimation;

namespace Game.Monsters;

/// <summary>
/// An archer: single arrows at a player in line, or a burst of six arrows, two at him. The arrows
/// are ordinary floor items; those that come to rest stay on the floor.
/// </summary>
public sealed class Monster009YOI : MonsterBurstFamily
{
    public const string ArwNodeName = "MO_009_YOI_bon_Hand_R";
    public const int PlayerSearchGridNum = 4;
    public const int ArwItemID = ItemData.ArrowItemID;
    public const int SkillShotArrowNum = BurstNum;
    public const int SkillShotArrowHitNum = BurstHitNum;
    public const float SkillAnimationSpeed = BurstAnimationSpeed;
    public const float SkillShotArrowInterval = BurstInterval;

    public SceneObject? m_arrowObject;
    public PropItemBase?[] m_skillArrowItemClasses = new PropItemBase?[SkillShotArrowNum];

    public override EMonster GetMonsterID() => EMonster.MO_009_YOI_001;

    protected override ESound SkillSound => ESound.SE_MO_009_YOI_Skill;

    protected override EffectBase.EEffect BurstStartEffect => EffectBase.EEffect.FX_MO_009_YOI_RandomArrow;

    public override void Create(bool isIngame)
    {
        base.Create(isIngame);
        // transforms are not components, so the hand is found by walking the model's nodes
        m_rootSwdTransform = PlaceholderCharacter.FindNode(Transform, ArwNodeName) ?? Transform;
        if (!m_arrowObject.IsAlive()) m_arrowObject = MakeArrowModel(m_rootSwdTransform);
    }

    /// <summary>The arrow it holds: a thin shaft of our own, with no floor-item behaviour.</summary>
    private static SceneObject MakeArrowModel(Transform parent)
    {
        var o = Objects.Create("ArrowInHand", parent.Owner);
        // in the model's hand where it has one, else beside the body at hand height
        o.Transform.LocalPosition = parent.Owner.Name == ArwNodeName ? new Vector3(0f, 0f, 0.12f) : new Vector3(0.15f, 0.45f, 0.1f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.03f, 0.03f, 0.4f)); r.Material = new Material(new Color(0.8f, 0.7f, 0.5f)); });
        return o;
    }

    public override void ActionAI()
    {
        var dir = IsGridLinePlayer(PlayerSearchGridNum, EGroundFlag.FLOAT);
        if (dir == EDirection.NONE)
        {
            base.ActionAI();
            return;
        }
        if (CanSkillTrigger())
        {
            SetSkillAttack(dir, PlayerClass);
            return;
        }
        // no skill: one plain arrow from an endless quiver, shot as the turn's item
        m_moveDirection = dir;
        SetDirectionSlerp(dir);
        SetCurrentItemIcon(null);
        m_turnActionCurrentItem = ItemData.GetItemInfoNew(ArwItemID);
        SetTurnAction(ETurnAction.ITEM_SHOT);
    }

    protected override void OnCardBurstStart() => m_skillArrowItemClasses = new PropItemBase?[SkillShotArrowNum];

    protected override void StartBlow(int index, bool isCard)
    {
        PlayAnimation(EAnimation.BOW_001);
        var info = ItemData.GetItemInfoNew(ArwItemID);
        var dm = DungeonManager.Instance;
        var arrow = info == null || dm == null ? null : dm.CreateItem(info, Grid, EDirection.NONE, true);
        m_skillArrowItemClasses[index] = arrow;
        if (arrow == null) return;
        if (isCard) arrow.ThrowStandby();
        if (m_rootSwdTransform != null) arrow.AttachArrowShotParent(m_rootSwdTransform);
    }

    protected override void EndBlow(int index, bool isCard)
    {
        var arrow = m_skillArrowItemClasses[index];
        if (!arrow.IsAlive()) return;
        arrow!.DetachArrowShotParent();
        arrow!.Transform.Rotation = Quaternion.Identity;
        arrow.ItemInfo?.SetEndurance(1);
        arrow.Throw(this, true, true, isCard ? CardUser : null);
    }

    /// <summary>Destroyed arrows leave the floor; the rest must have come to rest.</summary>
    protected override bool IsBurstSettled()
    {
        var dm = DungeonManager.Instance;
        bool settled = true;
        for (int i = 0; i < m_skillArrowItemClasses.Length; i++)
        {
            var arrow = m_skillArrowItemClasses[i];
            if (arrow == null) continue;
            if (!arrow.IsAlive())
            {
                m_skillArrowItemClasses[i] = null;
                continue;
            }
            if (arrow.State == PropItemBase.EState.DESTROY)
            {
                dm?.RemoveItem(arrow);
                m_skillArrowItemClasses[i] = null;
                continue;
            }
            if (arrow.State != PropItemBase.EState.IDLE) settled = false;
        }
        return settled;
    }
}
