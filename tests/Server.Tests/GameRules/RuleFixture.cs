using Server.GameRules;

namespace Server.Tests.GameRules;

/// <summary>The small master data of the server tests, and a fresh account as a log-in makes it.</summary>
internal static class RuleFixture
{
    public static readonly GameData Data = GameData.Load(ServerHarness.FixtureData);

    public static Account NewAccount() => new()
    {
        PersonId = 1,
        UserNumber = 1234567890,
        Ticket = Data.Tuning.RECOVERY_TICKET_MAX,
        MaxItem = Data.Tuning.INITIAL_MAX_ITEM,
    };

    public static GameClock Utc(int year, int month, int day, int hour) =>
        new(new DateTimeOffset(year, month, day, hour, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
}
