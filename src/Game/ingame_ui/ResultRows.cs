using System.Globalization;
using Engine.UI;
using Game.Data;
using Game.Outgame;

namespace Game.IngameUI;

/// <summary>What the stage clear and game-over screens' gold rows have in common: their captions and how a row writes its number.</summary>
internal static class ResultRows
{
    /// <summary>A number as every result row shows it: thousands separated, no decimals.</summary>
    public static string Amount(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The kills counted for the bonus; at the cap, the "full" text instead of the number.</summary>
    public static string KillCountText(IngamePlayData? play)
    {
        if (play == null) return Amount(0);
        int num = play.GetKillMonsterNum(out bool isMax);
        return isMax ? TextData.GetText("UI_USER_TICKET_TIME_MAX") : Amount(num);
    }

    /// <summary>Writes the text of a key, where there is a text to write.</summary>
    public static void Write(UIText? text, string key)
    {
        if (text != null) text.Text = TextData.GetText(key);
    }

    /// <summary>A row's caption: only the game language's text shows, written with the key.</summary>
    public static void Caption(UIText?[] texts, string key) => Write(OutgameLayout.ShowDeviceLanguage(texts), key);

    /// <summary>A row's number.</summary>
    public static void Show(UIText? text, int amount)
    {
        if (text != null) text.Text = Amount(amount);
    }
}
