using System.Globalization;

namespace Server.GameRules;

/// <summary>One reading of the clock and the zone of the player's day, as every rule sees them.</summary>
internal readonly record struct GameClock(DateTimeOffset Now, TimeZoneInfo DayZone)
{
    public long NowSeconds => Now.ToUnixTimeSeconds();

    /// <summary>The player's local date, as "yyyy-MM-dd".</summary>
    public string Today => TimeZoneInfo.ConvertTime(Now, DayZone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The next local midnight after now, in UTC.</summary>
    public DateTimeOffset NextLocalMidnight()
    {
        var local = TimeZoneInfo.ConvertTime(Now, DayZone);
        var midnight = local.Date.AddDays(1);
        return new DateTimeOffset(midnight, DayZone.GetUtcOffset(midnight));
    }
}
