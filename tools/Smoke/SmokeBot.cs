using Engine.RaylibHost;
using Game.Debug;
using Server;

namespace Smoke;

/// <summary>
/// The bot played in the window from the boot against the local server: a picture the first time it
/// answers each kind of screen (OUT-title.png, OUT-turn.png, ...), and the run ends once it has cleared
/// the stages asked for and is back home.
/// </summary>
internal sealed class SmokeBot : IAsyncDisposable
{
    private const int SettleFrames = 20;

    private readonly PlayBot m_bot;
    private readonly LocalServerHandle m_server;
    private int m_afterEnd;
    private RaylibWindowHost? m_host;

    private SmokeBot(PlayBot bot, LocalServerHandle server)
    {
        m_bot = bot;
        m_server = server;
    }

    public string? Failure => m_bot.Failure;

    public static async Task<SmokeBot> StartAsync(int stages, string output, string scratch, WindowOptions options)
    {
        var (server, _) = await SmokeScript.StartServerAsync(scratch);
        var bot = new PlayBot(b => b.StagesCleared >= stages && TouchScriptConditions.Holds("home"));
        var run = new SmokeBot(bot, server);
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output)) ?? ".", Path.GetFileNameWithoutExtension(output));
        options.Frames = 0;
        options.BeforeFrame = host =>
        {
            run.m_host = host;
            bot.BeforeFrame(host.Context);
            if (bot.IsWaiting) Thread.Sleep(1);
        };
        bot.Shot += name => run.m_host?.RequestScreenshot($"{stem}-{name.Replace(' ', '_')}.png");
        options.StopWhen = () => bot.IsDone && run.m_afterEnd++ >= SettleFrames;
        return run;
    }

    public async ValueTask DisposeAsync() => await m_server.DisposeAsync();
}
