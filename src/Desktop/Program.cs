using Desktop;
using Engine.RaylibHost;
using Game.Debug;
using Server;
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Data.Net;

// The game's executable. It starts the local game server on 127.0.0.1, on a worker thread while the
// window opens, unless a server address is given (--server URL or ZOR_SERVER_URL). When the server's database stands in the way (damaged,
// in a folder that cannot be written, on a full disk) the window opens on a message saying so.
// --lang JP|EN|VN overrides the device language; --scene NAME starts another scene (check scenes);
// --debug turns the developer's tools on: the debug scenes, the overlay's "Debug" button,
// --debug-spawn, which brings a monster beside the player of a directly entered stage, and the
// panel of standing errors over the picture.
const string usage = "usage: Desktop [--debug] [--lang JP|EN|VN] [--scene NAME [--stage N] [--seed S] [--debug-spawn MONSTER_ID]] [--server URL]";
string? firstScene = null, lang = null;
bool debug = false;
string? serverUrl = Environment.GetEnvironmentVariable("ZOR_SERVER_URL");
string serverUrlFrom = "ZOR_SERVER_URL";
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
    else
    {
        serverUrl = value;
        serverUrlFrom = "--server";
    }
}
if (!string.IsNullOrEmpty(serverUrl) && !NetManager.IsServerAddress(serverUrl))
{
    Console.Error.WriteLine($"zor: {serverUrlFrom} needs an http:// or https:// address without a query, not '{serverUrl}'");
    Console.Error.WriteLine(usage);
    return 2;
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
// the player's start knows only the game's scenes; the check scenes come with asking for one of
// them and the debug tools only with the debug switch
if (StartScenes.Register(ref firstScene, debug) is { } sceneRefusal)
{
    Console.Error.WriteLine("zor: " + sceneRefusal);
    return 2;
}
if (debug) DebugSwitch.TurnOn();
// before the server starts: without a display there is nothing to serve
if (DisplayCheck.Problem() is { } noDisplay)
{
    Diagnostics.Error("Window", noDisplay);
    return DisplayCheck.ExitCode;
}

using var stopSignals = new StopSignals();
LocalServerStart? localServer = null;
StartupProblemScene.Problem? startupProblem = null;
ServerAssetGroups? assetGroups = null;
Task<StartupProblemScene.Problem?>? serverStart = null;
if (string.IsNullOrEmpty(serverUrl))
{
    localServer = new LocalServerStart(new ServerOptions
    {
        DataFolder = Path.Combine(Resources.AssetsRoot, "MasterData"),
        // the database makes the folder, and says so when it cannot
        DatabasePath = Path.Combine(Platform.PersistentDataFolder, "server.db"),
        AssetsFolder = Path.Combine(Resources.AssetsRoot, ResourceManager.AssetGroupsFolder),
        // the server's faults reach the diagnostics channel, which the game's log switch leaves on;
        // its line per request stays quiet
        FaultLog = line => Diagnostics.Error("Server", line),
    }, UseLocalServer);
    if (firstScene == BootScene.SceneName)
    {
        // the window opens meanwhile; the boot scene waits for the start before the system's first
        // request, and shows what stands in the way
        serverStart = Task.Run(localServer.StartAsync);
        BootGate.Set(serverStart, localServer.Confirm);
    }
    else startupProblem = await localServer.StartAsync();
}
else UseServer(serverUrl);
if (startupProblem is { } problem)
{
    // the window says what stands in the way; a damaged account goes on to the first scene once the
    // player has read that and confirmed, the rest end the game when the player closes the message
    StartupProblemScene.Prepare(problem, firstScene, localServer!.Confirm);
    firstScene = StartupProblemScene.SceneName;
}

int code = RaylibWindowHost.Run(firstScene, new WindowOptions
{
    Title = "Zor",
    FitToMonitor = true,
    ShowDiagnostics = debug,
    Stop = stopSignals.Token,
    StopWhen = () => StartupProblemScene.IsClosed,
    BeforeFrame = _ => DebugSpawnSwitch.BeforeFrame(),
});
// a window closed while the server still starts: the start ends by itself, and its server is stopped
if (serverStart != null) await Task.WhenAny(serverStart, Task.Delay(StopSignals.Grace));
assetGroups?.Dispose();
if (localServer?.Server is { } running) await running.DisposeAsync();
// a start the window refused ends as a failure, however its window was closed
if (serverStart is { IsCompletedSuccessfully: true }) startupProblem ??= serverStart.Result;
if (code == 0 && startupProblem != null && !StartupProblemScene.HasGoneOn) code = 1;
return code;

// the local server's first request is made while the window opens, so that the title's are quick
void UseLocalServer(string url)
{
    UseServer(url);
    _ = assetGroups?.WarmUpAsync(nameof(ResourceManager.EAssetLabels.System));
}

void UseServer(string url)
{
    NetManager.Domain = url;
    // the asset groups come from the same server; without one they are read from the shipped folders
    if (Uri.TryCreate(url.EndsWith('/') ? url : url + "/", UriKind.Absolute, out var baseUri))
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
