/*
 * Builds the user-state replies from an account and the caller's stored stages and items. Full
 * reads both stores when it is called, so handlers must finish their item writes first. The
 * account is taken as passed, so it should be the form SaveAccount returned.
 */
using System.Globalization;
using Protocol;
using Server.GameRules;
using Server.Wire;

namespace Server.Api;

/// <summary>The user-state replies: the full record, and the status-only kind (still a whole record; the client reads the status).</summary>
internal static class Replies
{
    /// <summary>
    /// Balances above 2147483647 are sent as that number, since a plain cast to int could wrap to a
    /// negative. The recovery time is empty when no next ticket is due.
    /// </summary>
    public static UserDataStatus Status(Account a) => new()
    {
        person_id = a.PersonId,
        user_number = a.UserNumber,
        name = a.Name,
        lang = a.Lang,
        level = 1,
        exp = a.Exp,
        ticket = a.Ticket,
        free_diamond = (int)Math.Min(a.FreeDiamond, int.MaxValue),
        paid_diamond = (int)Math.Min(a.PaidDiamond, int.MaxValue),
        gold = (int)Math.Min(a.Gold, int.MaxValue),
        max_item = a.MaxItem,
        login_days = a.LoginDay.ToString(CultureInfo.InvariantCulture),
        arrive_stage_id = a.Arrive,
        ticket_recovery_time = a.TicketNextUtc is { } next ? WireDate.Text(next) : "",
        last_login = WireDate.Text(a.LastLoginUtc),
        updated = WireDate.Text(a.UpdatedUtc),
        inserted = WireDate.Text(a.InsertedUtc),
    };

    public static ResponseUserData Full(Call call, Account a, int loginDays = 0, string stageCode = "") => new()
    {
        status = Status(a),
        stages = call.StageRecords.All(),
        items = call.Items.All().Select(Make.Item).ToList(),
        server_time = WireDate.Text(call.Now),
        login_bonus = new UserDataLoginBonus { login_days = loginDays },
        stage_code = stageCode,
    };

    public static ResponseUserData StatusOnly(Call call, Account a) => Full(call, a);
}
