using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Debug;

/// <summary>Debug commands of the stage's screens, for checks and screenshots.</summary>
public static class IngameDebugCommands
{
    /// <summary>Every message type once, with sample names, into the stage's log.</summary>
    public static bool RaiseEveryLog()
    {
        var log = GameManager.Instance?.IngameLogClass;
        if (log == null) return false;
        IngameLogSamples.RaiseAll(log);
        return true;
    }

    /// <summary>The whole floor's map, which the game reaches by no button of its own.</summary>
    public static bool ShowWideMap()
    {
        var map = GameManager.Instance?.MiniMapClass;
        if (map == null) return false;
        map.SetWideMode();
        return true;
    }
}
