
/*
 * Checks the sound table and the synthesised recipes that must match it. The first tests feed
 * small CSV texts to SoundData.Read; the later ones call SoundData.Init and read the shipped
 * table. Rows and recipes meet by name: the text of an ESound value is the key of its recipe in
 * SoundRecipes.Book. The parsed table is a static list, so a test that swaps in its own rows has
 * to load the shipped ones again.
 */
using Engine.Audio;
using Game.App;
using Game.Data;

namespace Game.Tests.App;

public sealed class SoundDataTests
{
    /// <summary>
    /// Derives the expected kind from the prefix of the id, independently of the table's type
    /// column: JIN_GameOver gives Jingle, and a name with neither prefix gives GameSE.
    /// </summary>
    private static ESoundType KindOf(ESound id)
    {
        string n = id.ToString();
        if (n.StartsWith("BGM_", StringComparison.Ordinal)) return ESoundType.Bgm;
        if (n.StartsWith("JIN_", StringComparison.Ordinal)) return ESoundType.Jingle;
        return ESoundType.GameSE;
    }

    [Fact]
    public void Rows_are_read_by_name_in_any_case_and_the_first_of_two_rows_wins()
    {
        // The columns are id, type, limit, volume and middle start time. The line with an empty id
        // is skipped although it has too few columns, and the second BGM_Title row loses to the
        // first, so the volume is 0.8 and not 0.3.
        var rows = SoundData.Read("bgm_title,bgm,1,0.8,12.5\n,skipped\nBGM_Title,Bgm,1,0.3,0\nse_ui_touch,GAMESE,2,1,0\n");
        SoundData.s_soundDataList = rows;
        try
        {
            var title = SoundData.GetSoundInfo(ESound.BGM_Title)!;
            Assert.Equal(ESoundType.Bgm, title.Type);
            Assert.Equal(0.8f, title.Volume);
            Assert.Equal(12.5f, title.MiddleStartTime);
            // a copy: changing it leaves the table alone
            title.m_volume = 0f;
            Assert.Equal(0.8f, SoundData.GetSoundInfo(ESound.BGM_Title)!.Volume);
            Assert.Equal(2, SoundData.GetSoundInfo(ESound.SE_UI_Touch)!.Limit);
            Assert.Null(SoundData.GetSoundInfo(ESound.SE_UI_Error));
        }
        finally
        {
            // The list is static, so the shipped rows go back even when an assertion fails;
            // otherwise later readers would see these few rows.
            SoundData.Init();
        }
    }

    /// <summary>
    /// The four cases break one thing each: an unknown id, an unknown type, a limit that is not a
    /// number, and a missing fifth column.
    /// </summary>
    [Theory]
    [InlineData("NOT_A_SOUND,Bgm,1,1,0")]
    [InlineData("BGM_Title,Music,1,1,0")]
    [InlineData("BGM_Title,Bgm,one,1,0")]
    [InlineData("BGM_Title,Bgm,1,1")]
    public void A_row_that_names_no_value_or_does_not_parse_fails_the_load(string line)
    {
        Assert.Throws<MasterDataException>(() => SoundData.Read(line));
    }

    [Fact]
    public void The_shipped_table_has_one_row_of_the_right_kind_for_every_sound()
    {
        SoundData.Init();
        var ids = Enum.GetValues<ESound>().Where(i => i is not ESound.Invalid and not ESound.Max).ToList();
        Assert.Equal(262, ids.Count);
        // Compares sequences, so a missing, doubled or misplaced row fails: the table must follow
        // the order of the enum values.
        Assert.Equal(ids, SoundData.s_soundDataList.Select(r => r.ID));
        foreach (var id in ids) Assert.Equal(KindOf(id), SoundData.GetSoundInfo(id)!.Type);
        Assert.All(SoundData.GetSoundInfos(ESoundType.Bgm), r => Assert.Equal(1f, r.Volume));
        Assert.Equal(new[] { ESound.JIN_StageClear, ESound.JIN_GameOver, ESound.JIN_MonsterHouse },
            SoundData.GetSoundInfos(ESoundType.Jingle).Select(r => r.ID));
        Assert.Contains(SoundData.GetSoundInfos(ESoundType.GameSE), r => r.ID == ESound.SE_UI_Touch);
        Assert.Empty(SoundData.GetSoundInfos(ESoundType.SystemSE));

        var list = new List<SoundData.SoundInfo> { SoundData.GetSoundInfo(ESound.BGM_Title)! };
        SoundData.GetSoundInfos(list, ESoundType.Jingle);
        // The list went in holding one music row; 3 and not 4 shows that the call empties it
        // before adding the jingles.
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void Every_sound_has_a_recipe_music_loops_and_resumes_inside_its_track()
    {
        SoundData.Init();
        var book = SoundRecipes.Book.ToDictionary(r => r.Name, StringComparer.Ordinal);
        foreach (var row in SoundData.s_soundDataList)
        {
            Assert.True(book.TryGetValue(row.ID.ToString(), out var recipe), row.ID + " has no recipe");
            if (row.Type == ESoundType.Bgm)
            {
                Assert.Equal(SynthRecipeKind.Music, recipe!.Kind);
                Assert.True(recipe.Loop, row.ID + " does not loop");
                var clip = recipe.Render();
                // A resume point must lie at least one second from either end of the rendered
                // clip, so a 30 second track allows 1 to 29.
                Assert.InRange(row.MiddleStartTime, 1f, (float)clip.Length - 1f);
            }
            else if (row.Type == ESoundType.GameSE)
            {
                Assert.Equal(SynthRecipeKind.Effect, recipe!.Kind);
            }
        }
        // music differs from stage to stage and from world to world
        var stageMusic = SoundData.GetSoundInfos(ESoundType.Bgm).Select(r => book[r.ID.ToString()]).ToList();
        // Turns each track's notes into text joined by commas, and the tracks by bars, so two
        // pieces with the same notes in the same tracks collapse in Distinct and lower the count.
        Assert.Equal(stageMusic.Count, stageMusic.Select(r => string.Join("|", r.Tracks.Select(t => string.Join(",", t.Notes)))).Distinct().Count());
    }

    [Fact]
    public void Music_and_jingles_are_audible_without_clipping()
    {
        foreach (var recipe in SoundRecipes.Book.Where(r => r.Kind == SynthRecipeKind.Music))
        {
            // The lower bound catches a near-silent mix, the upper one a mix that comes too close
            // to full scale at 1.
            Assert.InRange(recipe.Render().Peak(), 0.2f, 0.98f);
        }
    }

    [Theory]
    [InlineData(ESound.SE_UI_Touch, 0.02, 0.25)]
    [InlineData(ESound.SE_UI_Cancel, 0.05, 0.4)]
    [InlineData(ESound.SE_UI_Error, 0.1, 0.6)]
    [InlineData(ESound.SE_IG_Damage, 0.05, 0.5)]
    [InlineData(ESound.SE_PP_Get, 0.1, 0.6)]
    public void Interface_and_stage_effects_are_short_and_audible(ESound id, double minSeconds, double maxSeconds)
    {
        // Single also fails the test when the book holds no recipe of that name, or two.
        var recipe = SoundRecipes.Book.Single(r => r.Name == id.ToString());
        var clip = recipe.Render();
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.InRange(clip.Peak(), 0.1f, 1f);
    }
}
