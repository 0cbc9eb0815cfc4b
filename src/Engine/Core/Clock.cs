/*
 * Forwards every read and write to the ClockState of the current EngineContext, looked up anew on
 * each access, so values follow whichever context was created or stepped last and access throws
 * InvalidOperationException when there is none.
 */
namespace Engine.Core;

/// <summary>Static access to the running context's clock.</summary>
public static class Clock
{
    private static ClockState C => EngineContext.Current.Clock;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static double Time => C.Time;
    public static double UnscaledTime => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }
}
