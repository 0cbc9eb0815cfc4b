using Protocol;

namespace Server.GameRules;

/// <summary>
/// A request refused with one of the client's error codes. Nothing the refused request did is kept,
/// unless <see cref="KeepChanges"/> says it must be (a counted failed transfer attempt).
/// </summary>
internal class Refusal(EGameErrorCode code, string message, string? inheritDoneDate = null, bool keepChanges = false) : Exception(message)
{
    public EGameErrorCode Code { get; } = code;
    public string? InheritDoneDate { get; } = inheritDoneDate;
    public bool KeepChanges { get; } = keepChanges;

    public static Refusal Invalid(string message) => new(EGameErrorCode.InvalidRequest, message);
}

/// <summary>A live token used on another player's account: refused like any failed sign-in, but told apart from one.</summary>
internal sealed class OtherAccountRefusal() : Refusal(EGameErrorCode.AuthFailed, "not this account");
