/*
 * Shows one item record as a square icon built from layered images and labels. BuildTemplate
 * assembles the layers, Create binds a record and a tap callback and sets the pictures, and
 * UpdateItemInfo rereads the record whenever the caller wants a refresh. The shine and the crack
 * pulse run on static clocks, so icons stay in step; UpdateAlertTimer has to be called from
 * outside to move them, while each icon's OnUpdate merely reads them.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.IngameUI;

/// <summary>
/// The square widget of one item: category base, picture, name, plus value, arrow count and the equipped,
/// broken, cracked, exchange and charm marks. It shows the caller's own record, so a change made anywhere
/// shows at the next refresh, and hands taps to the caller.
/// </summary>
public sealed class UIItemIcon : Component
{
    public const string PrefabPath = "UI/Common/ItemIcon/UI_ItemIcon";
    public const string TexturePath = "UI/Common/ItemIcon/Textures/";
    public const string TextureNamePrefix = "ICN_";
    public const float IconSize = 230f;
    /// <summary>
    /// In each 3 second cycle the shine is triggered during the first 0.5 seconds.
    /// </summary>
    public const float ShinyCycle = 3f;
    public const float ShinyTime = 0.5f;

    public delegate void OnClickItemIconCallback(UIItemIcon icon);

    /// <summary>The base picture per category, by category value; money has none.</summary>
    public static readonly string[] IconBaseNameTable =
    {
        "ICN_SWD_Base", "ICN_SLD_Base", "ICN_CLT_Base", "ICN_ARW_Base", "ICN_FOD_Base", "", "ICN_CRD_Base", "ICN_CRD_Base", "ICN_CRD_Base",
    };

    /// <summary>
    /// Full sprite paths, filled by the first Create and shared by later icons. An empty table name
    /// leaves its entry null, which SetPicture draws as nothing.
    /// </summary>
    private static readonly string?[] s_iconBaseSprites = new string?[IconBaseNameTable.Length];
    private static float s_shinyTimer;
    private static float s_breakAlertTimer;
    private static Color s_breakAlertColor = Color.White;

    public UICanvasGroup? m_canvasGroup;
    public UIImage? m_itemIcon;
    public UIImage? m_itemIconCrack;
    public UIImage? m_itemImage;
    public UIImage? m_itemMaskImage;
    public UIImage? m_itemCharmIconImage;
    public UIText? m_itemName;
    public UIText? m_itemEquip;
    /// <summary>
    /// One label per language, indexed by the language value; BuildTemplate fills the three slots.
    /// </summary>
    public UIText?[] m_itemNumTexts = new UIText?[3];
    public UIText?[] m_itemPlusTexts = new UIText?[3];
    public UIImage? m_itemBreakImage;
    public UIImage? m_itemChangeImage;
    public UIShine? m_shiny;
    public UIButton? m_button;

    public ItemData.ItemInfo? m_itemInfo;
    public OnClickItemIconCallback? m_onClickItemIconCallback;
    public bool m_isDispInfo;
    /// <summary>
    /// Size of the plus label as built, read once in OnCreate; UpdateItemInfo scales from it, so
    /// repeated refreshes do not shrink the text further.
    /// </summary>
    public int m_plusTextFontSizeOrg;
    public bool m_isCrackAlert;
    public bool m_isDisappearEffectCompleted;

    public ItemData.ItemInfo? ItemInfo => m_itemInfo;
    public UICanvasGroup? CanvasGroup => m_canvasGroup;
    public bool IsCrackAlert => m_isCrackAlert;
    public bool IsDisappearEffectCompleted => m_isDisappearEffectCompleted;

    public static float ShinyTimer => s_shinyTimer;
    public static float BreakAlertTimer => s_breakAlertTimer;
    public static Color BreakAlertColor => s_breakAlertColor;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>
    /// Used directly as an index into the three-slot label arrays, so the language value must stay
    /// within 0 to 2.
    /// </summary>
    private static int Lang => (int)ZorSystem.GetLanguage();

    private UIText? PlusText => m_itemPlusTexts[Lang];
    private UIText? NumText => m_itemNumTexts[Lang];

    protected override void OnCreate()
    {
        if (m_button != null) m_button.Clicked += OnClickItemIcon;
        // The labels of the three languages lie on top of each other, so just the current
        // language's pair is left active.
        for (int i = 0; i < 3; i++)
        {
            m_itemNumTexts[i]?.Owner.SetActive(i == Lang);
            m_itemPlusTexts[i]?.Owner.SetActive(i == Lang);
        }
        m_plusTextFontSizeOrg = (int)(PlusText?.FontSize ?? 0f);
    }

    /// <summary>
    /// Binds the icon to a record, which is kept by reference, and can be called again to reuse the
    /// icon. The order matters: pictures and marks are set first, UpdateItemInfo then writes the
    /// texts, and the isDispInfo check comes last so that nothing turns the labels back on. With a
    /// null item UpdateItemInfo returns at once and the texts are left untouched.
    /// </summary>
    public void Create(ItemData.ItemInfo? itemInfo, bool isDispInfo, OnClickItemIconCallback? callback, bool isMask, bool isCharm)
    {
        if (m_canvasGroup != null) m_canvasGroup.Alpha = 1f;
        m_itemInfo = itemInfo;
        m_isDispInfo = isDispInfo;
        m_onClickItemIconCallback = callback;
        ItemIconArt.RegisterSprites();
        for (int i = 0; i < IconBaseNameTable.Length; i++)
        {
            if (s_iconBaseSprites[i] == null && IconBaseNameTable[i].Length > 0) s_iconBaseSprites[i] = TexturePath + IconBaseNameTable[i];
        }
        int category = (int)(itemInfo?.Category ?? EItemCategory.INVALID);
        // The range check lets INVALID or an unknown category end up with no base picture instead
        // of an index error.
        string? baseSprite = category >= 0 && category < s_iconBaseSprites.Length ? s_iconBaseSprites[category] : null;
        SetPicture(m_itemIcon, baseSprite);
        SetPicture(m_itemIconCrack, baseSprite);
        SetPicture(m_itemImage, ItemIconArt.EnsureItemPicture(itemInfo?.PrefabName));

        m_itemMaskImage?.Owner.SetActive(isMask);
        m_itemCharmIconImage?.Owner.SetActive(isCharm);
        NumText?.Owner.SetActive(false);
        m_itemChangeImage?.Owner.SetActive(false);
        // The count label was just hidden for everyone; arrows are the one category that gets it
        // back.
        if (itemInfo?.Category == EItemCategory.ARROW) NumText?.Owner.SetActive(true);
        UpdateItemInfo();
        if (!isDispInfo)
        {
            m_itemName?.Owner.SetActive(false);
            PlusText?.Owner.SetActive(false);
            NumText?.Owner.SetActive(false);
        }
    }

    // a missing picture leaves the image empty rather than a plain block
    private static void SetPicture(UIImage? image, string? sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.Color = sprite == null ? Color.Clear : Color.White;
    }

    public void UpdateItemInfo()
    {
        var item = m_itemInfo;
        if (item == null) return;
        var num = NumText;
        // Each refresh puts the count back to white, so a caller that tints it must do so after
        // this call.
        if (num != null) num.Color = Color.White;
        if (m_itemName != null) m_itemName.Text = TextData.GetText(item.NameKey);
        var plus = PlusText;
        if (plus != null)
        {
            // A PlusMax of zero or less means no upper limit, so the number is always shown. The
            // format gives "+3" for 3, "-2" for -2 and an empty text for 0.
            if (item.PlusMax <= 0 || item.PlusValue < item.PlusMax)
            {
                plus.Text = item.PlusValue.ToString("+#;-#;#", CultureInfo.InvariantCulture);
                plus.FontSize = m_plusTextFontSizeOrg;
            }
            else
            {
                // At the limit, for example 5 of 5, a word replaces the number and the font drops
                // to 90 percent: 38 becomes 34 after the cast.
                plus.Text = TextData.GetText("UI_ITEM_PARAM_PLUS_MAX");
                plus.FontSize = (int)(m_plusTextFontSizeOrg * 0.9f);
            }
        }
        m_itemEquip?.Owner.SetActive(item.EquipPlayer != EPlayer.Invalid);
        switch (item.Category)
        {
            // Sword, shield and cloth take their crack warning from the record; OnUpdate uses the
            // flag to choose the pulse colour.
            case EItemCategory.SWORD:
            case EItemCategory.SHIELD:
            case EItemCategory.CLOTH:
                m_isCrackAlert = item.IsCrack;
                break;
            case EItemCategory.ARROW:
                // For arrows Endurance is the number left, so 12 is written as "x12".
                if (num != null) num.Text = item.Endurance.ToString("x#", CultureInfo.InvariantCulture);
                break;
        }
        m_itemIconCrack?.Owner.SetActive(m_isCrackAlert);
        // Zero endurance brings up both the break mark and the dark mask, and any other value
        // hides both.
        bool broken = item.Endurance == 0;
        m_itemBreakImage?.Owner.SetActive(broken);
        m_itemMaskImage?.Owner.SetActive(broken);
    }

    public void SetVisible(bool isVisible)
    {
        // Changes the alpha alone: the object stays active and keeps its state, and the next
        // Create sets the alpha back to 1.
        if (m_canvasGroup != null) m_canvasGroup.Alpha = isVisible ? 1f : 0f;
    }

    public void SetChangeIcon(bool isEnable) => m_itemChangeImage?.Owner.SetActive(isEnable);

    public bool IsChangeIconEnable() => m_itemChangeImage != null && m_itemChangeImage.Owner.ActiveSelf;

    public void SetCharmIcon(bool isEnable) => m_itemCharmIconImage?.Owner.SetActive(isEnable);

    public bool IsIconMaskEnable() => m_itemMaskImage != null && m_itemMaskImage.Owner.ActiveSelf;

    public void SetIconShake()
    {
        var rect = GetComponent<UIRect>();
        rect?.ShakeAnchored(1f, 10f, 20f, 90f, true);
    }

    /// <summary>
    /// Hides the parent cell at once through its canvas group, then reports completion one frame
    /// later, so a caller can wait on IsDisappearEffectCompleted. Without such a group nothing is
    /// hidden, but the flag is still set. The cell's alpha is not restored here.
    /// </summary>
    public void SetIconDisappearEffect()
    {
        m_isDisappearEffectCompleted = false;
        var cellGroup = Transform.Parent?.Owner.GetComponent<UICanvasGroup>();
        if (cellGroup != null) cellGroup.Alpha = 0f;
        StartRoutine(CompleteNextFrame());
    }

    private System.Collections.IEnumerator CompleteNextFrame()
    {
        yield return null;
        m_isDisappearEffectCompleted = true;
    }

    public void ResetFontSize()
    {
        if (m_itemName != null) TextEx.ResetFontSize(m_itemName);
        if (m_itemEquip != null) TextEx.ResetFontSize(m_itemEquip);
    }

    /// <summary>Advances the shine clock and the crack pulse that every icon shares.</summary>
    public static void UpdateAlertTimer() => UpdateAlertTimer(Clock.DeltaTime);

    public static void UpdateAlertTimer(float deltaTime)
    {
        // The remainder carries over into the next cycle: 2.9 plus 0.2 gives 0.1, not 0.
        s_shinyTimer = (s_shinyTimer + deltaTime) % ShinyCycle;
        // the phase wraps a whole number of periods so the sine keeps its precision in a long session
        s_breakAlertTimer = (s_breakAlertTimer + 5f * deltaTime) % (2f * MathF.PI);
        // The sine runs from -1 to 1, so red moves between 0 and 2/3 and is 1/3 at phase 0. At 5
        // radians per second one pulse takes about 1.26 seconds.
        s_breakAlertColor = new Color((MathF.Sin(s_breakAlertTimer) + 1f) / 3f, 0f, 0f, 1f);
    }

    /// <summary>Resets the shared clocks (check scenes and tests start from a known phase).</summary>
    public static void ResetAlertTimer()
    {
        s_shinyTimer = 0f;
        s_breakAlertTimer = 0f;
        // White is the starting value and not a point on the pulse; the next UpdateAlertTimer
        // replaces it with a red shade.
        s_breakAlertColor = Color.White;
    }

    protected override void OnUpdate()
    {
        if (s_shinyTimer < ShinyTime) m_shiny?.Play(ShinyTime);
        // Black adds nothing to the picture, so an icon without a crack warning keeps its own
        // colours. The tint is written every frame, which also clears the red once the warning
        // ends.
        var tint = m_isCrackAlert ? s_breakAlertColor : Color.Black;
        if (m_itemIconCrack != null) m_itemIconCrack.AddColor = tint;
        if (m_itemImage != null) m_itemImage.AddColor = tint;
    }

    public void OnClickItemIcon()
    {
        // The callback receives this icon, so one handler can serve many icons and read ItemInfo
        // from it. Input is disabled for one shot even when no callback is set.
        m_onClickItemIconCallback?.Invoke(this);
        GameInputManager.Instance?.SetInputDisableOneShot();
    }

    // ---- template ----

    internal static void BuildTemplate(SceneObject root)
    {
        // The art must be registered before the images below refer to it by path.
        ItemIconArt.RegisterSprites();
        root.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(IconSize, IconSize));
        var group = root.AddComponent<UICanvasGroup>();
        var baseImage = Image(root, "Base", Vector2.Zero, new Vector2(IconSize, IconSize));
        // The Image helper turns raycasts off, so the base is the one image here that takes them;
        // it is also the button's target graphic.
        baseImage.RaycastTarget = true;
        var crack = Image(root, "Crack", Vector2.Zero, new Vector2(IconSize, IconSize));
        // Being a child of the crack layer, the lines appear and vanish with it. The bar under the
        // break mark and the two arrows under the change mark rely on the same nesting.
        Image(crack.Owner, "CrackLines", Vector2.Zero, new Vector2(IconSize, IconSize), TexturePath + ItemIconArt.CrackMarkName);
        var picture = Image(root, "Picture", new Vector2(0f, 14f), new Vector2(150f, 150f));
        var shine = picture.Owner.AddComponent<UIShine>();
        var mask = Image(root, "Mask", Vector2.Zero, new Vector2(IconSize, IconSize), TexturePath + ItemIconArt.MaskName);
        var broken = Image(root, "Break", new Vector2(0f, 14f), new Vector2(110f, 110f), TexturePath + ItemIconArt.BreakMarkName);
        var brokenBar = Image(broken.Owner, "Bar", Vector2.Zero, new Vector2(80f, 18f));
        brokenBar.Color = Color.White;
        var charm = Image(root, "Charm", new Vector2(-80f, -40f), new Vector2(60f, 60f), TexturePath + ItemIconArt.CharmMarkName);
        var change = Image(root, "Change", new Vector2(78f, -40f), new Vector2(70f, 70f), TexturePath + ItemIconArt.ChangeMarkName);
        Image(change.Owner, "Left", new Vector2(-13f, 0f), new Vector2(24f, 34f), TexturePath + ItemIconArt.ChangeLeftName);
        Image(change.Owner, "Right", new Vector2(13f, 0f), new Vector2(24f, 34f), TexturePath + ItemIconArt.ChangeRightName);
        var name = Label(root, "Name", new Vector2(0f, -86f), new Vector2(220f, 50f), 30f, Color.White);
        name.BestFit = true;
        name.BestFitMaxSize = 30f;
        name.BestFitMinSize = 16f;
        // the badge and its letter on one object, so the mark shows and hides as one
        var equipBadge = Image(root, "Equip", new Vector2(-84f, 84f), new Vector2(54f, 54f), TexturePath + ItemIconArt.EquipMarkName);
        var equip = equipBadge.Owner.AddComponent<UIText>(t =>
        {
            t.AnchoredPosition = equipBadge.AnchoredPosition;
            t.SizeDelta = equipBadge.SizeDelta;
            t.FontSize = 34f;
            t.FontKey = "EN";
            t.Color = Color.White;
            t.Text = "E";
        });
        var nums = new UIText?[3];
        var pluses = new UIText?[3];
        for (int i = 0; i < 3; i++)
        {
            // The enum name serves as font key and as object name suffix, so the loop order must
            // match the language values used by Lang.
            string font = ((ZorSystem.ELanguage)i).ToString();
            nums[i] = Label(root, "Num" + font, new Vector2(50f, 86f), new Vector2(120f, 48f), 38f, Color.White, font, TextAnchor.MiddleRight);
            pluses[i] = Label(root, "Plus" + font, new Vector2(30f, 86f), new Vector2(160f, 48f), 38f, new Color(0.55f, 1f, 0.45f), font, TextAnchor.MiddleRight);
        }
        var button = root.AddComponent<UIButton>();
        button.TargetGraphic = baseImage;
        // OnCreate hooks the button and reads the labels, so these references have to be set
        // inside the initialiser.
        root.AddComponent<UIItemIcon>(c =>
        {
            c.m_canvasGroup = group;
            c.m_itemIcon = baseImage;
            c.m_itemIconCrack = crack;
            c.m_itemImage = picture;
            c.m_itemMaskImage = mask;
            c.m_itemCharmIconImage = charm;
            c.m_itemName = name;
            c.m_itemEquip = equip;
            c.m_itemNumTexts = nums;
            c.m_itemPlusTexts = pluses;
            c.m_itemBreakImage = broken;
            c.m_itemChangeImage = change;
            c.m_shiny = shine;
            c.m_button = button;
        });
    }

    internal static UIImage Image(SceneObject parent, string name, Vector2 position, Vector2 size, string? sprite = null)
    {
        var o = Objects.Create(name, parent);
        return o.AddComponent<UIImage>(i =>
        {
            i.AnchoredPosition = position;
            i.SizeDelta = size;
            i.Sprite = sprite;
            i.RaycastTarget = false;
        });
    }

    internal static UIText Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        string? font = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = Objects.Create(name, parent);
        // Without a font key the label becomes a TextEx with the default UI font, as the item name
        // does; a label with its own key, such as the language-specific numbers, stays a plain
        // UIText.
        UIText text = font == null ? o.AddComponent<TextEx>() : o.AddComponent<UIText>();
        text.AnchoredPosition = position;
        text.SizeDelta = size;
        text.FontSize = fontSize;
        text.FontKey = font ?? UIBuild.Font;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}
