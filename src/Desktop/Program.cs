using Engine;
using Engine.RaylibHost;
using Game;
using Game.Debug;
using Server;

// The game's executable. It starts the local game server on 127.0.0.1 unless a server address
// is given (--server URL or ZOR_SERVER_URL).
// --lang JP|EN|VN overrides the device language; --scene NAME starts another scene (check scenes).
string firstScene = BootScene.SceneName;
string? serverUrl = Environment.GetEnvironmentVariable("ZOR_SERVER_URL");
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--lang" && i + 1 < args.Length) Platform.SetLanguageOverride(args[++i]);
    else if (args[i] == "--scene" && i + 1 < args.Length) firstScene = args[++i];
    else if (args[i] == "--server" && i + 1 < args.Length) serverUrl = args[++i];
}

LocalServerHandle? server = null;
if (string.IsNullOrEmpty(serverUrl))
{
    try
    {
        server = await LocalServer.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(Resources.AssetsRoot, "MasterData"),
            DatabasePath = Path.Combine(Platform.PersistentDataPath, "server.db"),
            AssetsFolder = Path.Combine(Resources.AssetsRoot, ResourceManager.AssetGroupsFolder),
        });
        serverUrl = server.BaseUrl;
    }
    catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
    {
        Diagnostics.Error("Server", "The local game server did not start: " + ex.Message);
    }
}
ServerAssetGroups? assetGroups = null;
if (!string.IsNullOrEmpty(serverUrl))
{
    NetManager.Domain = serverUrl;
    // the asset groups come from the same server; without one they are read from the shipped folders
    if (Uri.TryCreate(serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/", UriKind.Absolute, out var baseUri))
    {
        try
        {
            var groups = assetGroups = new ServerAssetGroups(new Uri(baseUri, Protocol.ApiRoutes.AssetsRoot));
            ResourceManager.CatalogueFactory = () => new EngineAssetCatalogue(groups);
        }
        catch (ArgumentException ex)
        {
            Diagnostics.Error("Assets", "The asset server address is not usable: " + ex.Message);
        }
    }
}

SmokeScenes.RegisterAll();
int code = RaylibWindowHost.Run(firstScene, new WindowOptions { Title = "Zor" });
assetGroups?.Dispose();
if (server != null) await server.DisposeAsync();
return code;
