namespace Protocol;

/// <summary>The <c>error_code</c> values of the server's error body. Codes outside this list still travel as their number.</summary>
public enum EGameErrorCode
{
    None = -1,
    AuthFailed = 1000,
    NoTicket = 2000,
    NoGold = 2001,
    NoDiamond = 2002,
    TicketRemainder = 2003,
    ItemNumOver = 2004,
    ItemSerialNoOverlapping = 2005,
    ItemSlotNumOver = 2006,
    DataInheritRestartRimit = 2014,
    ItemInfoNotExist = 3000,
    UserShopInfoNotExist = 3001,
    DataInheritNotExist = 3005,
    ServerError = 9000,
    InvalidRequest = 9001,
    Maintenance = 9002,
    DBAccessFailed = 9003,
    InvalidAppVersion = 9004,
}

/// <summary>The kinds of rewarded video ad, as <c>reward_id</c> on the wire.</summary>
public enum EVideoAdsReward
{
    Invalid = 0,
    Ticket = 1,
    Gold = 2,
    Diamond = 3,
}

/// <summary>The state of one book star, as <c>star_k_flag</c> on the wire.</summary>
public enum ELibraryStarFlag
{
    NoReward = 0,
    RewardNotGet = 1,
    RewardGeted = 2,
}
