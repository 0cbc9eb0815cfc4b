/*
 * Runs a table of requests against one shared server and compares the whole account state before
 * and after each. A Case holds a setup step, the request, the expected code and a function from
 * the old state to the new one. Endpoint creates a fresh player for the row, applies the setup,
 * takes a State, sends the request and compares. Setups mostly write straight to the database, so
 * a row can start from a situation that would take many requests to reach. Because the server is
 * shared, rows must touch only their own player's data and must leave the clock alone.
 */
namespace Server.Tests.Api;

/// <summary>One row per request: what the account holds before, what is sent, which code comes back, and what the account holds after.</summary>
public sealed class ContractTests(ContractTests.Host host) : IClassFixture<ContractTests.Host>
{
    /// <summary>
    /// Starts the server once for the class instead of once per row.
    /// </summary>
    public sealed class Host : IAsyncLifetime
    {
        /// <summary>
        /// Null until InitializeAsync has run; xUnit awaits that before it runs the tests of the
        /// class.
        /// </summary>
        public ServerHarness Harness { get; private set; } = null!;

        public async Task InitializeAsync() => Harness = await ServerHarness.StartAsync();

        public async Task DisposeAsync() => await Harness.DisposeAsync();
    }

    /// <summary>
    /// Path and Body may contain {P} and {CODE}, which Endpoint fills in once the player exists.
    /// Expect receives the state taken after Setup, so it describes only what the request itself
    /// changes. For example, with 4 free and 10 paid diamonds a continue costing 10 takes the 4
    /// free ones first and then 6 paid ones, leaving Free 0 and Paid 4.
    /// </summary>
    public sealed record Case(string Name, Action<Player> Setup, string Method, string Path, string Body, int Code, Func<State, State> Expect)
    {
        /// <summary>
        /// Gives test output the row's short name instead of the record's full text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Used for reads and for refused requests: nothing in the state may move. It also fits
    /// accepted requests that repeat an earlier one, such as a continue already counted or a star
    /// already claimed, which return 0 but must not charge or pay again.
    /// </summary>
    static readonly Func<State, State> Same = s => s;
    /// <summary>
    /// A valid result for stage 1, from which the refused variants are made by replacing exact
    /// pieces of text. If the wording here changes, a Replace that no longer matches does nothing
    /// and the row sends the valid body instead. The row for a full box puts five items with
    /// serials 10 to 14 in front of this one, making six against a box of five.
    /// </summary>
    const string End1 = """{"status":{"exp":0,"gold":100},"items":[{"item_id":101,"serial_no":5,"equip":-1,"endurance":20,"crack_endurance":3,"plus":0}],"stages":[{"stage_id":1,"hp":10,"attack":1,"defense":1,"star":0,"touha":true,"score":0}],"monsters":[{"monster_id":3,"killed":2}],"clear_flag":true,"stage_code":"{CODE}","continue_count":0}""";

    /// <summary>
    /// Inserts an open run directly, without a stage start, so no ticket is spent and the code is
    /// known in advance. A stage other than 1 gives a run that does not belong to the requested
    /// path. With continues set to 1, a request with continue_count 1 is a repeat: it succeeds but
    /// costs nothing.
    /// </summary>
    static Action<Player> Run(int stage = 1, int continues = 0) => p => p.Harness.Exec(
        "INSERT INTO runs (code, person_id, stage_id, state, continues, started_utc) VALUES ($c, $p, $s, 0, $n, 0)",
        ("$c", Code(p)), ("$p", p.PersonId), ("$s", stage), ("$n", continues));

    /// <summary>
    /// Built from the person id, so codes differ between players who share the database. Endpoint
    /// builds the same text for {CODE}; both must change together.
    /// </summary>
    static string Code(Player p) => "run" + p.PersonId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts one known offer, with shop_id 1, in the player's shop, so that price and item do not
    /// depend on a draw. A sold value of 1 makes it an offer that was already bought.
    /// </summary>
    static Action<Player> Offer(int itemId, int plus = 0, int sold = 0) => p =>
    {
        // The next update lies far in the future, so the buy request does not find the lineup due
        // for renewal and replace the offer.
        p.Harness.Exec("INSERT INTO shops (person_id, shop_date, next_update_utc) VALUES ($p, '', 9999999999)", ("$p", p.PersonId));
        p.Harness.Exec("INSERT INTO shop_rows (person_id, shop_id, item_id, plus, sold) VALUES ($p, 1, $i, $x, $s)", ("$p", p.PersonId), ("$i", itemId), ("$x", plus), ("$s", sold));
    };

    /// <summary>
    /// The values string fills four columns: the registered or killed count, then s1, s2 and s3. In
    /// the rows, a star at 1 can be claimed, 2 has been claimed and 0 is not earned: "1, 2, 0, 0"
    /// pays nothing for reward 1. Table and column names are put into the text because SQL
    /// parameters can stand only for values.
    /// </summary>
    static Action<Player> Book(string table, string key, int id, string values) => p =>
        p.Harness.Exec($"INSERT INTO {table} (person_id, {key}, {(table == "item_book" ? "registered" : "killed")}, s1, s2, s3) VALUES ($p, $i, {values})", ("$p", p.PersonId), ("$i", id));

    /// <summary>
    /// Joins several setups into one and runs them in the order given, on the same player.
    /// </summary>
    static Action<Player> All(params Action<Player>[] steps) => p =>
    {
        foreach (var step in steps)
        {
            step(p);
        }
    };

    /// <summary>
    /// These short forms turn Player calls into setup steps that run later, when the row's player
    /// exists. Item's defaults, endurance 20, crack 3 and plus 0, describe a sound sword, which is
    /// why repairing it is refused; rows lower the endurance or raise the crack to make a repair
    /// possible.
    /// </summary>
    static Action<Player> Gold(long n) => p => p.Give(gold: n);
    static Action<Player> Free(long n) => p => p.Give(free: n);
    static Action<Player> Item(int serial, int id, int endurance = 20, int crack = 3, int plus = 0) => p => p.AddItem(serial, id, endurance, crack, plus);
    static Action<Player> Set(string sql) => p => p.Set(sql);
    static readonly Action<Player> Nothing = _ => { };

    /// <summary>
    /// ItemHash adds, per item, serial*7, item id*13, endurance*17, crack*19, plus*23 and equip*29.
    /// Equip is -1 when not worn, so equipping to slot 0 adds 29, and ten more arrows add 10*17.
    /// The synthesis row gives 7+1313+340+57+23-29 = 1711. An expected ItemHash of -1 marks a drawn
    /// value. Name grows with the length in UTF-16 units, so twelve letters with two marks each add
    /// 36. Rows with no tickets also push ticket_next_utc far ahead, or a ticket could recover
    /// before the check.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new Case[]
    {
        new("configs", Nothing, "GET", "configs/", "", 0, Same),
        new("items", Nothing, "GET", "items/", "", 0, Same),
        new("stages", Nothing, "GET", "stages/", "", 0, Same),
        new("user data pays day 1 of the login bonus", Nothing, "GET", "{P}", "", 0, s => s with { Gold = s.Gold + 10 }),
        new("monster book", Nothing, "GET", "{P}library/monsters/", "", 0, Same),
        new("monster star claimed", Book("monster_book", "monster_id", 3, "1, 1, 0, 0"), "PUT", "{P}library/monsters/3/reward/", """{"reward_id":1}""", 0, s => s with { Free = s.Free + 1, Book = s.Book + 1 }),
        new("monster star claimed twice pays once", Book("monster_book", "monster_id", 3, "1, 2, 0, 0"), "PUT", "{P}library/monsters/3/reward/", """{"reward_id":1}""", 0, Same),
        new("monster star not earned", Book("monster_book", "monster_id", 3, "1, 1, 0, 0"), "PUT", "{P}library/monsters/3/reward/", """{"reward_id":2}""", 9001, Same),
        new("monster id out of range", Nothing, "PUT", "{P}library/monsters/130/reward/", """{"reward_id":1}""", 9001, Same),
        new("item book", Nothing, "GET", "{P}library/items/", "", 0, Same),
        new("register an item at its plus max", Item(1, 101, plus: 3), "PUT", "{P}library/items/", """{"serial_no":1}""", 0, s => s with { Items = s.Items - 1, ItemHash = 0, Book = s.Book + 11 }),
        new("register an item below its plus max", Item(1, 101), "PUT", "{P}library/items/", """{"serial_no":1}""", 9001, Same),
        new("register an unknown serial", Nothing, "PUT", "{P}library/items/", """{"serial_no":1}""", 3000, Same),
        new("item star claimed", Book("item_book", "item_id", 101, "1, 1, 0, 0"), "PUT", "{P}library/items/101/reward/", """{"reward_id":1}""", 0, s => s with { Free = s.Free + 4, Book = s.Book + 1 }),
        new("take out", All(Book("item_book", "item_id", 101, "1, 1, 0, 0"), Free(7)), "PUT", "{P}library/items/101/takeout/", """{"serial_no":9}""", 0, s => s with { Free = s.Free - 7, Items = 1, ItemHash = -1 }),
        new("take out without diamonds", Book("item_book", "item_id", 101, "1, 1, 0, 0"), "PUT", "{P}library/items/101/takeout/", """{"serial_no":9}""", 2002, Same),
        new("take out onto a used serial", All(Book("item_book", "item_id", 101, "1, 1, 0, 0"), Free(7), Item(9, 201)), "PUT", "{P}library/items/101/takeout/", """{"serial_no":9}""", 2005, Same),
        new("take out nothing registered", Free(7), "PUT", "{P}library/items/101/takeout/", """{"serial_no":9}""", 9001, Same),
        new("stage start", Nothing, "PUT", "{P}stages/1/start/", "{}", 0, s => s with { Ticket = s.Ticket - 1 }),
        new("stage start locked", Nothing, "PUT", "{P}stages/3/start/", "{}", 9001, Same),
        new("stage start unknown stage", Set("arrive_stage_id=4"), "PUT", "{P}stages/5/start/", "{}", 9001, Same),
        new("stage start without tickets", Set("ticket=0, ticket_next_utc=99999999999"), "PUT", "{P}stages/1/start/", "{}", 2000, Same),
        new("continue", All(Run(), Free(10)), "PUT", "{P}stages/1/continue/", """{"continue_count":1,"stage_code":"{CODE}"}""", 0, s => s with { Free = s.Free - 10 }),
        new("continue paid from paid diamonds after free", All(Run(), p => p.Give(free: 4, paid: 10)), "PUT", "{P}stages/1/continue/", """{"continue_count":1,"stage_code":"{CODE}"}""", 0, s => s with { Free = 0, Paid = 4 }),
        new("continue repeated", All(Run(continues: 1), Free(10)), "PUT", "{P}stages/1/continue/", """{"continue_count":1,"stage_code":"{CODE}"}""", 0, Same),
        new("continue without diamonds", Run(), "PUT", "{P}stages/1/continue/", """{"continue_count":1,"stage_code":"{CODE}"}""", 2002, Same),
        new("continue skipping a count", All(Run(), Free(50)), "PUT", "{P}stages/1/continue/", """{"continue_count":2,"stage_code":"{CODE}"}""", 9001, Same),
        new("continue unknown code", Free(10), "PUT", "{P}stages/1/continue/", """{"continue_count":1,"stage_code":"nope"}""", 9001, Same),
        new("continue on another stage", All(Run(), Free(10)), "PUT", "{P}stages/2/continue/", """{"continue_count":1,"stage_code":"{CODE}"}""", 9001, Same),
        new("stage end clears stage 1", Run(), "PUT", "{P}stages/1/end/", End1, 0, s => s with { Gold = s.Gold + 100, Free = s.Free + 3, Arrive = 1, Items = 1, ItemHash = 5 * 7 + 101 * 13 + 20 * 17 + 3 * 19 - 29, Book = 20 + 1 }),
        new("stage end unknown code", Nothing, "PUT", "{P}stages/1/end/", End1, 9001, Same),
        new("stage end duplicate serials", Run(), "PUT", "{P}stages/1/end/", End1.Replace("[{\"item_id\":101", "[{\"item_id\":201,\"serial_no\":5,\"equip\":-1,\"endurance\":20,\"crack_endurance\":3,\"plus\":0},{\"item_id\":101", StringComparison.Ordinal), 2005, Same),
        new("stage end more items than the box", Run(), "PUT", "{P}stages/1/end/", End1.Replace("\"serial_no\":5,", "\"serial_no\":5,", StringComparison.Ordinal).Replace("[{\"item_id\":101,\"serial_no\":5", string.Concat(Enumerable.Range(10, 5).Select(i => $"[{{\"item_id\":4001,\"serial_no\":{i},\"equip\":-1,\"endurance\":0,\"crack_endurance\":-1,\"plus\":0}}"))
            .Replace("}[", "},", StringComparison.Ordinal) + ",{\"item_id\":101,\"serial_no\":5", StringComparison.Ordinal), 2004, Same),
        new("stage end unknown item", Run(), "PUT", "{P}stages/1/end/", End1.Replace("\"item_id\":101", "\"item_id\":777", StringComparison.Ordinal), 9001, Same),
        new("stage end plus over max", Run(), "PUT", "{P}stages/1/end/", End1.Replace("\"plus\":0", "\"plus\":4", StringComparison.Ordinal), 9001, Same),
        new("stage end negative gold", Run(), "PUT", "{P}stages/1/end/", End1.Replace("\"gold\":100", "\"gold\":-5", StringComparison.Ordinal), 9001, Same),
        new("stage end huge gold", Run(), "PUT", "{P}stages/1/end/", End1.Replace("\"gold\":100", "\"gold\":2000000000", StringComparison.Ordinal), 9001, Same),
        new("stage end on another stage", Run(stage: 2), "PUT", "{P}stages/1/end/", End1, 9001, Same),
        new("stage end unknown monster", Run(), "PUT", "{P}stages/1/end/", End1.Replace("\"monster_id\":3", "\"monster_id\":130", StringComparison.Ordinal), 9001, Same),
        new("equip", Item(1, 101), "PUT", "{P}equipments/", """{"items":[{"item_id":101,"serial_no":1,"equip":0,"endurance":0,"crack_endurance":0,"plus":0}]}""", 0, s => s with { ItemHash = s.ItemHash + 29 }),
        new("equip an unknown serial", Item(1, 101), "PUT", "{P}equipments/", """{"items":[{"item_id":101,"serial_no":2,"equip":0,"endurance":0,"crack_endurance":0,"plus":0}]}""", 3000, Same),
        new("equip with a null element", Item(1, 101), "PUT", "{P}equipments/", """{"items":[null]}""", 9001, Same),
        new("stage end with a null item", Run(), "PUT", "{P}stages/1/end/", End1.Replace("\"items\":[", "\"items\":[null,", StringComparison.Ordinal), 9001, Same),
        new("equip a bad player", Item(1, 101), "PUT", "{P}equipments/", """{"items":[{"item_id":101,"serial_no":1,"equip":7,"endurance":0,"crack_endurance":0,"plus":0}]}""", 9001, Same),
        new("ticket exchange", All(Set("ticket=0, ticket_next_utc=99999999999"), Free(10)), "PUT", "{P}exchange/tickets/", "{}", 0, s => s with { Ticket = 5, Free = 0 }),
        new("ticket exchange with tickets left", Free(10), "PUT", "{P}exchange/tickets/", "{}", 2003, Same),
        new("ticket exchange without diamonds", Set("ticket=0, ticket_next_utc=99999999999"), "PUT", "{P}exchange/tickets/", "{}", 2002, Same),
        new("gold exchange", Free(10), "PUT", "{P}exchange/golds/", """{"diamond":10}""", 0, s => s with { Gold = s.Gold + 1000, Free = 0 }),
        new("gold exchange unknown offer", Free(10), "PUT", "{P}exchange/golds/", """{"diamond":11}""", 9001, Same),
        new("gold exchange without diamonds", Nothing, "PUT", "{P}exchange/golds/", """{"diamond":10}""", 2002, Same),
        new("shop lineup", Nothing, "GET", "{P}shops/", "", 0, Same),
        new("shop redraw", Free(5), "PUT", "{P}shops/redraw/", "{}", 0, s => s with { Free = 0 }),
        new("shop redraw without diamonds", Nothing, "PUT", "{P}shops/redraw/", "{}", 2002, Same),
        new("buy a sword", All(Offer(101), Gold(100)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":3,"random_card":false}""", 0, s => s with { Gold = 0, Items = 1, ItemHash = -1 }),
        new("buy a plus-2 sword", All(Offer(101, plus: 2), Gold(156)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":3,"random_card":false}""", 0, s => s with { Gold = 0, Items = 1, ItemHash = -1 }),
        new("buy without gold", All(Offer(101), Gold(99)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":3,"random_card":false}""", 2001, Same),
        new("buy a sold offer", All(Offer(101, sold: 1), Gold(100)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":3,"random_card":false}""", 3001, Same),
        new("buy onto a used serial", All(Offer(101), Gold(100), Item(3, 201)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":3,"random_card":false}""", 2005, Same),
        new("buy into a full box", All(Offer(101), Gold(100), Item(1, 201), Item(2, 201), Item(4, 201), Item(5, 201), Item(6, 201)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":3,"random_card":false}""", 2004, Same),
        new("buy a random card", Gold(40), "PUT", "{P}shops/buy/", """{"shop_id":0,"serial_no":3,"random_card":true}""", 0, s => s with { Gold = 0, Items = 1, ItemHash = -1 }),
        new("buy arrows onto a stack", All(Offer(3001), Gold(150), Item(4, 3001, endurance: 15, crack: -1)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":4,"random_card":false}""", 0, s => s with { Gold = 0, ItemHash = s.ItemHash + 10 * 17 }),
        new("buy arrows over the stack limit", All(Offer(3001), Gold(150), Item(4, 3001, endurance: 25, crack: -1)), "PUT", "{P}shops/buy/", """{"shop_id":1,"serial_no":4,"random_card":false}""", 9001, Same),
        new("sell", Item(1, 101), "PUT", "{P}shops/sell/", """{"serial_no":1}""", 0, s => s with { Gold = s.Gold + 50, Items = 0, ItemHash = 0 }),
        new("sell an unknown serial", Nothing, "PUT", "{P}shops/sell/", """{"serial_no":1}""", 3000, Same),
        new("repair a broken sword", All(Item(1, 101, endurance: 0), Gold(50)), "PUT", "{P}items/repair/", """{"serial_no":1}""", 0, s => s with { Gold = 0, ItemHash = -1 }),
        new("repair a cracked sword", All(Item(1, 101, endurance: 3, crack: 5), Gold(25)), "PUT", "{P}items/repair/", """{"serial_no":1}""", 0, s => s with { Gold = 0, ItemHash = -1 }),
        new("repair a sound sword", All(Item(1, 101), Gold(50)), "PUT", "{P}items/repair/", """{"serial_no":1}""", 9001, Same),
        new("repair without gold", Item(1, 101, endurance: 0), "PUT", "{P}items/repair/", """{"serial_no":1}""", 2001, Same),
        new("box expansion for gold", Gold(100), "PUT", "{P}status/maxitem/", "{}", 0, s => s with { Gold = 0, MaxItem = 6 }),
        new("box expansion for diamonds", All(Set("max_item=7"), p => p.Give(paid: 50)), "PUT", "{P}status/maxitem/", "{}", 0, s => s with { Paid = 0, MaxItem = 8 }),
        new("box expansion at the limit", All(Set("max_item=8"), Free(100)), "PUT", "{P}status/maxitem/", "{}", 2006, Same),
        new("box expansion without gold", Nothing, "PUT", "{P}status/maxitem/", "{}", 2001, Same),
        new("box expansion of a size the price list has no entry for", All(Set("max_item=4"), Gold(100)), "PUT", "{P}status/maxitem/", "{}", 2006, Same),
        new("synthesis", All(Item(1, 101), Item(2, 101), Gold(25)), "PUT", "{P}items/synthesize/", """{"base_serial_no":1,"synthesize_serial_no":2}""", 0, s => s with { Gold = 0, Items = 1, ItemHash = 7 + 101 * 13 + 20 * 17 + 3 * 19 + 23 - 29 }),
        new("synthesis of different items", All(Item(1, 101), Item(2, 201), Gold(25)), "PUT", "{P}items/synthesize/", """{"base_serial_no":1,"synthesize_serial_no":2}""", 9001, Same),
        new("synthesis with itself", All(Item(1, 101), Gold(25)), "PUT", "{P}items/synthesize/", """{"base_serial_no":1,"synthesize_serial_no":1}""", 9001, Same),
        new("synthesis without gold", All(Item(1, 101), Item(2, 101)), "PUT", "{P}items/synthesize/", """{"base_serial_no":1,"synthesize_serial_no":2}""", 2001, Same),
        new("synthesis with an unknown material", Item(1, 101), "PUT", "{P}items/synthesize/", """{"base_serial_no":1,"synthesize_serial_no":2}""", 3000, Same),
        new("rename", Nothing, "PUT", "{P}status/name/", """{"name":"Hero"}""", 0, s => s with { Name = s.Name + 4 }),
        new("rename empty", Nothing, "PUT", "{P}status/name/", """{"name":""}""", 9001, Same),
        new("rename too long", Nothing, "PUT", "{P}status/name/", """{"name":"abcdefghijklm"}""", 9001, Same),
        new("rename with markup", Nothing, "PUT", "{P}status/name/", """{"name":"<b>x"}""", 9001, Same),
        new("rename with a control character", Nothing, "PUT", "{P}status/name/", """{"name":"a\u0001"}""", 9001, Same),
        new("rename one letter carrying 20000 combining marks", Nothing, "PUT", "{P}status/name/", "{\"name\":\"a" + new string('\u0301', 20000) + "\"}", 9001, Same),
        new("rename twelve letters with two marks each", Nothing, "PUT", "{P}status/name/", "{\"name\":\"" + string.Concat(Enumerable.Repeat("e\u0323\u0302", 12)) + "\"}", 0, s => s with { Name = s.Name + 36 }),
        new("rename with quotes survives", Nothing, "PUT", "{P}status/name/", """{"name":"'); DROP--"}""", 0, s => s with { Name = s.Name + 10 }),
        new("language", Nothing, "PUT", "{P}status/lang/", """{"lang":2}""", 0, s => s with { Name = s.Name + 200 }),
        new("language unknown", Nothing, "PUT", "{P}status/lang/", """{"lang":3}""", 9001, Same),
        new("ad for a ticket", Set("ticket=0, ticket_next_utc=99999999999"), "PUT", "{P}videoads/reward/", """{"reward_id":1}""", 0, s => s with { Ticket = 1 }),
        new("ad for gold", Nothing, "PUT", "{P}videoads/reward/", """{"reward_id":2}""", 0, s => s with { Gold = s.Gold + 50 }),
        new("ad for a continue", Nothing, "PUT", "{P}videoads/reward/", """{"reward_id":3}""", 0, s => s with { Free = s.Free + 10 }),
        new("ad of no kind", Nothing, "PUT", "{P}videoads/reward/", """{"reward_id":0}""", 9001, Same),
        new("ad views used up", p => p.Harness.Exec("INSERT INTO ad_views VALUES ($p, 1, '2026-01-10', 2, 0)", ("$p", p.PersonId)), "PUT", "{P}videoads/reward/", """{"reward_id":1}""", 9001, Same),
        new("ad counts", Nothing, "GET", "{P}videoads/", "", 0, Same),
        new("transfer code", Nothing, "PUT", "{P}datainherit/", "{}", 0, Same),
        new("transfer code soon after a transfer", Set("inherit_done_utc=1768000000"), "PUT", "{P}datainherit/", "{}", 2014, Same),
        new("unknown route", Nothing, "GET", "{P}nothing/", "", 9001, Same),
    }.Select(c => new object[] { c });

    /// <summary>
    /// The order matters: the setup must finish before the first State is taken, or its own changes
    /// would be counted as effects of the request. The code is checked before the state, so that a
    /// wrong reply is reported with its body and not as a puzzling difference between two states.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Endpoint(Case c)
    {
        // A new player per row keeps the rows independent although they share one server and one
        // database.
        var player = await host.Harness.NewPlayerAsync();
        // The log-in bonus would otherwise land inside the first GET of a row.
        if (c.Path != "{P}")
        {
            // Marks today's bonus, by the harness clock, as already paid. The row for "{P}" itself
            // is left out because it expects the 10 gold of day 1.
            player.Set($"last_bonus_date='{host.Harness.Clock.Now:yyyy-MM-dd}'");
        }
        c.Setup(player);
        var before = player.State();
        var path = c.Path.Replace("{P}", player.P, StringComparison.Ordinal);
        // Must give the same text as Code, which Run stored as the run's code. Bodies without
        // {CODE} pass through unchanged.
        var body = c.Body.Replace("{CODE}", "run" + player.PersonId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var reply = c.Method == "GET" ? await player.GetAsync(path) : await player.PutAsync(path, body);

        // Assert.True is used for its message, which names the row and shows the status and body
        // actually received.
        Assert.True(c.Code == reply.Code, $"{c.Name}: expected {c.Code}, got {reply.Status} {reply.Body}");
        var after = player.State();
        var expected = c.Expect(before);
        // Taking items out, buying and repairing can draw endurance or crack values, and those
        // rows ask for -1. An empty box has hash 0, as the sell row shows, so 0 is a real
        // expectation and not a marker.
        if (expected.ItemHash == -1)
        {
            // A drawn endurance or crack: the hash is not known in advance, only that it moved.
            Assert.NotEqual(before.ItemHash, after.ItemHash);
            // Takes over the actual hash, so the comparison below still checks gold, diamonds,
            // item count and the other fields exactly.
            expected = expected with { ItemHash = after.ItemHash };
        }
        // Compares the complete states, so a side effect that the row does not mention also fails
        // the test.
        Assert.Equal(expected, after);
        if (c.Code != 0)
        {
            // Reads the code from the body itself, so clients find it under the name error_code.
            Assert.Equal(c.Code, reply.Json.GetProperty("error_code").GetInt32());
            // Lines of a .NET stack trace start with this text, so a refusal must not carry
            // exception details to the client.
            Assert.DoesNotContain("   at ", reply.Body, StringComparison.Ordinal);
        }
    }
}
