using Game.Battle;
using Game.Data;

namespace Game.Debug;

/// <summary>
/// The debug switch "--debug-spawn ID" of the check programs: once the stage first waits for the
/// player's choice, a monster of that id appears beside him and its card goes into his bag. The
/// game's own start never reads it.
/// </summary>
public static class DebugSpawnSwitch
{
    public const string Option = "--debug-spawn";

    public static EMonster Pending { get; private set; } = EMonster.INVALID;

    /// <summary>Takes a monster id by name (MO_003_ONK_001); false for a name that is no monster.</summary>
    public static bool TrySet(string? name)
    {
        if (name == null || !Enum.TryParse<EMonster>(name, false, out var id) || id <= EMonster.MO_RANDOM || id >= EMonster.MAX) return false;
        Pending = id;
        return true;
    }

    public static IEnumerable<string> Names() =>
        Enum.GetValues<EMonster>().Where(id => id > EMonster.MO_RANDOM && id < EMonster.MAX).Select(id => id.ToString());

    /// <summary>Called before each frame; does its work once, at the first choice of the stage.</summary>
    public static void BeforeFrame()
    {
        if (Pending == EMonster.INVALID || GameManager.Instance is not { } gm || gm.State != GameManager.EState.TURN_PLAYER_ACTION_SELECT) return;
        var id = Pending;
        Pending = EMonster.INVALID;
        if (IngameDebugCommands.SpawnMonsterWithCard(id) == null)
        {
            Engine.Device.Diagnostics.Warning("Debug", $"{id} found no free cell beside the player.");
        }
    }
}
