/*
 * Checks that the stage code held in IngamePlayData decides whether a stage end reaches the
 * server. The constructor starts a loopback server, builds the network, dialog and sequence
 * managers, and logs in. Each test then starts a run with a debug or an ordinary code, notes how
 * many requests the server has received, ends the run and compares the count.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;
using Game.Tests.Data;

namespace Game.Tests.Debug;

/// <summary>A run the debug tools started carries the debug stage code, which the server refuses: its stage end never goes out.</summary>
public sealed class DebugRunStageEndTests : IDisposable
{
    private readonly DataTestHost m_host = new();
    private readonly LoopbackHttpServer m_server = new(_ => ScriptedReply.Json("""{"person_id":42,"access_token":"tok"}"""));
    private readonly NetManager m_net;
    private readonly SequenceManager m_sequence;
    private readonly UIMessageDialog m_dialog;

    public DebugRunStageEndTests()
    {
        StageData.Init();
        TextData.Init(1);
        NetManager.Domain = m_server.BaseUrl;
        m_net = new SceneObject("NetManager").AddComponent<NetManager>();
        m_dialog = new SceneObject("DialogManager").AddComponent<DialogManager>().UIMessageDialogClass!;
        m_sequence = new SceneObject("SequenceManager").AddComponent<SequenceManager>();
        m_host.Host.Step();
        // Logging in first rules out a missing log-in as the reason why a later request is not
        // sent.
        Assert.True(m_net.Login("0f8fad5b-d9cb-469f-a165-70867728950e"));
        RunUntil(() => !m_net.IsLoading, "log-in");
        Assert.True(m_net.IsSuccess);
    }

    public void Dispose()
    {
        NetManager.Domain = NetManager.DefaultDomain;
        // The domain and the stage data are static, so both are set back for the tests that
        // follow.
        StageData.Init();
        m_host.Host.Dispose();
        m_host.Dispose();
        m_server.Dispose();
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done() && DateTime.UtcNow < deadline)
        {
            m_host.Host.Step();
            Thread.Sleep(1);
        }
        // The condition is asked again after the loop, so running out of time fails with the name
        // of the step that hung.
        Assert.True(done(), what);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_debug_run_ends_as_a_success_at_once_without_a_request(bool isClear)
    {
        var run = m_host.Data.IngamePlayData;
        run.InitStageStart(StageData.FirstPlayStageID, IngamePlayData.DebugStageCode);
        run.IsClear = isClear;
        // Taken after the log-in, so its request is already in the number and only later traffic
        // makes a difference.
        int before = m_server.Received.Count;

        Assert.True(m_net.StageEnd());

        // No frame has been stepped since StageEnd, so the success must be set within the call
        // itself. The three frames that follow would let a queued request reach the server.
        Assert.False(m_net.IsLoading);
        Assert.True(m_net.IsSuccess);
        m_host.Host.Step(3);
        Assert.Equal(before, m_server.Received.Count);
        // the next request goes out as usual
        Assert.True(m_net.GetConfigs());
        RunUntil(() => !m_net.IsLoading, "the next request");
        Assert.Equal(before + 1, m_server.Received.Count);
    }

    [Fact]
    public void A_run_with_a_server_code_still_reports_its_end()
    {
        // Any code other than the debug one takes the normal way. This is the counterpart that
        // keeps the debug tests from passing merely because stage ends are never sent.
        m_host.Data.IngamePlayData.InitStageStart(StageData.FirstPlayStageID, "c4");
        int before = m_server.Received.Count;
        Assert.True(m_net.StageEnd());
        RunUntil(() => !m_net.IsLoading, "stage end");
        Assert.Equal(before + 1, m_server.Received.Count);
        Assert.Contains("/stages/1/end", m_server.Last.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void Giving_up_a_debug_run_of_a_world_stage_leaves_for_the_world_map_without_a_request()
    {
        m_host.Data.IngamePlayData.InitStageStart(StageData.FirstPlayStageID, IngamePlayData.DebugStageCode);
        int before = m_server.Received.Count;
        var button = UIIngameOptionButton.Create(null);
        // A frame passes after the button is made and another after the click, before the window
        // it opens is looked up.
        m_host.Host.Step();
        button.OnClickOptionButton();
        m_host.Host.Step();
        var window = button.m_uiIngameOptionObject!.GetComponent<UIIngameOption>()!;
        window.OnClickEndButton();
        // The end button only asks; the run is given up when the dialog is answered with Yes.
        m_dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);

        RunUntil(() => !window.IsAlive(), "the window leaves");
        Assert.Equal(SequenceManager.ESceneType.WorldMapScene, m_sequence.NextScene);
        // An open retry dialog would mean that leaving had tried the network and failed, even if
        // the scene change went through.
        Assert.False(m_dialog.IsOpen && m_dialog.MessageType == UIMessageDialog.EMessageType.NetworkErrorRetry);
        Assert.Equal(before, m_server.Received.Count);
    }
}
