/*
 * Sends 3000 damaged requests from a seeded random source to one prepared account, expecting a 4xx
 * reply to each and an unchanged account. For each round the test picks a target, Mutate chooses
 * the damage and whether to sign, and the request is built by the player or by Unsigned.
 * MutateJson handles the subtler damage: it uses Collect to find an object at any depth and
 * WrongType to replace a value. Snapshot is taken before the loop and compared during and after
 * it, so the setup must rule out changes that come with time alone.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests.Api;

/// <summary>Thousands of broken requests, each built to be invalid: none may fail the server or change the account.</summary>
public sealed class FuzzTests
{
    // Valid bodies that would succeed for the prepared account, so a mutation that slipped through would show as a change.
    static readonly (string Path, string Body)[] s_targets =
    [
        ("status/lang/", """{"lang":1}"""),
        ("status/name/", """{"name":"Hero"}"""),
        ("exchange/golds/", """{"diamond":10}"""),
        ("shops/sell/", """{"serial_no":1}"""),
        ("shops/buy/", """{"shop_id":0,"serial_no":3,"random_card":true}"""),
        ("equipments/", """{"items":[{"item_id":101,"serial_no":1,"equip":0,"endurance":0,"crack_endurance":0,"plus":0}]}"""),
        ("items/synthesize/", """{"base_serial_no":1,"synthesize_serial_no":2}"""),
        ("videoads/reward/", """{"reward_id":2}"""),
        ("stages/1/continue/", """{"continue_count":1,"stage_code":"{CODE}"}"""),
        ("stages/1/end/", """{"status":{"exp":0,"gold":100},"items":[{"item_id":101,"serial_no":5,"equip":-1,"endurance":20,"crack_endurance":3,"plus":0}],"stages":[{"stage_id":1,"hp":10,"attack":1,"defense":1,"star":0,"touha":true,"score":0}],"monsters":[{"monster_id":3,"killed":2}],"clear_flag":true,"stage_code":"{CODE}","continue_count":0}"""),
        ("exchange/tickets/", "{}"),
        ("status/maxitem/", "{}"),
    ];

    [Fact]
    public async Task Malformed_requests_get_an_error_code_and_change_nothing()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        // With today's bonus marked as paid and the next ticket far in the future, neither can
        // alter the account as the clock advances, so a changed snapshot points to a request.
        p.Set($"last_bonus_date='{h.Clock.Now:yyyy-MM-dd}', ticket=0, ticket_next_utc=99999999999");
        p.Give(gold: 1000, free: 100);
        p.AddItem(1, 101);
        p.AddItem(2, 101);
        var code = "run" + p.PersonId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Gives the two stage bodies a run to refer to; its code replaces {CODE} in them.
        h.Exec("INSERT INTO runs (code, person_id, stage_id, state, continues, started_utc) VALUES ($c, $p, 1, 0, 0, 0)", ("$c", code), ("$p", p.PersonId));
        var before = Snapshot(h, p);
        var random = new Random(20260110);
        var statuses = new Dictionary<int, int>();

        for (var i = 0; i < 3000; i++)
        {
            var (path, valid) = s_targets[random.Next(s_targets.Length)];
            valid = valid.Replace("{CODE}", code, StringComparison.Ordinal);
            var (method, fullPath, body, sign) = Mutate(random, p.P + path, valid, p.P);
            using var request = method == "PUT" && sign
                ? p.BuildPut(fullPath, body)
                : Unsigned(method, fullPath, body, random);
            // About one request in twenty also gets the wrong content type, on top of its other
            // damage.
            if (random.Next(20) == 0)
            {
                request.Content!.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
            }
            var reply = await p.SendAsync(request);
            statuses[reply.Status] = statuses.GetValueOrDefault(reply.Status) + 1;
            // The message carries method, path and body, so a failing request can be repeated by
            // hand.
            Assert.True(reply.Status is >= 400 and < 500, $"{method} {fullPath} {body} -> {reply.Status} {reply.Body}");
            // This is how a line of a .NET stack trace begins, so exception details must not reach
            // the client.
            Assert.DoesNotContain("   at ", reply.Body, StringComparison.Ordinal);
            // Checking at 0, 500, 1000 and so on narrows a change down to a block of 500 requests
            // without querying the database every time.
            if (i % 500 == 0)
            {
                Assert.Equal(before, Snapshot(h, p));
            }
            // Keep signatures fresh and distinct from one another.
            h.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal(before, Snapshot(h, p));
        // A valid request still succeeds, which shows that the server and the account survived the
        // loop.
        Assert.Equal(0, (await p.PutAsync(p.P + "status/lang/", """{"lang":1}""")).Code);
    }

    /// <summary>
    /// Joins the account state with figures for whole tables, so rows created for somebody else
    /// count too. A run contributes continues*10+state: one continue in state 0 gives 10. COALESCE
    /// turns the NULL sum of an empty table into 0.
    /// </summary>
    static string Snapshot(ServerHarness h, Player p) =>
        p.State() + $" runs={h.Scalar("SELECT COALESCE(SUM(continues*10+state),0) FROM runs")} shops={h.Scalar("SELECT COUNT(*) FROM shop_rows")} ads={h.Scalar("SELECT COUNT(*) FROM ad_views")} accounts={h.Scalar("SELECT COUNT(*) FROM accounts")}";

    /// <summary>
    /// Never adds a signature. Half the requests have no token at all, the other half a random one
    /// of 32 hex digits.
    /// </summary>
    static HttpRequestMessage Unsigned(string method, string path, string body, Random random)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("User-Agent", Player.UserAgent);
        if (random.Next(2) == 0)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Convert.ToHexString(Guid.NewGuid().ToByteArray()));
        }
        return request;
    }

    /// <summary>
    /// Draws 0 to 9; the default takes 6 of the draws' remaining values, 7 to 9, so three requests
    /// in ten get JSON damage. The last member of the result tells the caller whether to sign.
    /// </summary>
    static (string Method, string Path, string Body, bool Sign) Mutate(Random random, string path, string valid, string person)
    {
        switch (random.Next(10))
        {
            case 0:
                // The cut is always shorter than the body, so at least the closing brace is lost;
                // a cut at 0 leaves an empty body.
                return ("PUT", path, valid[..random.Next(valid.Length)], true);
            case 1:
                return ("PUT", path, RandomText(random), true);
            case 2:
                // The brackets balance, so the nesting depth of 5000 is what strains the parser.
                return ("PUT", path, new string('[', 5000) + new string(']', 5000), true);
            case 3:
                // Well-formed JSON whose single member is over 70,000 characters long.
                return ("PUT", path, "{\"pad\":\"" + new string('x', 70_000 + random.Next(1000)) + "\"}", true);
            case 4:
                return (new[] { "POST", "DELETE", "PATCH", "GET" }[random.Next(4)], path, valid, false);
            case 5:
                // Path and body are intact here, so only the missing credentials can cause the
                // refusal.
                return ("PUT", path, valid, false);
            case 6:
                // Covers ids that are not numbers, negative or too large for their type, dot
                // segments and an unknown route, all with a signature.
                var bad = new[] { "persons/abc/", "persons/99999999999999999999999/", person + "stages/-1/start/", person + "stages/99999999999/end/", person + "library/monsters/x/reward/", "persons/1/../../configs/", person + "nowhere/" };
                return ("PUT", bad[random.Next(bad.Length)], valid, true);
            default:
                return ("PUT", path, MutateJson(random, valid), true);
        }
    }

    /// <summary>
    /// Latin-1 maps each of the 1 to 199 bytes to one character, so control characters come through
    /// as well.
    /// </summary>
    static string RandomText(Random random)
    {
        var bytes = new byte[random.Next(1, 200)];
        random.NextBytes(bytes);
        return Encoding.Latin1.GetString(bytes);
    }

    // One member is removed, duplicated, added or given a value of the wrong type.
    static string MutateJson(Random random, string valid)
    {
        var root = JsonNode.Parse(valid)!.AsObject();
        var objects = new List<JsonObject>();
        Collect(root, objects);
        // May be a nested object: the equipments body offers the root and the entry inside its
        // items array.
        var target = objects[random.Next(objects.Count)];
        // A body such as {} has no member to damage, so one is added.
        if (target.Count == 0)
        {
            target["extra"] = 1;
            return root.ToJsonString();
        }
        var keys = target.Select(k => k.Key).ToList();
        var key = keys[random.Next(keys.Count)];
        switch (random.Next(4))
        {
            case 0:
                target.Remove(key);
                return root.ToJsonString();
            case 1:
                target["unexpected_member"] = 0;
                return root.ToJsonString();
            case 2:
                var text = root.ToJsonString();
                // Done on the text because a JsonObject can't hold a key twice: {"lang":1} becomes
                // {"lang":1,"lang":1}. The copy lands in the root, so a key from a nested object
                // turns up there as a stray member.
                return text.Insert(text.Length - 1, ",\"" + key + "\":" + (target[key]?.ToJsonString() ?? "null")).Replace("{,", "{", StringComparison.Ordinal);
            default:
                target[key] = WrongType(random, target[key]);
                return root.ToJsonString();
        }
    }

    /// <summary>
    /// For numbers the choices include some of the right kind but with a fraction or beyond the int
    /// range, such as 1.5 and 99999999999. Parsing "null" yields a C# null, hence the nullable
    /// result.
    /// </summary>
    static JsonNode? WrongType(Random random, JsonNode? original)
    {
        string[] choices = original?.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.Number => ["\"5\"", "null", "[]", "{}", "1.5", "1e40", "99999999999", "true"],
            System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => ["1", "\"true\"", "null"],
            System.Text.Json.JsonValueKind.String => ["1", "true", "null", "[]"],
            System.Text.Json.JsonValueKind.Array => ["1", "\"x\"", "null", "{}", "[1]", "[null]", "[[]]"],
            _ => ["1", "\"x\"", "null", "[]"],
        };
        return JsonNode.Parse(choices[random.Next(choices.Length)]);
    }

    /// <summary>
    /// Lists an object before those inside it, so the root comes first and the list is never empty.
    /// The entries are the live nodes, so editing one changes the document. JSON nulls arrive as C#
    /// null and are skipped.
    /// </summary>
    static void Collect(JsonNode node, List<JsonObject> into)
    {
        if (node is JsonObject o)
        {
            into.Add(o);
            foreach (var (_, child) in o)
            {
                if (child is not null)
                {
                    Collect(child, into);
                }
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                if (child is not null)
                {
                    Collect(child, into);
                }
            }
        }
    }
}
