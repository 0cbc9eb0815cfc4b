using Engine;
using Engine.RaylibHost;
using Game.Debug;

// The game's executable. --lang JP|EN|VN overrides the device language; --scene NAME starts
// another scene (the debug and check scenes).
string firstScene = DemoScene.Name;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--lang" && i + 1 < args.Length) Platform.SetLanguageOverride(args[++i]);
    else if (args[i] == "--scene" && i + 1 < args.Length) firstScene = args[++i];
}

SmokeScenes.RegisterAll();
return RaylibWindowHost.Run(firstScene, new WindowOptions { Title = "Zor" });
