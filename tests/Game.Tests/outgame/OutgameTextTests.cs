/*
 * Checks the text of the ticket countdown and of the data inheritance windows against the real
 * language tables. Both tests work on process-wide state: they load a language with TextData.Init,
 * and the second also swaps ConfigData.ServerConfigs, so each puts its values back in a finally
 * block, even when an assertion fails.
 */
using Game.Data;
using Game.Outgame;

namespace Game.Tests.Outgame;

public sealed class OutgameTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_time_span_and_date_formats_of_every_language_format_a_sample(int lang)
    {
        TextData.Init(lang);
        try
        {
            var span = UIUserTicket.FormatRemaining(new TimeSpan(1, 2, 3), TextData.GetText(UIUserTicket.TicketTimeTextKey));
            Assert.Contains("02", span, StringComparison.Ordinal);
            // A zero span must read the same in all three languages, so this format may not vary
            // between them.
            Assert.Equal("0:00:00", UIUserTicket.FormatRemaining(TimeSpan.Zero, TextData.GetText(UIUserTicket.TicketTimeTextKey)));
            var date = new DateTime(2031, 4, 5, 6, 7, 0, DateTimeKind.Utc);
            foreach (var key in new[] { "UI_DIALOG_INHERIT_RESTART_DATE_FORMAT", "UI_INHERIT_EXPIRY_DATE_FORMAT" })
            {
                string format = TextData.GetText(key);
                Assert.NotEmpty(format);
                Assert.Contains("2031", DataInheritWindow.FormatDate(date, format), StringComparison.Ordinal);
            }
        }
        finally
        {
            TextData.Init(1);
        }
    }

    [Fact]
    public void Step_two_shows_the_user_number_as_ten_digits_and_the_expiry_after_the_valid_days()
    {
        TextData.Init(1);
        var saved = ConfigData.ServerConfigs;
        // The two limits differ on purpose: 7 days from 5 April gives the 12 April expected below,
        // while using the restart limit by mistake would give 6 April.
        ConfigData.ServerConfigs = new Protocol.ResponseConfigsData { DATA_INHERIT_EXECUTE_LIMIT_DAYS = 7, DATA_INHERIT_RESTART_LIMIT_DAYS = 1 };
        try
        {
            var body = UIDataInherit02.Body(new Protocol.ResponseInheritCodeData { inherit_code = "AB12CD", inherit_start_date = "2031-04-05T06:07:00Z" }, 7);
            Assert.Contains("0000000007", body, StringComparison.Ordinal);
            Assert.Contains("AB12CD", body, StringComparison.Ordinal);
            var expiry = new DateTime(2031, 4, 12, 6, 7, 0, DateTimeKind.Utc);
            Assert.Contains(DataInheritWindow.FormatDate(expiry, TextData.GetText("UI_INHERIT_EXPIRY_DATE_FORMAT")), body, StringComparison.Ordinal);
        }
        finally
        {
            ConfigData.ServerConfigs = saved;
        }
    }
}
