using System.Runtime.CompilerServices;
using Engine.Core;

namespace Game.App;

/// <summary>
/// The one writer of the global time scale. Each slow-down takes a hold and gives it back; the
/// clock runs at the slowest scale still held, and at 1 once nothing is held. Overlapping slow-downs
/// (a hit pause during a boss's death, two bosses dying together) therefore never cut each other
/// short or leave the game slowed, and the stage's end gives back every hold at once.
/// </summary>
public static class GameTimeScale
{
    /// <summary>One slow-down's claim on the clock; giving it back twice is harmless.</summary>
    public sealed class Hold
    {
        internal Hold(float scale) => Scale = scale;

        public float Scale { get; }
        public bool IsHeld { get; internal set; } = true;
    }

    // holds belong to the engine they were taken in, so a finished run leaves none for the next one
    private static readonly ConditionalWeakTable<EngineContext, List<Hold>> s_holds = new();

    private static List<Hold> Holds => s_holds.GetValue(EngineContext.Current, _ => new List<Hold>());

    /// <summary>Slows the game to the scale until the hold is given back.</summary>
    public static Hold Slow(float scale)
    {
        var hold = new Hold(float.IsNaN(scale) || scale < 0f ? 0f : scale);
        Holds.Add(hold);
        Apply();
        return hold;
    }

    public static void Release(Hold? hold)
    {
        if (hold == null || !hold.IsHeld) return;
        hold.IsHeld = false;
        if (EngineContext.HasCurrent && Holds.Remove(hold)) Apply();
    }

    /// <summary>Gives back every hold: the stage is over, whatever was still slowing it.</summary>
    public static void ReleaseAll()
    {
        if (!EngineContext.HasCurrent) return;
        var holds = Holds;
        foreach (var h in holds) h.IsHeld = false;
        holds.Clear();
        Apply();
    }

    public static int HoldCount => EngineContext.HasCurrent ? Holds.Count : 0;

    private static void Apply()
    {
        float scale = 1f;
        foreach (var h in Holds) scale = Math.Min(scale, h.Scale);
        Clock.TimeScale = scale;
    }
}
