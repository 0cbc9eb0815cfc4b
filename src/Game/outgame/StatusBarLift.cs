using Game.App;

namespace Game.Outgame;

/// <summary>A window that shows the status bar its own way over itself, and puts it back as it was on close.</summary>
internal static class StatusBarLift
{
    /// <summary>Opens the bar with <paramref name="show"/> and returns the settings it had; without a bar, <paramref name="keep"/>.</summary>
    public static UIUserStatusManager.DispStatusInfo Lift(UIUserStatusManager.DispStatusInfo show, UIUserStatusManager.DispStatusInfo keep)
    {
        var bar = UIUserStatusManager.Instance;
        if (bar == null) return keep;
        var old = bar.CurrentDispStatusInfo;
        bar.Open(show);
        return old;
    }

    /// <summary>The wallet shops: diamonds and gold in the menu position over a shop of this order.</summary>
    public static UIUserStatusManager.DispStatusInfo OverShop(int shopOrder) =>
        Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu, HomeLayers.BarOver(shopOrder),
            false, true, true, false, false, false, false), UIUserStatusManager.DispStatusInfo.ResetValue);

    public static void Restore(UIUserStatusManager.DispStatusInfo saved)
    {
        if (saved.dispMode == UIUserStatusManager.EDispMode.Invalid) return;
        UIUserStatusManager.Instance?.Open(saved);
    }
}
