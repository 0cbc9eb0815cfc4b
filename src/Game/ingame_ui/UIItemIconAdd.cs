/*
 * Prices and sells one more slot of the home bag. The template wires the images, label and button
 * into the component's fields; Create then works out the next price from the server configuration
 * and the current box size, and either shows the currency and amount or removes the cell. A tap
 * compares the stored price with the user's balance, leads to the matching shop when it is short,
 * and otherwise asks for confirmation before the request is sent. Create must run before a tap
 * means anything, because type, price and callback are kept in fields from then on.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Outgame;
using Protocol;

namespace Game.IngameUI;

/// <summary>The home bag's last cell: the price of one more slot, and its purchase from the server.</summary>
public sealed class UIItemIconAdd : Component
{
    public enum EAddPriceType { Gold = 0, Diamond = 1 }

    public const string PrefabPath = "UI/Common/ItemIcon/UI_ItemIconAdd";

    public delegate void OnAddedSlotCallback();

    public UIImage? m_batchImage;
    public UIImage? m_goldImage;
    public UIImage? m_diamondImage;
    public UIText? m_priceText;
    public UIButton? m_button;
    public OnAddedSlotCallback? m_onAddedSlotCallback;
    public EAddPriceType m_addPriceType = EAddPriceType.Gold;
    public int m_addPrice;

    public EAddPriceType AddPriceType => m_addPriceType;
    public int AddPrice => m_addPrice;

    /// <summary>
    /// The lookup comes first, so BuildTemplate runs only while nothing is registered under the
    /// path.
    /// </summary>
    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    protected override void OnCreate()
    {
        if (m_button != null) m_button.Clicked += OnClickAddButton;
        // Both currency images start hidden, so Create only has to switch on the one that matches
        // the price.
        m_goldImage?.Owner.SetActive(false);
        m_diamondImage?.Owner.SetActive(false);
    }

    /// <summary>
    /// The next slot's price for a box of <paramref name="boxSize"/>, by the rule the server charges: gold up to
    /// the gold limit, then diamonds; none at the largest box, or when the configured price list has no entry for this size.
    /// </summary>
    public static (EAddPriceType Type, int Price)? PriceFor(ResponseConfigsData? config, int boxSize) =>
        ConfigRules.NextSlotPrice(config, boxSize) is { } p ? (p.IsDiamond ? EAddPriceType.Diamond : EAddPriceType.Gold, p.Amount) : null;

    public void Create(OnAddedSlotCallback? onAddedSlotCallback)
    {
        m_onAddedSlotCallback = onAddedSlotCallback;
        var config = ConfigData.ServerConfigs;
        int n = DataManager.Instance?.UserData.m_itemBoxNum ?? 0;
        // The badge shows only while the box is exactly at its initial maximum; one slot more or
        // fewer hides it.
        m_batchImage?.Owner.SetActive(config != null && n == config.INITIAL_MAX_ITEM);
        var price = PriceFor(config, n);
        if (price == null)
        {
            // Below the diamond maximum a missing price means the price list has a gap, which is
            // worth a warning. At the maximum it is the normal end of expansion, and the cell goes
            // silently.
            if (config != null && n < config.MAX_ITEM_MAX_NUM_DIAMOND)
            {
                Diagnostics.Warning("ItemBag", $"No slot price is configured for a box of {n}; the purchase cell is hidden.");
            }
            // Switched off first because destruction waits for the end of the frame, and the cell
            // would otherwise still be drawn until then.
            Owner.SetActive(false);
            Objects.Destroy(Owner);
            return;
        }
        (m_addPriceType, m_addPrice) = price.Value;
        (m_addPriceType == EAddPriceType.Gold ? m_goldImage : m_diamondImage)?.Owner.SetActive(true);
        if (m_priceText != null) m_priceText.Text = UIFormat.Number(m_addPrice);
    }

    public void OnClickAddButton()
    {
        var user = DataManager.Instance?.UserData;
        if (user == null) return;
        // A balance equal to the price is enough: at a price of 100, a user with 100 diamonds goes
        // on to the dialog and one with 99 goes to the shop.
        if (m_addPriceType == EAddPriceType.Diamond && user.Diamond < m_addPrice)
        {
            ScreenRequests.OpenDiamondShop(this);
            return;
        }
        if (m_addPriceType == EAddPriceType.Gold && user.m_gold < m_addPrice)
        {
            ScreenRequests.OpenGoldShop(this);
            return;
        }
        // A gold price of zero gets its own message, so the player is not asked to confirm paying
        // 0 gold.
        var type = m_addPriceType == EAddPriceType.Diamond ? UIMessageDialog.EMessageType.ItemSlotAddDiamond
            : m_addPrice > 0 ? UIMessageDialog.EMessageType.ItemSlotAddGold
            : UIMessageDialog.EMessageType.ItemSlotAddFirst;
        DialogManager.Instance?.UIMessageDialogClass?.Open(new UIMessageDialog.Param
        {
            m_messageType = type,
            m_dialogType = UIMessageDialog.EDialogType.YesNoButton,
            m_yesButtonTextKey = "UI_BUTTON_ADD_SLOT_YES",
            m_noButtonTextKey = "UI_BUTTON_QUIT",
            m_messageValue1 = UIFormat.Number(m_addPrice),
            m_onResult = b =>
            {
                // Closing the dialog with any other button sends nothing and leaves the cell as it
                // was.
                if (b == UIMessageDialog.EButtonType.Yes) StartSlotRequest();
            },
        });
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    // The rebuild on success destroys this cell, but only at the frame's end, after the request's last step.
    private void StartSlotRequest()
    {
        var callback = m_onAddedSlotCallback;
        StartRoutine(ScreenRequests.Send(n => n.ExpansionMaxItem(), ok =>
        {
            if (!ok)
            {
                ScreenRequests.OpenNetworkErrorTitle();
                return;
            }
            // The bag's callback rebuilds the strip from the box size in the user data, so it must
            // run only after the server has accepted the purchase.
            callback?.Invoke();
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
        }));
    }

    internal static void BuildTemplate(SceneObject root)
    {
        ItemIconArt.RegisterSprites();
        var background = root.AddComponent<UIImage>(i =>
        {
            i.SizeDelta = new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize);
            i.Sprite = UIItemIcon.TexturePath + ItemIconArt.AddCellName;
        });
        var plus = UIItemIcon.Label(root, "Plus", new Vector2(0f, 30f), new Vector2(200f, 120f), 110f, UIBuild.Frame, "EN");
        plus.Text = "+";
        var badge = UIItemIcon.Image(root, "Batch", new Vector2(90f, 90f), new Vector2(56f, 56f), UIItemIcon.TexturePath + ItemIconArt.BreakMarkName);
        var gold = UIItemIcon.Image(root, "Gold", new Vector2(-70f, -70f), new Vector2(48f, 48f), "UI/Common/Circle");
        gold.Color = new Color(1f, 0.82f, 0.2f);
        var diamond = UIItemIcon.Image(root, "Diamond", new Vector2(-70f, -70f), new Vector2(50f, 50f), "UI/Common/Diamond");
        diamond.Color = new Color(0.45f, 0.85f, 1f);
        var price = UIItemIcon.Label(root, "Price", new Vector2(25f, -70f), new Vector2(150f, 50f), 36f, UIBuild.Ink, "EN");
        var button = root.AddComponent<UIButton>();
        button.TargetGraphic = background;
        // The component reaches its parts only through these fields and skips those that are null,
        // so a forgotten assignment shows up as a dead button or a missing picture, not as an
        // error.
        root.AddComponent<UIItemIconAdd>(c =>
        {
            c.m_batchImage = badge;
            c.m_goldImage = gold;
            c.m_diamondImage = diamond;
            c.m_priceText = price;
            c.m_button = button;
        });
    }
}
