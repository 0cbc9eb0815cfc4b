using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Tests.IngameUI;
using static Game.Battle.CharaAnimation;

namespace Game.Tests.Battle;

/// <summary>What the worn equipment does to the player's looks: the sword's own animation.</summary>
public sealed class EquipmentLookTests : IDisposable
{
    private const int ClipSwordID = 9101, ClipShieldID = 9102;
    private const string ClipSwordPrefab = "PP_SWD_TEST_CLIPS", ClipShieldPrefab = "PP_SLD_TEST_CLIPS";

    private readonly BagFixture m_f = new();
    private readonly Player m_player;

    public EquipmentLookTests()
    {
        ItemData.s_masterItemDataList = new List<ItemData.MasterItemData>(ItemData.s_masterItemDataList)
        {
            Master(ClipSwordID, ClipSwordPrefab, EItemCategory.SWORD, 5f, 0f),
            Master(ClipShieldID, ClipShieldPrefab, EItemCategory.SHIELD, 0f, 3f),
        };
        RegisterClipModel(ClipSwordPrefab);
        RegisterClipModel(ClipShieldPrefab);
        m_f.Players.m_playerClass = null;
        m_f.Players.Create(EPlayer.MTG, Vector3.Zero);
        m_player = m_f.Players.PlayerClass!;
        m_f.Step();
    }

    public void Dispose() => m_f.Dispose();

    private static ItemData.MasterItemData Master(int id, string prefab, EItemCategory category, float atk, float def) =>
        new(id, prefab, category, 0, atk, def, 0, 30, 0, 10, EAbility.INVALID, "", 0, ESound.Invalid, "IT_N_" + id, "");

    /// <summary>A hand model with an animator that has a clip for every state of the player's animations.</summary>
    private static void RegisterClipModel(string prefab)
    {
        string path = Player.EquipItemPath + prefab;
        if (Templates.Get(path) != null) return;
        var data = new AnimatorData(prefab);
        foreach (var name in PlayerAnimationNamePatterns.Cast<string>().Where(n => n.Length > 0).Distinct()) data.Add(name, 0.5f);
        data.DefaultState = "IDLE_001";
        Templates.Register(path, root =>
        {
            Objects.Create("Blade", root).AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(new Vector3(0.05f, 0.05f, 0.5f)));
            root.AddComponent<Animator>(a => a.Data = data);
            root.AddComponent<EquipItemBase>();
        });
    }

    private ItemData.ItemInfo Owned(int id) => ItemData.GetItemInfoUser(m_f.Own(id));

    private static Animator ModelAnimator(SceneObject? model) => model!.GetComponentInChildren<Animator>()!;

    [Theory]
    [InlineData(false, EAnimation.ATTACK_002, "ATTACK_006")]
    [InlineData(false, EAnimation.DAMAGE_001, "DAMAGE_004")]
    [InlineData(true, EAnimation.ATTACK_002, "ATTACK_005")]
    [InlineData(true, EAnimation.RUN_001, "RUN_001")]
    [InlineData(true, EAnimation.BOW_001, "BOW_001")]
    public void The_sword_cross_fades_to_its_state_of_the_players_animation_and_the_shield_does_not(bool shield, EAnimation anim, string state)
    {
        Assert.True(m_player.AttachEquipmentSwd(Owned(ClipSwordID)));
        if (shield) Assert.True(m_player.AttachEquipmentSld(Owned(ClipShieldID)));
        m_f.Step();
        var sword = ModelAnimator(m_player.EquipSwdObject);

        m_player.PlayAnimation(anim);

        Assert.Equal(state, sword.CurrentStateName);
        Assert.True(sword.IsInTransition, "the sword jumped to its state without a cross-fade");
        if (shield) Assert.Equal("IDLE_001", ModelAnimator(m_player.EquipSldObject).CurrentStateName);
    }

    [Fact]
    public void Back_to_idle_the_sword_follows_even_when_the_idle_was_not_restarted()
    {
        Assert.True(m_player.AttachEquipmentSwd(Owned(ClipSwordID)));
        m_f.Step();
        var sword = ModelAnimator(m_player.EquipSwdObject);
        m_player.PlayAnimation(EAnimation.ATTACK_001);
        Assert.Equal("ATTACK_004", sword.CurrentStateName);
        Assert.True(m_f.Host.RunUntil(() => m_player.GetCurrentAnimation() == EAnimation.IDLE_001, 120), "the attack never returned to idle");
        Assert.Equal("IDLE_010", sword.CurrentStateName);

        // the player stays in its idle; the sword, sent elsewhere, is brought back all the same
        sword.Play("ATTACK_004");
        m_player.CharaAnimationClass!.OnStateEnterToIdleCallback();
        Assert.Equal(EAnimation.IDLE_001, m_player.GetCurrentAnimation());
        Assert.Equal("IDLE_010", sword.CurrentStateName);
    }
}
