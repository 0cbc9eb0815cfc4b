using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The diamond packs, one cell each, over whatever screen found the diamonds short; destroyed when closed.</summary>
public sealed class UIDiamondShop : UIHomeMenuBase, IShopWindow
{
    public enum EState { Show = 0 }

    public const string PrefabPath = "UI/Common/DiamondShop/UI_DiamondShop";

    public UIText? m_titleText;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    private EState m_state = EState.Show;
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;

    public EState State => m_state;

    /// <summary>A new window from the common template, opened at once; null while there is no template.</summary>
    public static UIDiamondShop? OpenNew()
    {
        var shop = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_DiamondShop)
            ?.Instantiate(null, Vector3.Zero, Quaternion.Identity).GetComponent<UIDiamondShop>();
        shop?.Open();
        return shop;
    }

    /// <summary>The window's template, registered on first use.</summary>
    public static Template RegisterTemplate() =>
        Resources.IsRegistered(PrefabPath) ? Templates.Get(PrefabPath)! : Templates.Register(PrefabPath, BuildTemplate);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_state = EState.Show;
        if (m_titleText != null) m_titleText.Text = TextData.GetText("UI_WINDOW_TITLE_DIAMOND_SHOP");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public override void Open()
    {
        base.Open();
        m_oldUIUserStatusDispStatusInfo = ShopBar.Save(CanvasSortOrder);
        m_state = EState.Show;
    }

    public void OnClickCloseButton()
    {
        if (m_state != EState.Show || m_baseState != EBaseState.Show) return;
        Close(true);
        ShopBar.Restore(m_oldUIUserStatusDispStatusInfo);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.Shop);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        var size = new Vector2(1000f, 1700f);
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -160f), size);
        var title = HomeWindowLayout.Title(paper, size);
        var packs = ConfigData.ServerConfigs?.PURCHASE_PRODUCT ?? new List<Protocol.ConfigsPurchaseProduct>();
        for (int i = 0; i < packs.Count; i++)
        {
            var at = new Vector2(0f, 600f - i * 210f);
            var cell = UIBuild.Button(paper, "DiamondShopCell" + (i + 1), at, new Vector2(860f, 180f), new Color(0.2f, 0.35f, 0.6f));
            cell.Caption.Stretch();
            cell.Caption.SizeDelta = new Vector2(-220f, -20f);
            cell.Caption.AnchoredPosition = new Vector2(60f, 0f);
            cell.Caption.Alignment = TextAnchor.MiddleLeft;
            var gem = UIBuild.Box(cell.Button.Owner, "DiamondIcon", new Vector2(-350f, 0f), new Vector2(100f, 100f), OutgameLayout.DiamondBlue);
            gem.Sprite = "UI/Common/Diamond";
            string id = packs[i].product_id;
            cell.Button.Owner.AddComponent<UIDiamondShopCell>(c =>
            {
                c.m_productID = id;
                c.m_diamondNumText = cell.Caption;
                c.m_buyButton = cell.Button;
            });
        }
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -size.Y / 2f + 110f));
        root.AddComponent<UIDiamondShop>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_titleText = title;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
