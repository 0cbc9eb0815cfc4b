using System.Globalization;
using Engine.Device;
using Game.Data;
using Game.Data.Net;
using Protocol;
using Server;

namespace Smoke;

/// <summary>
/// Makes the device a returning player before a script taps Play: the terms agreed, a log-in, a
/// name, the first stages cleared, diamonds granted by the operator's command and tickets spent,
/// all through the game's own server client while the title waits. A script asks for it with
/// "run returning [cleared=N] [tickets=N] [diamonds=N] [gold=N] [name=TEXT]" and waits with "waitfor seeded";
/// gold=N is one of the gold exchange's rows, its diamonds granted and exchanged.
/// </summary>
internal sealed class ReturningAccount
{
    public const string ActionName = "returning";
    public const string DoneCondition = "seeded";

    // the server takes the same signed request twice within one second of its date for a replay
    private static readonly TimeSpan ReplayGap = TimeSpan.FromSeconds(1.05);

    private readonly ServerOptions m_server;
    private readonly int m_cleared = 1;
    private readonly int m_tickets = -1;
    private readonly int m_diamonds;
    private readonly int m_gold;
    private readonly string m_name = "Mira";
    private IEnumerator<bool>? m_steps;

    private ReturningAccount(ServerOptions server) => m_server = server;

    private ReturningAccount(ServerOptions server, IReadOnlyDictionary<string, string> settings) : this(server)
    {
        foreach (var (key, value) in settings)
        {
            switch (key)
            {
                case "cleared": m_cleared = Count(key, value, 1, ConfigData.ImplimentsStageIDMax); break;
                case "tickets": m_tickets = Count(key, value, 0, 99); break;
                case "diamonds": m_diamonds = Count(key, value, 0, 1_000_000); break;
                case "gold": m_gold = Count(key, value, 0, 1_000_000); break;
                case "name": m_name = value; break;
                default: throw new ArgumentException($"'{ActionName}' knows no setting '{key}'");
            }
        }
    }

    public bool IsDone { get; private set; }
    /// <summary>Done without a refusal: what "waitfor seeded" waits for.</summary>
    public bool IsSeeded => IsDone && !m_failed;
    private bool m_failed;

    /// <summary>Reads "returning key=value ..."; anything else is refused.</summary>
    public static ReturningAccount Parse(string text, ServerOptions server)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0] != ActionName) throw new ArgumentException($"there is no action '{text}'");
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in words.Skip(1))
        {
            int eq = word.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new ArgumentException($"'{word}' is not key=value");
            settings[word[..eq]] = word[(eq + 1)..];
        }
        return new ReturningAccount(server, settings);
    }

    private static int Count(string key, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{key}={value} is not a count from {min} to {max}");

    /// <summary>One frame's share: sends the next request once the last has answered.</summary>
    public void Step()
    {
        if (IsDone) return;
        m_steps ??= Steps();
        if (!m_steps.MoveNext()) IsDone = true;
    }

    private IEnumerator<bool> Steps()
    {
        var data = DataManager.Instance;
        var net = NetManager.Instance;
        if (data == null || net == null)
        {
            Fail("the game's data and server client are not up yet");
            yield break;
        }
        data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        data.SaveLocalUserData();

        var chain = new Func<bool>[]
        {
            () => net.Login(data.LocalUserData.m_uuid), net.GetConfigs, net.Items, net.Stages, net.GetUserData,
            () => net.Rename(m_name),
        };
        foreach (var send in chain)
        {
            send();
            while (net.IsLoading) yield return true;
            if (!Answered(net, "log-in")) yield break;
        }

        var run = data.IngamePlayData;
        for (int stage = 1; stage <= m_cleared; stage++)
        {
            net.StageStart(stage);
            while (net.IsLoading) yield return true;
            if (!net.IsSuccess && net.GameErrorCode == EGameErrorCode.NoTicket)
            {
                // more clears than a day's tickets: the operator pays the exchange, then the start again
                if (!GrantDiamonds(data, ConfigData.ServerConfigs?.TICKET_EXCHANGE_RATE ?? 0)) yield break;
                net.Eexchangetickets();
                while (net.IsLoading) yield return true;
                if (!Answered(net, "ticket exchange")) yield break;
                // the server takes one signature once a second: the same start again waits out the second
                var second = System.Diagnostics.Stopwatch.StartNew();
                while (second.Elapsed < TimeSpan.FromSeconds(1.1)) yield return true;
                net.StageStart(stage);
                while (net.IsLoading) yield return true;
            }
            if (!Answered(net, $"start of stage {stage}")) yield break;
            run.InitStageStart(stage, net.UserData.stage_code);
            run.m_isClear = true;
            run.m_hp = 1;
            net.StageEnd();
            while (net.IsLoading) yield return true;
            // the home has no clear screen behind it: nothing is left to reopen or settle
            run.Reset();
            if (!Answered(net, $"clear of stage {stage}")) yield break;
        }

        if (m_diamonds > 0 && !GrantDiamonds(data, m_diamonds)) yield break;
        if (m_gold > 0)
        {
            var row = ConfigData.ServerConfigs?.EXCHANGE_GOLDS.FirstOrDefault(r => r.gold == m_gold);
            if (row == null)
            {
                Fail($"no row of the gold exchange pays {m_gold} gold");
                yield break;
            }
            if (!GrantDiamonds(data, row.diamond)) yield break;
            net.ExchangeGolds(row.diamond);
            while (net.IsLoading) yield return true;
            if (!Answered(net, "gold exchange")) yield break;
        }

        // each start spends a ticket; the run is dropped unplayed
        for (int guard = 0; m_tickets >= 0 && data.UserData.m_ticket > m_tickets && guard < 20; guard++)
        {
            var until = DateTime.UtcNow + ReplayGap;
            while (DateTime.UtcNow < until) yield return true;
            net.StageStart(1);
            while (net.IsLoading) yield return true;
            if (!Answered(net, "ticket spending")) yield break;
        }
        run.Reset();
        if (m_tickets >= 0 && data.UserData.m_ticket > m_tickets) Fail($"{data.UserData.m_ticket} tickets are left, not {m_tickets}");
    }

    private bool GrantDiamonds(DataManager data, int diamonds)
    {
        string number = data.UserData.m_userNumber.ToString(CultureInfo.InvariantCulture);
        if (Cli.Admin(m_server, ["grant-diamonds", number, diamonds.ToString(CultureInfo.InvariantCulture)], new StringWriter()) == 0) return true;
        Fail("the operator's diamond grant was refused");
        return false;
    }

    private bool Answered(NetManager net, string what)
    {
        if (net.IsSuccess) return true;
        Fail($"the server refused the {what} ({net.GameErrorCode})");
        return false;
    }

    private void Fail(string why)
    {
        m_failed = true;
        Diagnostics.Error(nameof(ReturningAccount), "seeding a returning player: " + why);
    }
}
