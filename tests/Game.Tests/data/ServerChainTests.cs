/*
 * Plays one player's path against a running server: the title requests, a cleared stage, a second
 * stage cut off by a restart, and its settlement at the next title. InitializeAsync prepares the
 * tables, the server and the client; from then on each server call goes through Request, which
 * steps the engine until the reply has been handled. The order matters, because each stage start
 * yields a code that must be stored and saved before the restart, or the settlement would have
 * nothing to report.
 */
using System.Text.Json;
using Protocol;
using Server;
using Engine.Device;
using Engine.SceneGraph;
using Game.Data;
using Game.Data.Net;

namespace Game.Tests.Data;

/// <summary>The title flow, a stage and a cut-off run against the real game server running in-process.</summary>
public sealed class ServerChainTests : IAsyncLifetime
{
    private readonly LocalServerTestHost m_server = new();
    private NetManager m_net = null!;

    public async Task InitializeAsync()
    {
        // LocalServerTestHost.StartAsync loads the stage table but not this one, which the kill
        // bonus needs.
        MonsterData.Init();
        await m_server.StartAsync();
        m_net = m_server.Net;
    }

    public async Task DisposeAsync() => await m_server.DisposeAsync();

    /// <summary>
    /// Looked up on each use because the restart in the middle of the test replaces the manager.
    /// </summary>
    private DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("no data manager");

    /// <summary>
    /// Runs one client operation to its end. The operation has to return true, and what labels the
    /// failure message.
    /// </summary>
    private void Request(Func<NetManager, bool> operation, string what)
    {
        Assert.True(operation(m_net), what);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The engine must be stepped for the client to make progress, and the short sleep leaves
        // time for the server's threads. The 30-second limit turns a hang into a failed assertion.
        while (m_net.IsLoading && DateTime.UtcNow < deadline)
        {
            m_server.Host.Step();
            Thread.Sleep(1);
        }
        // Checked before IsSuccess so that a timeout is not mistaken for an error reply.
        Assert.False(m_net.IsLoading, what);
        Assert.True(m_net.IsSuccess, $"{what}: HTTP {m_net.HttpStatusCode}, code {(int)m_net.GameErrorCode}");
    }

    private void TitleFlow()
    {
        // Login goes first because the requests after it concern the player it identifies.
        Request(n => n.Login(Data.LocalUserData.UUID), "login");
        Request(n => n.GetConfigs(), "configs");
        Request(n => n.Items(), "items");
        Request(n => n.Stages(), "stages");
        Request(n => n.GetUserData(), "user data");
        Request(n => n.GetUserVideoAdsInfo(), "video ads");
    }

    [Fact]
    public void Title_flow_stage_and_cut_off_run_against_the_local_server()
    {
        TitleFlow();
        var configs = ConfigData.ServerConfigs!;
        var user = Data.UserData;
        Assert.True(m_net.LoginData.person_id > 0);
        Assert.Equal(configs.INITIAL_MAX_ITEM, user.ItemBoxNum);
        Assert.Equal(configs.RECOVERY_TICKET_MAX, user.Ticket);
        // With all tickets in hand no recovery is running, which shows as DateTime.MinValue.
        Assert.Equal(DateTime.MinValue, user.TicketRecoveryTimeUTC);
        Assert.NotEmpty(ItemData.s_masterItemDataList);
        Assert.Equal(0, user.ArriveStageID);

        // The title sends the device language when the server's differs.
        Request(n => n.Lang(2), "language");
        Assert.Equal(2, user.Lang);

        // Stage 1: a ticket goes, the run is opened and saved.
        Request(n => n.StageStart(StageData.FirstPlayStageID), "stage start");
        // The server issues this code; InitStageStart stores it in the run, and the stage end
        // sends it back.
        string code = m_net.UserData.stage_code;
        Assert.False(string.IsNullOrEmpty(code));
        Assert.Equal(configs.RECOVERY_TICKET_MAX - 1, user.Ticket);
        var run = Data.IngamePlayData;
        run.InitStageStart(StageData.FirstPlayStageID, code);
        Data.SaveLocalUserData();

        // Found on the floor: a sword, and two kinds of monster killed.
        var found = ItemData.GetItemInfoNew(ItemData.GetMasterItemData(Protocol.Rules.EItemCategory.SWORD)[0].m_id)!;
        Assert.True(user.ItemBoxInfo.AddItem(found));
        foreach (var id in new[] { EMonster.MO_002_KAT_001, EMonster.MO_002_KAT_001, EMonster.MO_005_SIK_001 }) run.AddKillMonster(id);
        run.m_isClear = true;
        run.m_hp = 8;
        // The kill bonus is added on the client before sending, since the server credits exactly
        // the reported total.
        run.m_totalGetGold = 120 + run.GetKillMonsterBonus();
        // Taken before the request, because handling the reply changes user.Gold.
        int goldBefore = user.Gold;
        Request(n => n.StageEnd(), "stage end");
        // The code is cleared and saved once the stage is settled, so that the next start does not
        // take it for a cut-off run.
        run.ClearStageCode();
        Data.SaveLocalUserData();

        Assert.Equal(StageData.FirstPlayStageID, user.ArriveStageID);
        Assert.Equal(goldBefore + run.m_totalGetGold, user.Gold);
        Assert.Equal(found.SerialNo, Assert.Single(user.ItemBoxInfo.ItemList).m_serialNo);
        Assert.NotEqual(0, user.GetStageInfo(StageData.FirstPlayStageID).StageID);
        Request(n => n.GetLibraryMonsters(), "monster book");
        Assert.Equal(2, Data.UserMonsterData.Monsters[(int)EMonster.MO_002_KAT_001].killed);

        // Stage 2 is cut off by the app closing after another find.
        Request(n => n.StageStart(2), "second stage start");
        // The start serial is set here, between the two finds. The sword from stage 1 lies below
        // it and the next item does not.
        run.InitStageStart(2, m_net.UserData.stage_code);
        Data.SaveLocalUserData();
        var lost = ItemData.GetItemInfoNew(found.ID)!;
        // No explicit save follows, yet the saved box must hold both items after the restart.
        Assert.True(user.ItemBoxInfo.AddItem(lost));
        int ticketsAfterStart = user.Ticket;

        // From here on user and run belong to the old manager, so later checks go through Data
        // again.
        m_server.Data.Restart();
        TitleFlow();
        var saved = Data.IngamePlayData;
        Assert.True(IngamePlayData.IsReportableStageCode(saved.StageCode));
        Assert.Equal(2, saved.ItemBoxInfo!.ItemList.Count);
        // The loss is applied before the settlement, because the request sends what is left in the
        // saved box.
        saved.LostItemTitleStageEnd();
        Request(n => n.TitleStageEnd(), "title settlement");
        saved.ClearStageCode();
        Data.SaveLocalUserData();

        var after = Data.UserData;
        Assert.Equal([found.SerialNo], after.ItemBoxInfo.ItemList.Select(i => i.m_serialNo));
        Assert.Equal(StageData.FirstPlayStageID, after.ArriveStageID);
        // The settlement neither returns the ticket of the cut-off stage nor takes another.
        Assert.Equal(ticketsAfterStart, after.Ticket);
        var file = JsonDocument.Parse(m_server.Data.ReadSaveText()).RootElement;
        Assert.Equal("", file.GetProperty("m_ingamePlayData").GetProperty("m_stageCode").GetString());

        // A fresh read agrees with what the replies left behind.
        Request(n => n.GetUserData(), "user data again");
        Assert.Equal([found.SerialNo], Data.UserData.ItemBoxInfo.ItemList.Select(i => i.m_serialNo));
        Assert.Empty(Diagnostics.Errors());
    }
}
