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
public sealed class UILIViewWindow : Component
{
    public enum EState
    {
        Init = 0, RewardCheck = 1, RewardServer = 2, GetUserLibraryItems = 3, RewardStar = 4, Show = 5, Takeout = 6,
        UpdateUserLibraryItems = 7, Close = 8,
    }

    public delegate void OnCloseItemWindowCallback(int returnSerialNO);

    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LI_ViewWindow";
    public const string LibItemPrefabPath = BookArt.ItemModelPath;
    public const string LibItemPrefabNamePrefix = BookArt.ItemModelPrefix;
    public const int RegNumDispMax = 9999;
    public const float RotateStartDeg = 180f;

    /// <summary>Where the detail's model stands in the home scene, far from the map.</summary>
    public static readonly Vector3 ItemRootPosition = new(0f, -300f, 0f);

    public Vector3 m_itemRoot = ItemRootPosition;
    public UIImage?[] m_frameImages = new UIImage?[BookArt.CategoryFrameColors.Length];
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    public UIText? m_itemNameText;
    public UIText? m_itemRegNumText;
    public UIText? m_itemPowerText;
    public UIText?[] m_itemDescriptionTexts = new UIText?[3];
    public UIImage?[] m_starImages = new UIImage?[3];
    public UIRect? m_starEffectRootRT;
    public SceneObject? m_starImageEffectObject;
    public UIRawImage? m_itemRawImage;
    public float m_defaultCameraAngle = 20f;
    public UIButton? m_itemReturnButton;
    public UIText? m_itemReturnButtonText;
    public UIText? m_itemReturnDiamondNumText;
    private EState m_state = EState.Init;
    private LibraryItemData.LibraryItemInfo? m_libItemInfo;
    private ItemData.ItemInfo? m_itemInfo;
    private int m_itemID;
    private int m_checkRewardID;
    private int m_returnSerialNO;
    private SceneObject? m_itemViewParentObject;
    private SceneObject? m_itemObject;
    private float m_turnTime;
    private OnCloseItemWindowCallback? m_onCloseItemWindowCallback;

    public EState State => m_state;
    public bool IsCloseButtonShown => m_closeButton?.Owner.ActiveSelf ?? false;
    public bool IsTakeoutButtonShown => m_itemReturnButton?.Owner.ActiveSelf ?? false;
    public bool IsRegNumShown => m_itemRegNumText?.Owner.ActiveSelf ?? false;
    public string RegNumText => m_itemRegNumText?.Text ?? "";
    public string PowerText => m_itemPowerText?.Text ?? "";
    public SceneObject? ItemObject => m_itemObject;
    public bool IsStarShown(int star) => m_starImages[star]?.Owner.ActiveSelf ?? false;

    private static int TakeoutDiamond => ConfigData.ServerConfigs?.LIBRARY_ITEM_TAKEOUT_DIAMOND ?? 0;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    private UserDataLibraryItems? Entry() =>
        DataManager.Instance?.UserLibraryItemData.LibraryItems.TryGetValue(m_itemID, out var entry) == true ? entry : null;

    public static string RegNum(int registered) =>
        TextData.GetText("UI_LIBRARY_ITEM_REGISTER_NUM").Replace("<N>", Math.Min(registered, RegNumDispMax).ToString("#,0", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The base attack and defence line: each part only for a value above 0, the plus value left out.</summary>
    public static string BasePower(ItemData.ItemInfo item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string size = TextEx.GetFontSize(40).ToString(CultureInfo.InvariantCulture);
        string Part(string key, float value) => TextData.GetText(key).Replace("<SIZE1>", size, StringComparison.Ordinal)
            .Replace("<SIZE2>", size, StringComparison.Ordinal).Replace("<N>", ((int)value).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<N2>", "", StringComparison.Ordinal);
        string atk = item.OrgAtk > 0 ? Part(UIItemWindow.ItemParamAtkTextKey, item.OrgAtk) + "  " : "";
        string def = item.OrgDef > 0 ? Part(UIItemWindow.ItemParamDefTextKey, item.OrgDef) : "";
        return atk + def;
    }

    protected override void OnCreate()
    {
        m_returnSerialNO = 0;
        m_itemObject = null;
        OutgameLayout.ShowDeviceLanguage(m_itemDescriptionTexts);
        if (m_itemReturnButtonText != null) m_itemReturnButtonText.Text = TextData.GetText("UI_BUTTON_RETURN");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        if (m_itemReturnButton != null) m_itemReturnButton.Clicked += OnClickTakeoutButton;
    }

    /// <summary>The model's yaw: a full turn every ten seconds from the start angle.</summary>
    public static float TurnDegrees(float seconds) => RotateStartDeg + 360f * (seconds % 10f / 10f);

    protected override void OnUpdate()
    {
        CameraManager.Instance?.UpdateBookCameraInput();
        if (!m_itemObject.IsAlive()) return;
        m_turnTime += Clock.DeltaTime;
        m_itemObject!.Transform.LocalRotation = EngineMath.FromEuler(0f, TurnDegrees(m_turnTime), 0f);
    }

    public void Open(int itemID, OnCloseItemWindowCallback? onCloseCallback)
    {
        m_itemID = itemID;
        m_libItemInfo = LibraryItemData.GetLibraryItemInfo(itemID)?.Clone();
        m_itemInfo = ItemData.GetItemInfoNew(itemID);
        m_returnSerialNO = 0;
        m_onCloseItemWindowCallback = onCloseCallback;
        UIUserStatusManager.Instance?.SetSortingOrder(HomeLayers.BarOver(HomeLayers.BookDetail));
        m_state = EState.Init;
        Init();
    }

    private void Init()
    {
        var camera = CameraManager.Instance;
        camera?.Init(CameraManager.ECameraType.HomeLibraryItem);
        if (m_itemRawImage != null) m_itemRawImage.Texture = camera?.m_homeBookCameraRenderTexture;
        foreach (var frame in m_frameImages) frame?.Owner.SetActive(false);
        int category = (int)(m_itemInfo?.Category ?? EItemCategory.INVALID);
        if (category >= 0 && category < m_frameImages.Length) m_frameImages[category]?.Owner.SetActive(true);
        m_closeButton?.Owner.SetActive(false);
        foreach (var star in m_starImages) star?.Owner.SetActive(false);
        if (m_itemNameText != null)
        {
            m_itemNameText.Text = TextData.GetText(m_itemInfo?.NameKey ?? "").Replace("\n", " ", StringComparison.Ordinal);
            m_itemNameText.BestFitMaxSize = m_itemNameText.FontSize;
        }
        int registered = Entry()?.registered ?? 0;
        m_itemRegNumText?.Owner.SetActive(registered >= 0);
        if (registered >= 0 && m_itemRegNumText != null) m_itemRegNumText.Text = RegNum(registered);
        if (m_itemReturnDiamondNumText != null) m_itemReturnDiamondNumText.Text = TakeoutDiamond.ToString(CultureInfo.InvariantCulture);
        m_itemReturnButton?.Owner.SetActive(registered > 0);
        if (m_itemInfo != null)
        {
            if (m_itemPowerText != null) m_itemPowerText.Text = BasePower(m_itemInfo);
            var description = OutgameLayout.DeviceLanguageText(m_itemDescriptionTexts);
            if (description != null)
            {
                string text = TextData.GetText(m_itemInfo.DescriptionKey);
                if (ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP)
                {
                    (description.GetComponent<JapaneseLineBreakText>() ?? description.Owner.AddComponent<JapaneseLineBreakText>()).SetText(text);
                }
                else
                {
                    description.Text = text;
                }
            }
        }
        LoadModel();
        m_checkRewardID = 0;
        ChangeState(EState.RewardCheck);
    }

    private void LoadModel()
    {
        m_itemViewParentObject = Objects.Create("ItemViewParent");
        m_itemViewParentObject.Transform.Position = m_itemRoot;
        if (m_itemInfo != null)
        {
            m_itemObject = BookArt.ItemModel(m_itemInfo.PrefabName).Instantiate(null, Vector3.Zero, Quaternion.Identity);
            m_itemObject.Transform.Rotation = EngineMath.FromEuler(0f, RotateStartDeg, 0f);
            EffectManager.Create(EffectBase.EEffect.FX_IG_017_PP_Item, m_itemObject.Transform.Position, m_itemObject.Transform);
            m_itemObject.Transform.SetParent(m_itemViewParentObject.Transform, false);
            m_turnTime = 0f;
        }
        var camera = CameraManager.Instance;
        camera?.SetRootPosition(m_itemRoot + new Vector3(0f, m_libItemInfo?.m_camPivotY ?? 0.3f, 0f), false);
        camera?.SetRootCameraRotate(0f);
        camera?.SetPlayerCameraAngle(m_defaultCameraAngle);
        camera?.LookAtBookCameraTarget();
        camera?.SetBookCameraOrthoSize(m_libItemInfo?.m_camOrthoSize is > 0f and var size ? size : 0.8f);
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.RewardCheck: RewardCheck(); break;
            case EState.RewardServer:
                StartRoutine(BookLayout.Request(() => NetManager.Instance?.LibraryItemsReward(m_itemID, m_checkRewardID + 1), ok =>
                {
                    if (!ok) return;
                    UIUserStatusManager.Instance?.UpdateUserStatus(true);
                    ChangeState(EState.GetUserLibraryItems);
                }));
                break;
            case EState.GetUserLibraryItems: StartRoutine(FetchBook(EState.RewardStar)); break;
            case EState.UpdateUserLibraryItems: StartRoutine(FetchBook(EState.Close)); break;
            case EState.RewardStar: StartRoutine(RewardStar()); break;
            case EState.Show: m_closeButton?.Owner.SetActive(true); break;
            case EState.Takeout: StartRoutine(Takeout()); break;
            case EState.Close: CloseWindow(); break;
        }
    }

    private IEnumerator FetchBook(EState next) =>
        BookLayout.Request(() => NetManager.Instance?.GetLibraryItems(), ok =>
        {
            if (ok) ChangeState(next);
        });

    private void RewardCheck()
    {
        var entry = Entry();
        while (m_checkRewardID <= 2)
        {
            int k = m_checkRewardID;
            int flag = entry == null ? 0 : k switch { 0 => entry.star_1_flag, 1 => entry.star_2_flag, _ => entry.star_3_flag };
            switch (BookLayout.StarStep(flag, "item " + m_itemID.ToString(CultureInfo.InvariantCulture)))
            {
                case BookLayout.EStarStep.Draw:
                    m_starImages[k]?.Owner.SetActive(true);
                    m_checkRewardID++;
                    break;
                case BookLayout.EStarStep.Skip:
                    m_checkRewardID++;
                    break;
                case BookLayout.EStarStep.Claim:
                    ChangeState(EState.RewardServer);
                    return;
            }
        }
        ChangeState(EState.Show);
    }

    private IEnumerator RewardStar()
    {
        int k = m_checkRewardID;
        if (m_starImages[k] is { } star) yield return BookLayout.StarFlight(star, m_starEffectRootRT, m_starImageEffectObject);
        yield return BookLayout.DiamondNotice(UIMessageDialogDiamond.EType.Item, m_itemInfo?.NameKey ?? "",
            ConfigData.GetLibraryItemStarRegisteredCounts(k), ConfigData.GetLibraryItemStarRewardDiamondNum(k));
        m_checkRewardID = k + 1;
        ChangeState(EState.RewardCheck);
    }

    public void OnClickTakeoutButton()
    {
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.LibraryItemReturn, UIFormat.Number(TakeoutDiamond), answer =>
        {
            if (answer == UIMessageDialog.EButtonType.Yes && m_state == EState.Show) ChangeState(EState.Takeout);
        }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_RETURN", "UI_BUTTON_QUIT");
    }

    private IEnumerator Takeout()
    {
        yield return null;
        var data = DataManager.Instance;
        if (data == null)
        {
            m_state = EState.Show;
            yield break;
        }
        if (data.UserData.Diamond < TakeoutDiamond)
        {
            ScreenRequests.OpenDiamondShop(this);
            m_state = EState.Show;
            yield break;
        }
        if (data.UserData.m_itemBoxInfo.m_itemList.Count >= data.UserData.m_itemBoxNum)
        {
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.ItemBuyFailedItemMax);
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Error, 0f);
            m_state = EState.Show;
            yield break;
        }
        int serial = data.LocalUserData.m_itemSerialNoCount;
        bool ok = false;
        yield return BookLayout.Request(() => NetManager.Instance?.LibraryItemsTakeout(m_itemID, serial), r => ok = r);
        if (!ok) yield break;
        m_returnSerialNO = serial;
        UIUserStatusManager.Instance?.UpdateUserStatus(true);
        // one step per take-out: the user-state reply has already made it when it holds the new serial
        if (data.LocalUserData.m_itemSerialNoCount == serial) data.LocalUserData.IncrementItemSerialNoCount();
        data.SaveLocalUserData();
        ChangeState(EState.UpdateUserLibraryItems);
    }

    public void OnClickCloseButton()
    {
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        CloseWindow();
    }

    private void CloseWindow()
    {
        var callback = m_onCloseItemWindowCallback;
        m_onCloseItemWindowCallback = null;
        callback?.Invoke(m_returnSerialNO);
        Objects.Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        if (m_itemViewParentObject.IsAlive()) Objects.Destroy(m_itemViewParentObject!);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var detail = BookDetailLayout.Build(root, BookArt.CategoryFrameColors);
        var power = UIBuild.Text(detail.Paper, "ItemPowerText", new Vector2(0f, -150f), new Vector2(800f, 70f), 44f, UIBuild.Ink);
        var count = UIBuild.Text(detail.Paper, "ItemRegNumText", new Vector2(-200f, -240f), new Vector2(520f, 70f), 42f, UIBuild.Ink);
        var takeout = UIBuild.Button(detail.Paper, "ItemReturnButton", new Vector2(290f, -240f), new Vector2(360f, 110f), OutgameLayout.DiamondBlue);
        takeout.Caption.Stretch();
        takeout.Caption.SizeDelta = new Vector2(-150f, -10f);
        takeout.Caption.AnchoredPosition = new Vector2(-60f, 0f);
        takeout.Caption.FontSize = 40f;
        var dia = UIBuild.Box(takeout.Button.Owner, "DiamondIcon", new Vector2(80f, 0f), new Vector2(44f, 44f), Engine.Rendering.Color.White);
        dia.Sprite = "UI/Common/Diamond";
        var diaNum = UIBuild.Text(takeout.Button.Owner, "ItemReturnDiamondNumText", new Vector2(140f, 0f), new Vector2(90f, 60f), 40f, Engine.Rendering.Color.White);
        diaNum.FontKey = "EN";
        root.AddComponent<UILIViewWindow>(w =>
        {
            w.m_frameImages = detail.Frames;
            w.m_itemRawImage = detail.Raw;
            w.m_itemNameText = detail.Name;
            w.m_itemPowerText = power;
            w.m_itemRegNumText = count;
            w.m_itemDescriptionTexts = detail.Descriptions;
            w.m_starImages = detail.Stars;
            w.m_starEffectRootRT = detail.StarEffectRoot;
            w.m_starImageEffectObject = detail.Burst;
            w.m_itemReturnButton = takeout.Button;
            w.m_itemReturnButtonText = takeout.Caption;
            w.m_itemReturnDiamondNumText = diaNum;
            w.m_closeButton = detail.Close;
            w.m_closeButtonText = detail.CloseCaption;
        });
    }
}
