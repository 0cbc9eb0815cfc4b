/*
 * Lists the diamond packs of the server configuration as a column of buy cells in a shop window.
 * BuildTemplate reads the packs when the template is built and gives each cell its product id; the
 * cell then looks up its own text and handles its own click. Opening and closing come from
 * UIShopWindowBase.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The diamond packs, one cell each, over whatever screen found the diamonds short; destroyed when closed.</summary>
public sealed class UIDiamondShop : UIShopWindowBase
{
    public enum EState { Show = 0 }

    public const string PrefabPath = "UI/Common/DiamondShop/UI_DiamondShop";

    private EState m_state = EState.Show;

    public EState State => m_state;

    protected override string TitleKey => "UI_WINDOW_TITLE_DIAMOND_SHOP";

    /// <summary>
    /// EState has the one value Show, so this comes down to the base's answer.
    /// </summary>
    protected override bool CanClose => m_state == EState.Show && base.CanClose;

    public static UIDiamondShop? OpenNew(int overOrder = OverNothing) => OpenNew<UIDiamondShop>(ResourceManager.ECommonPrefab.UI_DiamondShop, overOrder);

    public static Template RegisterTemplate() => RegisterTemplate(PrefabPath, BuildTemplate);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_state = EState.Show;
    }

    public override void Open()
    {
        base.Open();
        m_state = EState.Show;
    }

    internal static void BuildTemplate(SceneObject root) => BuildFrame<UIDiamondShop>(root, paper =>
    {
        // Without server configs the list is empty and the window is built with no cells.
        var packs = ConfigData.ServerConfigs?.PURCHASE_PRODUCT ?? new List<Protocol.ConfigsPurchaseProduct>();
        for (int i = 0; i < packs.Count; i++)
        {
            // Rows are 210 apart and 180 high, a gap of 30: the first three sit at 600, 390 and
            // 180.
            var at = new Vector2(0f, 600f - i * 210f);
            var cell = UIBuild.Button(paper, "DiamondShopCell" + (i + 1), at, new Vector2(860f, 180f), new Color(0.2f, 0.35f, 0.6f));
            cell.Caption.Stretch();
            // The stretched caption shrinks to 640 wide and is moved 60 right, so it starts at
            // -260, clear of the icon that ends at -300.
            cell.Caption.SizeDelta = new Vector2(-220f, -20f);
            cell.Caption.AnchoredPosition = new Vector2(60f, 0f);
            cell.Caption.Alignment = TextAnchor.MiddleLeft;
            var gem = UIBuild.Box(cell.Button.Owner, "DiamondIcon", new Vector2(-350f, 0f), new Vector2(100f, 100f), OutgameLayout.DiamondBlue);
            gem.Sprite = "UI/Common/Diamond";
            // Copied per pass because lambdas share the loop's i; reading packs[i] inside one that
            // ran after the loop would use the wrong index.
            string id = packs[i].product_id;
            cell.Button.Owner.AddComponent<UIDiamondShopCell>(c =>
            {
                c.m_productID = id;
                c.m_diamondNumText = cell.Caption;
                c.m_buyButton = cell.Button;
            });
        }
    });
}
