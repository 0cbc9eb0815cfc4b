/*
 * Moves an account from one device to another with a code. Prepare makes the old account and asks
 * for its code, and Transfer redeems that code as a device known only by its uuid. The tests then
 * log in by uuid to see which account each device reaches, and try used, wrong, replaced and
 * expired codes. Those all answer 3005, so the code number alone does not tell the reasons apart.
 */
using System.Text;

namespace Server.Tests.Api;

public sealed class TransferTests
{
    /// <summary>
    /// The player made here has not logged in: the request rests on the user number, the code and
    /// the uuid in its body.
    /// </summary>
    static async Task<Reply> Transfer(ServerHarness h, long number, string code, string uuid)
    {
        var stranger = new Player(h, uuid);
        using var request = new HttpRequestMessage(HttpMethod.Put, "datainherit/")
        {
            Content = new StringContent($$"""{"user_number":{{number}},"inherit_code":"{{code}}","uuid":"{{uuid}}"}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("User-Agent", Player.UserAgent);
        return await stranger.SendAsync(request);
    }

    static async Task<(Player Old, long Number, string Code)> Prepare(ServerHarness h)
    {
        var old = await h.NewPlayerAsync();
        // Serial number 42 marks the old account; finding it as max_serial_no in the transfer
        // reply shows whose items came back.
        old.AddItem(42, 101);
        var reply = await old.PutAsync(old.P + "datainherit/", "{}");
        Assert.Equal(0, reply.Code);
        var code = reply.Json.GetProperty("inherit_code").GetString()!;
        Assert.Equal(12, code.Length);
        return (old, h.Scalar("SELECT user_number FROM accounts WHERE person_id=$p", ("$p", old.PersonId)), code);
    }

    [Fact]
    public async Task A_transfer_moves_the_account_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var (old, number, code) = await Prepare(h);
        var device = await h.NewPlayerAsync();

        // Sent in lower case to check that the case of the code does not matter.
        var reply = await Transfer(h, number, code.ToLowerInvariant(), device.Uuid);
        Assert.Equal(0, reply.Code);
        Assert.Equal(42, reply.Json.GetProperty("items").GetProperty("max_serial_no").GetInt32());

        // The old device's session ends with the transfer.
        Assert.Equal(1000, (await old.GetAsync(old.P)).Code);
        var moved = new Player(h, device.Uuid);
        await moved.LoginAsync();
        Assert.Equal(old.PersonId, moved.PersonId);
        var oldDevice = new Player(h, old.Uuid);
        await oldDevice.LoginAsync();
        // The old uuid no longer leads to the moved account, so logging in with it reaches a
        // different one.
        Assert.NotEqual(old.PersonId, oldDevice.PersonId);

        Assert.Equal(3005, (await Transfer(h, number, code, Guid.NewGuid().ToString())).Code);
        // An account that has been moved cannot get a further code.
        Assert.Equal(2014, (await moved.PutAsync(moved.P + "datainherit/", "{}")).Code);
    }

    [Fact]
    public async Task Wrong_codes_are_limited_per_user_number()
    {
        await using var h = await ServerHarness.StartAsync();
        var (old, number, code) = await Prepare(h);
        for (var i = 0; i < 5; i++)
        {
            var wrong = await Transfer(h, number, "ZZZZZZZZZZZZ", Guid.NewGuid().ToString());
            Assert.Equal(404, wrong.Status);
            Assert.Equal(3005, wrong.Code);
        }
        // After five wrong tries even the right code is refused, with the same answer as a wrong
        // one. Two hours later it works.
        Assert.Equal(3005, (await Transfer(h, number, code, Guid.NewGuid().ToString())).Code);
        h.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(0, (await Transfer(h, number, code, Guid.NewGuid().ToString())).Code);
        Assert.Equal(1000, (await old.GetAsync(old.P)).Code);
    }

    [Fact]
    public async Task Codes_expire_and_a_new_code_replaces_the_old()
    {
        await using var h = await ServerHarness.StartAsync();
        var (old, number, code) = await Prepare(h);
        // Same body, same second, same path would be a replay.
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        var second = (await old.PutAsync(old.P + "datainherit/", "{}")).Json.GetProperty("inherit_code").GetString()!;
        // Only a second has passed, so the first code fails because it was replaced, not because
        // of its age.
        Assert.Equal(3005, (await Transfer(h, number, code, Guid.NewGuid().ToString())).Code);
        h.Clock.Advance(TimeSpan.FromDays(8));
        Assert.Equal(3005, (await Transfer(h, number, second, Guid.NewGuid().ToString())).Code);
        Assert.Equal(3005, (await Transfer(h, 42, second, Guid.NewGuid().ToString())).Code);
        // The code has expired by now, yet the answer is 9001 and not 3005: the malformed uuid
        // decides first.
        Assert.Equal(9001, (await Transfer(h, number, second, "bad")).Code);
    }
}
