using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;
using Game.Tests.Data;
using Protocol;
using Server;

namespace Game.Tests.Outgame;

/// <summary>
/// A logged-in player against the real game server running in-process, with the shared dialog and the home's
/// templates: the item box, shop, synthesis and book windows run headless on it. A run reported through the
/// stage end gives the account the items, gold and kills a test needs. One route can be made to lose its reply
/// after the server has applied it.
/// </summary>
internal sealed class HomeShopHost : IAsyncDisposable
{
    private readonly DataTestHost m_data = new();
    private readonly ReplyDropper m_dropper = new() { InnerHandler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false } };
    private LocalServerHandle m_server = null!;
    private ServerOptions m_options = null!;
    private int m_nextSerial = 1000;

    public Engine.Core.HeadlessHost Host => m_data.Host;
    public NetManager Net { get; private set; } = null!;
    public DataManager Data => m_data.Data;
    public UserData User => Data.UserData;
    public UIMessageDialog Dialog => DialogManager.Instance!.UIMessageDialogClass!;

    /// <param name="clientClock">The clock the client signs its requests by (the system clock when null).</param>
    public static async Task<HomeShopHost> StartAsync(TimeProvider? clientClock = null)
    {
        var host = new HomeShopHost();
        ShippedTables.Load();
        OutgameScenes.RegisterAll();
        host.m_options = new ServerOptions
        {
            DatabasePath = Path.Combine(host.m_data.Folder, "server.db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
        };
        host.m_server = await LocalServer.StartAsync(host.m_options);
        NetManager.Domain = host.m_server.BaseUrl;
        host.Net = new SceneObject("NetManager").AddComponent<NetManager>();
        host.Net.UseClient(new NetClient(TimeSpan.FromSeconds(10), clientClock, host.m_dropper));
        new SceneObject("DialogManager").AddComponent<DialogManager>();
        host.Request(n => n.Login(host.Data.LocalUserData.UUID));
        host.Request(n => n.GetConfigs());
        host.Request(n => n.Items());
        host.Request(n => n.Stages());
        host.Request(n => n.GetUserData());
        host.Request(n => n.GetLibraryMonsters());
        host.Request(n => n.GetLibraryItems());
        return host;
    }

    /// <summary>One request straight through the server client, which must succeed.</summary>
    public void Request(Func<NetManager, bool> send)
    {
        Assert.True(send(Net));
        RunUntil(() => !Net.IsLoading, "a reply");
        Assert.True(Net.IsSuccess, "refused: " + (int)Net.GameErrorCode);
    }

    public void RunUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Still waiting for " + what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a while of game time (animations, tweens).</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.Step();
    }

    public void GrantDiamonds(int amount)
    {
        var output = new StringWriter();
        Assert.Equal(0, Cli.Admin(m_options, new[] { "grant-diamonds", User.m_userNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.ToString(System.Globalization.CultureInfo.InvariantCulture) }, output));
        Request(n => n.GetUserData());
    }

    /// <summary>An owned record for a run's report; a fresh serial above everything the counter gives.</summary>
    public ItemData.UserItemData Owned(int itemID, int endurance, int crack = -1, int plus = 0) =>
        new(itemID, m_nextSerial++, true, -1, EPlayer.Invalid, endurance, crack, plus, false, false, null);

    /// <summary>
    /// A cleared run of stage 1 that reports this box, this much gold and these kills: the server keeps the box as
    /// reported. The user state and both books are fetched afterwards.
    /// </summary>
    public void Run(IEnumerable<ItemData.UserItemData> box, int gold = 0, params EMonster[] kills)
    {
        Request(n => n.StageStart(1));
        var run = Data.IngamePlayData;
        run.InitStageStart(1, Net.UserData.stage_code);
        User.m_itemBoxInfo.m_itemList.Clear();
        User.m_itemBoxInfo.m_itemList.AddRange(box);
        run.m_isClear = true;
        run.m_hp = 5;
        run.m_totalGetGold = gold;
        run.m_killMonsterIDs.AddRange(kills);
        Request(n => n.StageEnd());
        run.Reset();
        Request(n => n.GetUserData());
        Request(n => n.GetLibraryMonsters());
        Request(n => n.GetLibraryItems());
    }

    /// <summary>Makes replies of requests matching the method and path get lost after the server has applied them.</summary>
    public void DropReplies(string method, string pathPattern) => m_dropper.Rule = (method, new Regex(pathPattern, RegexOptions.CultureInvariant));

    public void StopDropping() => m_dropper.Rule = null;

    public async ValueTask DisposeAsync()
    {
        NetManager.Domain = NetManager.DefaultDomain;
        m_data.Host.Dispose();
        await m_server.DisposeAsync();
        m_data.Dispose();
        // the log-in brought the server's item master, configs and stage values
        ShippedTables.Load();
    }

    private sealed class ReplyDropper : DelegatingHandler
    {
        public (string Method, Regex Path)? Rule { get; set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var reply = await base.SendAsync(request, cancellationToken);
            if (Rule is { } r && request.Method.Method == r.Method && r.Path.IsMatch(request.RequestUri!.AbsolutePath))
            {
                reply.Dispose();
                return new HttpResponseMessage(HttpStatusCode.BadGateway) { Content = new StringContent("<html>lost</html>", Encoding.UTF8, "text/html") };
            }
            return reply;
        }
    }
}
