/*
 * Supplies the item-specific half of a book detail window whose shared steps live in
 * BookViewWindow. Open loads the item's data and calls Init, which fills the texts, builds the
 * model and enters RewardCheck; the base uses the overrides here to read star flags, send requests
 * and show notices. In Show the player can take a copy out: Takeout checks diamonds and box space,
 * sends the request, then moves on to a book fetch that ends in Close. Closing reports the serial
 * of the copy, or 0, to the callback given to Open.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;
using Protocol;

namespace Game.Outgame;

/// <summary>
/// The item book's detail: the item's model turning under the book camera, name, base attack and defence,
/// description, registered count and stars, and the take-out of a copy for diamonds. Opening it claims every
/// earned star in star order.
/// </summary>
public sealed class UILIViewWindow : BookViewWindow<UILIViewWindow.EState>
{
    // Init to Show are the steps every book detail runs, at the values the base gives them; the take-out's follow
    public enum EState
    {
        /// <summary>
        /// Two states fetch the book: GetUserLibraryItems belongs to the base's reward steps,
        /// UpdateUserLibraryItems follows a take-out and leads to Close.
        /// </summary>
        Init = 0, RewardCheck = 1, RewardServer = 2, GetUserLibraryItems = 3, RewardStar = 4, Show = 5, Takeout = 6,
        UpdateUserLibraryItems = 7, Close = 8,
    }

    /// <summary>
    /// Receives the serial of the copy taken out, or 0 when the window closes without a take-out.
    /// </summary>
    public delegate void OnCloseItemWindowCallback(int returnSerialNO);

    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LI_ViewWindow";
    public const string LibItemPrefabPath = BookArt.ItemModelPath;
    public const string LibItemPrefabNamePrefix = BookArt.ItemModelPrefix;
    /// <summary>
    /// Caps the displayed count only; the stored count is not changed.
    /// </summary>
    public const int RegNumDispMax = 9999;
    public const float RotateStartDeg = 180f;

    /// <summary>Where the detail's model stands in the home scene, far from the map.</summary>
    public static readonly Vector3 ItemRootPosition = new(0f, -300f, 0f);

    /// <summary>
    /// Starts at the shared default but can be set per window; LoadModel places the model and aims
    /// the camera by it.
    /// </summary>
    public Vector3 m_itemRoot = ItemRootPosition;
    public UIText? m_itemNameText;
    public UIText? m_itemRegNumText;
    public UIText? m_itemPowerText;
    public UIText?[] m_itemDescriptionTexts = new UIText?[3];
    public UIRawImage? m_itemRawImage;
    public UIButton? m_itemReturnButton;
    public UIText? m_itemReturnButtonText;
    public UIText? m_itemReturnDiamondNumText;
    /// <summary>
    /// Book row with the camera settings. It may be null, and LoadModel then falls back to fixed
    /// values.
    /// </summary>
    private LibraryItemData.LibraryItemInfo? m_libItemInfo;
    private ItemData.ItemInfo? m_itemInfo;
    private int m_itemID;
    /// <summary>
    /// Set after a successful take-out only, and reset by every Open.
    /// </summary>
    private int m_returnSerialNO;
    private SceneObject? m_itemViewParentObject;
    private SceneObject? m_itemObject;
    private float m_turnTime;
    private OnCloseItemWindowCallback? m_onCloseItemWindowCallback;

    public bool IsTakeoutButtonShown => m_itemReturnButton?.Owner.ActiveSelf ?? false;
    public bool IsRegNumShown => m_itemRegNumText?.Owner.ActiveSelf ?? false;
    public string RegNumText => m_itemRegNumText?.Text ?? "";
    public string PowerText => m_itemPowerText?.Text ?? "";
    public SceneObject? ItemObject => m_itemObject;

    protected override UIText?[] DescriptionTexts => m_itemDescriptionTexts;
    protected override SceneObject? ViewParent => m_itemViewParentObject;
    protected override string EntryName => "item " + m_itemID.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Read from the server config at each use, 0 while there is none. The price label, the dialog
    /// and the diamond check all go through here.
    /// </summary>
    private static int TakeoutDiamond => ConfigData.ServerConfigs?.LIBRARY_ITEM_TAKEOUT_DIAMOND ?? 0;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>The book entry of an item, or null for an item the book has not seen.</summary>
    public static UserDataLibraryItems? Entry(int itemID) =>
        DataManager.Instance?.UserLibraryItemData.LibraryItems.TryGetValue(itemID, out var entry) == true ? entry : null;

    /// <summary>
    /// An item without an entry counts as flag 0 for every star; otherwise the star number picks
    /// one of the entry's three flags.
    /// </summary>
    public static int StarFlag(UserDataLibraryItems? entry, int star) =>
        entry == null ? 0 : BookLayout.StarFlag(star, entry.star_1_flag, entry.star_2_flag, entry.star_3_flag);

    /// <summary>
    /// Examples: 0 gives "0", 1234 gives "1,234" and 12345 is shown as "9,999".
    /// </summary>
    public static string RegNum(int registered) =>
        TextData.GetText("UI_LIBRARY_ITEM_REGISTER_NUM").Replace("<N>", Math.Min(registered, RegNumDispMax).ToString("#,0", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The base attack and defence line: each part only for a value above 0, the plus value left out.</summary>
    public static string BasePower(ItemData.ItemInfo item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string size = TextEx.GetFontSize(40).ToString(CultureInfo.InvariantCulture);
        // Both size tags get the same size here. The cast drops the fraction, so 12.9 shows as 12,
        // and the tag for the plus value is replaced by nothing.
        string Part(string key, float value) => TextData.GetText(key).Replace("<SIZE1>", size, StringComparison.Ordinal)
            .Replace("<SIZE2>", size, StringComparison.Ordinal).Replace("<N>", ((int)value).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<N2>", "", StringComparison.Ordinal);
        // The two spaces separate attack from defence and belong to the attack part, so an item
        // with defence alone starts without a gap.
        string atk = item.OrgAtk > 0 ? Part(UIItemWindow.ItemParamAtkTextKey, item.OrgAtk) + "  " : "";
        string def = item.OrgDef > 0 ? Part(UIItemWindow.ItemParamDefTextKey, item.OrgDef) : "";
        return atk + def;
    }

    protected override void OnCreate()
    {
        m_returnSerialNO = 0;
        m_itemObject = null;
        base.OnCreate();
        if (m_itemReturnButtonText != null) m_itemReturnButtonText.Text = TextData.GetText("UI_BUTTON_RETURN");
        if (m_itemReturnButton != null) m_itemReturnButton.Clicked += OnClickTakeoutButton;
    }

    /// <summary>The model's yaw: a full turn every ten seconds from the start angle.</summary>
    public static float TurnDegrees(float seconds) => RotateStartDeg + 360f * (seconds % 10f / 10f);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // There is no model before LoadModel has run or for an ID without item data; the base's
        // update has already run by then.
        if (!m_itemObject.IsAlive()) return;
        m_turnTime += Clock.DeltaTime;
        // The angle comes from the total time rather than being added up per frame: 0 s gives 180,
        // 2.5 s gives 270 and 10 s is back at 180.
        m_itemObject!.Transform.LocalRotation = EngineMath.FromEuler(0f, TurnDegrees(m_turnTime), 0f);
    }

    /// <summary>
    /// Sets up the fields that Init and the later steps read, so they must all be assigned before
    /// Init is called.
    /// </summary>
    public void Open(int itemID, OnCloseItemWindowCallback? onCloseCallback)
    {
        m_itemID = itemID;
        // Keeps a copy of the row, so this window does not hold on to the table's own object.
        m_libItemInfo = LibraryItemData.GetLibraryItemInfo(itemID)?.Clone();
        m_itemInfo = ItemData.GetItemInfoNew(itemID);
        // Cleared so that closing without a take-out does not report the serial of an earlier
        // opening.
        m_returnSerialNO = 0;
        m_onCloseItemWindowCallback = onCloseCallback;
        UIUserStatusManager.Instance?.SetSortingOrder(HomeLayers.BarOver(HomeLayers.BookDetail));
        // Assigned directly because OnChangeState has no work for Init; the method is called on
        // the next line.
        m_state = EState.Init;
        Init();
    }

    private void Init()
    {
        BeginInit(CameraManager.ECameraType.HomeLibraryItem, m_itemRawImage, (int)(m_itemInfo?.Category ?? EItemCategory.INVALID));
        if (m_itemNameText != null)
        {
            m_itemNameText.Text = TextData.GetText(m_itemInfo?.NameKey ?? "").Replace("\n", " ", StringComparison.Ordinal);
            // Limits the automatic fitting to the text's own font size, so a long name may shrink
            // but a short one does not grow.
            m_itemNameText.BestFitMaxSize = m_itemNameText.FontSize;
        }
        // An item without an entry counts as 0. Examples: 3 shows the count and the take-out
        // button, 0 shows the count alone, and a negative value hides both.
        int registered = Entry(m_itemID)?.registered ?? 0;
        m_itemRegNumText?.Owner.SetActive(registered >= 0);
        if (registered >= 0 && m_itemRegNumText != null) m_itemRegNumText.Text = RegNum(registered);
        if (m_itemReturnDiamondNumText != null) m_itemReturnDiamondNumText.Text = TakeoutDiamond.ToString(CultureInfo.InvariantCulture);
        m_itemReturnButton?.Owner.SetActive(registered > 0);
        if (m_itemInfo != null)
        {
            if (m_itemPowerText != null) m_itemPowerText.Text = BasePower(m_itemInfo);
            ShowDescription(m_itemInfo.DescriptionKey);
        }
        LoadModel();
        // Reset before RewardCheck is entered, so that the star check does not carry on from an
        // earlier opening.
        m_checkRewardID = 0;
        ChangeState(EState.RewardCheck);
    }

    /// <summary>
    /// Creates the parent even when the item is unknown, as the base reads it through ViewParent;
    /// model and effect are then left out.
    /// </summary>
    private void LoadModel()
    {
        m_itemViewParentObject = Objects.Create("ItemViewParent");
        m_itemViewParentObject.Transform.Position = m_itemRoot;
        if (m_itemInfo != null)
        {
            m_itemObject = BookArt.ItemModel(m_itemInfo.PrefabName).Instantiate(null, Vector3.Zero, Quaternion.Identity);
            // Same angle as TurnDegrees gives for 0 seconds, so the model does not jump on the
            // first update.
            m_itemObject.Transform.Rotation = EngineMath.FromEuler(0f, RotateStartDeg, 0f);
            // Attached while the model is still at the origin; as its child, the effect goes along
            // when the model is moved under the parent.
            EffectManager.Create(EffectBase.EEffect.FX_IG_017_PP_Item, m_itemObject.Transform.Position, m_itemObject.Transform);
            // Passing false keeps the local position of zero, which puts the model at m_itemRoot,
            // where the camera is aimed.
            m_itemObject.Transform.SetParent(m_itemViewParentObject.Transform, false);
            m_turnTime = 0f;
        }
        // The view size must be above 0: a missing row or a stored 0 gives 0.8. The pivot falls
        // back to 0.3 for a missing row only, so a stored 0 is used as it is.
        AimCamera(m_itemRoot, m_libItemInfo?.m_camPivotY ?? 0.3f, m_libItemInfo?.m_camOrthoSize is > 0f and var size ? size : 0.8f);
    }

    /// <summary>
    /// Handles the states this window adds to the shared ones.
    /// </summary>
    protected override void OnChangeState(EState state)
    {
        switch (state)
        {
            case EState.UpdateUserLibraryItems: StartRoutine(FetchBook(EState.Close)); break;
            case EState.Takeout: StartRoutine(Takeout()); break;
            case EState.Close: CloseWindow(); break;
        }
    }

    /// <summary>
    /// Looks the entry up on each call, so flags that changed with a book fetch are seen without
    /// reopening.
    /// </summary>
    protected override int StarFlag(int star) => StarFlag(Entry(m_itemID), star);

    /// <summary>
    /// The result is null when there is no network manager, which is why the type is a nullable
    /// bool.
    /// </summary>
    protected override bool? SendReward(int starNumber) => NetManager.Instance?.LibraryItemsReward(m_itemID, starNumber);

    protected override bool? SendFetchBook() => NetManager.Instance?.GetLibraryItems();

    /// <summary>
    /// The count needed and the diamonds given both come from the config for this star; the item's
    /// name key is empty if its data is missing.
    /// </summary>
    protected override IEnumerator StarNotice(int star) =>
        BookLayout.DiamondNotice(UIMessageDialogDiamond.EType.Item, m_itemInfo?.NameKey ?? "",
            ConfigData.GetLibraryItemStarRegisteredCounts(star), ConfigData.GetLibraryItemStarRewardDiamondNum(star));

    public void OnClickTakeoutButton()
    {
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.LibraryItemReturn, UIFormat.Number(TakeoutDiamond), answer =>
        {
            // The answer arrives later, so the state is checked again; a Yes that comes after the
            // window has left Show is ignored.
            if (answer == UIMessageDialog.EButtonType.Yes && m_state == EState.Show) ChangeState(EState.Takeout);
        }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_RETURN", "UI_BUTTON_QUIT");
    }

    /// <summary>
    /// Checks on the client first, then asks the server. Each failed check sets the state back to
    /// Show, so the button can be pressed again.
    /// </summary>
    private IEnumerator Takeout()
    {
        // The checks run a frame later, so a return to Show happens after the ChangeState call
        // that started this routine has finished.
        yield return null;
        var data = DataManager.Instance;
        if (data == null)
        {
            m_state = EState.Show;
            yield break;
        }
        // Having exactly the price is enough. Diamonds are checked before box space, so a player
        // short of both is sent to the shop.
        if (data.UserData.Diamond < TakeoutDiamond)
        {
            ScreenRequests.OpenDiamondShop(this);
            m_state = EState.Show;
            yield break;
        }
        // Needs one free slot: 49 items in a box of 50 pass, 50 do not.
        if (data.UserData.m_itemBoxInfo.m_itemList.Count >= data.UserData.m_itemBoxNum)
        {
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.ItemBuyFailedItemMax);
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Error, 0f);
            m_state = EState.Show;
            yield break;
        }
        // Read once and kept, since the counter may already have moved on when the reply is in.
        // The same number is sent, reported on closing and compared below.
        int serial = data.LocalUserData.m_itemSerialNoCount;
        bool ok = false;
        // A routine cannot return a value, so the result comes back through the second lambda.
        yield return BookLayout.Request(() => NetManager.Instance?.LibraryItemsTakeout(m_itemID, serial), r => ok = r);
        // Stops before the serial is remembered or the counter advanced, so a failed request uses
        // up no serial.
        if (!ok) yield break;
        m_returnSerialNO = serial;
        UIUserStatusManager.Instance?.UpdateUserStatus(true);
        // one step per take-out: the user-state reply has already made it when it holds the new serial
        if (data.LocalUserData.m_itemSerialNoCount == serial) data.LocalUserData.IncrementItemSerialNoCount();
        // Saved after the counter has moved by either route: sent as 41 and still 41, it is raised
        // to 42; already at 42, it is left alone.
        data.SaveLocalUserData();
        ChangeState(EState.UpdateUserLibraryItems);
    }

    protected override void InvokeCloseCallback()
    {
        // The field is cleared before the call, so the callback runs once per Open even if it
        // leads back into closing this window.
        var callback = m_onCloseItemWindowCallback;
        m_onCloseItemWindowCallback = null;
        callback?.Invoke(m_returnSerialNO);
    }

    /// <summary>
    /// The shared detail layout provides the paper, image, name and descriptions; the power line,
    /// the count and the take-out button are added here.
    /// </summary>
    internal static void BuildTemplate(SceneObject root)
    {
        var detail = BookDetailLayout.Build(root, BookArt.CategoryFrameColors);
        var power = UIBuild.Text(detail.Paper, "ItemPowerText", new Vector2(0f, -150f), new Vector2(800f, 70f), 44f, UIBuild.Ink);
        var count = UIBuild.Text(detail.Paper, "ItemRegNumText", new Vector2(-200f, -240f), new Vector2(520f, 70f), 42f, UIBuild.Ink);
        var takeout = UIBuild.Button(detail.Paper, "ItemReturnButton", new Vector2(290f, -240f), new Vector2(360f, 110f), OutgameLayout.DiamondBlue);
        takeout.Caption.Stretch();
        // Set after Stretch, relative to the 360 wide button: the caption becomes 210 wide and,
        // shifted by -60, ends at 45. That leaves the right side for the diamond, which begins at
        // 58, and the price.
        takeout.Caption.SizeDelta = new Vector2(-150f, -10f);
        takeout.Caption.AnchoredPosition = new Vector2(-60f, 0f);
        takeout.Caption.FontSize = 40f;
        var dia = UIBuild.Box(takeout.Button.Owner, "DiamondIcon", new Vector2(80f, 0f), new Vector2(44f, 44f), Engine.Rendering.Color.White);
        dia.Sprite = "UI/Common/Diamond";
        var diaNum = UIBuild.Text(takeout.Button.Owner, "ItemReturnDiamondNumText", new Vector2(140f, 0f), new Vector2(90f, 60f), 40f, Engine.Rendering.Color.White);
        diaNum.FontKey = "EN";
        // Connects the parts to the component; whatever stays unbound is null, which the methods
        // above check for before using it.
        BindViewTemplate<UILIViewWindow>(root, detail, w =>
        {
            w.m_itemRawImage = detail.Raw;
            w.m_itemNameText = detail.Name;
            w.m_itemPowerText = power;
            w.m_itemRegNumText = count;
            w.m_itemDescriptionTexts = detail.Descriptions;
            w.m_itemReturnButton = takeout.Button;
            w.m_itemReturnButtonText = takeout.Caption;
            w.m_itemReturnDiamondNumText = diaNum;
        });
    }
}
