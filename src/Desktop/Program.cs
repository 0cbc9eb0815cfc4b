using Engine.RaylibHost;
using Game;

GameScenes.RegisterAll();
return RaylibWindowHost.Run(BootScene.SceneName, new WindowOptions());
