/*
 * Pins the request signature and the date text that goes into it. Sign is compared with fixed
 * vectors of 64 hex digits, and Verify is then run against the vector for the body {} with a
 * single thing altered at a time. The date tests check that FormatDate produces the very text the
 * vectors were made with and that TryParseDate reads back that form only.
 */
using System.Text;
using Protocol;

namespace Protocol.Tests;

public class RequestSignatureTests
{
    /// <summary>
    /// The vectors depend on this exact text, so changing it invalidates them. It is a const
    /// because attribute arguments must be constants.
    /// </summary>
    private const string Date = "2025-12-27T12:00:00Z";

    [Theory]
    [InlineData("{}", "b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f8879")]
    [InlineData("{\"reward_id\":1}", "0d3a5e7380327d8361194ad072ccee71fecf2979080119396f2e16f5c106c6fa")]
    public void Sign_matches_the_agreed_vectors(string body, string expected)
    {
        // The text and byte overloads must agree, so a caller may sign either the string or its
        // UTF-8 bytes.
        Assert.Equal(expected, RequestSignature.Sign(Date, "tok123", body));
        Assert.Equal(expected, RequestSignature.Sign(Date, "tok123", Encoding.UTF8.GetBytes(body)));
    }

    [Fact]
    public void Sign_of_a_serialized_record_matches_the_vector()
    {
        // Joins serializer and signer: the record must become {"reward_id":1} exactly, or the
        // second vector above is missed.
        string body = ProtocolJson.Serialize(new SendUserMonsterRewardData { reward_id = 1 });
        Assert.Equal("0d3a5e7380327d8361194ad072ccee71fecf2979080119396f2e16f5c106c6fa",
            RequestSignature.Sign(Date, "tok123", body));
    }

    /// <summary>
    /// Upper-case hex is accepted. A last digit of 8 for 9, 63 or 65 digits, non-hex letters, empty
    /// and null give false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f8879", true)]
    [InlineData("B3D6D101C71887CD8CFCC0882EFA8739180494191CFD2FDF87E0B4B4619F8879", true)]
    [InlineData("b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f8878", false)]
    [InlineData("b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f887", false)]
    [InlineData("b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f88790", false)]
    [InlineData("zzd6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f8879", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Verify_accepts_only_the_right_signature(string? signature, bool expected)
    {
        Assert.Equal(expected, RequestSignature.Verify(Date, "tok123", "{}"u8, signature));
    }

    /// <summary>
    /// Each row alters one input: a second later, another last token character, or a space inside
    /// the braces, which is the same JSON but other bytes.
    /// </summary>
    [Theory]
    [InlineData("2025-12-27T12:00:01Z", "tok123", "{}")]
    [InlineData(Date, "tok124", "{}")]
    [InlineData(Date, "tok123", "{ }")]
    public void Verify_rejects_a_changed_date_token_or_body(string date, string token, string body)
    {
        const string signature = "b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f8879";
        Assert.False(RequestSignature.Verify(date, token, Encoding.UTF8.GetBytes(body), signature));
    }

    [Fact]
    public void Date_text_is_invariant_utc_to_the_second_and_reads_back()
    {
        // The 987 milliseconds are cut off, not rounded up to 12:00:01. DateTime equality ignores
        // Kind, hence the separate check that the parsed value is UTC.
        var time = new DateTime(2025, 12, 27, 12, 0, 0, 987, DateTimeKind.Utc);
        string text = RequestSignature.FormatDate(time);
        Assert.Equal(Date, text);
        Assert.True(RequestSignature.TryParseDate(text, out var back));
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal(new DateTime(2025, 12, 27, 12, 0, 0, DateTimeKind.Utc), back);
    }

    [Fact]
    public void Local_time_is_written_as_utc()
    {
        var utc = new DateTime(2025, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(Date, RequestSignature.FormatDate(utc.ToLocalTime()));
    }

    /// <summary>
    /// Refused are a space for the T, month-first order and a numeric offset in place of Z, even
    /// though that offset names a definite instant. Empty and null return false without throwing.
    /// </summary>
    [Theory]
    [InlineData("2025-12-27 12:00:00")]
    [InlineData("12/27/2025 12:00:00")]
    [InlineData("2025-12-27T12:00:00+09:00")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_the_agreed_date_form_parses(string? text)
    {
        Assert.False(RequestSignature.TryParseDate(text, out _));
    }
}
