using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>One diamond pack: how many diamonds it holds and the bonus diamonds with it.</summary>
public sealed class UIDiamondShopCell : Component
{
    public enum EState { None = 0, Show = 1 }

    public string m_productID = "";
    public UIText? m_diamondNumText;
    public UIButton? m_buyButton;
    private EState m_state = EState.None;

    public EState State => m_state;

    protected override void OnCreate()
    {
        if (m_buyButton != null) m_buyButton.Clicked += OnClickBuyButton;
    }

    protected override void OnStart()
    {
        if (m_diamondNumText != null) m_diamondNumText.Text = PackText(m_productID, m_diamondNumText.Text);
        m_state = EState.Show;
    }

    /// <summary>The pack's text from the first configuration row of its id; the template's text when there is none.</summary>
    public static string PackText(string productID, string templateText)
    {
        var row = ConfigData.ServerConfigs?.PURCHASE_PRODUCT.FirstOrDefault(p => p.product_id == productID);
        if (row == null) return templateText;
        string text = TextData.GetText("UI_DIA_SHOP_N_DIAMOND_NUM").Replace("<N>", row.paid_diamond.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (row.free_diamond > 0)
        {
            text += TextData.GetText("UI_DIA_SHOP_N_DIAMOND_OMAKE").Replace("<N>", row.free_diamond.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        return text;
    }

    // there is no store on the desktop: the pack only says so, and nothing is sent
    public void OnClickBuyButton()
    {
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.DiamondNotSold);
    }
}
