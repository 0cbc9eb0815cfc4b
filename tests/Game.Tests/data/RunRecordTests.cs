/*
 * Pins down the rules of a single stage run: the kill cap and bonus, what a stage start resets,
 * which items a failed run loses, and the exact JSON sent at its end. The constructor loads the
 * static stage and monster tables that the run looks things up in, and each test works on a new
 * DataTestHost. Run and User are two records that may share one item box: InitStageStart binds the
 * user's box to the run, while a run restored from a save has a box of its own.
 */
using Protocol;
using Game.Data;
using Game.Data.Net;

namespace Game.Tests.Data;

public sealed class RunRecordTests : IDisposable
{
    private readonly DataTestHost m_host = new();

    public RunRecordTests()
    {
        StageData.Init();
        MonsterData.Init();
    }

    public void Dispose() => m_host.Dispose();

    private IngamePlayData Run => m_host.Data.IngamePlayData;
    private UserData User => m_host.Data.UserData;

    /// <summary>
    /// Endurance 20, crack endurance 3 and plus 1 are fixed here and reappear in the expected JSON
    /// below.
    /// </summary>
    private static ItemData.UserItemData Item(int itemID, int serial, EPlayer equip = EPlayer.Invalid) =>
        new(itemID, serial, true, -1, equip, 20, 3, 1, false, false, null);

    /// <summary>
    /// The flag already turns true at the thirtieth kill, not at the first one refused: 29 gives
    /// false, 30 gives true, and 35 kills still count as 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(29, 29, false)]
    [InlineData(30, 30, true)]
    [InlineData(35, 30, true)]
    public void Kills_count_up_to_thirty(int kills, int counted, bool capped)
    {
        for (int i = 0; i < kills; i++) Run.AddKillMonster(EMonster.MO_002_KAT_001);
        Assert.Equal(counted, Run.GetKillMonsterNum(out bool isMax));
        Assert.Equal(capped, isMax);
    }

    [Fact]
    public void Only_the_first_thirty_kills_earn_their_bonus()
    {
        // The two bonuses differ and the richer kills come last. If a late kill replaced an early
        // one or were added, the sum would no longer be 30 times the cheap bonus.
        var cheap = MonsterData.s_monsterDataList.First(m => m.m_killBonus > 0);
        var rich = MonsterData.s_monsterDataList.First(m => m.m_killBonus > cheap.m_killBonus);
        for (int i = 0; i < 30; i++) Run.AddKillMonster(cheap.m_id);
        for (int i = 0; i < 5; i++) Run.AddKillMonster(rich.m_id);
        Run.AddKillMonster(EMonster.INVALID);

        Assert.Equal(30 * cheap.m_killBonus, Run.GetKillMonsterBonus());
    }

    [Fact]
    public void Starting_a_stage_resets_the_run_and_binds_the_users_box_itself()
    {
        Run.m_turn = 40;
        Run.IncrementContinueCount();
        Run.AddLoveCount(3);
        // Four increments take the counter from 10 to 14, the value that InitStageStart stores as
        // the run's start serial.
        for (int i = 0; i < 4; i++) m_host.Data.LocalUserData.IncrementItemSerialNoCount();

        Run.InitStageStart(2, "abc");

        Assert.Equal((2, "abc", 14, 0, 1, 0, 2), (Run.StageID, Run.StageCode, Run.StageStartSerialNo, Run.Turn, Run.ContinueCount, Run.Love, Run.ReturnStageMenuCurrentID));
        // It must be the same object, so that an item picked up during the stage is in the user's
        // box at once.
        Assert.Same(User.ItemBoxInfo, Run.ItemBoxInfo);
        Assert.Equal(2, Run.StageInfo?.m_id);
        Assert.False(Run.IsMissionCompleted());
        // The love count was reset to 0, so adding exactly the stage's number reaches the goal.
        Run.AddLoveCount(Run.StageInfo!.m_loveNum);
        Assert.True(Run.IsMissionCompleted());
    }

    [Fact]
    public void A_failed_run_loses_the_items_at_or_above_its_start_serial()
    {
        // The serials lie just below, on and just above the limit of 120. Only 119 may stay, so
        // the limit itself counts as picked up during the run.
        User.ItemBoxInfo.m_itemList.AddRange([Item(101, 119), Item(101, 120), Item(101, 121)]);
        Run.InitStageStart(1, "c");
        // Set after InitStageStart, which overwrites this field with the current counter.
        Run.m_stageStartSerialNo = 120;

        Run.LostItemStageEnd();

        Assert.Equal([119], User.ItemBoxInfo.ItemList.Select(i => i.m_serialNo));
    }

    [Fact]
    public void The_title_loss_works_on_the_saved_runs_own_box()
    {
        User.ItemBoxInfo.m_itemList.Add(Item(101, 130));
        // InitStageStart is not called here because it would bind the user's box. Serial 130 in
        // that box is above the limit and yet must survive.
        Run.m_itemBoxInfo = new UserItemBoxInfo();
        Run.m_itemBoxInfo.m_itemList.AddRange([Item(101, 119), Item(101, 120)]);
        Run.m_stageStartSerialNo = 120;

        Run.LostItemTitleStageEnd();

        Assert.Equal([119], Run.ItemBoxInfo!.ItemList.Select(i => i.m_serialNo));
        Assert.Single(User.ItemBoxInfo.ItemList);
    }

    [Fact]
    public void The_stage_end_body_carries_the_run_and_the_whole_box()
    {
        User.ItemBoxInfo.m_itemList.AddRange([Item(101, 11, EPlayer.MTG), Item(3001, 12)]);
        Run.InitStageStart(3, "code-3");
        Run.m_totalGetGold = 250;
        Run.m_hp = 6;
        Run.m_atk = 9;
        Run.m_def = 4;
        Run.m_isTouha = true;
        Run.m_isClear = true;
        // One increment raises ContinueCount from 1 to 2, but the body reports 1: it carries the
        // continues used, not the counter.
        Run.IncrementContinueCount();
        // Kills are grouped by monster in the order of the first kill, so 5, 2, 5 becomes monster
        // 5 twice and then monster 2 once.
        foreach (var id in new[] { EMonster.MO_005_SIK_001, EMonster.MO_002_KAT_001, EMonster.MO_005_SIK_001 }) Run.AddKillMonster(id);

        string json = ProtocolJson.Serialize(NetManager.BuildStageEndData(Run, User));

        // Comparing the whole string fixes member names, their order and number formats. The equip
        // member is the enum's number, 0 for MTG and -1 for Invalid.
        Assert.Equal(
            """{"status":{"exp":0,"gold":250},"items":[{"item_id":101,"serial_no":11,"equip":0,"endurance":20,"crack_endurance":3,"plus":1},{"item_id":3001,"serial_no":12,"equip":-1,"endurance":20,"crack_endurance":3,"plus":1}],"stages":[{"stage_id":3,"hp":6,"attack":9,"defense":4,"star":0,"touha":true,"score":0}],"monsters":[{"monster_id":5,"killed":2},{"monster_id":2,"killed":1}],"clear_flag":true,"stage_code":"code-3","continue_count":1}""",
            json);
    }

    [Fact]
    public void A_run_without_kills_or_continues_sends_an_empty_list_and_zero()
    {
        Run.InitStageStart(1, "c");
        var body = NetManager.BuildStageEndData(Run, User);
        Assert.Contains("\"monsters\":[]", ProtocolJson.Serialize(body), StringComparison.Ordinal);
        Assert.Equal(0, body.continue_count);
    }

    [Fact]
    public void The_title_settlement_body_reports_only_the_code_stage_and_saved_box()
    {
        Run.m_stageID = 7;
        Run.m_stageCode = "saved";
        // Gold, the clear flag and the kill are set so that their absence can be seen: the body
        // must still say 0, false and an empty list.
        Run.m_totalGetGold = 999;
        Run.m_isClear = true;
        Run.AddKillMonster(EMonster.MO_002_KAT_001);
        Run.m_itemBoxInfo = new UserItemBoxInfo();
        Run.m_itemBoxInfo.m_itemList.Add(Item(101, 15));

        Assert.Equal(
            """{"status":{"exp":0,"gold":0},"items":[{"item_id":101,"serial_no":15,"equip":-1,"endurance":20,"crack_endurance":3,"plus":1}],"stages":[{"stage_id":7,"hp":0,"attack":0,"defense":0,"star":0,"touha":false,"score":0}],"monsters":[],"clear_flag":false,"stage_code":"saved","continue_count":0}""",
            ProtocolJson.Serialize(NetManager.BuildTitleStageEndData(Run)));
    }

    /// <summary>
    /// Empty, null and the word debug are refused. The chain test uses the same check to decide
    /// that a saved run needs settling.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("debug", false)]
    [InlineData("3f9a", true)]
    public void Only_a_real_code_is_reported(string? code, bool reportable) =>
        Assert.Equal(reportable, IngamePlayData.IsReportableStageCode(code));
}
