/*
 * Equips a real player with made-up items and checks what changes on its model. The constructor
 * adds item rows and registers hand models before creating the player, because attaching an item
 * looks up both. The sword tests compare the animator state of the held model with the player's
 * animation. The cloth tests first load outfits through a small catalogue, then compare the body's
 * renderer, its material and the number of renderers before and after. BagFixture owns the bag,
 * the player manager and the frame stepping, and is disposed after each test.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Tests.IngameUI;
using static Game.Battle.CharaAnimation;

namespace Game.Tests.Battle;

/// <summary>What the worn equipment does to the player's looks: the sword's own animation and the cloth's outfit.</summary>
public sealed class EquipmentLookTests : IDisposable
{
    private const int ClipSwordID = 9101, ClipShieldID = 9102, SportsClothID = 9201, PlainClothID = 9202;
    private const string ClipSwordPrefab = "PP_SWD_TEST_CLIPS", ClipShieldPrefab = "PP_SLD_TEST_CLIPS";
    /// <summary>
    /// The sports cloth has to carry a real ECharacterPrefab name, because that name is the key
    /// under which its outfit is requested from the catalogue.
    /// </summary>
    private const string SportsPrefab = nameof(ResourceManager.ECharacterPrefab.CLT_001_Sports);

    /// <summary>The hero's body part that an outfit's body of the same name replaces.</summary>
    private const string BodyPart = "Torso";

    private static readonly Color SportsColour = new(0.9f, 0.1f, 0.1f);
    /// <summary>
    /// The meshes are shared statics so that the tests can recognise them by reference after the
    /// outfit has been put on.
    /// </summary>
    private static readonly Mesh SportsBody = Mesh.Box(new Vector3(0.4f, 0.6f, 0.3f));
    private static readonly Mesh SportsCap = Mesh.Sphere(0.1f);

    private readonly BagFixture m_f = new();
    private readonly Player m_player;

    public EquipmentLookTests()
    {
        // A copy of the list is extended, so the list object that was there before is not changed.
        ItemData.s_masterItemDataList = new List<ItemData.MasterItemData>(ItemData.s_masterItemDataList)
        {
            Master(ClipSwordID, ClipSwordPrefab, EItemCategory.SWORD, 5f, 0f),
            Master(ClipShieldID, ClipShieldPrefab, EItemCategory.SHIELD, 0f, 3f),
            Master(SportsClothID, SportsPrefab, EItemCategory.CLOTH, 1f, 4f),
            Master(PlainClothID, "PP_CLT_TEST_NO_MODEL", EItemCategory.CLOTH, 0f, 2f),
        };
        RegisterClipModel(ClipSwordPrefab);
        RegisterClipModel(ClipShieldPrefab);
        // Emptying the field first ensures that the player read back below is the one this Create
        // call made.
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
        // The template registry is static while this constructor runs for every test case, so a
        // model registered by an earlier case is kept.
        if (Templates.Get(path) != null) return;
        var data = new AnimatorData(prefab);
        // The pattern table is flattened into names. Empty entries stand for no state and are
        // dropped, and repeated names are reduced to one so that each state is added once.
        foreach (var name in PlayerAnimationNamePatterns.Cast<string>().Where(n => n.Length > 0).Distinct()) data.Add(name, 0.5f);
        data.DefaultState = "IDLE_001";
        Templates.Register(path, root =>
        {
            Objects.Create("Blade", root).AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(new Vector3(0.05f, 0.05f, 0.5f)));
            root.AddComponent<Animator>(a => a.Data = data);
            root.AddComponent<EquipItemBase>();
        });
    }

    /// <summary>
    /// Puts the item into the bag and returns it joined with its master row, which is why the
    /// constructor must add the rows first.
    /// </summary>
    private ItemData.ItemInfo Owned(int id) => ItemData.GetItemInfoUser(m_f.Own(id));

    private static Animator ModelAnimator(SceneObject? model) => model!.GetComponentInChildren<Animator>()!;

    /// <summary>
    /// The sword's state depends on the player's animation and on whether a shield is worn:
    /// ATTACK_002 maps to ATTACK_006 with the sword alone and to ATTACK_005 with a shield. Some
    /// animations, such as RUN_001 with a shield, keep their own name.
    /// </summary>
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

        // The animator already names the target state while the fade is running, so both this
        // check and the transition check hold in the same frame.
        Assert.Equal(state, sword.CurrentStateName);
        Assert.True(sword.IsInTransition, "the sword jumped to its state without a cross-fade");
        // The shield model has the same clips as the sword, so staying in its default state shows
        // that it was not driven, not that it lacked the state.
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
        // The attack has to end by itself within 120 frames; the sword must then have left
        // ATTACK_004 for its own idle, IDLE_010.
        Assert.True(m_f.Host.RunUntil(() => m_player.GetCurrentAnimation() == EAnimation.IDLE_001, 120), "the attack never returned to idle");
        Assert.Equal("IDLE_010", sword.CurrentStateName);

        // the player stays in its idle; the sword, sent elsewhere, is brought back all the same
        sword.Play("ATTACK_004");
        // Calling the idle callback directly covers the case where the player is already in idle
        // and no new animation starts. The sword must be synchronised by the callback itself and
        // not only by PlayAnimation.
        m_player.CharaAnimationClass!.OnStateEnterToIdleCallback();
        Assert.Equal(EAnimation.IDLE_001, m_player.GetCurrentAnimation());
        Assert.Equal("IDLE_010", sword.CurrentStateName);
    }

    /// <summary>
    /// Answers every request with an operation that is already finished. Only the sports outfit
    /// succeeds; the other templates come back as null and failed, which must not keep the loading
    /// from completing.
    /// </summary>
    private sealed class OutfitCatalogue : IAssetCatalogue
    {
        public IAssetOperation<bool> DownloadGroup(string label) => SettableAssetOperation<bool>.Done(true, true);
        public IAssetOperation<long> GetDownloadSize(string label) => SettableAssetOperation<long>.Done(0, true);
        public IAssetOperation<byte[]?> LoadBytes(string key) => SettableAssetOperation<byte[]?>.Done(null, false);

        // the sports outfit: its own body, and a cap that the player's head has no part for
        public IAssetOperation<Template?> LoadTemplate(string key) => key != SportsPrefab
            ? SettableAssetOperation<Template?>.Done(null, false)
            : SettableAssetOperation<Template?>.Done(new Template(key, root =>
            {
                // Node names decide what happens to a piece: Torso matches a body part of the
                // player and replaces its mesh, while Cap matches none and is hung under the
                // player's node of the same name as its parent, the head.
                var model = Objects.Create(PlaceholderCharacter.ModelName, root);
                Objects.Create(BodyPart, model).AddComponent<MeshRenderer>(r => { r.Mesh = SportsBody; r.Material = new Material(SportsColour) { Name = "Sports" }; });
                var head = Objects.Create(PlayerFigure.Head, model);
                Objects.Create("Cap", head).AddComponent<MeshRenderer>(r => { r.Mesh = SportsCap; r.Material = new Material(SportsColour) { Name = "Cap" }; });
            }), true);
    }

    /// <summary>
    /// Must run before a cloth is attached, since the outfit is taken from the templates loaded
    /// here. The final assertion stops a test early if loading has not completed.
    /// </summary>
    private void LoadOutfits()
    {
        var resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>(r => r.Catalogue = new OutfitCatalogue());
        resources.LoadCharacterPrefabAsync();
        m_f.Step(2);
        Assert.True(resources.IsLoadCompletedCharacterPrefab());
    }

    private MeshRenderer Part(string name) => PlaceholderCharacter.FindNode(m_player.Transform, name)!.Owner.GetComponent<MeshRenderer>()!;

    [Fact]
    public void A_cloth_puts_its_outfit_on_the_body_and_taking_it_off_brings_the_own_body_back()
    {
        LoadOutfits();
        // The renderer is looked up once and kept: the outfit swaps mesh and material on this same
        // component, so the reference stays valid through putting on and taking off.
        var body = Part(BodyPart);
        var ownMesh = body.Mesh;
        var ownColour = body.Material.Color;
        // Inactive renderers are counted too, so a piece that was only hidden on removal would
        // still show up as a difference.
        int ownParts = m_player.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count;
        var cloth = Owned(SportsClothID);

        Assert.True(m_player.AttachEquipmentItem(cloth, false));
        m_f.Step();
        Assert.Same(SportsBody, body.Mesh);
        Assert.Equal(SportsColour, body.Material.Color);
        var cap = PlaceholderCharacter.FindNode(m_player.Transform, "Cap");
        Assert.NotNull(cap);
        // The cap must hang from the player's own head node, so that it moves with the head.
        Assert.Equal(PlayerFigure.Head, cap!.Parent!.Owner.Name);
        Assert.Same(SportsCap, cap.Owner.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(4f, m_player.ExtParams.Def);
        // the player's own eyes stay and keep their material
        Assert.NotNull(m_player.GetComponent<EyeAnimation>()!.EyeMaterial);
        // the hung part hides and shows with the player
        m_player.SetVisible(false);
        // The cap was added after the player was built, so SetVisible has to reach hung parts as
        // well as the original ones.
        Assert.False(cap.Owner.GetComponent<MeshRenderer>()!.Enabled);
        m_player.SetVisible(true);

        Assert.True(m_player.DetachEquipmentItem(cloth, false));
        m_f.Step();
        Assert.Same(ownMesh, body.Mesh);
        Assert.Equal(ownColour, body.Material.Color);
        Assert.Null(PlaceholderCharacter.FindNode(m_player.Transform, "Cap"));
        Assert.Equal(ownParts, m_player.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count);
        // The 4 defence points from the cloth's row leave together with its look.
        Assert.Equal(0f, m_player.ExtParams.Def);
        Assert.NotNull(m_player.GetComponent<EyeAnimation>()!.EyeMaterial);
    }

    [Fact]
    public void A_cloth_without_a_loaded_model_keeps_the_body_as_it_is()
    {
        // Loading is completed here as well, so the missing model concerns this one cloth and not
        // a resource manager that is absent or still busy.
        LoadOutfits();
        var body = Part(BodyPart);
        var ownMesh = body.Mesh;
        var ownMaterial = body.Material;
        // The colour is compared besides the material reference because the same material object
        // could have been recoloured in place.
        var ownColour = ownMaterial.Color;
        int ownParts = m_player.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count;
        var cloth = Owned(PlainClothID);

        Assert.True(m_player.AttachEquipmentItem(cloth, false));
        m_f.Step();
        Assert.Same(ownMesh, body.Mesh);
        Assert.Same(ownMaterial, body.Material);
        Assert.Equal(ownColour, body.Material.Color);
        Assert.Equal(ownParts, m_player.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count);
        // The missing model affects the looks alone: the cloth still counts as worn and gives its
        // 2 defence points.
        Assert.Equal(2f, m_player.ExtParams.Def);
        Assert.Same(cloth, m_player.GetEquipmentClt());
    }
}
