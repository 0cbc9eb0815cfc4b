using System.Globalization;
using Protocol;
using Server.GameRules;
using Server.Storage;

namespace Server.Api;

/// <summary>One request's view of the service: its database session and stores, its caller, its clock reading.</summary>
internal sealed class Call
{
    public required DbSession Db { get; init; }
    public required ServerState State { get; init; }
    public required GameClock Clock { get; init; }
    public required string RemoteKey { get; init; }
    public long PersonId { get; set; }
    public IReadOnlyDictionary<string, string> Route { get; init; } = new Dictionary<string, string>();

    public GameData Data => State.Data;
    public ResponseConfigsData Tuning => State.Data.Tuning;
    public ServerOptions Options => State.Options;
    public DateTimeOffset Now => Clock.Now;
    public long NowSeconds => Clock.NowSeconds;

    public AccountStore Accounts => field ??= new AccountStore(Db);
    public TokenStore Tokens => field ??= new TokenStore(Db);
    public TransferStore Transfers => field ??= new TransferStore(Db);
    public UsedSignatureStore Signatures => field ??= new UsedSignatureStore(Db);
    public ItemStore Items => field ??= new ItemStore(Db, PersonId);
    public StageRecordStore StageRecords => field ??= new StageRecordStore(Db, PersonId);
    public BookStore Books => field ??= new BookStore(Db, PersonId);
    public RunStore Runs => field ??= new RunStore(Db, PersonId);
    public ShopStore Shop => field ??= new ShopStore(Db, PersonId);
    public AdViewStore AdViews => field ??= new AdViewStore(Db, PersonId);

    /// <summary>A numeric route value; the route constraints already refused anything else.</summary>
    public int RouteInt(string name) =>
        int.TryParse(Route[name], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Refusal.Invalid("id out of range");

    /// <summary>The caller's account with the tickets recovered since the last look.</summary>
    public Account LoadAccount()
    {
        var stored = Accounts.Find(PersonId) ?? throw new Refusal(EGameErrorCode.AuthFailed, "not signed in");
        return TicketRecovery.Recover(stored, Tuning, NowSeconds);
    }

    /// <summary>Stores the account within its limits, stamped with now; the stored form is returned.</summary>
    public Account SaveAccount(Account account)
    {
        var stored = Wallet.Clamp(account, Tuning) with { UpdatedUtc = NowSeconds };
        Accounts.Save(stored);
        return stored;
    }

    public MasterItem Master(int itemId) => Data.Item(itemId) ?? throw Refusal.Invalid("unknown item");

    public OwnedItem Owned(int serial) => Items.Find(serial) ?? throw new Refusal(EGameErrorCode.ItemInfoNotExist, "no such item");

    /// <summary>A new serial must be free and the box must have room, in that order of refusal.</summary>
    public void CheckRoomFor(Account account, int serial)
    {
        if (serial <= 0)
        {
            throw Refusal.Invalid("bad serial");
        }
        if (Items.Find(serial) is not null)
        {
            throw new Refusal(EGameErrorCode.ItemSerialNoOverlapping, "serial in use");
        }
        if (Items.Count() >= account.MaxItem)
        {
            throw new Refusal(EGameErrorCode.ItemNumOver, "item box full");
        }
    }
}
