/*
 * Draws two buttons that pass a banner request or removal to the ad manager and then close the
 * menu; with no manager instance, a press still closes the menu.
 */
using Game.App;

namespace Game.Debug;

/// <summary>Shows or removes the banner ad.</summary>
public sealed class DebugMenuAdMob : DebugMenuBase
{
    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    protected override void DrawMenu(DebugManager gui)
    {
        Heading(gui, "DebugMenuAdMob");
        if (gui.Button(Row(0), "Show Banner"))
        {
            AdMobManager.Instance?.RequestBanner();
            CloseMenu();
        }
        else if (gui.Button(Row(1), "Destry Banner"))
        {
            AdMobManager.Instance?.DestroyBanner();
            CloseMenu();
        }
    }
}
