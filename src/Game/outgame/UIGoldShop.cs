/*
 * Builds the gold shop: a free offer for an ad in the top row, then one row per entry of the
 * server's exchange list. Offer draws the common look of a row and hands back the parts, which
 * BuildTemplate binds to a UIGoldShopAdCell or a UIGoldShopCell. Those components fill in the
 * numbers and run the exchange, so this class holds no state of its own.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>Diamonds for gold, one cell per exchange row, and free gold for an ad; destroyed when closed.</summary>
public sealed class UIGoldShop : UIShopWindowBase
{
    public const string PrefabPath = "UI/Common/GoldShop/UI_GoldShop";

    protected override string TitleKey => "UI_WINDOW_TITLE_GOLD_SHOP";

    public static UIGoldShop? OpenNew(int overOrder = OverNothing) => OpenNew<UIGoldShop>(ResourceManager.ECommonPrefab.UI_GoldShop, overOrder);

    public static Template RegisterTemplate() => RegisterTemplate(PrefabPath, BuildTemplate);

    internal static void BuildTemplate(SceneObject root) => BuildFrame<UIGoldShop>(root, paper =>
    {
        var ad = Offer(paper, "GoldShopAdCell", new Vector2(0f, 600f), new Color(0.42f, 0.72f, 0.38f), out var adGold, out var adPrice, out var adIcon);
        // Offer puts a diamond on the price plate; the ad row costs none, so the picture is
        // replaced.
        adIcon.Sprite = "UI/Common/Arrow";
        var badge = OutgameLayout.Badge(ad.Button.Owner, new Vector2(170f, 70f));
        ad.Button.Owner.AddComponent<UIGoldShopAdCell>(c =>
        {
            c.m_exchangeButton = ad.Button;
            c.m_exchangeButtonVideoAdIconImage = adIcon;
            // The button text and the price text are the same object here, so tinting the button
            // text also tints the price.
            c.m_exchangeButtonText = adPrice;
            c.m_goldNumText = adGold;
            c.m_priceText = adPrice;
            c.m_uiBatchIconClass = badge;
        });
        // The row count is taken when the template is built; without server configs the ad row
        // stands alone.
        int rows = ConfigData.ServerConfigs?.EXCHANGE_GOLDS.Count ?? 0;
        for (int i = 0; i < rows; i++)
        {
            // Ids count from 1, as UIGoldShopCell expects: id 1 is entry 0 of the list. The local
            // also gives each lambda its own value, since i is shared by all passes.
            int id = i + 1;
            // The ad row holds 600, so the exchange rows start one step of 210 lower: 390, 180,
            // -30.
            var cell = Offer(paper, "GoldShopCell" + id, new Vector2(0f, 390f - i * 210f), OutgameLayout.DiamondBlue, out var gold, out var price, out _);
            cell.Button.Owner.AddComponent<UIGoldShopCell>(c =>
            {
                c.m_id = id;
                c.m_goldNumText = gold;
                c.m_diamondNumText = price;
                c.m_exchangeButton = cell.Button;
            });
        }
    });

    /// <summary>One offer row: the gold it gives on the left, its price on a button plate on the right.</summary>
    private static (UIButton Button, TextEx Caption) Offer(SceneObject paper, string name, Vector2 at, Color priceColor,
        out TextEx gold, out TextEx price, out UIImage priceIcon)
    {
        var row = UIBuild.Button(paper, name, at, new Vector2(860f, 180f), new Color(0.99f, 0.9f, 0.62f));
        // The row has its own gold and price texts, so the button's built-in caption is blanked.
        row.Caption.Text = "";
        UIBuild.Circle(row.Button.Owner, "GoldIcon", new Vector2(-350f, 0f), 100f, OutgameLayout.Gold);
        gold = UIBuild.Text(row.Button.Owner, "GoldNum", new Vector2(-120f, 0f), new Vector2(340f, 110f), 60f, UIBuild.Ink, TextAnchor.MiddleLeft);
        gold.FontKey = "EN";
        // The plate spans 100 to 400 across the row and the gold text ends at 50, so the two do
        // not overlap. The icon and price below are placed relative to the plate.
        var plate = UIBuild.Box(row.Button.Owner, "PricePlate", new Vector2(250f, 0f), new Vector2(300f, 130f), priceColor, 0.5f);
        plate.Sprite = "UI/Common/Button";
        priceIcon = UIBuild.Box(plate.Owner, "PriceIcon", new Vector2(-100f, 0f), new Vector2(60f, 60f), Color.White);
        priceIcon.Sprite = "UI/Common/Diamond";
        price = UIBuild.Text(plate.Owner, "Price", new Vector2(30f, 0f), new Vector2(200f, 110f), 52f, Color.White);
        return row;
    }
}
