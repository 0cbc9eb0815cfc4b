namespace Server.Api;

/// <summary>A refusal with one of the client's error codes. Thrown inside a request; the transaction is rolled back unless <see cref="KeepChanges"/>.</summary>
internal sealed class ApiException(int code, string message, string? inheritDoneDate = null, bool keepChanges = false) : Exception(message)
{
    public int Code { get; } = code;
    public string? InheritDoneDate { get; } = inheritDoneDate;

    /// <summary>True for refusals that must still record something, such as a counted failed transfer attempt.</summary>
    public bool KeepChanges { get; } = keepChanges;

    public static ApiException Invalid(string message) => new(ErrorCodes.InvalidRequest, message);
}

internal static class ErrorCodes
{
    public const int AuthFailed = 1000;
    public const int NoTicket = 2000;
    public const int NoGold = 2001;
    public const int NoDiamond = 2002;
    public const int TicketRemainder = 2003;
    public const int ItemNumOver = 2004;
    public const int ItemSerialNoOverlapping = 2005;
    public const int ItemSlotNumOver = 2006;
    public const int DataInheritRestartRimit = 2014;
    public const int ItemInfoNotExist = 3000;
    public const int UserShopInfoNotExist = 3001;
    public const int DataInheritNotExist = 3005;
    public const int ServerError = 9000;
    public const int InvalidRequest = 9001;
    public const int Maintenance = 9002;
    public const int DBAccessFailed = 9003;
    public const int InvalidAppVersion = 9004;

    public static int HttpStatus(int code) => code switch
    {
        AuthFailed => 401,
        >= 2000 and <= 2014 => 409,
        UserShopInfoNotExist => 409,
        ItemInfoNotExist or DataInheritNotExist => 404,
        Maintenance => 503,
        InvalidAppVersion => 426,
        ServerError or DBAccessFailed => 500,
        _ => 400,
    };
}
