using Game.App;

namespace Game.Outgame;

/// <summary>What the two wallet shops do with the status bar: diamonds and gold over the shop, and back afterwards.</summary>
internal static class ShopBar
{
    /// <summary>Saves the bar's settings and shows the wallet in the menu position over a shop of this order.</summary>
    public static UIUserStatusManager.DispStatusInfo Save(int shopOrder)
    {
        var bar = UIUserStatusManager.Instance;
        if (bar == null) return UIUserStatusManager.DispStatusInfo.ResetValue;
        var old = bar.CurrentDispStatusInfo;
        bar.Open(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu, HomeLayers.BarOver(shopOrder),
            false, true, true, false, false, false, false));
        return old;
    }

    public static void Restore(UIUserStatusManager.DispStatusInfo saved)
    {
        if (saved.dispMode == UIUserStatusManager.EDispMode.Invalid) return;
        UIUserStatusManager.Instance?.Open(saved);
    }
}
