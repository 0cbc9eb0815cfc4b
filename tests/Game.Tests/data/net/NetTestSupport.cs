using System.Diagnostics;
using Engine.Device;
using Game.Data.Net;

namespace Game.Tests.Data.Net;

internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

internal static class Frames
{
    /// <summary>Steps the frame loop until the request has ended. The guard only stops a broken build from hanging the run.</summary>
    public static void RunUntilIdle(Func<bool> isLoading, Action poll)
    {
        var guard = Stopwatch.StartNew();
        while (isLoading())
        {
            poll();
            if (guard.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The request never ended.");
            Thread.Sleep(2);
        }
    }

    public static void RunUntilIdle(NetClient client) => RunUntilIdle(() => client.IsLoading, client.Poll);
}
