/*
 * Walks through the item table, the character templates and the player figure on a headless host
 * and checks that each name leads to real artwork. The constructor clears the diagnostics and
 * loads the item table; the tests then instantiate models and finally read the diagnostics, so
 * that a silent fallback with a warning also fails. Shape reduces a model to a string without
 * colours, which the last two tests group by to find duplicates. The item table and the
 * diagnostics are static, so the table is saved and restored around each test.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Outgame;

namespace Game.Tests.Battle;

/// <summary>
/// Everything the item table and the asset service name has a look of its own: every model and icon
/// name of the item table resolves to its own model and picture, the character templates all load
/// (so the launch reports nothing missing), no two equipment models of a kind share a shape, and the
/// player is its own figure, not the plain stand-in.
/// </summary>
public sealed class LookCompletenessTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the list as it was before
    /// InitCSV replaces it.
    /// </summary>
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;

    public LookCompletenessTests()
    {
        Diagnostics.EchoToStderr = false;
        // Problems reads everything logged since this point, so entries left by earlier tests have
        // to go first.
        Diagnostics.Clear();
        // An exception inside a component hook should end the test instead of being swallowed by
        // the frame loop.
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        ItemData.InitCSV();
    }

    public void Dispose()
    {
        ItemData.s_masterItemDataList = m_savedItems;
        m_host.Dispose();
    }

    /// <summary>
    /// xUnit calls this static method without an instance of the class, so it cannot rely on the
    /// constructor and loads the table itself. Items that share a model name become one case, with
    /// the category of the first of them.
    /// </summary>
    public static IEnumerable<object[]> TableModelNames()
    {
        ItemData.InitCSV();
        return ItemData.s_masterItemDataList.GroupBy(m => m.PrefabName).Select(g => new object[] { g.Key, g.First().Category });
    }

    private static List<DiagnosticEntry> Problems() =>
        Diagnostics.Snapshot().Where(e => e.Level is DiagnosticLevel.Warning or DiagnosticLevel.Error).ToList();

    [Theory]
    [MemberData(nameof(TableModelNames))]
    public void Every_model_name_of_the_item_table_has_its_own_floor_book_and_held_model_and_its_own_picture(string name, EItemCategory category)
    {
        Assert.True(ItemModels.Has(name), $"{name} has no model of its own");

        // on the floor: its own template, not the category's stand-in, and no warning on the way
        var floor = PropItemBase.GetPrefab(name, category);
        Assert.NotNull(floor);
        // GetPrefab can also answer with the category's shared fallback, which is not null either,
        // so only the comparison by reference shows that the name has its own template.
        Assert.NotSame(Templates.Get(FloorObjectTemplates.ItemFallbackPath(category)), floor);
        var lying = floor!.Instantiate();
        Assert.NotNull(lying.GetComponent<PropItemBase>());
        // The visible model has to be the first child and be called Model; the renderers are
        // looked for beneath it.
        Assert.Equal("Model", lying.Transform.GetChild(0).Owner.Name);
        Assert.NotEmpty(lying.Transform.GetChild(0).Owner.GetComponentsInChildren<MeshRenderer>());

        // in the item book and in the bag
        Assert.NotEmpty(BookArt.ItemModel(name).Instantiate().GetComponentsInChildren<MeshRenderer>());
        var picture = ItemIconArt.EnsureItemPicture(name);
        // The returned text is the sprite's key, built from path, prefix and model name. The next
        // check needs that key to be registered with a texture.
        Assert.Equal(UIItemIcon.TexturePath + UIItemIcon.TextureNamePrefix + name, picture);
        Assert.NotNull(Engine.UI.UISprites.Get(picture!)!.Texture);

        // equipment in the hand; a cloth names the costume model it puts on
        if (category is EItemCategory.SWORD or EItemCategory.SHIELD)
        {
            var held = ItemModels.GetEquipTemplate(name).Instantiate();
            Assert.NotNull(held.GetComponent<EquipItemBase>());
            Assert.NotEmpty(held.GetComponentsInChildren<MeshRenderer>());
        }
        if (category == EItemCategory.CLOTH)
        {
            // The enum value must lie after PC_001_MTG, the player's own model, so a cloth naming
            // that model would fail.
            Assert.True(Enum.TryParse<ResourceManager.ECharacterPrefab>(name, out var costume) && costume > ResourceManager.ECharacterPrefab.PC_001_MTG,
                $"{name} is no costume model");
            Assert.NotEmpty(CharacterModels.Get(name)!.Instantiate().GetComponentsInChildren<OutfitPiece>());
        }
        // Checked last so that it covers the floor, book, icon, hand and costume lookups above.
        Assert.Empty(Problems());
    }

    [Fact]
    public void Every_character_template_loads_from_the_catalogue_with_no_warning_and_none_is_the_stand_in()
    {
        // as the game's start-up enters them
        CharacterModels.EnsureRegistered();
        var resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>(r => r.Catalogue = ResourceManager.DefaultCatalogue());
        resources.LoadCharacterPrefabAsync();
        // Loading advances with the frames; the loop stops as soon as it completes and gives up
        // after 30 frames, leaving the assertion below to fail.
        for (int i = 0; i < 30 && !resources.IsLoadCompletedCharacterPrefab(); i++) m_host.Step();
        Assert.True(resources.IsLoadCompletedCharacterPrefab());
        Assert.Empty(Problems());
        foreach (var name in CharacterModels.Names)
        {
            // Comparing references shows that the resource manager hands out the registered
            // template itself and not a substitute of the same name.
            Assert.Same(CharacterModels.Get(name), resources.GetCharacterPrefab(name));
        }
    }

    [Fact]
    public void The_player_is_its_own_figure_with_the_nodes_and_eyes_the_game_looks_for()
    {
        // GetPlayerInfo reads the table that Init fills, and the row supplies the hand bone names
        // checked below.
        PlayerData.Init();
        var row = PlayerData.GetPlayerInfo(EPlayer.MTG)!;
        var manager = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        manager.Create(EPlayer.MTG, new Vector3(1f, 0f, 2f));
        var player = manager.PlayerClass!;
        Assert.Equal(PlayerManager.ModelKey, player.Owner.Name);
        Assert.Equal(new Vector3(1f, 0f, 2f), player.Owner.Transform.Position);
        // PlaceholderEyes sits only on the plain figure, as the fallback test below expects, so
        // its absence rules that figure out.
        Assert.Null(player.Owner.GetComponent<PlaceholderEyes>());
        foreach (var node in new[] { row.BoneHandR, row.BoneHandL, Player.FoodBoneName, PlayerFigure.Head, PlayerFigure.Hips })
        {
            Assert.NotNull(PlayerFigure.FindNode(player.Owner, node));
        }
        var eyes = player.Owner.GetComponentsInChildren<MeshRenderer>().Where(r => r.Material.Name.Contains(EyeAnimation.EyeMaterialMark, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, eyes.Count);
        // Both eyes must share one material object, and EyeAnimation must hold that same object: a
        // change made through it then shows on both eyes at once.
        Assert.Same(eyes[0].Material, eyes[1].Material);
        Assert.Equal(PlayerFigure.EyeMaterialName, eyes[0].Material.Name);
        Assert.Same(eyes[0].Material, player.GetComponent<EyeAnimation>()!.EyeMaterial);
        // the stand-in is a capsule and a ball; the figure is far more
        Assert.True(player.Owner.GetComponentsInChildren<OutfitPiece>().Count > 20);
    }

    [Fact]
    public void A_player_template_without_a_player_on_it_falls_back_to_the_plain_figure()
    {
        var resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>(r => r.Catalogue = new NoCatalogue());
        resources.LoadCharacterPrefabAsync();
        // Each load has already failed, so a fixed five frames are enough for the manager to work
        // through the failures before a player is asked for.
        for (int i = 0; i < 5; i++) m_host.Step();
        var manager = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        manager.Create(EPlayer.MTG, Vector3.Zero);
        var player = manager.PlayerClass!;
        Assert.NotNull(player.Owner.GetComponent<PlaceholderEyes>());
        Assert.Empty(player.Owner.GetComponentsInChildren<OutfitPiece>());
        // Falling back must not leave a second Player in the scene from a first, abandoned
        // attempt.
        Assert.Single(Objects.FindAll<Player>());
    }

    /// <summary>
    /// Each request is answered with a finished operation marked as failed, so nothing waits and no
    /// template is ever delivered.
    /// </summary>
    private sealed class NoCatalogue : IAssetCatalogue
    {
        public IAssetOperation<bool> DownloadGroup(string label) => SettableAssetOperation<bool>.Done(false, false);
        public IAssetOperation<long> GetDownloadSize(string label) => SettableAssetOperation<long>.Done(0, false);
        public IAssetOperation<Template?> LoadTemplate(string key) => SettableAssetOperation<Template?>.Done(null, false);
        public IAssetOperation<byte[]?> LoadBytes(string key) => SettableAssetOperation<byte[]?>.Done(null, false);
    }

    [Theory]
    [InlineData(EItemArt.Sword)]
    [InlineData(EItemArt.Shield)]
    public void No_two_equipment_models_of_a_kind_share_a_shape(EItemArt kind)
    {
        var names = ItemModels.Names.Where(n => ItemModels.GetArt(n)!.Kind == kind).ToList();
        // An empty or tiny list would pass the duplicate check without proving anything, so a
        // minimum number of models is required first.
        Assert.True(names.Count > 10);
        // Models with equal shape strings fall into one group; a group of two or more becomes a
        // text such as "A = B", so a failure names the models that clash.
        var alike = names.GroupBy(n => Shape(ItemModels.GetEquipTemplate(n).Instantiate())).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g));
        Assert.Empty(alike);
    }

    [Fact]
    public void No_two_costumes_share_a_shape()
    {
        var alike = CharacterModels.Names.GroupBy(n => Shape(CharacterModels.Get(n)!.Instantiate())).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g));
        Assert.Empty(alike);
    }

    /// <summary>What a model looks like without its colours: every piece's mesh and where it sits, in order.</summary>
    internal static string Shape(SceneObject root)
    {
        // Positions are measured relative to the root, so it does not matter where in the world
        // the model was created.
        var toRoot = root.Transform.WorldToLocal;
        var parts = new List<string>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Pieces without a mesh or with a fully transparent material cannot be seen and must
            // not make two models count as different.
            if (r.Mesh == null || r.Material.Color.A <= 0f) continue;
            // The matrices apply from left to right: the piece's own space to the world, then the
            // world to the root.
            var m = r.Owner.Transform.LocalToWorld * toRoot;
            var mesh = r.Mesh;
            var a = Vector3.Transform(mesh.BoundsMin, m);
            var b = Vector3.Transform(mesh.BoundsMax, m);
            // A piece is described by its vertex count and its two transformed bounds corners, so
            // meshes that agree in these count as equal. Rounding to three decimals, 0.1234 to
            // 0.123, hides float noise, and the invariant culture keeps a decimal comma from
            // mixing with the separators.
            parts.Add(string.Join(",", new[] { mesh.Vertices.Length, a.X, a.Y, a.Z, b.X, b.Y, b.Z }.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture))));
        }
        // Sorting removes the effect of the order in which the children were added, so the same
        // pieces in another order give the same string.
        parts.Sort(StringComparer.Ordinal);
        return string.Join(";", parts);
    }
}
