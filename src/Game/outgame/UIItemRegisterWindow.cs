/*
 * Shows one item and, on request, registers it through two server calls in a row. Create fills the
 * window from the icon it is given and sets Show, which unlocks the register button. From there
 * RegisterLibrary sends the item's serial, and after a good reply GetUserLibraryItems fetches the
 * book again and ends in Close, which destroys the window. A failed reply in either routine opens
 * the title dialog and stops the chain where it is.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// Registers one item of the item box in the item book: the item leaves the box for good and its book entry
/// counts one more. Shows the item, its attack and defence with the plus bonus, and how often it is registered.
/// </summary>
public sealed class UIItemRegisterWindow : Component
{
    /// <summary>
    /// RegisterLibrary and GetUserLibraryItems are the two request steps and follow each other by
    /// themselves; Close is the end of the window's life.
    /// </summary>
    public enum EState { None = 0, Show = 1, RegisterLibrary = 2, GetUserLibraryItems = 3, Close = 4 }

    public const string PrefabPath = "UI/Common/ItemRegisterWindow/UI_ItemRegisterWindow";

    public SceneObject? m_rootObject;
    public SceneObject? m_itemIconRootObject;
    public UIText? m_itemNameText;
    public UIText? m_itemPowerNumText;
    public UIText?[] m_itemDescriptionText = new UIText?[3];
    public UIText? m_registerNumText;
    public UIText? m_registerButtonText;
    public UIButton? m_registerButton;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    private EState m_state = EState.None;
    private UIItemMenu? m_itemMenuClass;
    private UIItemIcon? m_itemIconClass;
    /// <summary>
    /// Attack and defence texts with their size tags already filled in by OnCreate. Both are empty
    /// until then, so Create has to run after OnCreate.
    /// </summary>
    private string m_itemParamAtkText = "";
    private string m_itemParamDefText = "";

    public EState State => m_state;
    public string PowerText => m_itemPowerNumText?.Text ?? "";
    public string RegisterNumText => m_registerNumText?.Text ?? "";

    /// <summary>
    /// The template is registered on the first call; later calls get the registered one back.
    /// </summary>
    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    protected override void OnCreate()
    {
        // The safe area adjustment is skipped when the root or its rect is missing.
        if (m_rootObject?.GetComponent<UIRect>() is { } rootRect) ZorSystem.SetSafeAreaFooterUI(rootRect);
        m_state = EState.None;
        m_itemParamAtkText = Sized(UIItemWindow.ItemParamAtkTextKey);
        m_itemParamDefText = Sized(UIItemWindow.ItemParamDefTextKey);
        OutgameLayout.ShowDeviceLanguage(m_itemDescriptionText);
        if (m_registerButton != null) m_registerButton.Clicked += OnClickRegisterButton;
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
    }

    /// <summary>
    /// Fills the two size tags with the font sizes for 48 and 40. The invariant culture keeps the
    /// numbers' form the same whatever the device's region.
    /// </summary>
    private static string Sized(string key) => TextData.GetText(key)
        .Replace("<SIZE1>", TextEx.GetFontSize(48).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("<SIZE2>", TextEx.GetFontSize(40).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>How often the item is registered, as the window tells it (0 for an item never registered).</summary>
    public static string RegisterNum(int registered) =>
        TextData.GetText("UI_LIBRARY_ITEM_REGISTER_NUM").Replace("<N>", Math.Max(registered, 0).ToString("#,0", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// With no icon or no item the item's texts stay as they are, but the register caption is still
    /// set and the state still becomes Show.
    /// </summary>
    public void Create(UIItemMenu? itemMenuClass, UIItemIcon? itemIconClass)
    {
        m_itemMenuClass = itemMenuClass;
        m_itemIconClass = itemIconClass;
        var item = itemIconClass?.ItemInfo;
        if (item != null && m_itemIconRootObject != null)
        {
            // Makes a fresh icon from the template under this window; the icon passed in stays
            // where it is and is kept for its item data.
            var copy = UIItemIcon.RegisterTemplate().Instantiate(m_itemIconRootObject.Transform).GetComponent<UIItemIcon>()!;
            if (copy.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
            copy.Transform.LocalScale = m_itemIconRootObject.Transform.LocalScale;
            copy.Create(item, true, null, false, false);
            copy.ResetFontSize();
        }
        if (item != null)
        {
            // Line breaks in the name become spaces, so the name is set as a single line.
            if (m_itemNameText != null) m_itemNameText.Text = TextData.GetText(item.NameKey).Replace("\n", " ", StringComparison.Ordinal);
            if (m_itemPowerNumText != null) m_itemPowerNumText.Text = UIItemWindow.PowerText(item, m_itemParamAtkText, m_itemParamDefText);
            // Picks the text for the device's language from the array; nothing is written if there
            // is none.
            var description = OutgameLayout.DeviceLanguageText(m_itemDescriptionText);
            if (description != null)
            {
                string text = TextData.GetText("UI_LIBRARY_REGISTER_MESSAGE");
                // Japanese goes through the line break component, which is reused if the text
                // already has one and added otherwise. Other languages are set directly.
                if (ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP)
                {
                    (description.GetComponent<JapaneseLineBreakText>() ?? description.Owner.AddComponent<JapaneseLineBreakText>()).SetText(text);
                }
                else
                {
                    description.Text = text;
                }
            }
            // Comparing with true folds three cases into 0: no data manager, no entry for the
            // item, and an entry counted 0.
            int registered = DataManager.Instance?.UserLibraryItemData.LibraryItems.TryGetValue(item.ID, out var entry) == true ? entry.registered : 0;
            if (m_registerNumText != null) m_registerNumText.Text = RegisterNum(registered);
        }
        if (m_registerButtonText != null) m_registerButtonText.Text = TextData.GetText("UI_ITEM_WINDOW_REGISTER");
        // From here on register clicks are accepted; before this the state is None and they are
        // ignored.
        m_state = EState.Show;
    }

    /// <summary>
    /// Stores the state, then starts the routine or the destruction that belongs to it. None and
    /// Show start nothing.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.RegisterLibrary:
                // The serial is read once, here, and passed by value, so the steps after the reply
                // do not depend on the icon. It is -1 when there is no item.
                StartRoutine(RegisterLibrary(m_itemIconClass?.ItemInfo?.SerialNo ?? -1));
                break;
            case EState.GetUserLibraryItems:
                StartRoutine(GetUserLibraryItems());
                break;
            case EState.Close:
                Objects.Destroy(Owner);
                break;
        }
    }

    private IEnumerator RegisterLibrary(int serial)
    {
        OutgameRequest.ShowLoading(true);
        // Runs before the request is sent, with the item taken from the icon.
        if (m_itemIconClass?.ItemInfo is { } item) UISynthesisItemMenu.Detach(item);
        NetManager.Instance?.RegLibraryItems(serial);
        yield return OutgameRequest.WhileLoading();
        // The loading display goes off before the result is looked at, so it is also gone when the
        // routine stops on an error.
        OutgameRequest.ShowLoading(false);
        // On failure the state stays at RegisterLibrary, so the register button does nothing from
        // then on and the close button is the way out.
        if (!OutgameRequest.Succeeded)
        {
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
            yield break;
        }
        // The serial is pushed first and the menu is asked to show the effect after it. This waits
        // for the good reply, so a refused item gets no effect.
        UIItemMenu.PushDisappearEffect(serial);
        m_itemMenuClass?.ShowDisappearEffect(0f);
        ChangeState(EState.GetUserLibraryItems);
    }

    /// <summary>
    /// Fetches the book again after the registering, then updates the top menu's icon and closes.
    /// </summary>
    private IEnumerator GetUserLibraryItems()
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.GetLibraryItems();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (!OutgameRequest.Succeeded)
        {
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
            yield break;
        }
        // Comes after the successful reply, so the icon is not refreshed when the fetch failed.
        HomeMenuManager.Instance?.UpdateTopMenuLibraryBatchIcon();
        ChangeState(EState.Close);
    }

    public void OnClickRegisterButton()
    {
        // ChangeState leaves Show during the first click, so a double tap sends one request.
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        ChangeState(EState.RegisterLibrary);
    }

    /// <summary>
    /// Not tied to Show, so it also closes the window after a failed request has left the state at
    /// one of the request steps.
    /// </summary>
    public void OnClickCloseButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        ChangeState(EState.Close);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        UIBuild.ModalRoot(root, HomeLayers.Synthesis, 0.6f);
        // OnCreate hands this object to the safe area adjustment through m_rootObject; the paper
        // and its contents are its children and move with it.
        var footer = UIBuild.Child(root, "Root");
        footer.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1125f, 1300f)));
        var size = new Vector2(1000f, 1200f);
        var paper = HomeWindowLayout.Paper(footer, Vector2.Zero, size);
        // Create places the copied icon at the zero position of this object, so moving it moves
        // the icon. Its size is that of one icon.
        var iconRoot = UIBuild.Child(paper, "ItemIconRoot");
        iconRoot.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 380f); r.SizeDelta = new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize); });
        var name = UIBuild.Text(paper, "ItemNameText", new Vector2(0f, 210f), new Vector2(900f, 90f), 56f, UIBuild.Ink);
        var power = UIBuild.Text(paper, "ItemPowerNumText", new Vector2(0f, 120f), new Vector2(900f, 80f), 44f, UIBuild.Ink);
        // One text per language in an array, from which OnCreate and Create choose by the device's
        // language.
        var descriptions = OutgameLayout.LanguageTexts(paper, "ItemDescriptionText", new Vector2(0f, -30f), new Vector2(880f, 200f), 40f, UIBuild.Ink);
        var count = UIBuild.Text(paper, "RegisterNumText", new Vector2(0f, -180f), new Vector2(900f, 70f), 44f, UIBuild.Frame);
        var register = UIBuild.Button(paper, "RegisterButton", new Vector2(0f, -320f), new Vector2(520f, 150f), UIBuild.YesColor);
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -480f));
        root.AddComponent<UIItemRegisterWindow>(w =>
        {
            w.m_rootObject = footer;
            w.m_itemIconRootObject = iconRoot;
            w.m_itemNameText = name;
            w.m_itemPowerNumText = power;
            w.m_itemDescriptionText = descriptions;
            w.m_registerNumText = count;
            w.m_registerButton = register.Button;
            w.m_registerButtonText = register.Caption;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
