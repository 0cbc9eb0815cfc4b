namespace Game.Outgame;

/// <summary>
/// Drawing order of the home's canvases. The status bar is always drawn just above the window
/// that set it up, so its counters stay readable over that window's backdrop.
/// </summary>
public static class HomeLayers
{
    public const int WorldMap = 10;
    public const int TopMenu = 15;
    public const int StageSelect = 20;
    public const int StatusBarOverHome = 40;
    public const int Option = 50;
    public const int StageStart = 60;
    public const int NoTicket = 70;
    public const int LoginBonus = 80;
    public const int Help = 90;
    public const int OptionDiamond = 95;
    public const int ItemWindow = 100;
    public const int ItemBag = 105;
    public const int Synthesis = 150;
    public const int BookDetail = 160;
    public const int Shop = 200;

    /// <summary>The order the status bar takes over a window of this order.</summary>
    public static int BarOver(int windowOrder) => windowOrder + 1;
}
