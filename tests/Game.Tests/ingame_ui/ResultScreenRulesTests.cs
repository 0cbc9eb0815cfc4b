/*
 * Checks the rules behind the stage-clear and game-over screens, mostly by calling their static
 * methods with plain numbers. The constructor loads the stage, monster and English text tables on
 * top of a DataTestHost, since the death line and the unlock rules look names and stages up there.
 * Tests that depend on server settings put their own ResponseConfigsData in the static
 * ConfigData.ServerConfigs. Tests that depend on progress write into the host's data, run one rule
 * and read the same data back.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Tests.Data;
using Protocol;

namespace Game.Tests.IngameUI;

/// <summary>The rules of the clear and game-over screens: prices, totals, the death line, the unlock after a clear and the review prompt.</summary>
public sealed class ResultScreenRulesTests : IDisposable
{
    private readonly DataTestHost m_host = new();
    /// <summary>
    /// The server settings are static and outlive the test, so the value found at the start is kept
    /// here and put back in Dispose.
    /// </summary>
    private readonly ResponseConfigsData? m_savedConfigs = ConfigData.ServerConfigs;

    public ResultScreenRulesTests()
    {
        StageData.Init();
        MonsterData.Init();
        // The language is fixed because the death line test expects the English wording, which
        // starts with the player's name.
        TextData.Init((int)ZorSystem.ELanguage.EN);
    }

    public void Dispose()
    {
        ConfigData.ServerConfigs = m_savedConfigs;
        m_host.Dispose();
    }

    /// <summary>
    /// The count starts at 1, so count 1 reads the first entry. Count 4 would read past the three
    /// entries and takes the last price, 30, instead.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    [InlineData(4, 30)]
    [InlineData(9, 30)]
    public void The_continue_price_follows_the_count_and_the_last_price_repeats(int continueCount, int price)
    {
        ConfigData.ServerConfigs = new ResponseConfigsData { DIAMOND_NEED_CONTINUE_LIST = { 10, 20, 30 } };
        Assert.Equal(price, UIGameOver.ContinuePrice(continueCount));
    }

    /// <summary>
    /// Gold and bonus are added before halving: 125 + 40 = 165 gives 82.5 and so 82, and 3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(125, 40, 82)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(3, 0, 1)]
    public void Giving_up_keeps_half_of_the_stage_gold_and_kill_bonus_cut_to_a_whole_number(int stageGold, int bonus, int total) =>
        Assert.Equal(total, UIGameOver.GiveUpTotal(stageGold, bonus));

    [Theory]
    [InlineData("<NAME>|<WORLD>|<STAGE>|<MONSTER>", "Mia", "Mia|World|Floor 3|Slime")]
    // a name holding a tag of the line is shown as written, neither filled again nor read as markup
    [InlineData("<NAME> met <MONSTER>", "<MONSTER>", "<<color=#00000000></color>MONSTER> met Slime")]
    [InlineData("<NAME>", "<color=red>x", "<<color=#00000000></color>color=red>x")]
    public void The_death_line_fills_its_tags_once_with_the_names_as_written(string line, string name, string expected)
    {
        // An empty colour pair is placed behind the "<" of a name, which splits whatever tag the
        // name spells. In the second row the name therefore survives while the line's own monster
        // tag becomes Slime.
        Assert.Equal(expected, UIGameOver.DeadText(line, name, "World", "Floor 3", "Slime"));
    }

    [Theory]
    [InlineData(IngamePlayData.EDeadType.Monster, true)]
    [InlineData(IngamePlayData.EDeadType.General, false)]
    public void The_death_line_follows_the_last_damage(IngamePlayData.EDeadType deadType, bool namesMonster)
    {
        var data = m_host.Data;
        data.UserData.Name = "Mia";
        var run = data.IngamePlayData;
        run.m_stageID = 1;
        run.SetPlayStage(1);
        run.m_deadType = deadType;
        // The monster is set in both rows, so its absence from the general line shows that the
        // death type decides, not whether a monster is known.
        run.m_killedMonster = EMonster.MO_002_KAT_001;
        var screen = new SceneObject("GameOver").AddComponent<UIGameOver>();
        string line = screen.GetDeadText();
        string monster = TextData.GetText(MonsterData.GetMonsterInfo(EMonster.MO_002_KAT_001)!.m_nameKey);
        Assert.StartsWith("Mia ", line, StringComparison.Ordinal);
        Assert.Contains(StageData.WorldID2WorldName(EWorldID.World_001_JJ), line, StringComparison.Ordinal);
        Assert.Equal(namesMonster, line.Contains(monster, StringComparison.Ordinal));
        // A death type without a line of its own gives an empty text instead of an exception.
        run.m_deadType = (IngamePlayData.EDeadType)7;
        Assert.Equal("", screen.GetDeadText());
    }

    /// <summary>
    /// The columns are the stage reached before, the stage reached now, the next scene, the
    /// unlocked stage, the unlocked world and the stage list to reopen. Progress is the step from
    /// the first to the second, so 40 to 40 is a replay. The values -5 and 9 are what the test
    /// plants beforehand, so finding them again means that nothing was written.
    /// </summary>
    public static TheoryData<int, int, UIGameClear.EState, int, EWorldID, int> Unlocks => new()
    {
        // a first clear inside a world: the next stage's unlock, and its list reopens
        { 0, 1, UIGameClear.EState.ToWorldMapScene, 2, EWorldID.Invalid, 2 },
        // the last stage of a world: the next world's movie, no stage effect, no list
        { 27, 28, UIGameClear.EState.ToMovieScene, 0, EWorldID.World_002_AK, -1 },
        // the last stage of the game, and a replay of an older stage: nothing is unlocked
        { 261, 262, UIGameClear.EState.ToWorldMapScene, -5, EWorldID.Invalid, 9 },
        { 40, 40, UIGameClear.EState.ToWorldMapScene, -5, EWorldID.Invalid, 9 },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void After_the_stage_end_a_new_stage_or_world_is_unlocked_only_on_progress(int before, int arrive, UIGameClear.EState next,
        int unlockStage, EWorldID unlockWorld, int reopenList)
    {
        var data = m_host.Data;
        // These starting values differ from what an unlock writes, so an untouched field can be
        // told from one that was set.
        data.UnlockEffectStageID = -5;
        data.UnlockEffectWorldID = EWorldID.Invalid;
        data.IngamePlayData.m_returnStageMenuCurrentID = 9;
        data.UserData.m_arriveStageID = arrive;
        Assert.Equal(next, UIGameClear.CheckNewStageUnlock(data, before));
        Assert.Equal(unlockStage, data.UnlockEffectStageID);
        Assert.Equal(unlockWorld, data.UnlockEffectWorldID);
        Assert.Equal(reopenList, data.IngamePlayData.m_returnStageMenuCurrentID);
    }

    /// <summary>
    /// A review needs three things: a review stage, progress that had not reached it, and no
    /// opt-out. Stage 29 after 28 is due, 29 after 29 is a replay, and 30 after 29 is a first clear
    /// of a stage that does not ask.
    /// </summary>
    [Theory]
    [InlineData(29, 28, false, true)]
    [InlineData(29, 28, true, false)]
    [InlineData(29, 29, false, false)]
    [InlineData(30, 29, false, false)]
    [InlineData(221, 220, false, true)]
    public void A_review_is_asked_on_a_first_clear_of_a_review_stage_unless_the_player_opted_out(int stage, int before, bool optedOut, bool due) =>
        Assert.Equal(due, UIGameClear.IsStoreReviewDue(stage, before, optedOut));

    /// <summary>
    /// Stage 28 is listed twice and the first entry, 10, wins. A stage without an entry pays 0
    /// rather than failing.
    /// </summary>
    [Fact]
    public void The_first_clear_diamonds_are_the_first_entry_of_the_stage_and_none_without_one()
    {
        ConfigData.ServerConfigs = new ResponseConfigsData
        {
            STAGE_CLEAR_REWARD_DIAMOND = { new() { stage_id = 28, diamond = 10 }, new() { stage_id = 28, diamond = 99 }, new() { stage_id = 60, diamond = 5 } },
        };
        Assert.Equal(10, UIGameClear.GetFirstClearDiamond(28));
        Assert.Equal(5, UIGameClear.GetFirstClearDiamond(60));
        Assert.Equal(0, UIGameClear.GetFirstClearDiamond(1));
    }
}
