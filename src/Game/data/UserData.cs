using Protocol;
using Game.Data.Net;

namespace Game.Data;

/// <summary>The client copy of the server's user state: status, currencies, tickets, the item box and the stage records.</summary>
public sealed class UserData
{
    public long m_userNumber;
    public string m_name = "";
    public int m_lang;
    public int m_userLevel;
    public int m_exp;
    public int m_ticket;
    public DateTime m_ticketRecoveryTimeUTC;
    public int m_freeDiamond;
    public int m_paidDiamond;
    public int m_gold;
    public int m_playerType;
    public ulong m_lastLoginDate;
    public ulong m_lastUpdateData;
    public int m_arriveStageID;
    public int m_loginBonusDays;
    public int m_itemBoxNum;
    public UserItemBoxInfo m_itemBoxInfo = new();
    public List<UserStageInfo> m_stageInfo = new();

    public long UserNumber { get => m_userNumber; set => m_userNumber = value; }
    public string Name { get => m_name; set => m_name = value ?? ""; }
    public int Lang { get => m_lang; set => m_lang = value; }
    public int Ticket { get => m_ticket; set => m_ticket = value; }
    public DateTime TicketRecoveryTimeUTC { get => m_ticketRecoveryTimeUTC; set => m_ticketRecoveryTimeUTC = value; }
    public int FreeDiamond { get => m_freeDiamond; set => m_freeDiamond = value; }
    public int PaidDiamond { get => m_paidDiamond; set => m_paidDiamond = value; }
    public int Gold { get => m_gold; set => m_gold = value; }
    public int PlayerType { get => m_playerType; set => m_playerType = value; }
    public int ArriveStageID { get => m_arriveStageID; set => m_arriveStageID = value; }
    public int LoginBonusDays { get => m_loginBonusDays; set => m_loginBonusDays = value; }
    public int ItemBoxNum { get => m_itemBoxNum; set => m_itemBoxNum = value; }
    public UserItemBoxInfo ItemBoxInfo => m_itemBoxInfo;

    public List<UserStageInfo> StageInfo
    {
        get => m_stageInfo;
        set => m_stageInfo = value ?? new List<UserStageInfo>();
    }

    /// <summary>Diamonds of both kinds; the 64-bit sum keeps two large balances from wrapping.</summary>
    public int Diamond => (int)Math.Clamp((long)m_freeDiamond + m_paidDiamond, int.MinValue, int.MaxValue);

    public void Reset()
    {
        m_userNumber = 0;
        m_name = "";
        m_lang = 0;
        m_userLevel = 0;
        m_exp = 0;
        m_ticket = 0;
        m_ticketRecoveryTimeUTC = DateTime.Now;
        m_freeDiamond = 0;
        m_paidDiamond = 0;
        m_gold = 0;
        m_playerType = 0;
        m_lastLoginDate = 0;
        m_lastUpdateData = 0;
        m_arriveStageID = 0;
        m_loginBonusDays = 0;
        m_itemBoxNum = 4;
        m_itemBoxInfo.Reset();
        m_stageInfo.Clear();
    }

    /// <summary>The stage's record; a new all-zero record (not added) when the player has none.</summary>
    public UserStageInfo GetStageInfo(int stageID)
    {
        foreach (var info in m_stageInfo)
        {
            if (info.m_stageID == stageID) return info;
        }
        return new UserStageInfo();
    }

    /// <summary>The status members of a user-state reply; the box, the login bonus and the stage records stay.</summary>
    public void ApplyStatus(UserDataStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        m_userNumber = status.user_number;
        m_name = status.name;
        m_lang = status.lang;
        m_ticket = status.ticket;
        m_ticketRecoveryTimeUTC = ServerDate.TryParseUtc(status.ticket_recovery_time, out var recovery) ? recovery : DateTime.MinValue;
        m_freeDiamond = status.free_diamond;
        m_paidDiamond = status.paid_diamond;
        m_gold = status.gold;
        m_itemBoxNum = status.max_item;
        m_arriveStageID = status.arrive_stage_id;
    }

    /// <summary>A whole user-state reply: status, item box, pending login bonus and stage records.</summary>
    public void ApplyFull(ResponseUserData reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        ApplyStatus(reply.status);

        // The reply is the whole box: an item it leaves out is no longer owned.
        m_itemBoxInfo.m_itemList.Clear();
        foreach (var item in reply.items)
        {
            var record = new ItemData.UserItemData(item.item_id, item.endurance, item.crack_endurance)
            {
                m_serialNo = item.serial_no,
                m_equip = (EPlayer)item.equip,
                m_plus = item.plus,
            };
            m_itemBoxInfo.m_itemList.Add(record);
        }

        // Only a new bonus is taken; the home clears the day once it has shown it.
        if (reply.login_bonus.login_days > 0) m_loginBonusDays = reply.login_bonus.login_days;

        m_stageInfo.Clear();
        foreach (var stage in reply.stages)
        {
            m_stageInfo.Add(new UserStageInfo(stage.stage_id, stage.star, stage.touha, stage.score));
        }
    }
}
