using Game.App;

namespace Game.Debug;

/// <summary>Asks the notification service for a ticket or login-bonus notification (which schedules nothing in this game).</summary>
public sealed class DebugMenuNotification : DebugMenuBase
{
    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    protected override void DrawMenu(DebugManager gui)
    {
        Heading(gui, "Notification");
        if (gui.Button(Row(0), "AddSchedule30 Ticket")) LocalNotificationManager.SetNotification(LocalNotificationManager.EType.TicketDiscovery, 30);
        if (gui.Button(Row(1), "AddSchedule30 Bonus")) LocalNotificationManager.SetNotification(LocalNotificationManager.EType.LoginBonus, 30);
        if (gui.Button(Row(2), "AddSchedule90 Ticket")) LocalNotificationManager.SetNotification(LocalNotificationManager.EType.TicketDiscovery, 90);
    }
}
