/*
 * Sells gold for diamonds by one row of the server's exchange list. OnCreate reads the row's gold
 * and price once, so m_id must be set before it runs. A click compares the price with the diamonds
 * held and opens either the diamond shop or a confirmation; a Yes starts ExchangeGolds, which
 * sends the request and shows its result.
 */
using System.Collections;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>One diamonds-for-gold offer of the gold shop, by its row of the server's exchange list.</summary>
public sealed class UIGoldShopCell : Component
{
    public int m_id;
    public UIText? m_goldNumText;
    public UIText? m_diamondNumText;
    public UIButton? m_exchangeButton;
    private int m_goldNum;
    private int m_diamondNum;

    public int GoldNum => m_goldNum;
    public int DiamondNum => m_diamondNum;

    protected override void OnCreate()
    {
        var rows = ConfigData.ServerConfigs?.EXCHANGE_GOLDS;
        // m_id counts from 1, so id 1 reads entry 0. An id outside the list, or no list, leaves
        // both numbers at 0.
        var row = rows != null && m_id >= 1 && m_id <= rows.Count ? rows[m_id - 1] : null;
        m_goldNum = row?.gold ?? 0;
        m_diamondNum = row?.diamond ?? 0;
        if (m_goldNumText != null) m_goldNumText.Text = UIFormat.Number(m_goldNum);
        if (m_diamondNumText != null) m_diamondNumText.Text = UIFormat.Number(m_diamondNum);
        if (m_exchangeButton != null) m_exchangeButton.Clicked += OnClickExchangeButton;
    }

    public void OnClickExchangeButton()
    {
        Log.Info("OnClickExchangeButton: " + m_id);
        // Holding exactly the price is enough: 50 diamonds buy a 50-diamond row. Without a
        // DataManager the player counts as having 0.
        if ((DataManager.Instance?.UserData.Diamond ?? 0) < m_diamondNum)
        {
            UIDiamondShop.OpenNew(UIShopWindowBase.OrderOf(this));
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Error, 0f);
            return;
        }
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.GoldShopExchange, UIFormat.Number(m_diamondNum), answer =>
        {
            // The answer comes later, when the shop may be destroyed or hidden, so the cell is
            // checked before a routine is started on it.
            if (answer == UIMessageDialog.EButtonType.Yes && IsAlive && Owner.ActiveInHierarchy) StartRoutine(ExchangeGolds());
        }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_GOLD_EXCHANGE_YES", "UI_BUTTON_QUIT");
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    private IEnumerator ExchangeGolds()
    {
        OutgameRequest.ShowLoading(true);
        // The request identifies the offer by its diamond price; neither the row id nor the gold
        // amount is sent.
        NetManager.Instance?.ExchangeGolds(m_diamondNum);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            SoundManager.Instance?.PlaySE(ESound.SE_UI_GoldExchange, 0f);
        }
        else
        {
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
        }
        // The loading display is lifted last, after the status bar is updated or the error dialog
        // is opened.
        OutgameRequest.ShowLoading(false);
    }
}
