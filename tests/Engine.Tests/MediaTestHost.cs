using Engine.Ads;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Notifications;

namespace Engine.Tests;

/// <summary>A headless engine plus a scratch folder, with the media stand-ins' process-wide state reset.</summary>
public abstract class MediaTestHost : IDisposable
{
    protected MediaTestHost()
    {
        Diagnostics.EchoToStderr = false;
        Scratch = Path.Combine(Path.GetTempPath(), "zor-media-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Scratch);
        Engine.Device.Platform.SetFolders(Path.Combine(Scratch, "data"), Path.Combine(Scratch, "cache"));
        AudioSystem.BackendFactory = null;
        AssetCatalogue.Reset();
        AdService.Reset();
        LocalNotifications.Reset();
        SystemBars.Reset();
        Host = new HeadlessHost();
        Host.Context.RethrowHookExceptions = true;
        Host.Start(null);
    }

    protected HeadlessHost Host { get; }
    protected string Scratch { get; }

    /// <summary>
    /// Steps until the condition holds, failing the test instead of hanging. Work that runs off the
    /// frame needs wall time too, so each frame also yields the thread briefly (bounded by wall time).
    /// </summary>
    protected void StepUntil(Func<bool> condition, double maxWallSeconds = 10, string what = "condition")
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < maxWallSeconds, $"Timed out after {maxWallSeconds} s waiting for {what}.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps a number of seconds at the headless frame rate.</summary>
    protected void StepSeconds(double seconds) => Host.Step((int)Math.Round(seconds * Host.Context.Clock.TargetFrameRate));

    public virtual void Dispose()
    {
        AssetCatalogue.Reset();
        AdService.Reset();
        Host.Dispose();
        Engine.Device.Platform.SetFolders(null, null);
        try { Directory.Delete(Scratch, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
