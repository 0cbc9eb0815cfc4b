using Desktop;
using Engine.RaylibHost;
using Game.Debug;
using Server;
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Data.Net;

// The game's executable. It starts the local game server on 127.0.0.1 unless a server address
// is given (--server URL or ZOR_SERVER_URL).
// --lang JP|EN|VN overrides the device language; --scene NAME starts another scene (check scenes);
// --debug turns the developer's tools on: the debug scenes, the overlay's "Debug" button and
// --debug-spawn, which brings a monster beside the player of a directly entered stage.
const string usage = "usage: Desktop [--debug] [--lang JP|EN|VN] [--scene NAME [--stage N] [--seed S] [--debug-spawn MONSTER_ID]] [--server URL]";
string? firstScene = null, lang = null;
bool debug = false;
string? serverUrl = Environment.GetEnvironmentVariable("ZOR_SERVER_URL");
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    if (a is "-h" or "--help")
    {
        Console.WriteLine(usage);
        return 0;
    }
    if (a == "--debug")
    {
        debug = true;
        continue;
    }
    bool known = a is "--lang" or "--scene" or "--server" or "--stage" or "--seed" or DebugSpawnSwitch.Option;
    if (!known || i + 1 >= args.Length)
    {
        Console.Error.WriteLine(known ? $"zor: {a} needs a value" : $"zor: unknown argument '{a}'");
        Console.Error.WriteLine(usage);
        return 2;
    }
    string value = args[++i];
    if (a == "--lang") lang = value;
    else if (a == "--scene") firstScene = value;
    else if (a is "--stage" or "--seed")
    {
        if (!StartOptions.TrySetStageOption(a, value))
        {
            Console.Error.WriteLine($"zor: {a} needs a whole number, not '{value}'");
            return 2;
        }
    }
    else if (a == DebugSpawnSwitch.Option)
    {
        if (!DebugSpawnSwitch.TrySet(value))
        {
            Console.Error.WriteLine("zor: " + StartOptions.Refusal("monster", value, DebugSpawnSwitch.Names()));
            return 2;
        }
    }
    else serverUrl = value;
}
// the spawn belongs to a directly entered stage with the developer's tools on
if (DebugSpawnSwitch.Pending != Game.Data.EMonster.INVALID && (firstScene == null || !debug))
{
    Console.Error.WriteLine($"zor: {DebugSpawnSwitch.Option} needs --debug and --scene");
    return 2;
}

if (lang != null && !StartOptions.TrySetLanguage(lang))
{
    Console.Error.WriteLine("zor: " + StartOptions.Refusal("language", lang, StartOptions.Languages));
    return 2;
}
// the player's start knows only the game's scenes; the check scenes come with asking for a scene
// and the debug tools only with the debug switch
if (firstScene == null)
{
    GameScenes.RegisterAll();
    firstScene = BootScene.SceneName;
}
else
{
    SmokeScenes.RegisterAll();
    if (!SceneRegistry.Contains(firstScene))
    {
        Console.Error.WriteLine("zor: " + StartOptions.Refusal("scene", firstScene, SceneRegistry.Names));
        return 2;
    }
    if (!debug && DebugScenes.IsDebugScene(firstScene))
    {
        Console.Error.WriteLine($"zor: {firstScene} is a debug tool; start with --debug to open it");
        return 2;
    }
}
if (debug) DebugSwitch.TurnOn();
// before the server starts: without a display there is nothing to serve
if (DisplayCheck.Problem() is { } noDisplay)
{
    Diagnostics.Error("Window", noDisplay);
    return DisplayCheck.ExitCode;
}

using var stopSignals = new StopSignals();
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
            // the server's faults reach the diagnostics channel, which the game's log switch leaves on;
            // its line per request stays quiet
            FaultLog = line => Diagnostics.Error("Server", line),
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

int code = RaylibWindowHost.Run(firstScene, new WindowOptions { Title = "Zor", FitToMonitor = true, Stop = stopSignals.Token, BeforeFrame = _ => DebugSpawnSwitch.BeforeFrame() });
assetGroups?.Dispose();
if (server != null) await server.DisposeAsync();
return code;
