using System.Numerics;
using Game.Battle;
using Game.Data;

namespace Game.Checks;

/// <summary>The hero for the check scenes, made as the stage makes him: his own figure, through the player manager.</summary>
internal static class CheckHero
{
    public static Player Create()
    {
        // a check scene started on its own has not read the player table the system reads at start
        if (PlayerData.GetPlayerInfo(EPlayer.MTG) == null) PlayerData.Init();
        var manager = PlayerManager.Instance ?? throw new InvalidOperationException("the check scene has no player manager");
        manager.Create(EPlayer.MTG, Vector3.Zero);
        return manager.PlayerClass ?? throw new InvalidOperationException("the player manager made no player");
    }
}
