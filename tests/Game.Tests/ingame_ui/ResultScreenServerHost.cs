using System.Net;
using System.Text;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;
using Game.Tests.Outgame;

namespace Game.Tests.IngameUI;

/// <summary>
/// The booted game, logged in to the real server running in-process, with a run of a stage
/// started; replies of one route can be lost after the server has handled the request.
/// </summary>
internal sealed class ResultScreenServerHost : IAsyncDisposable
{
    private readonly LossyReplies m_replies = new() { InnerHandler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false } };

    private ResultScreenServerHost(OutgameServerHost game) => Game = game;

    public OutgameServerHost Game { get; }
    public DataManager Data => Game.Data;
    public IngamePlayData Run => Data.IngamePlayData;
    public UIMessageDialog Dialog => Game.Dialog;

    // the server takes a signature once: the same request again must fall into the next second
    private const int SameRequestGapMs = 1050;

    /// <summary>Logged in with these stages cleared, then stage <paramref name="stageID"/> started.</summary>
    public static async Task<ResultScreenServerHost> StartAsync(int stageID, int clearedStages = 0)
    {
        var game = await OutgameServerHost.StartAsync("EN");
        try
        {
            var host = new ResultScreenServerHost(game);
            NetManager.Instance!.UseClient(new NetClient(TimeSpan.FromSeconds(10), null, host.m_replies));
            game.LogIn();
            var net = NetManager.Instance!;
            for (int s = 1; s <= clearedStages; s++) game.ClearStage(s);
            if (stageID <= clearedStages) Thread.Sleep(SameRequestGapMs);
            game.Request(() => net.StageStart(stageID));
            host.Run.InitStageStart(stageID, net.UserData.stage_code);
            host.Data.SaveLocalUserData();
            return host;
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    /// <summary>The next <paramref name="count"/> PUTs to paths holding <paramref name="pathPart"/> reach the server, but their replies never come back.</summary>
    public void LoseReplies(string pathPart, int count) => (m_replies.PathPart, m_replies.ToLose) = (pathPart, count);

    public int Handled(string pathPart) => m_replies.Handled.TryGetValue(pathPart, out int n) ? n : 0;

    /// <summary>PUTs sent to paths holding <paramref name="pathPart"/>, whatever the server answered.</summary>
    public int Sent(string pathPart) => m_replies.Sent.TryGetValue(pathPart, out int n) ? n : 0;

    public static T Make<T>(string path) where T : Component
    {
        StageScreenTemplates.EnsureRegistered();
        return Templates.Get(path)!.Instantiate(null).GetComponent<T>()!;
    }

    public void RunUntil(Func<bool> condition, string what, double seconds = 30, Func<string>? detail = null) => Game.RunUntil(condition, what, seconds, detail);

    /// <summary>Answers the shared dialog (Yes = retry) once it is open.</summary>
    public void Answer(UIMessageDialog.EButtonType button)
    {
        RunUntil(() => Dialog.IsOpen, "the dialog");
        Dialog.OnClickButton(button);
    }

    public async ValueTask DisposeAsync() => await Game.DisposeAsync();

    private sealed class LossyReplies : DelegatingHandler
    {
        public string? PathPart { get; set; }
        public int ToLose { get; set; }
        public Dictionary<string, int> Handled { get; } = new();
        public Dictionary<string, int> Sent { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var reply = await base.SendAsync(request, cancellationToken);
            string path = request.RequestUri!.AbsolutePath;
            foreach (var part in new[] { "/continue/", "/end/", "/videoads/reward/" })
            {
                if (request.Method == HttpMethod.Put && path.Contains(part, StringComparison.Ordinal))
                {
                    Sent[part] = (Sent.TryGetValue(part, out int sent) ? sent : 0) + 1;
                }
                if (request.Method == HttpMethod.Put && path.Contains(part, StringComparison.Ordinal) && reply.IsSuccessStatusCode)
                {
                    Handled[part] = (Handled.TryGetValue(part, out int n) ? n : 0) + 1;
                }
            }
            if (PathPart != null && ToLose > 0 && request.Method == HttpMethod.Put && path.Contains(PathPart, StringComparison.Ordinal))
            {
                ToLose--;
                reply.Dispose();
                return new HttpResponseMessage(HttpStatusCode.BadGateway) { Content = new StringContent("<html>lost</html>", Encoding.UTF8, "text/html") };
            }
            return reply;
        }
    }
}
