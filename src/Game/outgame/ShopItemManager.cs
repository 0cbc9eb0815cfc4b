/*
 * Holds the six shop slots and runs each request as a coroutine that raises the loading display,
 * sends, waits for the reply and then applies it or opens the error dialog. Fetch and redraw go
 * through ChangeState, which starts the matching routine; buy, sell and repair start theirs
 * directly and set the state to ready on success. A caller begins with InitShopItem, which reuses
 * a lineup that still holds, and follows State from there. Sold-out marks exist both in the slots
 * and in the local save, so SetShopItemInfo and BuyShopItem must keep the two in step.
 */
using System.Collections;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>
/// The item shop's model and the one sender of its requests: the six offers of the current lineup (kept until
/// the server's restock time), the paid redraw, and the buy, sell and repair requests of the item window and
/// the item box. Only the per-slot sold-out marks are the client's own, in the local save.
/// </summary>
public sealed class ShopItemManager : SingletonComponent<ShopItemManager>
{
    /// <summary>
    /// Fixes the slot count whatever the reply holds: missing offers are padded with the random
    /// card, and offers past the sixth are ignored.
    /// </summary>
    public const int ShopItemSlotMax = 6;

    /// <summary>
    /// Entering one of the three request states through ChangeState starts a routine; the others
    /// only record where the shop stands.
    /// </summary>
    public enum EState
    {
        None = 0, GetServerShopData = 1, RedrawServerShopData = 2, RedrawGetUserData = 3, ShopItemReady = 4, ShopItemFailed = 5,
    }

    /// <summary>One slot; the six records live as long as the manager and are overwritten in place.</summary>
    public sealed class ShopItemInfo
    {
        public int m_slotID;
        public int m_shopID;
        public int m_itemID;
        public int m_plus;
        public bool m_isSoldOut;

        public int SlotID => m_slotID;
        public int ShopID => m_shopID;
        public int ItemID => m_itemID;
        public int Plus => m_plus;
        public bool IsSoldOut => m_isSoldOut;

        public void Reset()
        {
            m_slotID = 0;
            m_shopID = 0;
            m_itemID = 0;
            m_plus = 0;
            m_isSoldOut = false;
        }
    }

    /// <summary>
    /// A failed purchase calls this with null and -1, so the receiver must test info before using
    /// it.
    /// </summary>
    public delegate void OnCompletetedItemBuyCallback(ShopItemInfo? info, int serialNo);
    /// <summary>
    /// A failed sale passes -1 in place of the item's serial.
    /// </summary>
    public delegate void OnCompletetedItemSellCallback(int serialNo);
    /// <summary>
    /// Called after a successful repair only, since it has no argument that could tell a failure.
    /// </summary>
    public delegate void OnCompletetedItemRepairCallback();

    private EState m_state = EState.None;
    private readonly ShopItemInfo[] m_shopItemInfos = Enumerable.Range(0, ShopItemSlotMax).Select(_ => new ShopItemInfo()).ToArray();

    /// <summary>
    /// The minimum date makes the server clock count as past the restock time until a reply sets a
    /// real one.
    /// </summary>
    private DateTime m_nextUpdateTimeUTC = DateTime.MinValue;
    private bool m_hasShopList;

    public EState State => m_state;
    public IReadOnlyList<ShopItemInfo> ShopItemInfos => m_shopItemInfos;

    /// <summary>When the lineup the slots hold is restocked, from the reply that filled them.</summary>
    public DateTime NextUpdateTimeUTC => m_nextUpdateTimeUTC;

    /// <summary>Whether a reply with a shop list has filled the slots.</summary>
    public bool HasShopList => m_hasShopList;

    /// <summary>
    /// Falls back to 0 while no server configs are loaded.
    /// </summary>
    private static int RandomCardItemID => ConfigData.ServerConfigs?.SHOP_RANDOM_CARD_ITEM_ID ?? 0;

    /// <summary>
    /// The state is set before the routine starts, so IsFetching already blocks a second lineup
    /// request when the routine first runs.
    /// </summary>
    private void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.GetServerShopData: StartRoutine(GetServerShopData()); break;
            case EState.RedrawServerShopData: StartRoutine(RedrawServerShopData()); break;
            case EState.RedrawGetUserData: StartRoutine(GetRedrawUserData()); break;
        }
    }

    /// <summary>
    /// Covers the two requests that replace the lineup; the user-data read that follows a redraw is
    /// not counted.
    /// </summary>
    private bool IsFetching => m_state is EState.GetServerShopData or EState.RedrawServerShopData;

    /// <summary>Whether the kept lineup still holds: slot 0 filled and the server clock before the restock time.</summary>
    public bool IsLineupCurrent()
    {
        var net = NetManager.Instance;
        // The comparison is strict: with a restock at 12:00:00, a server clock of 11:59:59 keeps
        // the lineup and 12:00:00 does not. Without a network manager there is no server clock,
        // and the lineup counts as out of date.
        return m_shopItemInfos[0].m_itemID >= 1 && net != null && net.ServerNowTimeUTC < m_nextUpdateTimeUTC;
    }

    public void InitShopItem()
    {
        if (IsLineupCurrent())
        {
            ChangeState(EState.ShopItemReady);
            return;
        }
        // A call during a running fetch or redraw does nothing, because that reply will fill the
        // slots anyway.
        if (!IsFetching) ChangeState(EState.GetServerShopData);
    }

    public void RedrawShopItem()
    {
        // Does not ask whether the lineup is current, because a redraw is meant to replace one
        // that still holds.
        if (!IsFetching) ChangeState(EState.RedrawServerShopData);
    }

    private IEnumerator GetServerShopData() =>
        ShopRequest(() => NetManager.Instance?.Shops(), () => m_state = EState.ShopItemReady);

    /// <summary>
    /// The redraw is paid for, so its success leads to a read of the user data, which brings the
    /// wallet up to date before the shop is ready again.
    /// </summary>
    private IEnumerator RedrawServerShopData() =>
        ShopRequest(() => NetManager.Instance?.ShopsRedraw(), () => ChangeState(EState.RedrawGetUserData));

    /// <summary>A request whose reply is the shop lineup: a failure ends in the failed state, a success takes the lineup.</summary>
    private IEnumerator ShopRequest(Action send, Action ready)
    {
        OutgameRequest.ShowLoading(true);
        send();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (!OutgameRequest.Succeeded)
        {
            NetworkFailure();
            m_state = EState.ShopItemFailed;
            yield break;
        }
        SetShopItemInfo();
        ready();
    }

    private IEnumerator GetRedrawUserData()
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.GetUserData();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (!OutgameRequest.Succeeded)
        {
            NetworkFailure();
            yield break;
        }
        UIUserStatusManager.Instance?.UpdateUserStatus(true);
        m_state = EState.ShopItemReady;
    }

    public void SetShopItemInfo() => SetShopItemInfo(NetManager.Instance?.ShopData);

    /// <summary>Fills the six slots from a shop reply; a reply without a list keeps the old lineup.</summary>
    public void SetShopItemInfo(Protocol.ResponseShopData? reply)
    {
        if (reply?.shops == null)
        {
            m_state = EState.ShopItemFailed;
            return;
        }
        // The records are overwritten in place, so a reference taken from the old lineup shows the
        // new offer from here on.
        foreach (var info in m_shopItemInfos) info.Reset();
        m_nextUpdateTimeUTC = reply.NextUpdateTimeUTC;
        m_hasShopList = true;
        var data = DataManager.Instance;
        // The server reports a new lineup, so the saved marks are cleared before they are read
        // below; otherwise the new offers would inherit the old slots' sold-out marks.
        if (reply.shop_update && data != null)
        {
            data.LocalUserData.ResetItemSoldOutSlots();
            data.SaveLocalUserData();
        }
        var soldOut = data?.LocalUserData.m_isShopItemSoldOutSlots;
        for (int i = 0; i < ShopItemSlotMax; i++)
        {
            var info = m_shopItemInfos[i];
            info.m_slotID = i;
            // With four offers in the reply, slots 0 to 3 take them and slots 4 and 5 become
            // random cards with shop ID 0.
            if (i < reply.shops.Count)
            {
                info.m_shopID = reply.shops[i].shop_id;
                info.m_itemID = reply.shops[i].item_id;
                info.m_plus = reply.shops[i].plus;
            }
            else
            {
                info.m_shopID = 0;
                info.m_itemID = RandomCardItemID;
                info.m_plus = 0;
            }
            // A slot without a saved mark, because the save is absent or its array is shorter,
            // counts as available.
            info.m_isSoldOut = soldOut != null && i < soldOut.Length && soldOut[i];
        }
    }

    private static void NetworkFailure() =>
        OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);

    /// <summary>The serial a purchase of this item carries: an owned stack's for arrows, else the next local one.</summary>
    public static int BuySerialNo(int itemID)
    {
        var data = DataManager.Instance;
        if (data == null) return -1;
        // An arrow already owned keeps its stack's serial. With a local counter of 57 and an owned
        // arrow stack of serial 12, buying that arrow gives 12 and buying a sword gives 57.
        if (ItemData.GetItemInfoNew(itemID)?.Category == EItemCategory.ARROW)
        {
            var stack = data.UserData.m_itemBoxInfo.m_itemList.FirstOrDefault(r => r.m_itemID == itemID);
            if (stack != null) return stack.m_serialNo;
        }
        // The counter is only read here; BuyShopItem sees to its step once the purchase has
        // succeeded.
        return data.LocalUserData.m_itemSerialNoCount;
    }

    public void StartBuyShopItem(ShopItemInfo shopItemInfo, OnCompletetedItemBuyCallback? callback)
    {
        // Checked here and not in the coroutine, so the exception reaches the caller directly.
        ArgumentNullException.ThrowIfNull(shopItemInfo);
        Log.Info("shopItemInfo.itemID " + shopItemInfo.m_itemID);
        StartRoutine(BuyShopItem(shopItemInfo, callback));
    }

    public void StartSellItem(ItemData.ItemInfo sellItemInfo, OnCompletetedItemSellCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(sellItemInfo);
        Log.Info("sellItemInfo " + sellItemInfo.ID);
        // Only the serial goes into the routine, which therefore does not depend on the item
        // record while it waits.
        StartRoutine(SellItem(sellItemInfo.SerialNo, callback));
    }

    public void StartRepairItem(ItemData.ItemInfo repairItemInfo, OnCompletetedItemRepairCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(repairItemInfo);
        Log.Info("repairItemInfo " + repairItemInfo.ID);
        StartRoutine(RepairItem(repairItemInfo.SerialNo, callback));
    }

    private IEnumerator BuyShopItem(ShopItemInfo info, OnCompletetedItemBuyCallback? callback)
    {
        OutgameRequest.ShowLoading(true);
        bool isRandomCard = info.m_itemID == RandomCardItemID;
        // Taken before sending, because the reply may already move the counter; the callback must
        // get the serial the request carried.
        int serial = BuySerialNo(info.m_itemID);
        // Remembered to tell whether the reply moved the counter. If it was 57 and is 58
        // afterwards, nothing is added; if it is still 57, it is raised here.
        int counterBefore = DataManager.Instance?.LocalUserData.m_itemSerialNoCount ?? 0;
        NetManager.Instance?.ShopItemBuy(info.m_shopID, serial, isRandomCard);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            info.m_isSoldOut = true;
            var data = DataManager.Instance;
            if (data != null)
            {
                var flags = data.LocalUserData.m_isShopItemSoldOutSlots;
                // The mark goes to the save as well as the slot, because SetShopItemInfo rebuilds
                // the slots from the saved marks.
                if (info.m_slotID >= 0 && info.m_slotID < flags.Length) flags[info.m_slotID] = true;
                // one step per purchase: the user-state reply has already made that step when it holds the new serial
                if (data.LocalUserData.m_itemSerialNoCount == counterBefore) data.LocalUserData.IncrementItemSerialNoCount();
                data.SaveLocalUserData();
            }
            // Runs before the state becomes ready and while the loading display is still up.
            callback?.Invoke(info, serial);
            m_state = EState.ShopItemReady;
        }
        else
        {
            NetworkFailure();
            callback?.Invoke(null, -1);
        }
        OutgameRequest.ShowLoading(false);
    }

    private IEnumerator SellItem(int serial, OnCompletetedItemSellCallback? callback)
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.ShopItemSell(serial);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            callback?.Invoke(serial);
            m_state = EState.ShopItemReady;
        }
        else
        {
            NetworkFailure();
            callback?.Invoke(-1);
        }
        OutgameRequest.ShowLoading(false);
    }

    private IEnumerator RepairItem(int serial, OnCompletetedItemRepairCallback? callback)
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.ItemRepair(serial);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            callback?.Invoke();
            m_state = EState.ShopItemReady;
        }
        else
        {
            NetworkFailure();
        }
        OutgameRequest.ShowLoading(false);
    }
}
