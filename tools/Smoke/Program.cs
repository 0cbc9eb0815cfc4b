/*
 * Parses the switches, does the jobs that need no window (WAV export, scene lists), then runs one
 * scene in a Raylib window and turns the outcome into an exit code. A script, bot, stage cycle or
 * timed boot may drive the run: it is started before the window, hooks into the shared
 * WindowOptions and reports through its Failure. Exit code 2 means refused arguments or a driver
 * that did not start, 1 a failed check and 0 a pass; a non-zero code from the window host is
 * passed on.
 */
using Engine.RaylibHost;
using Game.Checks;
using Game.Debug;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Smoke;
using Game.App;

// Window checks: render one scene for a number of fixed-step frames, save the picture, and fail
// on any error-level diagnostics line or a picture that is almost all one colour.
static int Usage()
{
    Console.Error.WriteLine("usage: Smoke --list | --list-languages | --scene NAME --frames N --out FILE.png [--lang JP|EN|VN] [--script FILE | --bot STAGES [--returning SETTINGS] | --stage-cycle STAGES | --boot-time] [--stage N] [--seed S] [--debug-spawn MONSTER_ID] | --write-wavs DIR");
    return 2;
}

string? scene = null, output = null, lang = null, wavDir = null, scriptPath = null;
int botStages = 0, cycleStages = 0;
string? returning = null;
int frames = 60;
bool list = false, listLanguages = false, bootTime = false;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Moves i onto the value, so the loop does not read it again as a switch; gives null at the
    // end of the arguments.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (a)
    {
        case "--list": list = true; break;
        case "--list-languages": listLanguages = true; break;
        case "--scene": scene = Next(); break;
        case "--out": output = Next(); break;
        case "--lang": lang = Next(); break;
        case "--stage":
        case "--seed":
            if (!StartOptions.TrySetStageOption(a, Next())) return Usage();
            break;
        case DebugSpawnSwitch.Option:
            if (!DebugSpawnSwitch.TrySet(Next()))
            {
                // args[i] is the value Next just took, or the switch itself when nothing followed
                // it.
                Console.Error.WriteLine("smoke: " + StartOptions.Refusal("monster", args[i], DebugSpawnSwitch.Names()));
                return 2;
            }
            break;
        case "--write-wavs": wavDir = Next() ?? ""; break;
        case "--script": scriptPath = Next(); if (scriptPath == null) return Usage(); break;
        case "--bot": if (!int.TryParse(Next(), out botStages) || botStages <= 0) return Usage(); break;
        case "--stage-cycle": if (!int.TryParse(Next(), out cycleStages) || cycleStages <= 0) return Usage(); break;
        case "--boot-time": bootTime = true; break;
        case "--returning": returning = Next(); if (returning == null) return Usage(); break;
        case "--frames":
            if (!int.TryParse(Next(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out frames) || frames < 1) return Usage();
            break;
        default:
            Console.Error.WriteLine($"unknown argument '{a}'");
            return Usage();
    }
}

// the timed boot knows the game's scenes only, as the player's start does
if (bootTime) GameScenes.RegisterAll();
else SmokeScenes.RegisterAll();

// every synthesised sound as a WAV file, so a person or a test can listen to and measure them
wavDir ??= Environment.GetEnvironmentVariable(WavFile.ExportVariable);
// Null here means no export was asked for. A switch without a folder is not null, so it bypasses
// the environment variable and ends in the usage text.
if (!string.IsNullOrWhiteSpace(wavDir))
{
    // DistinctBy keeps the first of a name, so the recipe book wins over a registered recipe.
    var recipes = SynthRecipeBook.Samples.Concat(AssetCatalogue.RegisteredRecipes).DistinctBy(r => r.Name).ToList();
    var written = WavFile.WriteRecipes(recipes, wavDir);
    Console.WriteLine(FormattableString.Invariant($"smoke: wrote {written.Count} WAV file(s) to {Path.GetFullPath(wavDir)}"));
    if (scene == null && !list && !listLanguages) return 0;
}
else if (wavDir != null) return Usage();

if (list || listLanguages)
{
    foreach (var name in list ? SmokeScenes.Listed : SmokeScenes.ListedPerLanguage) Console.WriteLine(name);
    return 0;
}
// A bot count of 0 can only mean that --bot was absent, as the parser refuses 0 and below;
// --returning has no effect without the bot.
if (scene == null || output == null || (returning != null && botStages == 0)) return Usage();
if (cycleStages > 0 && (scriptPath != null || botStages > 0)) return Usage();
// the timed boot runs the player's start alone
if (bootTime && (scene != BootScene.SceneName || scriptPath != null || botStages > 0 || cycleStages > 0)) return Usage();
if (!SceneRegistry.Contains(scene))
{
    Console.Error.WriteLine("smoke: " + StartOptions.Refusal("scene", scene, SceneRegistry.Names));
    return 2;
}
if (lang != null && !StartOptions.TrySetLanguage(lang))
{
    Console.Error.WriteLine("smoke: " + StartOptions.Refusal("language", lang, StartOptions.Languages));
    return 2;
}

// A check never touches the player's own save or cache.
string scratch = Directory.CreateTempSubdirectory("zor-smoke-").FullName;
// Must come before the drivers start: the timed boot, for one, takes its database path from the
// persistent data folder.
Platform.SetFolders(Path.Combine(scratch, "data"), Path.Combine(scratch, "cache"));

RaylibWindowHost? hostRef = null;
var options = new WindowOptions
{
    FixedStep = true,
    Frames = frames,
    ScreenshotPath = output,
    Title = "Smoke: " + scene,
    OnStarted = h => hostRef = h,
};
int code;
await using (var script = scriptPath == null ? null : await SmokeScript.StartAsync(scriptPath, output, scratch, options))
await using (var bot = botStages == 0 ? null : await SmokeBot.StartAsync(botStages, returning, output, scratch, options))
await using (var cycle = cycleStages == 0 ? null : await StageCycle.StartAsync(cycleStages, options, scratch))
await using (var boot = bootTime ? BootTime.Start(options) : null)
{
    // Null stands both for a driver not asked for and for one that refused to start, so the
    // switches tell them apart. BootTime.Start has no null result to check.
    if ((scriptPath != null && script == null) || (botStages != 0 && bot == null) || (cycleStages != 0 && cycle == null)) return 2;
    // Wrapped only after the drivers have started, because the bot and the timed boot assign
    // BeforeFrame outright and would overwrite an earlier hook.
    var scriptFrame = options.BeforeFrame;
    options.BeforeFrame = h =>
    {
        scriptFrame?.Invoke(h);
        DebugSpawnSwitch.BeforeFrame();
    };
    try
    {
        code = RaylibWindowHost.Run(scene, options);
        // The timed boot runs until its own stop condition, so the real count replaces the
        // requested one in the report.
        if (boot != null) frames = boot.Frames;
    }
    finally
    {
        // A file that cannot be deleted must not change the check's result or hide an exception
        // thrown by Run.
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
    // The first failure found, in the order script, bot, cycle, boot, is the one reported.
    if (code == 0 && (script?.Failure ?? bot?.Failure ?? cycle?.Failure ?? boot?.Failure) is { } failure)
    {
        Console.Error.WriteLine("smoke: " + failure);
        return 1;
    }
}
if (code != 0) return code;

var errors = Diagnostics.Errors();
foreach (var e in errors) Console.Error.WriteLine($"smoke: error from {e.Source}: {e.Message}");
// With no host there is no picture to measure; 1.0 then counts as a single colour and fails the
// last check.
double share = hostRef?.DominantColourShare ?? 1.0;
Console.WriteLine(FormattableString.Invariant($"smoke: {scene}: {frames} frames, {output}, most common colour {share:P1}"));
if (errors.Count > 0) return 1;
// a language without a font, or a font without a character, draws '?': the picture would pass unread
var replaced = hostRef?.Fonts.Replaced ?? Array.Empty<string>();
if (replaced.Count > 0)
{
    Console.Error.WriteLine($"smoke: {scene}: {replaced.Count} character(s) have no glyph in their font and show as '?': {string.Join(", ", replaced)}");
    return 1;
}
// The limit itself passes: 0.98 is accepted, 0.985 fails.
if (share > 0.98)
{
    Console.Error.WriteLine($"smoke: {scene}: the picture is almost all one colour");
    return 1;
}
return 0;
