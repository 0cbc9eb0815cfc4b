/*
 * Drives the option window through its sound switches and its quit button, with a local server
 * answering the network calls. InitializeAsync loads the static tables, starts the server and
 * builds the scene objects that the tests reach through fields. A test calls StartStage when it
 * needs a running stage, then Open for the window and Confirm to quit. Frames advance only when
 * the host is stepped, so a test that waits for the server uses RunUntil, and one that expects no
 * request uses a fixed number of steps.
 */
using System.Text.Json;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;
using Game.Tests.Data;
using Server;

namespace Game.Tests.IngameUI;

/// <summary>The option window's switches and its quit path against the game server running in-process.</summary>
public sealed class IngameOptionTests : IAsyncLifetime
{
    private readonly DataTestHost m_host = new();
    /// <summary>
    /// The item table is static and outlives the test, so the reference taken here is put back in
    /// DisposeAsync.
    /// </summary>
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;
    private LocalServerHandle? m_server;
    private NetManager m_net = null!;
    private UIMessageDialog m_dialog = null!;
    private SequenceManager m_sequence = null!;

    public async Task InitializeAsync()
    {
        StageData.Init();
        MonsterData.Init();
        TextData.Init(1);
        m_server = await LocalServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_host.Folder, "server.db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
        });
        // The address is known only after the server has started. Domain is static, so it is set
        // before NetManager is created and put back to the default in DisposeAsync.
        NetManager.Domain = m_server.BaseUrl;
        m_net = new SceneObject("NetManager").AddComponent<NetManager>();
        m_dialog = new SceneObject("DialogManager").AddComponent<DialogManager>().UIMessageDialogClass!;
        m_sequence = new SceneObject("SequenceManager").AddComponent<SequenceManager>();
        m_host.Host.Step();
    }

    /// <summary>
    /// The server stops before m_host is disposed because its database lies in that host's folder.
    /// m_server is null here when a test has already stopped it.
    /// </summary>
    public async Task DisposeAsync()
    {
        NetManager.Domain = NetManager.DefaultDomain;
        ItemData.s_masterItemDataList = m_savedItems;
        StageData.Init();
        m_host.Host.Dispose();
        if (m_server != null) await m_server.DisposeAsync();
        m_host.Dispose();
    }

    private DataManager Data => m_host.Data;

    /// <summary>
    /// Steps the host until the condition holds or 30 seconds pass; the short sleep gives the
    /// server's threads time to answer. The condition is checked once more after the loop, so one
    /// that comes true on the last step still passes.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done() && DateTime.UtcNow < deadline)
        {
            m_host.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), what);
    }

    /// <summary>
    /// The call must be accepted, finish and succeed. Returning only after loading ends keeps the
    /// requests in StartStage strictly one after another.
    /// </summary>
    private void Request(Func<NetManager, bool> operation, string what)
    {
        Assert.True(operation(m_net), what);
        RunUntil(() => !m_net.IsLoading, what);
        Assert.True(m_net.IsSuccess, what);
    }

    /// <summary>Logged in, a world stage started with one item carried in and one found on the floor.</summary>
    private (ItemData.ItemInfo Carried, ItemData.ItemInfo Found) StartStage(int stageID)
    {
        Request(n => n.Login(Data.LocalUserData.UUID), "login");
        Request(n => n.GetConfigs(), "configs");
        Request(n => n.Items(), "items");
        Request(n => n.Stages(), "stages");
        Request(n => n.GetUserData(), "user data");
        var sword = ItemData.GetMasterItemData(Protocol.Rules.EItemCategory.SWORD)[0].m_id;
        var carried = ItemData.GetItemInfoNew(sword)!;
        Assert.True(Data.UserData.ItemBoxInfo.AddItem(carried));
        // Stages outside the worlds make no start request and keep this code; a world stage
        // replaces it with the one the server issued.
        string code = "debug";
        if (StageData.IsWorldStage(stageID))
        {
            Request(n => n.StageStart(stageID), "stage start");
            code = m_net.UserData.stage_code;
        }
        // This must fall between the two AddItem calls: quitting drops an item added after the
        // stage start and keeps one added before it.
        Data.IngamePlayData.InitStageStart(stageID, code);
        Data.SaveLocalUserData();
        var found = ItemData.GetItemInfoNew(sword)!;
        Assert.True(Data.UserData.ItemBoxInfo.AddItem(found));
        return (carried, found);
    }

    /// <summary>
    /// A step follows both the creation and the click, so the button and then the window have had a
    /// frame before they are used.
    /// </summary>
    private UIIngameOption Open()
    {
        var button = UIIngameOptionButton.Create(null);
        m_host.Host.Step();
        button.OnClickOptionButton();
        m_host.Host.Step();
        return button.m_uiIngameOptionObject!.GetComponent<UIIngameOption>()!;
    }

    /// <summary>
    /// Returns right after answering Yes, without stepping; the caller has to wait for whatever the
    /// quit sets going.
    /// </summary>
    private void Confirm(UIIngameOption window)
    {
        window.OnClickEndButton();
        Assert.True(m_dialog.IsOpen);
        Assert.Equal(UIMessageDialog.EMessageType.IngameEnd, m_dialog.MessageType);
        m_dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
    }

    private List<int> BoxSerials() => Data.UserData.ItemBoxInfo.ItemList.Select(i => i.m_serialNo).ToList();

    [Fact]
    public void Quitting_a_world_stage_loses_the_found_items_settles_and_leaves_for_the_world_map()
    {
        var (_, found) = StartStage(StageData.FirstPlayStageID);
        var window = Open();
        Confirm(window);
        RunUntil(() => !window.IsAlive(), "the window leaves");
        Assert.Equal(SequenceManager.ESceneType.WorldMapScene, m_sequence.NextScene);
        Assert.DoesNotContain(found.SerialNo, BoxSerials());
        Assert.Equal("", Data.IngamePlayData.StageCode);
        // Reading the save file as well as the memory proves that the cleared stage code was
        // written to disk.
        var file = JsonDocument.Parse(m_host.ReadSaveText()).RootElement;
        Assert.Equal("", file.GetProperty("m_ingamePlayData").GetProperty("m_stageCode").GetString());
    }

    [Fact]
    public async Task A_failed_settlement_offers_a_retry_which_fails_again_then_the_title()
    {
        StartStage(StageData.FirstPlayStageID);
        string code = Data.IngamePlayData.StageCode;
        var window = Open();
        // Stopped only after the stage has started, so that the settlement is the request that
        // fails. The field is cleared to keep DisposeAsync from disposing the server twice.
        await m_server!.DisposeAsync();
        m_server = null;
        Confirm(window);
        RunUntil(() => m_dialog.IsOpen && m_dialog.MessageType == UIMessageDialog.EMessageType.NetworkErrorRetry, "retry offered");
        Assert.Equal(UIIngameOption.EState.Show, window.State);
        // A failed settlement must keep the stage code, and it still holds after the player gives
        // up and leaves for the title.
        Assert.Equal(code, Data.IngamePlayData.StageCode);
        m_dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        RunUntil(() => m_dialog.IsOpen && m_dialog.MessageType == UIMessageDialog.EMessageType.NetworkErrorRetry, "retry offered again");
        m_dialog.OnClickButton(UIMessageDialog.EButtonType.No);
        Assert.Equal(SequenceManager.ESceneType.TitleScene, m_sequence.NextScene);
        Assert.Equal(code, Data.IngamePlayData.StageCode);
    }

    [Fact]
    public void Quitting_a_stage_outside_the_worlds_sends_nothing_and_leaves_at_once()
    {
        // One past the world stage count, so StartStage skips the server's stage start.
        var (carried, found) = StartStage(StageData.WorldStageTotal + 1);
        var window = Open();
        Confirm(window);
        // Two fixed steps are enough because the window has no answer to wait for.
        m_host.Host.Step(2);
        Assert.False(window.IsAlive());
        Assert.False(m_net.IsLoading);
        Assert.Contains(carried.SerialNo, BoxSerials());
        Assert.DoesNotContain(found.SerialNo, BoxSerials());
        Assert.Equal(SequenceManager.ESceneType.WorldMapScene, m_sequence.NextScene);
    }

    [Fact]
    public void Switching_the_music_off_and_on_leaves_the_record_on_and_no_answers_nothing()
    {
        var window = Open();
        // The argument is not the new setting: true leaves the music off and shows the off button,
        // false turns it on again.
        window.OnClickBGMButton(true);
        Assert.False(Data.LocalUserData.m_isOptionBGM);
        Assert.True(window.m_bgmOffButton!.ActiveSelf);
        window.OnClickBGMButton(false);
        window.OnClickSEButton(true);
        Assert.True(Data.LocalUserData.m_isOptionBGM);
        Assert.False(Data.LocalUserData.m_isOptionSE);
        Assert.True(window.m_bgmOnButton!.ActiveSelf);
        window.OnClickEndButton();
        m_dialog.OnClickButton(UIMessageDialog.EButtonType.No);
        // Several steps show that answering No does not close the window with a delay.
        m_host.Host.Step(3);
        Assert.True(window.IsAlive());
        Assert.Equal(UIIngameOption.EState.Show, window.State);
        window.OnClickCloseButton();
        m_host.Host.Step();
        Assert.False(window.IsAlive());
    }
}
