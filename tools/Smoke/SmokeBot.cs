using Engine.RaylibHost;
using Game.Checks;
using Game.Debug;
using Server;

namespace Smoke;

/// <summary>
/// The bot played in the window from the boot against the local server: a picture the first time it
/// answers each kind of screen (OUT-title.png, OUT-turn.png, ...), and the run ends once it has cleared
/// the stages asked for and is back home. With a returning account's settings the title first waits while
/// the account is seeded, as the touch scripts' "run returning" does.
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

    public static async Task<SmokeBot?> StartAsync(int stages, string? returning, string output, string scratch, WindowOptions options)
    {
        var (server, serverOptions) = await SmokeScript.StartServerAsync(scratch);
        ReturningAccount? seed = null;
        try
        {
            if (returning != null) seed = ReturningAccount.Parse(ReturningAccount.ActionName + " " + returning, serverOptions);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("smoke: --returning: " + ex.Message);
            await server.DisposeAsync();
            return null;
        }
        var bot = new PlayBot(b => b.StagesCleared >= stages && TouchScriptConditions.Holds("home"));
        var run = new SmokeBot(bot, server);
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output)) ?? ".", Path.GetFileNameWithoutExtension(output));
        options.Frames = 0;
        options.BeforeFrame = host =>
        {
            run.m_host = host;
            if (seed is { IsDone: false })
            {
                if (TouchScriptConditions.Holds("title")) seed.Step();
                Thread.Sleep(1);
                return;
            }
            bot.BeforeFrame(host.Context);
            if (bot.IsWaiting) Thread.Sleep(1);
        };
        bot.Shot += name => run.m_host?.RequestScreenshot($"{stem}-{name.Replace(":", "", StringComparison.Ordinal).Replace(' ', '_')}.png");
        // a refused seeding has said so on the diagnostics channel: the account is not the one asked for
        options.StopWhen = () => seed is { IsDone: true, IsSeeded: false } || (bot.IsDone && run.m_afterEnd++ >= SettleFrames);
        return run;
    }

    public async ValueTask DisposeAsync() => await m_server.DisposeAsync();
}
