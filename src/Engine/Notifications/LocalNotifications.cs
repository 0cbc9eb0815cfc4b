/*
 * Keeps channels, scheduled notifications and shown ones in three static lists guarded by one
 * lock. A channel must be registered before Send accepts a notification for it. No timer runs: due
 * notifications move from scheduled to shown when either list is read or cancelled, because those
 * paths call Deliver first.
 */
using Engine.Device;

namespace Engine.Notifications;

public enum NotificationImportance { None = 0, Min = 1, Low = 2, Default = 3, High = 4 }

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

public sealed record LocalNotification(string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, int Number);

/// <summary>
/// The desktop's local notifications: channels and notifications are kept in memory and
/// logged; nothing is shown by the operating system. A scheduled notification counts as shown
/// once its fire time has passed.
/// </summary>
public static class LocalNotifications
{
    private static readonly object s_lock = new();
    private static readonly List<NotificationChannel> s_channels = new();
    private static readonly List<LocalNotification> s_scheduled = new();
    private static readonly List<LocalNotification> s_shown = new();

    /// <summary>The clock deciding when a notification fires (tests replace it).</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static void RegisterChannel(NotificationChannel channel)
    {
        lock (s_lock)
        {
            // Ids stay unique: registering an existing id replaces its entry and moves it to the
            // end. Notifications already scheduled are unaffected, since they hold just the id.
            s_channels.RemoveAll(c => c.Id == channel.Id);
            s_channels.Add(channel);
        }
        Diagnostics.Info("Notifications", $"Channel '{channel.Id}' registered ({channel.Name}, {channel.Importance}).");
    }

    /// <summary>Schedules one notification; false (and logged) for an unknown channel.</summary>
    public static bool Send(LocalNotification notification)
    {
        lock (s_lock)
        {
            if (!s_channels.Any(c => c.Id == notification.ChannelId))
            {
                Diagnostics.Warning("Notifications", $"No channel '{notification.ChannelId}'; notification '{notification.Title}' dropped.");
                return false;
            }
            s_scheduled.Add(notification);
        }
        Diagnostics.Info("Notifications", $"Scheduled '{notification.Title}' on '{notification.ChannelId}' for {notification.FireTime:O}.");
        return true;
    }

    public static void CancelAllScheduled()
    {
        lock (s_lock)
        {
            // Moves due notifications to the shown list first, so cancelling drops just those
            // whose fire time is still ahead.
            Deliver();
            s_scheduled.Clear();
        }
        Diagnostics.Info("Notifications", "All scheduled notifications cancelled.");
    }

    public static void CancelAllShown()
    {
        lock (s_lock)
        {
            // Without this, a notification already due but not yet moved would survive the clear
            // and turn up as shown on the next read.
            Deliver();
            s_shown.Clear();
        }
        Diagnostics.Info("Notifications", "All shown notifications removed.");
    }

    public static IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (s_lock) return s_channels.ToArray(); }
    }

    public static IReadOnlyList<LocalNotification> Scheduled
    {
        // Returns a copy, so the caller can enumerate it outside the lock while the list changes.
        get { lock (s_lock) { Deliver(); return s_scheduled.ToArray(); } }
    }

    public static IReadOnlyList<LocalNotification> Shown
    {
        get { lock (s_lock) { Deliver(); return s_shown.ToArray(); } }
    }

    public static void Reset()
    {
        lock (s_lock)
        {
            s_channels.Clear();
            s_scheduled.Clear();
            s_shown.Clear();
        }
        Now = () => DateTime.Now;
    }

    /// <summary>
    /// Callers must hold s_lock. The clock is read once, so one pass judges all notifications
    /// against the same instant; a fire time equal to it counts as due.
    /// </summary>
    private static void Deliver()
    {
        var now = Now();
        // ToList is needed because the loop removes from s_scheduled. Due items reach s_shown in
        // scheduling order, not by fire time: 10:05 scheduled before 10:01 stays first if both are
        // due.
        var due = s_scheduled.Where(n => n.FireTime <= now).ToList();
        foreach (var n in due)
        {
            s_scheduled.Remove(n);
            s_shown.Add(n);
        }
    }
}
