/*
 * Starts a server for a test and points the static NetManager.Domain at it. The constructor only
 * prepares the data host and remembers two static tables; StartAsync has to complete before Net or
 * Options are used. DisposeAsync restores the statics and then shuts down the engine, the server
 * and the data host in that order.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Data;
using Game.Data.Net;
using Protocol;
using Server;

namespace Game.Tests.Data;

/// <summary>
/// A headless engine and data manager with a server client against the real game server running
/// in-process; the shared tables the requests fill are put back as they were.
/// </summary>
internal sealed class LocalServerTestHost : IAsyncDisposable
{
    private readonly List<ItemData.MasterItemData> m_savedItems;
    private readonly ResponseConfigsData? m_savedConfigs;
    private LocalServerHandle m_server = null!;

    public LocalServerTestHost()
    {
        Data = new DataTestHost();
        // This keeps the reference to the list, not a copy of its rows.
        m_savedItems = ItemData.s_masterItemDataList;
        m_savedConfigs = ConfigData.ServerConfigs;
    }

    public DataTestHost Data { get; }
    public HeadlessHost Host => Data.Host;
    public NetManager Net { get; private set; } = null!;
    public ServerOptions Options { get; private set; } = null!;

    public async Task StartAsync()
    {
        StageData.Init();
        Options = new ServerOptions
        {
            DatabasePath = Path.Combine(Data.Folder, "server.db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
        };
        m_server = await LocalServer.StartAsync(Options);
        // The address is known only after the server has started, and it is set before the client
        // component exists.
        NetManager.Domain = m_server.BaseUrl;
        Net = new SceneObject("NetManager").AddComponent<NetManager>();
    }

    public async ValueTask DisposeAsync()
    {
        NetManager.Domain = NetManager.DefaultDomain;
        ItemData.s_masterItemDataList = m_savedItems;
        ConfigData.ServerConfigs = m_savedConfigs;
        StageData.Init();
        Data.Host.Dispose();
        await m_server.DisposeAsync();
        // This comes last because the server's database lies inside Data.Folder.
        Data.Dispose();
    }
}
