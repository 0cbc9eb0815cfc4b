namespace Game.App;

/// <summary>The iOS counterpart: the bar needs nothing there.</summary>
public static class StatusBarControllerIOS
{
    public static void SetStatusBarEnabled(bool enabled)
    {
    }
}
