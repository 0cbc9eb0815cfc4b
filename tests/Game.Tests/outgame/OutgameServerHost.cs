using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Checks;
using Game.Debug;
using Game.Outgame;
using Game.Tests.App;
using Server;

namespace Game.Tests.Outgame;

/// <summary>
/// The booted game against the real game server running in-process, with a switch that makes
/// one route answer with an error instead.
/// </summary>
internal sealed class OutgameServerHost : IAsyncDisposable
{
    private readonly FaultHandler m_faults = new() { InnerHandler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false } };
    private LocalServerHandle m_server = null!;

    public Booted Boot { get; private set; } = null!;
    public HeadlessHost Host => Boot.Host;

    /// <summary>The server's clock: real time moved by an offset the tests change (a day later, ...).</summary>
    public ShiftedClock ServerClock { get; } = new();

    public ServerOptions Options { get; private set; } = null!;

    private PlayClock m_playClock = null!;

    /// <summary>
    /// Moves the game's clock and the server's on together, as that much time passing would: a request signed
    /// again after it carries a later date, with no real time waited.
    /// </summary>
    public void AdvanceClocks(TimeSpan by)
    {
        m_playClock.Offset += by;
        ServerClock.Offset += by;
    }

    /// <param name="seed">
    /// Seeds the game's shared generator once the title is up (the boot seeds it from the clock) and the
    /// server's: every draw of a run from here on, the stages and the ad offers included, is the same each time.
    /// </param>
    public static async Task<OutgameServerHost> StartAsync(string language, int seed = 1)
    {
        var host = new OutgameServerHost();
        host.Boot = new Booted();
        Engine.Device.Platform.SetLanguageOverride(language);
        host.Options = new ServerOptions
        {
            DatabasePath = Path.Combine(Path.GetTempPath(), "zor-outgame-" + Guid.NewGuid().ToString("N") + ".db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
            Clock = host.ServerClock,
            // the client signs with the server time of its last user-state reply; a moved clock stays within reach
            SignatureWindow = TimeSpan.FromDays(30),
            RandomSeed = seed,
        };
        host.m_server = await LocalServer.StartAsync(host.Options);
        NetManager.Domain = host.m_server.BaseUrl;
        host.Boot.ToTitle();
        ZorRandom.SetRandomSeed(seed);
        host.m_playClock = new PlayClock(host.Host.Context.Clock);
        NetManager.Instance!.UseClient(new NetClient(TimeSpan.FromSeconds(10), host.m_playClock, host.m_faults));
        return host;
    }

    public DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("no data manager");
    public TitleScene? Title => SceneBase.Instance as TitleScene;
    public UIMessageDialog Dialog => DialogManager.Instance!.UIMessageDialogClass!;
    public string ActiveScene => Host.Context.SceneManager.ActiveScene.Name;

    /// <summary>Makes requests whose method and path match answer with this status and error code (null: an unreadable body).</summary>
    public void Fail(string method, string pathPattern, int? errorCode, HttpStatusCode status = HttpStatusCode.BadRequest) =>
        m_faults.Rule = (method, new Regex(pathPattern, RegexOptions.CultureInvariant), errorCode, status);

    public void Heal() => m_faults.Rule = null;

    /// <summary>The operator's command, on this server's database.</summary>
    public void Admin(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, Cli.Admin(Options, args, output));
    }

    public void GrantDiamonds(int amount) =>
        Admin("grant-diamonds", Data.UserData.m_userNumber.ToString(System.Globalization.CultureInfo.InvariantCulture),
            amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>One request straight through the server client, which must succeed.</summary>
    public void Request(Func<bool> send)
    {
        var net = NetManager.Instance!;
        send();
        RunUntil(() => !net.IsLoading, "request");
        Assert.True(net.IsSuccess, "request refused: " + net.GameErrorCode);
    }

    /// <summary>Logs in and fetches what a stage needs, as the title does.</summary>
    public void LogIn()
    {
        var net = NetManager.Instance!;
        Request(() => net.Login(Data.LocalUserData.m_uuid));
        Request(() => net.GetConfigs());
        Request(() => net.Items());
        Request(() => net.Stages());
        Request(() => net.GetUserData());
    }

    /// <summary>What the dungeon will do: start a stage and clear it, straight through the server client.</summary>
    public void ClearStage(int stageID, bool touha = false)
    {
        var net = NetManager.Instance!;
        Request(() => net.StageStart(stageID));
        var run = Data.IngamePlayData;
        run.InitStageStart(stageID, net.UserData.stage_code);
        run.m_isClear = true;
        run.m_isTouha = touha;
        run.m_hp = 5;
        Request(() => net.StageEnd());
        // no clear screen ran: nothing is left for the home to reopen
        run.Reset();
    }

    /// <summary>Spends every ticket there is, a second apart, so the next stage start is refused with 2000.</summary>
    public void SpendAllTickets()
    {
        var net = NetManager.Instance!;
        for (int i = 0; i < 20 && Data.UserData.m_ticket > 0; i++)
        {
            // a second on, as between two taps: the client need not wait to sign the same start anew
            AdvanceClocks(TimeSpan.FromSeconds(1));
            Request(() => net.StageStart(1));
        }
        Assert.Equal(0, Data.UserData.m_ticket);
        Data.IngamePlayData.Reset();
    }

    /// <summary>A returning player with these stages cleared, from the title's Play to the idle home.</summary>
    public HomeMenuManager ToHome(int clearedStages = 1)
    {
        Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        LogIn();
        for (int s = 1; s <= clearedStages; s++) ClearStage(s);
        Title!.OnClickPlay();
        return WaitHome();
    }

    /// <summary>Waits until the home has built itself and is idle (on the map, a list or the login bonus).</summary>
    public HomeMenuManager WaitHome()
    {
        RunUntil(() => HomeMenuManager.Instance is { State: HomeMenuManager.EState.ShowMenu or HomeMenuManager.EState.LoginBonus or HomeMenuManager.EState.StageSelect }
            && TouchScriptConditions.Holds("idle"), "the home", 60);
        return HomeMenuManager.Instance!;
    }

    /// <summary>Steps frames (in real time, for the server) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 30, Func<string>? detail = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Still waiting for: " + what + " " + detail?.Invoke() + string.Concat(Engine.Device.Diagnostics.Snapshot().Where(e => e.Level >= Engine.Device.DiagnosticLevel.Warning).TakeLast(4).Select(e => " / " + e.Source + ": " + e.Message[..Math.Min(300, e.Message.Length)])));
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Wait(string condition, double seconds = 30) => RunUntil(() => TouchScriptConditions.Holds(condition), condition, seconds);

    /// <summary>Plays a touch script to its end, calling back after every frame; returns the shots it took.</summary>
    public List<string> Play(TouchScript script, Action? afterFrame = null)
    {
        var player = new TouchScriptPlayer(script, TouchScriptConditions.Holds);
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (!player.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The script did not end.");
            player.BeforeFrame(Host.Context);
            Host.Step();
            afterFrame?.Invoke();
            if (player.IsWaitingForCondition) Thread.Sleep(1);
        }
        Assert.Null(player.Failure);
        return player.Shots;
    }

    /// <summary>Lets the bot play until its goal or its failure, within a bound of real time.</summary>
    public void Play(PlayBot bot, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!bot.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The bot did not finish: at '{bot.Step}' in {ActiveScene}, {bot.StagesCleared} stages cleared; last answers: {string.Join(" / ", bot.Log.TakeLast(30))}");
            bot.BeforeFrame(Host.Context);
            Host.Step();
            if (bot.IsWaiting) Thread.Sleep(1);
        }
    }

    /// <summary>A scripts file of the smoke program (the same files the window checks play).</summary>
    public static TouchScript Script(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zor.slnx"))) dir = dir.Parent;
        return TouchScript.Load(Path.Combine(dir!.FullName, "tools", "Smoke", "Scripts", name + ".txt"));
    }

    public async ValueTask DisposeAsync()
    {
        NetManager.Domain = NetManager.DefaultDomain;
        // the scene hand-over values live for the process: leave them as a fresh start has them
        LoadingScene.s_nextScene = SequenceManager.ESceneType.Invalid;
        MovieScene.SetMovieID(MovieScene.EMovie.ZOM_001_Scene, SequenceManager.ESceneType.WorldMapScene);
        Boot.Dispose();
        await m_server.DisposeAsync();
    }

    internal sealed class ShiftedClock : TimeProvider
    {
        public TimeSpan Offset { get; set; }
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
    }

    /// <summary>
    /// The game's wall clock when frames run faster than real time: real time plus the frames' own unscaled
    /// time, so what the game waits out in frames (an ad's countdown, a window read before the next tap) has
    /// also passed on the clock its requests are signed with, as it would in the window, and so has a test's
    /// real pause between two requests; a test may move it on further.
    /// </summary>
    private sealed class PlayClock(Engine.Core.ClockState frames) : TimeProvider
    {
        private readonly double m_framesAtStart = frames.UnscaledTime;

        public TimeSpan Offset { get; set; }

        public override DateTimeOffset GetUtcNow() =>
            System.GetUtcNow() + Offset + TimeSpan.FromSeconds(Math.Max(0d, frames.UnscaledTime - m_framesAtStart));
    }

    private sealed class FaultHandler : DelegatingHandler
    {
        public (string Method, Regex Path, int? Code, HttpStatusCode Status)? Rule { get; set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (Rule is { } r && request.Method.Method == r.Method && r.Path.IsMatch(request.RequestUri!.AbsolutePath))
            {
                string body = r.Code is { } code ? $"{{\"error_code\":{code},\"errors\":{{\"message\":\"injected\"}},\"data\":{{\"inherit_done_date\":\"\"}}}}" : "<html>bad gateway</html>";
                return Task.FromResult(new HttpResponseMessage(r.Status) { Content = new StringContent(body, Encoding.UTF8, r.Code == null ? "text/html" : "application/json") });
            }
            return base.SendAsync(request, cancellationToken);
        }
    }
}
