using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// Merges one owned copy of an item (the material) into another (the base): the base, the usable materials,
/// the predicted plus value and the gold price; the server does the merge. Destroyed when it closes.
/// </summary>
public sealed class UISynthesisItemMenu : UIHomeMenuBase
{
    public enum EState { Show = 0, Close = 1 }

    public const string PrefabPath = HomeMenuManager.SynthesisItemMenuPrefabPath;
    public const string CursorPrefabPath = "UI/Common/ItemIcon/UI_ItemIconCursor";
    public const string CursorObjectName = "UI_ItemIconCursor";
    public const string WindowTitleTextKey = "UI_WINDOW_TITLE_SYNTHESIS";
    public const string SynthesisButtonTextKey = "UI_ITEM_WINDOW_SYNTHESIS_YES";
    public const int ListColumns = 4;
    private static readonly Vector2 s_paperSize = new(1040f, 1808f);

    public SceneObject? m_synthesisItemMenuRoot;
    public UIRect? m_content;
    public UIText? m_windowTitleText;
    public SceneObject? m_baseItemIconRoot;
    public UIText? m_baseItemPowerNumText;
    public SceneObject? m_afterItemIconRoot;
    public UIText? m_afterItemPowerNumText;
    public UIText? m_arrowText;
    public UIText? m_synthesisPriceText;
    public UIText? m_synthesisButtonText;
    public UICanvasGroup? m_synthesisButtonCanvasGroup;
    public UIButton? m_synthesisButton;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    private EState m_state = EState.Close;
    private int m_synthesisPrice;
    private UIItemMenu? m_itemMenuClass;
    private UIItemIcon? m_baseIconClass;
    private UIItemIcon? m_baseCopyItemIconClass;
    private UIItemIcon? m_afterItemIconClass;
    private UIItemIcon? m_selectedItemIconClass;
    private readonly List<ItemData.UserItemData> m_synthesizeableItems = new();
    private readonly List<UIItemIcon> m_materialIcons = new();
    private SceneObject? m_itemIconCursorObject;
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;
    private string m_itemParamAtkText = "";
    private string m_itemParamDefText = "";

    public EState State => m_state;
    public int SynthesisPrice => m_synthesisPrice;
    public IReadOnlyList<UIItemIcon> MaterialIcons => m_materialIcons;
    public UIItemIcon? AfterItemIcon => m_afterItemIconClass.IsAlive() ? m_afterItemIconClass : null;
    public UIItemIcon? SelectedItemIcon => m_selectedItemIconClass;
    public string PriceText => m_synthesisPriceText?.Text ?? "";
    public bool IsSynthesisButtonInteractable => m_synthesisButtonCanvasGroup?.Interactable ?? false;
    public string BaseDetailText => m_baseItemPowerNumText?.Text ?? "";
    public string AfterDetailText => m_afterItemPowerNumText?.Text ?? "";

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_baseIconClass = null;
        m_selectedItemIconClass = null;
        m_state = EState.Close;
        m_synthesisPrice = 0;
        m_synthesizeableItems.Clear();
        m_itemParamAtkText = SizedTemplate(UIItemWindow.ItemParamAtkTextKey);
        m_itemParamDefText = SizedTemplate(UIItemWindow.ItemParamDefTextKey);
        if (m_windowTitleText != null) m_windowTitleText.Text = TextData.GetText(WindowTitleTextKey);
        if (m_synthesisButtonText != null) m_synthesisButtonText.Text = TextData.GetText(SynthesisButtonTextKey);
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_synthesisButton != null) m_synthesisButton.Clicked += OnClickSynthesisButton;
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    private static string SizedTemplate(string key) => TextData.GetText(key)
        .Replace("<SIZE1>", TextEx.GetFontSize(48).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("<SIZE2>", TextEx.GetFontSize(40).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The plus value a merge gives: both plus values and one more, capped at the item's maximum.</summary>
    public static int ResultPlus(int basePlus, int materialPlus, int plusMax) => Math.Min(basePlus + materialPlus + 1, plusMax);

    private static string ColourTag(int plus) => plus > 0 ? TextData.IncColorTagPrefix : plus < 0 ? TextData.DecColorTagPrefix : "";

    /// <summary>
    /// The detail line of a base or result: attack for swords, defence for shields and cloths (master values),
    /// with the plus value after it in the colour of its sign; empty for other items.
    /// </summary>
    public static string DetailText(ItemData.ItemInfo item, int plus, string atkTemplate, string defTemplate)
    {
        ArgumentNullException.ThrowIfNull(item);
        var (template, value) = item.Category switch
        {
            EItemCategory.SWORD => (atkTemplate, (int)item.OrgAtk),
            EItemCategory.SHIELD or EItemCategory.CLOTH => (defTemplate, (int)item.OrgDef),
            _ => ((string?)null, 0),
        };
        if (template == null) return "";
        string sign = plus.ToString("+#;-#;#", CultureInfo.InvariantCulture);
        string tag = ColourTag(plus);
        string n2 = tag.Length == 0 ? sign : tag + sign + TextData.ColorTagSuffix;
        return template.Replace("<N>", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<N2>", n2, StringComparison.Ordinal);
    }

    private static UIItemIcon NewIcon(Transform? parent)
    {
        var template = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemIcon) ?? UIItemIcon.RegisterTemplate();
        return template.Instantiate(parent).GetComponent<UIItemIcon>()!;
    }

    public void Create(UIItemMenu? itemMenuClass, UIItemIcon? itemIconClass)
    {
        m_itemMenuClass = itemMenuClass;
        m_baseIconClass = itemIconClass;
        var baseItem = itemIconClass?.ItemInfo;
        m_synthesizeableItems.Clear();
        if (baseItem != null)
        {
            m_synthesizeableItems.AddRange(DataManager.Instance?.UserData.m_itemBoxInfo.GetSynthesizeableItems(baseItem.SerialNo) ?? new List<ItemData.UserItemData>());
        }
        for (int i = 0; i < m_synthesizeableItems.Count; i++)
        {
            var icon = NewIcon(m_content?.Transform);
            BookLayout.PlaceCell(icon.GetComponent<UIRect>(), i, ListColumns);
            icon.Create(ItemData.GetItemInfoUser(m_synthesizeableItems[i]), true, OnClickItemIcon, false, false);
            m_materialIcons.Add(icon);
        }
        if (m_content != null)
        {
            int rows = (m_synthesizeableItems.Count + ListColumns - 1) / ListColumns;
            m_content.SizeDelta = new Vector2(m_content.SizeDelta.X, Math.Max(rows * BookLayout.CellPitch + 20f, 840f));
        }
        var cursorTemplate = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemIconCursor)
            ?? Templates.Get(CursorPrefabPath) ?? Templates.Register(CursorPrefabPath, BuildCursorTemplate);
        m_itemIconCursorObject = cursorTemplate.Instantiate(m_synthesisItemMenuRoot?.Transform);
        m_itemIconCursorObject.Name = CursorObjectName;
        m_itemIconCursorObject.SetActive(false);

        if (baseItem != null && m_baseItemIconRoot != null)
        {
            var copy = NewIcon(m_baseItemIconRoot.Transform);
            copy.Transform.LocalScale = m_baseItemIconRoot.Transform.LocalScale;
            var shown = ItemData.GetItemInfoNew(baseItem.ID);
            if (shown != null)
            {
                shown.PlusValue = baseItem.PlusValue;
                shown.UserItemData.m_endurance = baseItem.Endurance;
                shown.UserItemData.m_crackEndurance = baseItem.CrackEndurance;
                shown.UserItemData.m_equip = baseItem.EquipPlayer;
            }
            copy.Create(shown, true, null, false, false);
            copy.ResetFontSize();
            m_baseCopyItemIconClass = copy;
        }
        UpdateBaseItemDetail();
        UpdateAfterItemDetail();
    }

    private void UpdateBaseItemDetail()
    {
        var item = m_baseCopyItemIconClass?.ItemInfo;
        if (m_baseItemPowerNumText != null) m_baseItemPowerNumText.Text = item == null ? "" : DetailText(item, item.PlusValue, m_itemParamAtkText, m_itemParamDefText);
    }

    public void UpdateAfterItemDetail()
    {
        var baseItem = m_baseIconClass?.ItemInfo;
        var material = m_selectedItemIconClass?.ItemInfo;
        var after = AfterItemIcon;
        if (baseItem == null || material == null || after?.ItemInfo == null)
        {
            if (m_afterItemPowerNumText != null) m_afterItemPowerNumText.Text = "";
            if (m_synthesisPriceText != null) m_synthesisPriceText.Text = "0";
            m_arrowText?.Owner.SetActive(false);
            m_synthesisPrice = 0;
            if (m_synthesisButtonCanvasGroup != null) m_synthesisButtonCanvasGroup.Interactable = false;
            return;
        }
        int plus = ResultPlus(baseItem.PlusValue, material.PlusValue, baseItem.PlusMax);
        string text = DetailText(material, plus, m_itemParamAtkText, m_itemParamDefText);
        if (m_afterItemPowerNumText != null) m_afterItemPowerNumText.Text = text;
        if (m_arrowText != null)
        {
            m_arrowText.Owner.SetActive(text.Length > 0);
            string tag = ColourTag(plus);
            m_arrowText.Text = tag.Length == 0 ? "▶" : tag + "▶" + TextData.ColorTagSuffix;
        }
        after.ItemInfo.PlusValue = plus;
        after.UpdateItemInfo();
        m_synthesisPrice = ItemData.GetSynthesisPrice(baseItem, material, after.ItemInfo);
        if (m_synthesisPriceText != null) m_synthesisPriceText.Text = UIFormat.Number(m_synthesisPrice);
        if (m_synthesisButtonCanvasGroup != null) m_synthesisButtonCanvasGroup.Interactable = true;
    }

    public void OnClickItemIcon(UIItemIcon icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var cursor = m_itemIconCursorObject;
        if (ReferenceEquals(icon, m_selectedItemIconClass))
        {
            cursor?.Transform.SetParent(m_synthesisItemMenuRoot?.Transform);
            cursor?.SetActive(false);
            DestroyAfterIcon();
            m_selectedItemIconClass = null;
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        }
        else
        {
            m_selectedItemIconClass = icon;
            if (cursor != null)
            {
                cursor.SetActive(true);
                cursor.Transform.SetParent(icon.Transform, false);
                if (cursor.GetComponent<UIRect>() is { } rect)
                {
                    rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
                    rect.AnchoredPosition = Vector2.Zero;
                }
            }
            DestroyAfterIcon();
            if (m_afterItemIconRoot != null && icon.ItemInfo != null)
            {
                var after = NewIcon(m_afterItemIconRoot.Transform);
                after.Transform.LocalScale = m_afterItemIconRoot.Transform.LocalScale;
                after.Create(ItemData.GetItemInfoNew(icon.ItemInfo.ID), true, null, false, false);
                after.ResetFontSize();
                m_afterItemIconClass = after;
            }
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        }
        UpdateAfterItemDetail();
    }

    private void DestroyAfterIcon()
    {
        if (m_afterItemIconClass.IsAlive()) Objects.Destroy(m_afterItemIconClass!.Owner);
        m_afterItemIconClass = null;
    }

    public void OnClickSynthesisButton()
    {
        if (m_state != EState.Show || !IsSynthesisButtonInteractable) return;
        var material = m_selectedItemIconClass?.ItemInfo;
        var baseItem = m_baseIconClass?.ItemInfo;
        if (material == null || baseItem == null) return;
        if ((DataManager.Instance?.UserData.m_gold ?? 0) < m_synthesisPrice)
        {
            ScreenRequests.OpenGoldShop(this);
            return;
        }
        Detach(material);
        StartRoutine(ItemSynthesize(baseItem.SerialNo, material.SerialNo));
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    /// <summary>Takes an item off the player without the equip sound: through the player when one stands in the scene.</summary>
    internal static void Detach(ItemData.ItemInfo item)
    {
        if (item.EquipPlayer == EPlayer.Invalid) return;
        var player = PlayerManager.Instance?.PlayerClass;
        if (player != null) player.DetachEquipmentItem(item, false);
        else DataManager.Instance?.UserData.m_itemBoxInfo.DetachEquipItem(item, EPlayer.MTG);
    }

    private IEnumerator ItemSynthesize(int baseSerial, int materialSerial)
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.ItemSynthesize(baseSerial, materialSerial);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            Log.Info("Success.");
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            UIItemMenu.PushRefreshEffect(baseSerial);
            SoundManager.Instance?.PlaySE(ESound.SE_UI_ItemBuy2, 0f);
            ChangeState(EState.Close);
        }
        else
        {
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
        }
        OutgameRequest.ShowLoading(false);
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        if (state != EState.Close) return;
        var after = AfterItemIcon?.ItemInfo;
        bool max = after != null && after.PlusValue == after.PlusMax;
        Close(true);
        m_itemMenuClass?.UpdateItemSlot();
        m_itemMenuClass?.ShowRefreshEffect(1f);
        SoundManager.Instance?.PlaySE(max ? ESound.SE_UI_ItemSynthesisMax : ESound.SE_UI_ItemSynthesis, 1f);
    }

    public override void Open()
    {
        base.Open();
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu,
            HomeLayers.BarOver(CanvasSortOrder), false, false, true, false, false, false, false), m_oldUIUserStatusDispStatusInfo);
        m_state = EState.Show;
    }

    public override void Close(bool isDestroy)
    {
        base.Close(isDestroy);
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
    }

    public void OnClickCloseButton()
    {
        Close(true);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    /// <summary>The selection cursor: a bright ring around the chosen icon, open in the middle so the icon shows.</summary>
    private static void BuildCursorTemplate(SceneObject root)
    {
        float size = UIItemIcon.IconSize + 24f;
        const float edge = 12f;
        var colour = new Color(1f, 0.85f, 0.2f);
        root.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(size, size));
        UIBuild.Box(root, "Top", new Vector2(0f, (size - edge) / 2f), new Vector2(size, edge), colour);
        UIBuild.Box(root, "Bottom", new Vector2(0f, -(size - edge) / 2f), new Vector2(size, edge), colour);
        UIBuild.Box(root, "Left", new Vector2(-(size - edge) / 2f, 0f), new Vector2(edge, size), colour);
        UIBuild.Box(root, "Right", new Vector2((size - edge) / 2f, 0f), new Vector2(edge, size), colour);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.Synthesis);
        var main = HomeWindowLayout.MainPanel(root, 0.7f);
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -106f), s_paperSize);
        var title = HomeWindowLayout.Title(paper, s_paperSize);
        var baseRoot = UIBuild.Child(paper, "BaseItemIconRoot");
        baseRoot.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(-270f, 640f); r.SizeDelta = new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize); });
        var basePower = UIBuild.Text(paper, "BaseItemPowerNumText", new Vector2(-270f, 470f), new Vector2(420f, 80f), 44f, UIBuild.Ink);
        var arrow = UIBuild.Text(paper, "ArrowText", new Vector2(0f, 640f), new Vector2(120f, 120f), 80f, UIBuild.Ink);
        arrow.FontKey = "EN";
        var afterRoot = UIBuild.Child(paper, "AfterItemIconRoot");
        afterRoot.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(270f, 640f); r.SizeDelta = new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize); });
        UIBuild.Box(afterRoot, "EmptyAfter", Vector2.Zero, new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize), new Color(0.2f, 0.18f, 0.16f, 0.25f), 0.2f).Sprite = "UI/Common/Panel";
        var afterPower = UIBuild.Text(paper, "AfterItemPowerNumText", new Vector2(270f, 470f), new Vector2(420f, 80f), 44f, UIBuild.Ink);
        var listBack = UIBuild.Box(paper, "ListBack", new Vector2(0f, -30f), new Vector2(980f, 860f), new Color(0.55f, 0.36f, 0.22f, 0.18f), 0.05f);
        listBack.Sprite = "UI/Common/Panel";
        var listRoot = UIBuild.Child(paper, "SynthesisItemMenuRoot");
        listRoot.AddComponent<UIRect>(r => { r.AnchoredPosition = Vector2.Zero; r.SizeDelta = new Vector2(10f, 10f); });
        var content = HomeWindowLayout.ScrollList(listRoot, new Vector2(0f, -30f), new Vector2(980f, 840f), out _);
        var plate = UIBuild.Box(paper, "PricePlate", new Vector2(-250f, -590f), new Vector2(420f, 110f), new Color(0.45f, 0.3f, 0.18f), 0.5f);
        plate.Sprite = "UI/Common/Button";
        UIBuild.Circle(plate.Owner, "GoldIcon", new Vector2(-150f, 0f), 70f, OutgameLayout.Gold);
        var price = UIBuild.Text(plate.Owner, "SynthesisPriceText", new Vector2(40f, 0f), new Vector2(300f, 90f), 52f, Color.White, TextAnchor.MiddleRight);
        price.FontKey = "EN";
        var merge = UIBuild.Button(paper, "SynthesisButton", new Vector2(250f, -590f), new Vector2(420f, 150f), UIBuild.YesColor);
        var group = merge.Button.Owner.AddComponent<UICanvasGroup>();
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -s_paperSize.Y / 2f + 110f));
        root.AddComponent<UISynthesisItemMenu>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_windowTitleText = title;
            w.m_synthesisItemMenuRoot = listRoot;
            w.m_content = content;
            w.m_baseItemIconRoot = baseRoot;
            w.m_baseItemPowerNumText = basePower;
            w.m_afterItemIconRoot = afterRoot;
            w.m_afterItemPowerNumText = afterPower;
            w.m_arrowText = arrow;
            w.m_synthesisPriceText = price;
            w.m_synthesisButton = merge.Button;
            w.m_synthesisButtonText = merge.Caption;
            w.m_synthesisButtonCanvasGroup = group;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
