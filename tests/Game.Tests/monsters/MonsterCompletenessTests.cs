/*
 * Compares the monster source code with the data it relies on. Named scans the text of
 * src/Game/monsters for enum members, and the tests look those names up among the clips, effect
 * and sound recipes or text keys. Other tests spawn each id to search its node tree, or compare
 * looks and sound recipes with each other. RepoRoot finds the source from the test binaries, so
 * the scans need the repository around them. Gaps are mostly collected into lists that must be
 * empty, so a failure names them together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Tests.Monsters;

/// <summary>
/// Every id the registry spawns has what it needs to appear: a table row, its own model, the clips
/// the monster code plays, and every effect, sound and text key that code names, in every language.
/// </summary>
public sealed class MonsterCompletenessTests
{
    private static readonly string MonsterCodeFolder = Path.Combine(RepoRoot(), "src", "Game", "monsters");

    /// <summary>States the shared character code plays on a monster as well as the ones its own code names.</summary>
    private static readonly string[] SharedMonsterStates =
    {
        "IDLE_001", "IDLE_002", "RUN_001", "ATTACK_001", "DAMAGE_001", "DEAD_001", "WARP_U_001", "WARP_D_001", "PIYORI_001",
        "SLEEP_001", "SLEEP_004", "CARD_001", "TO_IDLE",
    };

    /// <summary>
    /// An id without a species is left out here; MonsterRegistryTests covers the full list by
    /// spawning it.
    /// </summary>
    public static IEnumerable<object[]> SpawnedIds() =>
        Enum.GetValues<EMonster>().Where(id => id > EMonster.MO_RANDOM && id < EMonster.MAX && MonsterRegistry.CreateSpecies(id) != null)
            .Select(id => new object[] { id });

    private static string RepoRoot()
    {
        // The solution file is the marker: the walk goes up from the binaries' folder until a
        // folder holds it, and throws when no parent is left.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zor.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("no repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads the folder's own files, not its subfolders. Ordinal order keeps the joined text
    /// independent of the order the file system returns.
    /// </summary>
    private static string MonsterCode() =>
        string.Concat(Directory.GetFiles(MonsterCodeFolder, "*.cs").OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText));

    /// <summary>
    /// Captures the word after the prefix and a dot, so EEffect.ABC yields ABC. The scan is
    /// textual: a name in a comment counts too, and a name built at run time is not seen.
    /// Placeholder members are dropped because they have no data to look up.
    /// </summary>
    private static IEnumerable<string> Named(string prefix) =>
        Regex.Matches(MonsterCode(), prefix + @"\.(\w+)").Select(m => m.Groups[1].Value)
            .Where(n => n is not ("INVALID" or "Invalid" or "MAX" or "Max")).Distinct().OrderBy(n => n, StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(SpawnedIds))]
    public void A_spawned_id_has_a_row_its_own_model_and_the_nodes_the_game_finds(EMonster id)
    {
        using var f = new MonsterFixture();
        Assert.Contains(MonsterData.s_monsterDataList, r => r.m_id == id);
        Assert.True(MonsterModelLibrary.Has(id), $"{id} has no model");
        var m = f.Spawn(new Game.Dungeon.GridPos(3, 3), id);
        var names = new HashSet<string>(StringComparer.Ordinal);
        Collect(m.Transform, names);
        foreach (var node in new[] { "EyeL", "EyeR", MonsterModelLibrary.ShapeName, "RootSwd", "RootSld", "RootFod" })
            Assert.Contains(node, names);
        // the archer's held arrow sits in its model's hand
        if (MonsterRegistry.GetReportedID(id) == EMonster.MO_009_YOI_001) Assert.Contains(Monster009YOI.ArwNodeName + "/ArrowInHand", names);
    }

    /// <summary>
    /// Each child goes in twice, as its bare name and as parent/child, so a test can ask for a node
    /// anywhere or only below a given parent.
    /// </summary>
    private static void Collect(Transform t, HashSet<string> names)
    {
        foreach (var c in t.Children)
        {
            names.Add(c.Owner.Name);
            names.Add(t.Owner.Name + "/" + c.Owner.Name);
            Collect(c, names);
        }
    }

    [Fact]
    public void Every_kind_looks_different_and_variants_keep_their_first_ids_shape_in_another_palette()
    {
        // The first enum id of a kind stands for the whole kind. Kinds are then grouped by body
        // and both colours, and a group of more than one is reported by its members.
        var looks = MonsterModelLibrary.Kinds.Select(k => (Kind: k, Look: MonsterModelLibrary.GetLook(Enum.GetValues<EMonster>().First(id => MonsterModelLibrary.KindOf(id) == k))!)).ToArray();
        var palettes = looks.GroupBy(l => (l.Look.Body, l.Look.Main, l.Look.Second)).Where(g => g.Count() > 1).Select(g => string.Join(",", g.Select(l => l.Kind)));
        Assert.Empty(palettes);
        var first = MonsterModelLibrary.GetLook(EMonster.MO_016_DOL_001)!;
        foreach (var variant in new[] { EMonster.MO_016_DOL_002, EMonster.MO_016_DOL_003 })
        {
            var look = MonsterModelLibrary.GetLook(variant)!;
            Assert.Same(first.Pieces, look.Pieces);
            Assert.NotEqual(first.Main, look.Main);
            Assert.True(look.Scale > first.Scale);
        }
    }

    [Fact]
    public void Every_state_the_monster_code_plays_has_a_clip()
    {
        var clips = CharaClipData.Get(CharaClipData.MonsterKind);
        var missing = Named("EAnimation").Concat(SharedMonsterStates)
            .Where(s => s is not ("OPEN" or "CLOSE")) // the chest's own animator, not a character clip
            .Where(s => clips.Get(s) == null).ToArray();
        Assert.Empty(missing);
        Assert.NotNull(clips.Get(MonsterModelPose.StatueState));
    }

    [Fact]
    public void Every_effect_and_sound_the_monster_code_names_has_a_recipe()
    {
        // Enum.Parse throws on a word that is not a member, so such a scan hit fails the test at
        // once. Sounds are compared as plain strings.
        var effects = Named("EEffect").Where(e => !EffectTemplates.Book.ContainsKey(Enum.Parse<EffectBase.EEffect>(e))).ToArray();
        Assert.Empty(effects);
        var recipes = SoundRecipes.Book.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        var sounds = Named("ESound").Where(s => !recipes.Contains(s)).ToArray();
        Assert.Empty(sounds);
    }

    [Fact]
    public void No_two_monster_sounds_share_a_recipe_apart_from_the_seed()
    {
        string json = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Game", "Assets", "MasterData", "SoundRecipes.json"));
        // The key joins all properties but name and seed, so two recipes that differ only there
        // fall into one group and are reported together. Values are compared as written: 1 and 1.0
        // count as different.
        var shared = JsonDocument.Parse(json).RootElement.GetProperty("recipes").EnumerateArray()
            .Where(r => r.GetProperty("name").GetString()!.StartsWith("SE_MO_", StringComparison.Ordinal))
            .GroupBy(r => string.Join(",", r.EnumerateObject().Where(p => p.Name is not ("name" or "seed")).Select(p => p.Name + "=" + p.Value.GetRawText())))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(r => r.GetProperty("name").GetString())));
        Assert.Empty(shared);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_text_key_of_the_rows_and_the_monster_logs_exists_in_the_language(int lang)
    {
        // Rows and texts are held in static collections, so both are loaded before the lookup, and
        // lang decides which language is checked.
        MonsterData.Init();
        TextData.Init(lang);
        // Log type names serve as text keys themselves, so they join the three keys of each row.
        var keys = MonsterData.s_monsterDataList.SelectMany(r => new[] { r.m_nameKey, r.m_descriptionKey, r.m_skillNameKey })
            .Concat(Named("ELogType"))
            .Distinct().Where(k => !TextData.s_textDictionary.ContainsKey(k)).ToArray();
        Assert.Empty(keys);
    }
}
