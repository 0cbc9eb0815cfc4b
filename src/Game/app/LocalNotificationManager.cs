
using Engine.Device;
using Engine.Notifications;
using Game.Data;

namespace Game.App;

/// <summary>
/// The game's local notifications: one channel registered at start-up, and everything pending
/// or shown cancelled when the game chooses. The game schedules no notification of its own.
/// </summary>
public static class LocalNotificationManager
{
    public enum EType { TicketDiscovery = 0, LoginBonus = 1 }

    public const string ChannelID = "FennikChannel";
    public const string TitleName = "お知らせ";
    public const string Description = "「Zor」のお知らせ";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    public static string s_titleName = "";
    public static string s_description = "";

    public static void Init()
    {
        s_titleName = TextData.GetText("PUSH_NOTIFICATION_TITLE");
        s_description = TextData.GetText("PUSH_NOTIFICATION_D");
        RegisterChannel(ChannelID, TitleName, Description);
        ClearAll();
    }

    public static void RegisterChannel(string channelID, string title, string description) =>
        LocalNotifications.RegisterChannel(new NotificationChannel(channelID, title, description, NotificationImportance.High));

    public static void ClearAll()
    {
        LocalNotifications.CancelAllScheduled();
        LocalNotifications.CancelAllShown();
    }

    /// <summary>The request to remind the player of a kind after some seconds; the game sends none.</summary>
    public static void SetNotification(EType type, int elapsedTime)
    {
    }

    public static void AddSchedule(string title, string message, int badgeCount, int elapsedTime, string channelID)
    {
        SetAndroidNotification(title, message, badgeCount, elapsedTime, channelID);
        Log.Info($"AddSchedule {title} in {elapsedTime} s");
    }

    public static void SetAndroidNotification(string title, string message, int badgeCount, int elapsedTime, string channelID) =>
        LocalNotifications.Send(new LocalNotification(channelID, title, message, SmallIcon, LargeIcon,
            LocalNotifications.Now().AddSeconds(elapsedTime), badgeCount));
}
