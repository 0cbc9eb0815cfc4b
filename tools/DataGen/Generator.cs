/*
 * Builds the game's master tables from hand-written name lists and balance formulas. Run first
 * reads the names and fixes the stage on which each monster appears, then writes the CSV tables
 * and the server's JSON, and finally the text tables. The steps share the fields: AddText collects
 * texts while tables are written, and WriteItems adds the cards that later steps list. Run's order
 * therefore matters, and an instance is meant for one run. Nothing is random, and line endings are
 * fixed in the tables, so GeneratedTablesCheck can compare a fresh run with the shipped files byte
 * by byte.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace DataGen;

/// <summary>
/// Writes the master tables. Balance lives in the curves here: everything scales with the stage a
/// monster first appears on or the stage being built, so the first world stays gentle.
/// </summary>
internal sealed class Generator
{
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;
    /// <summary>
    /// This order is the index used in all text arrays: 0 is JP, 1 is EN and 2 is VN.
    /// </summary>
    private static readonly string[] Langs = { "JP", "EN", "VN" };

    // Areas per world: one background and one music track each.
    private static readonly int[][] AreaSizes =
    {
        new[] { 6, 6, 6, 5, 5 },
        new[] { 13, 13, 13, 13, 12 },
        new[] { 13, 13, 13, 13, 12 },
        new[] { 13, 13, 13, 13, 12 },
        new[] { 13, 13, 13, 13, 12 },
    };

    // First-world species come slowly; the rest are spread over the playable stages.
    private static readonly int[] FirstWorldAppear = { 1, 1, 3, 5, 8, 12, 17, 22 };

    // Boss stages: which bosses the stage's table places. They play fixed maps.
    private static readonly Dictionary<int, EMonster[]> BossStages = new()
    {
        [28] = new[] { EMonster.MO_035_MGT_001 },
        [60] = new[] { EMonster.MO_035_MGT_002 },
        [92] = new[] { EMonster.MO_036_TDR_001 },
        [124] = new[] { EMonster.MO_036_TDR_002 },
        [156] = new[] { EMonster.MO_037_MDR_001 },
        [188] = new[] { EMonster.MO_037_MDR_002 },
        [220] = new[] { EMonster.MO_050_DNZ_001 },
        [262] = new[] { EMonster.MO_035_MGT_003, EMonster.MO_036_TDR_003 },
        [284] = new[] { EMonster.MO_037_MDR_003, EMonster.MO_050_DNZ_001 },
    };

    private readonly string m_root;
    private readonly string m_out;
    private readonly Dictionary<string, string[]> m_texts = new(StringComparer.Ordinal); // key → JP, EN, VN
    /// <summary>
    /// Keys in the order they were first added, which is the order of the lines in the text files.
    /// </summary>
    private readonly List<(string Group, string Key)> m_textOrder = new();
    private readonly Dictionary<string, string[]> m_templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the middle of the enum name, such as "035_MGT", so the variants of a species share
    /// one entry.
    /// </summary>
    private readonly Dictionary<string, SpeciesNames> m_species = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts in the order of items.tsv; WriteItems inserts the cards. The item, drop and library
    /// tables follow this order.
    /// </summary>
    private readonly List<ItemRow> m_items = new();
    /// <summary>
    /// First stage of each monster, complete only after AssignAppearStages. Stats, card prices and
    /// stage tables are derived from it.
    /// </summary>
    private readonly Dictionary<EMonster, int> m_appear = new();

    private sealed record SpeciesNames(string Code, EMonsterClass Class, string[] Name, string[] Desc, string[] Skill);

    /// <summary>
    /// A negative Tier keeps an item out of the drop tables.
    /// </summary>
    private sealed record ItemRow(int Id, string Category, int Atk, int Def, int Power, int Endurance, int PlusMax,
        int Price, string Ability, string Animation, string Effect, string Sound, int Tier, string[] Name, string[] Desc);

    /// <param name="outFolder">where the tables are written; the shipped master data folder when not given</param>
    public Generator(string root, string? outFolder = null)
    {
        m_root = root;
        // Only the output moves to another folder; the names are still read below root.
        m_out = outFolder ?? Paths.MasterData(root);
    }

    public void Run()
    {
        Directory.CreateDirectory(m_out);
        // AssignAppearStages needs the species classes read here to tell bosses from the rest.
        ReadNames();
        AssignAppearStages();
        foreach (var row in ReadTsv("places.tsv")) AddText(row[0].StartsWith("STAGE_", StringComparison.Ordinal) ? "stage" : row[0].StartsWith("WORLD_", StringComparison.Ordinal) ? "world" : "misc", row[0], row[1], row[2], row[3]);
        WritePlayer();
        WriteMonsters();
        // Must come before WriteDrops and WriteLibrary, as it puts the cards into m_items.
        WriteItems();
        WriteStages();
        WriteDrops();
        WriteLibrary();
        WriteMissions();
        WriteServerConfig();
        // Must come last: a text added after this would be missing from the files.
        WriteTexts();
        Console.WriteLine($"wrote master data to {m_out}");
    }

    // ---- names -------------------------------------------------------------------------------

    private IEnumerable<string[]> ReadTsv(string file)
    {
        foreach (var line in File.ReadAllLines(Path.Combine(Paths.Names(m_root), file), Encoding.UTF8))
        {
            // Blank lines and lines starting with # are skipped. Nothing checks the number of
            // columns here, so a row that is too short fails in the caller with an index error.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            yield return line.Split('\t');
        }
    }

    private void ReadNames()
    {
        foreach (var r in ReadTsv("templates.tsv")) m_templates[r[0]] = new[] { r[1], r[2], r[3] };
        foreach (var r in ReadTsv("monsters.tsv"))
        {
            // The switch binds tighter than the plus, so it maps r[1] first and the prefix is
            // joined to its result: BOSS becomes MO_CLASS_006_BOSS. An unknown class stops the
            // run.
            var cls = Enum.Parse<EMonsterClass>("MO_CLASS_" + r[1] switch
            {
                "ANIMAL" => "001_ANIMAL",
                "MATTER" => "002_MATTER",
                "FLOATING" => "003_FLOATING",
                "HUMANOID" => "004_HUMANOID",
                "SPECTER" => "005_SPECTER",
                "BOSS" => "006_BOSS",
                _ => throw new InvalidDataException("class " + r[1]),
            });
            // Columns: code, class, then name, description and skill name, each in JP, EN and VN.
            // A repeated code replaces the earlier row.
            m_species[r[0]] = new SpeciesNames(r[0], cls, new[] { r[2], r[3], r[4] }, new[] { r[5], r[6], r[7] }, new[] { r[8], r[9], r[10] });
        }
        foreach (var r in ReadTsv("items.tsv"))
        {
            // Columns 0 to 12 follow the record's order from Id to Tier; then come three names and
            // three descriptions. An empty number cell fails to parse, so a zero has to be written
            // out.
            m_items.Add(new ItemRow(Int(r[0]), r[1], Int(r[2]), Int(r[3]), Int(r[4]), Int(r[5]), Int(r[6]), Int(r[7]),
                r[8], r[9], r[10], r[11], Int(r[12]), new[] { r[13], r[14], r[15] }, new[] { r[16], r[17], r[18] }));
        }
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, Ci);

    private void AddText(string group, string key, string jp, string en, string vn)
    {
        // The first text for a key wins and repeats are ignored. WriteMonsters relies on this,
        // since the variants of a species add the same description and skill keys.
        if (m_texts.ContainsKey(key)) return;
        foreach (var t in new[] { jp, en, vn })
        {
            // A tab would start a new column and a line feed a new row in the text tables.
            if (t.Contains('\t', StringComparison.Ordinal) || t.Contains('\n', StringComparison.Ordinal)) throw new InvalidDataException("text of " + key);
        }
        m_texts[key] = new[] { jp, en, vn };
        m_textOrder.Add((group, key));
    }

    /// <summary>
    /// Fills the template language by language: the Japanese template gets the Japanese form of
    /// each argument, and so on. Each argument must therefore hold all three languages, and an
    /// unknown template name throws.
    /// </summary>
    private string[] Format(string template, params string[][] args)
    {
        var t = m_templates[template];
        var result = new string[3];
        for (int l = 0; l < 3; l++)
        {
            int lang = l;
            result[l] = string.Format(Ci, t[l], args.Select(a => (object)a[lang]).ToArray());
        }
        return result;
    }

    // ---- monsters ----------------------------------------------------------------------------

    private static string Code(EMonster id) => id.ToString().Substring(3, 7);
    /// <summary>
    /// The helpers here rely on enum names of one fixed shape. MO_035_MGT_002 has the code 035_MGT,
    /// the variant 2 and the base MO_035_MGT_001; a name of another length or ending would break
    /// them.
    /// </summary>
    private static int Variant(EMonster id) => id.ToString()[^1] - '0';
    private static EMonster Base(EMonster id) => Enum.Parse<EMonster>(id.ToString()[..^3] + "001");
    private bool IsBossSpecies(EMonster id) => m_species[Code(id)].Class == EMonsterClass.MO_CLASS_006_BOSS;

    /// <summary>
    /// Ids 1 to 57 are the base species, as AssignAppearStages and the cards also assume; the ids
    /// from 58 on are further variants.
    /// </summary>
    private static IEnumerable<EMonster> AllMonsters() =>
        Enumerable.Range(1, 129).Select(i => (EMonster)i);

    private void AssignAppearStages()
    {
        var normal = Enumerable.Range(1, 57).Select(i => (EMonster)i).Where(m => !IsBossSpecies(m)).ToList();
        for (int k = 0; k < normal.Count; k++)
        {
            int later = normal.Count - FirstWorldAppear.Length;
            // The first eight species use the fixed list. The others are spread evenly from stage
            // 29 to stage 250: the ninth gets 29 + 0, the last 29 + 221. The division needs at
            // least two of these later species.
            m_appear[normal[k]] = k < FirstWorldAppear.Length
                ? FirstWorldAppear[k]
                : 29 + (int)Math.Round((k - FirstWorldAppear.Length) * (250.0 - 29) / (later - 1));
        }
        // Going through the stages in order makes TryAdd keep the earliest one: MO_050_DNZ_001
        // stands on 220 and 284 and gets 220.
        foreach (var (stage, bosses) in BossStages.OrderBy(p => p.Key))
        {
            foreach (var b in bosses) m_appear.TryAdd(b, stage);
        }
        foreach (var m in AllMonsters())
        {
            // Monsters placed above keep their stage, boss variants included. Any other variant
            // follows its base by 90 stages, or by 150 when it is not variant 2, and stops at 284:
            // a base at 200 puts variant 2 on 284, not 290. A base boss species missing from
            // BossStages has no stage to start from and throws here.
            if (m_appear.ContainsKey(m)) continue;
            int baseStage = m_appear[Base(m)];
            m_appear[m] = Math.Min(284, baseStage + (Variant(m) == 2 ? 90 : 150));
        }
    }

    // The log colours a character's name as the player's by "PC_" in its key; the name text holds
    // the tag the log fills with the user's own name.
    private const string PlayerNameKey = "PC_N_MTG";

    private void WritePlayer()
    {
        var sb = new StringBuilder();
        sb.AppendLine(",id,name key,level,hp,atk,def,dex,avo,critical,hit frame,left hand,right hand");
        // The cells follow the header by position, and the header's empty first name stands for
        // the row key.
        sb.AppendLine("MTG," + PlayerNameKey + ",1,30,4,2,9500,500,500,12,Bone_HandL,Bone_HandR");
        Write("PlayerData.csv", sb);
    }

    private void WriteMonsters()
    {
        var sb = new StringBuilder();
        sb.AppendLine(",no,appear no,first appear stage,level,hp,atk,def,dex,avo,nap,critical,skill turn min,skill turn max,skill atk,skill rate,skill dex,skill count,card atk rate,card skill dex,kill bonus,item drop,card drop,card id,hit frame,attack se,size,place size,hp bar,boss,card category,class,move pattern,book pivot y,book ortho,book x,book y,book z,name key,description key,skill name key");
        foreach (var id in AllMonsters())
        {
            var names = m_species[Code(id)];
            int variant = Variant(id);
            var baseId = Base(id);
            bool boss = names.Class == EMonsterClass.MO_CLASS_006_BOSS;
            int s = m_appear[id];
            // The name key is made per variant, while the description and skill keys are made per
            // species and so shared.
            string nameKey = "MO_N_" + id.ToString()[3..];
            string descKey = "MO_D_" + Code(id);
            string skillKey = "MO_S_" + Code(id);
            string[] name = variant switch
            {
                2 => Format("VARIANT_002", names.Name),
                3 => Format("VARIANT_003", names.Name),
                _ => names.Name,
            };
            AddText("monster", nameKey, name[0], name[1], name[2]);
            AddText("monster", descKey, names.Desc[0], names.Desc[1], names.Desc[2]);
            AddText("monster", skillKey, names.Skill[0], names.Skill[1], names.Skill[2]);

            // For a boss of stage 28 this gives level 4, hp 21.4 * 5 = 107, atk 8.16 * 1.2,
            // written as 9.8, and def 4.36 * 1.2, written as 5.2. A normal monster of stage 1 gets
            // level 1, hp 7, atk 2.2 and def 1.1.
            int level = 1 + s / 8;
            float hp = 6 + s * 0.55f;
            float atk = 2 + s * 0.22f;
            float def = 1 + s * 0.12f;
            if (boss)
            {
                hp *= 5;
                atk *= 1.2f;
                def *= 1.2f;
            }
            // dex reaches its limit of 9500 at stage 250. avo is 1436 at stage 284, so its limit
            // does not yet apply.
            int dex = Math.Min(9500, 8500 + s * 4);
            int avo = Math.Min(1500, 300 + s * 4);
            int nap = boss ? 0 : s < 29 ? 2000 : 1000;
            // The division drops the remainder: a boss of stage 28 gives (5 + 9) * 10 = 140.
            int killBonus = (5 + s / 3) * (boss ? 10 : 1);
            int cardDrop = boss ? 10000 : variant == 1 ? 150 : 300;
            // Normal species take the first three categories in turn by base id: 1, 2, 3 and 4 get
            // values 0, 1, 2 and 0. Using the base id gives variants the category of their
            // species.
            ECardCategory card = boss ? ECardCategory.Boss : (ECardCategory)(((int)baseId - 1) % 3);
            float size = boss ? 2.0f : 1.0f;
            var frame = Framing(id, size);
            string se = id == EMonster.MO_001_SSW_001 || baseId == EMonster.MO_001_SSW_001 ? "SE_MO_001_SSW_Attack" : "SE_MO_Attack";
            // The cells must stay in the order of the header above; a new column needs a change in
            // both. Variants get the appear number 100 + id, so id 58 becomes 158. The card id is
            // 6000 + base id, the same number WriteItems gives the card, so all variants of a
            // species drop one card.
            string[] cells =
            {
                id.ToString(), I((int)baseId), I(variant == 1 ? (int)id : 100 + (int)id), I(s), I(level), I((int)MathF.Round(hp)),
                F(atk), F(def), I(dex), I(avo), I(nap), "300",
                boss ? "2" : "3", boss ? "4" : "6", F(atk * 1.5f), boss ? "3500" : "2500", "9000", boss ? "99" : "3",
                boss ? "2.0" : "1.5", "9500", I(killBonus), "1000", I(cardDrop), I(6000 + (int)baseId), "12", se,
                F(size), boss ? "2" : "1", F2(frame.HPBar), boss ? "1" : "0", card.ToString(), names.Class.ToString(), MovePattern(baseId),
                F2(frame.PivotY), F2(frame.Ortho), "0", "0", "0", nameKey, descKey, skillKey,
            };
            sb.AppendLine(string.Join(',', cells));
        }
        Write("MonsterData.csv", sb);
    }

    /// <summary>
    /// Where the HP bar sits and how the book camera frames a monster, from the height of its model's
    /// head top: the bar just above the head (in the monster's own units, as the bar hangs under its
    /// scaled root), the book pivot at mid-height and the frame a little taller than the model.
    /// </summary>
    private static (float HPBar, float PivotY, float Ortho) Framing(EMonster id, float size)
    {
        // A monster without a look counts as 1 high. At size 1 that gives a bar at 1.2, a pivot at
        // 0.5 and a frame of 0.77; at size 2 the pivot and frame double and the bar stays at 1.2.
        float top = MonsterModelLibrary.GetLook(id)?.TopHeight ?? 1f;
        return (MathF.Round(top + 0.2f, 2), MathF.Round(size * top * 0.5f, 2), MathF.Round(size * (top * 0.62f + 0.15f), 2));
    }

    // The confusing species acts only inside the player's view, and "D" is what makes the floor keep that view.
    private static string MovePattern(EMonster baseId) => baseId == EMonster.MO_031_DRM_001 ? "D" : "N";

    /// <summary>
    /// Numbers are written with the invariant culture, because a decimal comma would split a CSV
    /// cell in two. F keeps one decimal, so 9.79 gives 9.8; F2 keeps one or two, so 1.2 stays 1.2
    /// and 0.77 stays 0.77.
    /// </summary>
    private static string I(int v) => v.ToString(Ci);
    private static string F(float v) => MathF.Round(v, 1).ToString("0.0", Ci);
    private static string F2(float v) => MathF.Round(v, 2).ToString("0.0#", Ci);

    // ---- items -------------------------------------------------------------------------------

    // Each cloth row wears a costume model: the game loads these by name and puts them on the player.
    private static readonly ResourceManager.ECharacterPrefab[] ClothModels =
    {
        ResourceManager.ECharacterPrefab.CLT_001_Sports,     // traveller's clothes
        ResourceManager.ECharacterPrefab.CLT_006_JP,         // festival coat
        ResourceManager.ECharacterPrefab.CLT_023_Apron,      // herbalist's robe
        ResourceManager.ECharacterPrefab.CLT_007_Armor,      // chain mail
        ResourceManager.ECharacterPrefab.CLT_018_ChinaSuit,  // calm robe
        ResourceManager.ECharacterPrefab.CLT_003_Camouflage, // shinobi garb
        ResourceManager.ECharacterPrefab.CLT_012_Cowboy,     // wayfarer's coat
        ResourceManager.ECharacterPrefab.CLT_002_Suteteko,   // sleepless robe
        ResourceManager.ECharacterPrefab.CLT_022_Wasou,      // samurai armour
        ResourceManager.ECharacterPrefab.CLT_017_Ballerina,  // feather robe
        ResourceManager.ECharacterPrefab.CLT_024_SnakeMan,   // dragon armour
        ResourceManager.ECharacterPrefab.CLT_005_Power,      // divine armour
    };

    /// <summary>
    /// The last three digits of the id pick the model, so a sword whose id ends in 012 uses
    /// PP_SWD_012. For cloth they are a position in ClothModels counted from 1: they must lie
    /// between 1 and 12, and a new cloth needs a new entry there. Categories not listed get the
    /// card model.
    /// </summary>
    private static string Prefab(ItemRow item) => item.Category switch
    {
        "SWORD" => $"PP_SWD_{item.Id % 1000:000}",
        "SHIELD" => $"PP_SLD_{item.Id % 1000:000}",
        "CLOTH" => ClothModels[item.Id % 1000 - 1].ToString(),
        "ARROW" => $"PP_ARW_{item.Id % 1000:000}",
        "FOOD" => $"PP_FOD_{item.Id % 1000:000}",
        "MONEY" => "PP_MNY_001",
        "SHOP_ITEM" => $"PP_SHP_{item.Id % 1000:000}",
        "MISSION_ITEM" => "PP_MIS_001",
        _ => "PP_CRD_001",
    };

    private void WriteItems()
    {
        // A card for every species: it lends the species' skill through its card ability.
        var cards = new List<ItemRow>();
        for (int v = 1; v <= 57; v++)
        {
            var id = (EMonster)v;
            var names = m_species[Code(id)];
            bool boss = names.Class == EMonsterClass.MO_CLASS_006_BOSS;
            // A species that first appears on stage 29 has a card priced at 100 + 116 = 216.
            int price = boss ? 3000 : 100 + m_appear[id] * 4;
            // The id 6000 + v must match the card id in WriteMonsters. The ability cell holds the
            // monster's enum name, and endurance and tier are -1.
            cards.Add(new ItemRow(6000 + v, "CARD", 0, 0, 0, -1, 0, price, id.ToString(), "", "", "", -1,
                Format("CARD_NAME", names.Name), Format("CARD_DESC", names.Name, names.Skill)));
        }
        // The cards go in before the first item with an id above 6000. items.tsv must hold such an
        // item, or FindIndex returns -1 and the insert throws. A second call would insert the
        // cards twice.
        m_items.InsertRange(m_items.FindIndex(i => i.Id > 6000), cards);

        var sb = new StringBuilder();
        sb.AppendLine(",memo,prefab,category,sort key,atk,def,power,endurance,plus max,buy price,ability,attack animation,attack effect,attack sound,name key,description key");
        foreach (var item in m_items)
        {
            string nameKey = NameKey(item);
            string descKey = I4("ITEM_D_", item.Id);
            AddText("item", nameKey, item.Name[0], item.Name[1], item.Name[2]);
            AddText("item", descKey, item.Desc[0], item.Desc[1], item.Desc[2]);
            // Cells are joined without quoting, so a comma in the English name would shift the
            // columns after it. The other cells are written as they are and must hold no comma.
            string memo = item.Name[1].Replace(",", "", StringComparison.Ordinal);
            sb.AppendLine(string.Join(',', I(item.Id), memo, Prefab(item), item.Category, I(item.Id), I(item.Atk), I(item.Def), I(item.Power),
                I(item.Endurance), I(item.PlusMax), I(item.Price), item.Ability, item.Animation, item.Effect, item.Sound, nameKey, descKey));
        }
        Write("ItemData.csv", sb);
    }

    /// <summary>
    /// Pads the id to four digits: 12 with the prefix ITEM_D_ gives ITEM_D_0012.
    /// </summary>
    private static string I4(string prefix, int id) => prefix + id.ToString("0000", Ci);

    // The log shows a love pick-up's name in its own colour, told by "ITEM_N_MIS_" in the key.
    private static string NameKey(ItemRow item) =>
        item.Category == "MISSION_ITEM" ? "ITEM_N_MIS_" + (item.Id % 1000).ToString("000", Ci) : I4("ITEM_N_", item.Id);

    // ---- stages ------------------------------------------------------------------------------

    private sealed record StagePlan(int Id, int World, int Index, int Area, int Floor, int WorldSize);

    /// <summary>
    /// Numbers the stages from 1 without gaps, world by world and area by area. The areas add up to
    /// 28 stages in the first world and 64 in each other one, so the worlds start at 1, 29, 93, 157
    /// and 221 and the last stage is 284. BossStages, AssignAppearStages and the stage ids in
    /// WriteServerConfig repeat such numbers, so a change of AreaSizes must be carried over to them
    /// by hand.
    /// </summary>
    private static List<StagePlan> PlanStages()
    {
        var plans = new List<StagePlan>();
        int id = 1;
        for (int w = 0; w < 5; w++)
        {
            int index = 0;
            int size = AreaSizes[w].Sum();
            for (int a = 0; a < 5; a++)
            {
                for (int f = 1; f <= AreaSizes[w][a]; f++)
                {
                    // World, Index and Area count from 0, while Id and Floor count from 1. Index
                    // runs through the whole world and Floor starts again in each area.
                    plans.Add(new StagePlan(id++, w, index++, a, f, size));
                }
            }
        }
        return plans;
    }

    private void WriteStages()
    {
        var plans = PlanStages();
        var sb = new StringBuilder();
        sb.AppendLine(",floor,hp,scene,map,gen ground,gen object,width,height,room w min,room h min,big room %,wall max,monster house,house density,world,bg,bgm,name key,love,gimmick rate,gimmick table,monster table,drop table,items min,items max,gold,food");
        foreach (var p in plans)
        {
            int d = p.Id;
            bool boss = BossStages.ContainsKey(d);
            // Stage 28, a boss stage, gets 30 + 10 + 20 = 60.
            int hp = 30 + (int)Math.Round(d * 0.35) + (boss ? 20 : 0);
            // Boss stages are hand-drawn arenas (MapData/MAP_BOS/) of the size the curve gives them.
            bool fixedMap = boss;
            string map = fixedMap ? $"MAP_BOS_{d:000}" : "";
            // Maps grow slowly up to a limit: the width reaches 35 at stage 240 and the height 45
            // at stage 224. The fixed boss maps must have the size computed here.
            int width = Math.Min(35, 15 + d / 12);
            int height = Math.Min(45, 17 + d / 8);
            int roomMin = p.World >= 3 ? 5 : 4;
            int bigRoom = 15 + p.World * 5;
            int wall = p.World >= 2 ? 3 : 2;
            // None before stage 10, 400 in the rest of the first world, then 900, 1100, 1300 and
            // 1500 in the worlds after it.
            int house = d < 10 ? 0 : p.World == 0 ? 400 : 700 + p.World * 200;
            int density = 1500 + p.World * 250;
            // Backgrounds are numbered through all worlds, five to each: the first area of the
            // second world uses 006. Music and name keys number the areas anew in each world.
            string bg = $"BG_{p.World * 5 + p.Area + 1:000}_ST";
            string bgm = $"BGM_Stage_{p.World + 1:000}_{p.Area + 1:000}";
            string nameKey = $"STAGE_N_{p.World + 1:000}_{p.Area + 1:00}";
            int love = Love(p);
            int gimmickRate = p.World == 0 ? 80 + p.Index * 2 : 140 + p.World * 30;
            // Stages 1 to 3 and boss stages use column 1 of the stage gimmick table, stages 4 to 6
            // use column 2. That table has no column 0, which the remaining stages write.
            int gimmickTable = d <= 3 || boss ? 1 : d <= 6 ? 2 : 0;
            // Each world has two drop tables, the second from the middle of the world on. In the
            // first world Index 0 to 13 uses table 1 and 14 to 27 uses table 2; the last world
            // uses 9 and 10. WriteDrops must write all ten.
            int drop = p.World * 2 + (p.Index >= p.WorldSize / 2 ? 2 : 1);
            int itemsMin = 3 + p.World / 2;
            int itemsMax = 5 + p.World / 2;
            int gold = 50 + d * 3;
            int food = 20 + d / 3;
            // The cells follow the header by position. The stage id appears again as the monster
            // table, since WriteMonsterTables writes one column per stage.
            sb.AppendLine(string.Join(',', I(d), I(p.Floor), I(hp), "DungeonScene", map, fixedMap ? "0" : "1", "1", I(width), I(height),
                I(roomMin), I(roomMin), I(bigRoom), I(wall), I(house), I(density), ((EWorldID)p.World).ToString(), bg, bgm, nameKey,
                I(love), I(gimmickRate), I(gimmickTable), I(d), I(drop), I(itemsMin), I(itemsMax), I(gold), I(food)));
        }
        Write("StageData.csv", sb);
        WriteGimmickTables();
        WriteMonsterTables(plans);
    }

    private static int Love(StagePlan p)
    {
        // The first world goes from 3 to 5, one more every ten stages. The second goes from 4 to
        // 6, and the last stages of the fifth reach 4 + 2 + 2 = 8.
        if (p.World == 0) return 3 + p.Index / 10;
        return Math.Min(9, 4 + p.World / 2 + p.Index / 22);
    }

    private void WriteGimmickTables()
    {
        // Stage tables give counts, kind by kind (the exit steps and the ash pile are never placed from here).
        int[][] stage =
        {
            new[] { 1, 2 },
            new[] { 0, 0 }, // GIM_001_Steps_U
            new[] { 0, 1 }, // GIM_002_Tiger
            new[] { 0, 1 }, // GIM_003_Sleep
            new[] { 0, 0 }, // GIM_004_Warp
            new[] { 0, 0 }, // GIM_005_Bomb
            new[] { 0, 0 }, // GIM_006_Turntable
            new[] { 0, 0 }, // GIM_007_Monster
            new[] { 0, 0 }, // GIM_008_AshBone
        };
        // The first row holds the table numbers and each later row one gimmick kind, in the order
        // of the comments. Table 1 places nothing; table 2 places one Tiger and one Sleep.
        WriteMatrix("StageGimmickTable.csv", stage);
        // World tables give percentages of one draw per gimmick.
        int[][] world =
        {
            new[] { 0, 1, 2, 3, 4 },
            new[] { 0, 0, 0, 0, 0 },
            new[] { 35, 25, 20, 15, 15 },
            new[] { 35, 20, 20, 15, 15 },
            new[] { 15, 20, 20, 20, 15 },
            new[] { 0, 15, 15, 20, 20 },
            new[] { 15, 15, 15, 15, 15 },
            new[] { 0, 5, 10, 15, 20 },
            new[] { 0, 0, 0, 0, 0 },
        };
        // There is one column per world, numbered from 0, with the rows in the same order as
        // above. Each column adds up to 100, the first as 35 + 35 + 15 + 15, so raising one share
        // means lowering another.
        WriteMatrix("WorldGimmickTable.csv", world);
    }

    private void WriteMonsterTables(List<StagePlan> plans)
    {
        var tables = new int[plans.Count][];
        for (int t = 0; t < plans.Count; t++)
        {
            var p = plans[t];
            // The index is the monster id, 1 to 129. Entry 0 belongs to no monster and holds the
            // number of random picks.
            var counts = new int[130];
            if (BossStages.TryGetValue(p.Id, out var bosses))
            {
                foreach (var b in bosses) counts[(int)b]++;
                counts[0] = 2 + p.World;
            }
            else
            {
                // Stage 1 gets 2, the rest of the first world 3 to 6, and later worlds 3 in their
                // first half and 4 in the second.
                counts[0] = p.Id == 1 ? 2 : p.World == 0 ? 3 + p.Index / 7 : 3 + p.Index / 32;
                if (p.World > 0)
                {
                    // Random picks spread over every species seen so far, early ones included, so
                    // later worlds add a cohort of monsters (variants too) that arrived recently.
                    var cohort = AllMonsters()
                        .Where(m => !IsBossSpecies(m) && m_appear[m] <= p.Id && m_appear[m] >= p.Id - 70)
                        .OrderBy(m => m_appear[m]).ThenBy(m => (int)m)
                        .ToList();
                    // When no normal monster has appeared in the last 70 stages, the five newest
                    // ones are used. An empty list would make the remainder below divide by zero.
                    if (cohort.Count == 0)
                    {
                        cohort = AllMonsters().Where(m => !IsBossSpecies(m) && m_appear[m] <= p.Id)
                            .OrderByDescending(m => m_appear[m]).ThenBy(m => (int)m).Take(5).ToList();
                    }
                    // The second world places 2 or 3 in turn, the fifth 5 or 6.
                    int placed = p.World + 1 + p.Index % 2;
                    // Picks by arithmetic instead of chance, so each run writes the same table. On
                    // stage 29 the first two picks are entries 203 and 216, each taken modulo the
                    // cohort size. Two picks may hit the same monster, which then counts twice.
                    for (int k = 0; k < placed; k++) counts[(int)cohort[(p.Id * 7 + k * 13) % cohort.Count]]++;
                }
            }
            tables[t] = counts;
        }
        // Turns the per-stage arrays on their side: a first row of stage ids, then 130 rows, one
        // for entry 0 and one per monster, with a column for each stage.
        var matrix = new int[131][];
        matrix[0] = plans.Select(p => p.Id).ToArray();
        for (int r = 0; r < 130; r++) matrix[r + 1] = tables.Select(c => c[r]).ToArray();
        WriteMatrix("StageMonsterTable.csv", matrix);
    }

    private void WriteMatrix(string file, int[][] rows)
    {
        var sb = new StringBuilder();
        foreach (var row in rows) sb.AppendLine(string.Join(',', row.Select(I)));
        Write(file, sb);
    }

    // ---- drops, book, missions ---------------------------------------------------------------

    private void WriteDrops()
    {
        // The "or" chain is a single pattern, so the tier test applies to all six categories.
        // Cards fail both tests.
        var dropItems = m_items.Where(i => i.Tier >= 0 && i.Category is "SWORD" or "SHIELD" or "CLOTH" or "ARROW" or "FOOD" or "MONEY").ToList();
        var tables = Enumerable.Range(1, 10).ToArray();
        var weights = new Dictionary<(int Item, int Table), int>();
        foreach (int table in tables)
        {
            // Two tables share a tier: 1 and 2 have tier 0, 9 and 10 have tier 4. The even one of
            // a pair is the late one.
            int tier = (table - 1) / 2;
            bool late = (table - 1) % 2 == 1;
            void Share(IEnumerable<ItemRow> items, int total)
            {
                // Splits the group's weight evenly and drops the remainder: 2000 over three items
                // gives 666 each. An empty group adds nothing, which also avoids a division by
                // zero, and its weight is not passed to the others.
                var list = items.ToList();
                if (list.Count == 0) return;
                foreach (var i in list) weights[(i.Id, table)] = total / list.Count;
            }
            // The four groups have different categories, so none overwrites another's weights.
            // Together they total 9500 at most. Gold is in all tables, while the others move up
            // with the tier: table 4 has tier 1 and is late, so it offers food and arrows of tiers
            // 0 and 1 and equipment of tiers 0 to 2.
            Share(dropItems.Where(i => i.Category == "MONEY"), 1500);
            Share(dropItems.Where(i => i.Category == "FOOD" && i.Tier <= tier && i.Tier >= tier - 2), 2000);
            Share(dropItems.Where(i => i.Category == "ARROW" && i.Tier <= tier && i.Tier >= tier - 1), 1000);
            Share(dropItems.Where(i => i.Category is "SWORD" or "SHIELD" or "CLOTH"
                && (i.Tier == tier || i.Tier == tier - 1 || (late && i.Tier == tier + 1))), 5000);
        }
        var sb = new StringBuilder();
        sb.AppendLine("0," + string.Join(',', tables.Select(I)));
        foreach (var item in dropItems)
        {
            // Every drop item gets a row, with 0 in the tables where it has no weight.
            sb.AppendLine(I(item.Id) + "," + string.Join(',', tables.Select(t => I(weights.GetValueOrDefault((item.Id, t))))));
        }
        Write("ItemDropData.csv", sb);
    }

    private void WriteLibrary()
    {
        var sb = new StringBuilder();
        sb.AppendLine(",item id,sort key,cam pivot y,cam ortho,x,y,z");
        int sort = 1;
        // The sort key counts only the items kept, so it runs from 1 without gaps. Cards are
        // included because WriteItems has already added them.
        foreach (var item in m_items.Where(i => i.Category is not ("MONEY" or "SHOP_ITEM" or "MISSION_ITEM")))
        {
            string pivot = item.Category == "CARD" ? "0.4" : "0.3";
            sb.AppendLine(string.Join(',', I(item.Id), I(sort++), pivot, "0.8", "0", "0", "0"));
        }
        Write("LibraryItemData.csv", sb);
    }

    private void WriteMissions()
    {
        var sb = new StringBuilder();
        sb.AppendLine(",name key,conditions,type,count,type,count");
        // The third cell tells how many type and count pairs follow, so it must be changed
        // together with them. Mission 2 has two pairs, the others one.
        sb.AppendLine("1,MISSION_N_001,1,MIS_001_Love,5");
        sb.AppendLine("2,MISSION_N_002,2,MNY_001_Gold,100,MO_001_SSW_001,3");
        sb.AppendLine("3,MISSION_N_003,1,MO_020_MSS_001,2");
        Write("MissionData.csv", sb);
    }

    // ---- server tuning record ----------------------------------------------------------------

    private void WriteServerConfig()
    {
        // Gives each number a JSON node of its own, since a node can have only one parent.
        static JsonArray Ints(params int[] v) => new(v.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());
        // Some lists belong together by position and must keep equal lengths. The gold prices for
        // box sizes 31 to 60 are 30 values from 500 to 7750 in steps of 250. The diamond prices
        // for sizes 61 to 100 are 40 values: ten each of 20, 30, 40 and 50. The size lists begin
        // one above INITIAL_MAX_ITEM, and the log-in bonus lists both have seven entries.
        var json = new JsonObject
        {
            ["INITIAL_MAX_ITEM"] = 30,
            ["MAX_STATUS_EXP"] = 99999999L,
            ["MAX_STATUS_GOLD"] = 99999999L,
            ["MAX_STATUS_DIAMOND"] = 99999999L,
            ["MAX_STATUS_FREE_DIAMOND"] = 99999999L,
            ["MAX_STATUS_PAID_DIAMOND"] = 99999999L,
            ["SHOP_REDRAW_INTERVAL"] = 6,
            ["SHOP_RANDOM_CARD_ITEM_ID"] = 7001,
            ["ITEM_PLUS_VALUE_RATE"] = Ints(2000, 800, 300, 100),
            ["ITEM_PLUS_VALUE"] = Ints(1, 2, 3, 4),
            ["ITEM_CRACK_ENDURANCE_RATE"] = Ints(3, 4, 5, 5, 6, 7),
            ["DIAMOND_NEED_CONTINUE_LIST"] = Ints(50, 100, 150),
            ["REDRAW_DIAMOND"] = 10,
            ["RECOVERY_TICKET_MAX"] = 5,
            ["RECOVERY_TIME"] = 1800,
            ["TICKET_EXCHANGE_RATE"] = 50,
            ["MAX_ITEM_MAX_NUM"] = 100,
            ["MAX_ITEM_MAX_NUM_GOLD"] = 60,
            ["MAX_ITEM_PRICE_LIST_GOLD"] = Ints(Enumerable.Range(0, 30).Select(i => 500 + i * 250).ToArray()),
            ["MAX_ITEM_MAX_NUM_DIAMOND"] = 100,
            ["MAX_ITEM_PRICE_LIST_DIAMOND"] = Ints(Enumerable.Range(0, 40).Select(i => 20 + (i / 10) * 10).ToArray()),
            ["MAX_ITEM_POSSESSION_NUM_LIST_GOLD"] = Ints(Enumerable.Range(31, 30).ToArray()),
            ["MAX_ITEM_POSSESSION_NUM_LIST_DIAMOND"] = Ints(Enumerable.Range(61, 40).ToArray()),
            ["LOGIN_BONUS_DAY"] = Ints(0, 1, 2, 3, 4, 5, 6),
            ["LOGIN_BONUS_GOLD"] = Ints(0, 100, 150, 200, 300, 400, 600),
            ["ITEM_BUY_PRICE_POWER_BASE"] = 125,
            ["ITEM_SELL_PRICE_RATE"] = 2,
            ["ITEM_SELL_ENDURANCE_PRICE_RATE"] = 4,
            ["ITEM_REPAIR_ENDURANCE_PRICE_RATE"] = 2,
            ["ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE"] = 4,
            ["ITEM_SYNTHESIZE_PRICE_RATE"] = 1,
            ["ARROW_ENDURANCE_LIMIT"] = 99,
            ["WORLD_STAGE_MAX"] = ConfigData.ImplimentsStageIDMax,
            ["LIBRARY_MONSTER_KILLED_STAR_1"] = 1,
            ["LIBRARY_MONSTER_KILLED_STAR_2"] = 10,
            ["LIBRARY_MONSTER_KILLED_STAR_3"] = 50,
            ["LIBRARY_MONSTER_REWARD_STAR_1_DIAMOND"] = 1,
            ["LIBRARY_MONSTER_REWARD_STAR_2_DIAMOND"] = 3,
            ["LIBRARY_MONSTER_REWARD_STAR_3_DIAMOND"] = 10,
            ["LIBRARY_ITEM_REGISTERED_STAR_1"] = 1,
            ["LIBRARY_ITEM_REGISTERED_STAR_2"] = 5,
            ["LIBRARY_ITEM_REGISTERED_STAR_3"] = 20,
            ["LIBRARY_ITEM_REWARD_STAR_1_DIAMOND"] = 1,
            ["LIBRARY_ITEM_REWARD_STAR_2_DIAMOND"] = 3,
            ["LIBRARY_ITEM_REWARD_STAR_3_DIAMOND"] = 10,
            ["LIBRARY_ITEM_TAKEOUT_DIAMOND"] = 5,
            ["DATA_INHERIT_EXECUTE_LIMIT_DAYS"] = 7,
            ["DATA_INHERIT_RESTART_LIMIT_DAYS"] = 1,
            ["STAGE_GOLD_RATE"] = new JsonArray(
                new JsonObject { ["stage_id"] = 1, ["rate"] = 1.0 },
                new JsonObject { ["stage_id"] = 29, ["rate"] = 1.5 },
                new JsonObject { ["stage_id"] = 93, ["rate"] = 2.0 },
                new JsonObject { ["stage_id"] = 157, ["rate"] = 2.5 },
                new JsonObject { ["stage_id"] = 221, ["rate"] = 3.0 }),
            ["EXCHANGE_GOLDS"] = new JsonArray(
                new JsonObject { ["diamond"] = 10, ["gold"] = 1000 },
                new JsonObject { ["diamond"] = 50, ["gold"] = 5500 },
                new JsonObject { ["diamond"] = 100, ["gold"] = 12000 }),
            ["STAGE_CLEAR_REWARD_DIAMOND"] = new JsonArray(new[] { 28, 60, 92, 124, 156, 188, 220, 262 }
                .Select(s => (JsonNode?)new JsonObject { ["stage_id"] = s, ["diamond"] = 10 }).ToArray()),
            ["ENDURANCE_RECOVERY_RATE"] = new JsonArray(
                new JsonObject { ["correction"] = 0.8, ["rate"] = 2000 },
                new JsonObject { ["correction"] = 1.0, ["rate"] = 6000 },
                new JsonObject { ["correction"] = 1.2, ["rate"] = 2000 }),
            ["VIDEOADS_REWARD"] = new JsonArray(
                new JsonObject { ["reward_id"] = 1, ["max_views"] = 3, ["count"] = 1 },
                new JsonObject { ["reward_id"] = 2, ["max_views"] = 5, ["count"] = 1 },
                new JsonObject { ["reward_id"] = 3, ["max_views"] = -1, ["count"] = 1 }),
            ["PURCHASE_PRODUCT"] = new JsonArray(
                new JsonObject { ["product_id"] = "diamond_060", ["paid_diamond"] = 60, ["free_diamond"] = 0 },
                new JsonObject { ["product_id"] = "diamond_320", ["paid_diamond"] = 300, ["free_diamond"] = 20 },
                new JsonObject { ["product_id"] = "diamond_700", ["paid_diamond"] = 600, ["free_diamond"] = 100 }),
        };
        // Properties are written in the order they were added above, so moving an entry changes
        // the file.
        File.WriteAllText(Path.Combine(m_out, "ServerConfig.json"), json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    // ---- texts -------------------------------------------------------------------------------

    private void WriteTexts()
    {
        // Keys are grouped (one block per kind) so that other screens' keys merge in beside them.
        for (int l = 0; l < 3; l++)
        {
            var sb = new StringBuilder();
            sb.AppendLine("\t# game data texts: worlds, stages, monsters, items, missions");
            string? group = null;
            foreach (var (g, key) in m_textOrder)
            {
                // A heading is written whenever the group changes from one key to the next, so a
                // group whose keys were not added together gets more than one.
                if (g != group)
                {
                    sb.AppendLine($"\t# --- {g} ---");
                    group = g;
                }
                sb.Append(key).Append('\t').AppendLine(m_texts[key][l]);
            }
            WriteBlock($"TextData_{Langs[l]}.tsv", sb);

            var ex = new StringBuilder();
            ex.AppendLine("\t# key, article before, article after, possessive or plural ending");
            // Only English adds an "s"; the other languages get the same key with an empty ending.
            ex.AppendLine(l == 1 ? "PLURAL_S\t\t\ts" : "PLURAL_S\t\t\t");
            if (l == 1)
            {
                // Names alone need articles, so keys of descriptions and skills are left out. The
                // "or" is part of the pattern, so the prefix test applies to both groups.
                foreach (var (g, key) in m_textOrder.Where(k => k.Group is "monster" or "item" && (k.Key.StartsWith("MO_N_", StringComparison.Ordinal) || k.Key.StartsWith("ITEM_N_", StringComparison.Ordinal))))
                {
                    string name = m_texts[key][1];
                    // A name ending in "s" takes just an apostrophe. The article-after column
                    // stays empty.
                    ex.Append(key).Append('\t').Append(EnglishArticle(name)).Append("\t\t").AppendLine(name.EndsWith('s') ? "'" : "'s");
                }
            }
            WriteBlock($"TextDataEx_{Langs[l]}.tsv", ex);
        }
    }

    /// <summary>
    /// Compared with the whole name, case included, so a longer name containing one of these words
    /// is not matched.
    /// </summary>
    private static readonly HashSet<string> s_massNouns = new(StringComparer.Ordinal) { "Gold", "Ramen", "Sushi", "Love" };

    private static string EnglishArticle(string name)
    {
        // The order of the tests matters. Mass nouns get no article, plurals ending in a single
        // "s" get "some", and a name ending in "ss" such as "Cutlass" goes on to "a". The vowel
        // test knows only capitals, and an empty name would throw at name[0].
        if (s_massNouns.Contains(name)) return "";
        if (name.EndsWith('s') && !name.EndsWith("ss", StringComparison.Ordinal)) return "some";
        if (name.StartsWith("Clothes", StringComparison.Ordinal)) return "some";
        return "AEIOU".Contains(name[0], StringComparison.Ordinal) ? "an" : "a";
    }

    /// <summary>
    /// WriteBlock finds the markers by comparing whole lines. If their wording changes, an existing
    /// file counts as one without markers, and its hand-written lines are lost on the next run.
    /// </summary>
    private const string BlockBegin = "\t# >>> game data (generated by tools/DataGen; edit Names/ instead) >>>";
    private const string BlockEnd = "\t# <<< game data <<<";

    /// <summary>
    /// The text tables are shared with other screens' keys: only the generated block is replaced,
    /// every line outside it is kept as it stands.
    /// </summary>
    private void WriteBlock(string file, StringBuilder block)
    {
        string path = Path.Combine(m_out, file);
        var before = new List<string>();
        var after = new List<string>();
        if (File.Exists(path))
        {
            var lines = File.ReadAllText(path, Encoding.UTF8).ReplaceLineEndings("\n").Split('\n').ToList();
            // The final line feed leaves an empty last element; keeping it would add a blank line
            // to the end of the file with each run.
            if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
            int begin = lines.IndexOf(BlockBegin);
            int end = lines.IndexOf(BlockEnd);
            // Both markers in the right order: the lines before and after them are kept, and the
            // markers themselves are dropped because they are written again below.
            if (begin >= 0 && end > begin)
            {
                before = lines.Take(begin).ToList();
                after = lines.Skip(end + 1).ToList();
            }
            else if (begin < 0 && end < 0)
            {
                // A file written before the markers existed held only generated keys.
                before = new List<string>();
            }
            else
            {
                // With one marker missing, or the end before the beginning, there is no telling
                // which lines are hand-written, so the run stops before the file is touched.
                throw new InvalidDataException($"{file}: unbalanced generated-block markers");
            }
        }
        var sb = new StringBuilder();
        foreach (var line in before) sb.Append(line).Append('\n');
        sb.Append(BlockBegin).Append('\n');
        // The block ends with a line break of its own, so the end marker starts a new line.
        sb.Append(block.ToString().ReplaceLineEndings("\n"));
        sb.Append(BlockEnd).Append('\n');
        foreach (var line in after) sb.Append(line).Append('\n');
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }

    private void Write(string file, StringBuilder content)
    {
        // Replaces the whole file, so hand edits in these tables do not survive. Plain line feeds
        // and no byte order mark give the same bytes on all systems.
        File.WriteAllText(Path.Combine(m_out, file), content.ToString().ReplaceLineEndings("\n"), new UTF8Encoding(false));
    }
}
