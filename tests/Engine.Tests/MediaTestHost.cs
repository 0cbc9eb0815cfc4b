namespace Engine.Tests;

/// <summary>A headless engine plus a scratch folder, with the media stand-ins' process-wide state reset.</summary>
public abstract class MediaTestHost : IDisposable
{
    protected MediaTestHost()
    {
        Diagnostics.EchoToStderr = false;
        Scratch = Path.Combine(Path.GetTempPath(), "zor-media-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Scratch);
        Platform.SetFolders(Path.Combine(Scratch, "data"), Path.Combine(Scratch, "cache"));
        AudioSystem.BackendFactory = null;
        AssetCatalog.Reset();
        AdService.Reset();
        LocalNotifications.Reset();
        SystemBars.Reset();
        Host = new HeadlessHost();
        Host.Context.RethrowHookExceptions = true;
        Host.Start(null);
    }

    protected HeadlessHost Host { get; }
    protected string Scratch { get; }

    /// <summary>Steps until the condition holds, failing the test instead of hanging.</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 300, string what = "condition")
    {
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out after {maxFrames} frames waiting for {what}.");
    }

    /// <summary>Steps a number of seconds at the headless frame rate.</summary>
    protected void StepSeconds(double seconds) => Host.Step((int)Math.Round(seconds * Host.Context.Clock.TargetFrameRate));

    public virtual void Dispose()
    {
        AssetCatalog.Reset();
        AdService.Reset();
        Host.Dispose();
        Platform.SetFolders(null, null);
        try { Directory.Delete(Scratch, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
