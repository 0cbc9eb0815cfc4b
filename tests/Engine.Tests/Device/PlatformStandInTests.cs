/*
 * Exercises the device services that a headless run replaces: opening links, local notifications
 * and status bar requests. The base class resets the notification and status bar state and starts
 * the engine, then the constructor puts a recording launcher in place of the link opener. Tests
 * call the static services directly and read back what was recorded, so no process is started
 * here.
 */
using System.Diagnostics;
using Engine.Device;
using Engine.Notifications;

namespace Engine.Tests.Device;

public sealed class PlatformStandInTests : MediaTestHost
{
    private readonly List<ProcessStartInfo> m_started = new();

    public PlatformStandInTests()
    {
        // Returning true tells ExternalLinks that the launch worked, which lets Open report
        // success, while the captured start info is kept for the assertions.
        ExternalLinks.Launcher = info =>
        {
            m_started.Add(info);
            return true;
        };
    }

    public override void Dispose()
    {
        // The launcher is static and outlives this object, so a throwing one is left behind: later
        // code that opens a link without its own launcher fails loudly instead of adding to this
        // list.
        ExternalLinks.Launcher = info => throw new InvalidOperationException("no opener in tests");
        base.Dispose();
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("smb://host/share")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherSchemesAndBadLinksAreRefusedAndLogged(string? url)
    {
        // Emptied first, so that the "Links" warning found below must come from this one call.
        Diagnostics.Clear();
        Assert.False(ExternalLinks.Open(url));
        Assert.Empty(m_started);
        Assert.Contains(Diagnostics.Snapshot(), e => e.Source == "Links" && e.Level == DiagnosticLevel.Warning);
    }

    [Theory]
    [InlineData("https://example.com/terms?lang=jp", "https://example.com/terms?lang=jp")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("mailto:support@example.com?subject=Hello there", "mailto:support@example.com?subject=Hello%20there")]
    public void WebAndMailLinksGoToTheOpenerAsOneArgument(string url, string passed)
    {
        Assert.True(ExternalLinks.Open(url));
        var info = Assert.Single(m_started);
        Assert.Equal(ExternalLinks.Opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // The link travels as one entry of ArgumentList with the shell turned off, so nothing
        // splits it. It is passed on in normalised form: the space becomes %20 and a bare host
        // gains a trailing slash.
        Assert.Equal(new[] { passed }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void NotificationsAreKeptInMemory()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        // The lambda captures the variable, not its value, so assigning to now further down moves
        // the service's clock.
        LocalNotifications.Now = () => now;
        LocalNotifications.RegisterChannel(new NotificationChannel("Chan", "Name", "Desc", NotificationImportance.High));
        LocalNotifications.RegisterChannel(new NotificationChannel("Chan", "Name 2", "Desc", NotificationImportance.High));
        // Registering the same id again replaces the channel instead of adding a second one.
        Assert.Equal("Name 2", Assert.Single(LocalNotifications.Channels).Name);

        // Refused because no channel called "Other" was registered.
        Assert.False(LocalNotifications.Send(new LocalNotification("Other", "T", "X", "icon_0", "icon_1", now, 1)));
        Assert.True(LocalNotifications.Send(new LocalNotification("Chan", "T", "X", "icon_0", "icon_1", now.AddMinutes(5), 1)));
        Assert.Single(LocalNotifications.Scheduled);
        // The clock goes from 12:00 to 12:10, past the 12:05 due time, so the notification counts
        // as shown without any engine step.
        now = now.AddMinutes(10);
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Single(LocalNotifications.Shown);

        LocalNotifications.Send(new LocalNotification("Chan", "T2", "X", "icon_0", "icon_1", now.AddHours(1), 2));
        LocalNotifications.CancelAllScheduled();
        LocalNotifications.CancelAllShown();
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Empty(LocalNotifications.Shown);
        Assert.Single(LocalNotifications.Channels);
    }

    [Fact]
    public void StatusBarRequestsAreRecordedOnTheMainThreadAndTheApiLevelIsZero()
    {
        Assert.Equal(0, SystemBars.ApiLevel);
        SystemBars.ChangeWindowFlags(1024, 2048);
        SystemBars.ShowStatusBar();
        // Requests wait for the main thread, so nothing is recorded until a step runs; they then
        // appear in the order they were made.
        Assert.Empty(SystemBars.Requests);
        Host.Step();
        Assert.Equal(new[] { new StatusBarRequest("flags", 1024, 2048), new StatusBarRequest("show", 0, 0) }, SystemBars.Requests);
    }
}
