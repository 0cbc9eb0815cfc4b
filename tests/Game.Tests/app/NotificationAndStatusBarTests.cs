
/*
 * Checks what the game leaves on the device's side: its notification channel, its scheduled
 * notifications and the requests it makes about the status bar. The tests either boot the game or
 * call the managers directly, then read what LocalNotifications and SystemBars recorded. Both
 * recorders are static, so they are reset before and after each test.
 */
using Engine.Device;
using Engine.Notifications;
using Game.App;

namespace Game.Tests.App;

public sealed class NotificationAndStatusBarTests : IDisposable
{
    public NotificationAndStatusBarTests()
    {
        LocalNotifications.Reset();
        SystemBars.Reset();
    }

    public void Dispose()
    {
        LocalNotifications.Reset();
        SystemBars.Reset();
    }

    [Fact]
    public void After_start_up_the_platform_holds_the_game_channel_and_no_notification()
    {
        // something left over from an earlier run of the app
        LocalNotifications.RegisterChannel(new NotificationChannel("Old", "old", "old", NotificationImportance.Low));
        LocalNotifications.Send(new LocalNotification("Old", "t", "m", "i", "i", DateTime.Now.AddHours(1), 1));
        // One leftover is due in an hour and the other was due an hour ago, so start-up must clear
        // notifications on both sides of the present for the two empty checks below to hold.
        LocalNotifications.Send(new LocalNotification("Old", "t", "m", "i", "i", DateTime.Now.AddHours(-1), 1));

        using var boot = new Booted().ToTitle();
        var channel = Assert.Single(LocalNotifications.Channels, c => c.Id == "FennikChannel");
        Assert.Equal("お知らせ", channel.Name);
        Assert.Equal("「Zor」のお知らせ", channel.Description);
        Assert.Equal(NotificationImportance.High, channel.Importance);
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Empty(LocalNotifications.Shown);
        Assert.NotEqual("", LocalNotificationManager.s_titleName);
        Assert.NotEqual("", LocalNotificationManager.s_description);
    }

    [Fact]
    public void Asking_for_a_reminder_schedules_nothing_and_the_low_level_send_uses_the_game_icons()
    {
        using var boot = new Booted().ToTitle();
        // The 3600 passed here has no effect on the schedule, which stays empty; only AddSchedule
        // below puts an entry in it.
        LocalNotificationManager.SetNotification(LocalNotificationManager.EType.LoginBonus, 3600);
        Assert.Empty(LocalNotifications.Scheduled);

        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        // Pinning the clock makes the fire time exact: 12:00:00 plus the 90 seconds asked for is
        // 12:01:30.
        LocalNotifications.Now = () => now;
        LocalNotificationManager.AddSchedule("T", "M", 3, 90, LocalNotificationManager.ChannelID);
        var n = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal(("icon_0", "icon_1", 3, now.AddSeconds(90)), (n.SmallIcon, n.LargeIcon, n.Number, n.FireTime));
        LocalNotificationManager.ClearAll();
        Assert.Empty(LocalNotifications.Scheduled);
    }

    [Fact]
    public void The_start_hook_keeps_the_status_bar_shown_through_the_window_flags_before_the_first_scene()
    {
        using var boot = new Booted();
        boot.StartBoot();
        // A single frame is enough for the request to be there, and Assert.Single also rules out a
        // second one.
        boot.Host.Step();
        var flags = Assert.Single(SystemBars.Requests);
        Assert.Equal(new StatusBarRequest("flags", StatusBarControllerAndroid.FLAG_FULLSCREEN, StatusBarControllerAndroid.FLAG_FORCE_NOT_FULLSCREEN), flags);
    }

    [Theory]
    [InlineData("30", "show")]
    [InlineData("34", "show")]
    [InlineData("29", "flags")]
    [InlineData("not a number", "flags")]
    public void From_level_thirty_the_bar_is_shown_through_the_window_insets(string level, string action)
    {
        // The variable belongs to the whole process, so the finally block removes it again even
        // when the hook throws. A level that does not parse takes the same path as 29, the window
        // flags.
        Environment.SetEnvironmentVariable("ANDROID_SDK_INT", level);
        try
        {
            StatusBarControllerAndroid.OnEngineStart();
        }
        finally
        {
            Environment.SetEnvironmentVariable("ANDROID_SDK_INT", null);
        }
        Assert.Equal(action, Assert.Single(SystemBars.Requests).Action);
    }

    [Theory]
    [InlineData(true, 1024, 2048)]
    [InlineData(false, 2048, 1024)]
    public void Switching_the_bar_clears_one_flag_and_adds_the_other(bool enabled, int clear, int add)
    {
        StatusBarControllerAndroid.SetStatusBarEnabled(enabled);
        // Both platform classes are called, yet one request is expected in total, so the iOS call
        // must add none of its own.
        StatusBarControllerIOS.SetStatusBarEnabled(enabled);
        Assert.Equal((clear, add), (StatusBarControllerAndroid.s_clearStatusBarFlag, StatusBarControllerAndroid.s_addStatusBarFlag));
        Assert.Equal(new StatusBarRequest("flags", clear, add), Assert.Single(SystemBars.Requests));
    }
}
