/*
 * Lists the stages of one world and plays the effects still owed from the last play. Create builds
 * the cells from the player's progress and the pending IDs in DataManager, then enters either
 * ShowMenuEffect or ShowMenu. The effect routine runs clear, touha and unlock in turn, resets the
 * pending IDs and moves on to ShowMenu, the one state in which clicks are accepted. The stage ID
 * array and the cell array share their index, with the highest stage at 0, and the scroll
 * calculation relies on that order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// The stage list of one world: a column of stage cells, highest stage on top. After a stage has
/// been played it plays what was earned once (the stamps, the next stage unlocking); a cell's
/// play button opens the stage start confirmation.
/// </summary>
public sealed class UIHomeStageSelect : UIHomeMenuBase
{
    public enum EState { None = 0, ShowMenuEffect = 1, ShowMenu = 2, StageStartCheck = 3, NextScene = 4 }

    public const string PrefabPath = "UI/Home/HomeStageSelect/UI_HomeStageSelect";
    public const string StageMenuPrefabFilePath = "UI/Home/HomeStageSelect/UI_StageMenuCell";
    /// <summary>
    /// The height is used for the content's size and the scroll step as well, so it has to match
    /// the real cell prefab.
    /// </summary>
    public static readonly Vector2 StageMenuSize = new(958f, 424f);

    public UIRect? m_scrollViewRT;
    public SceneObject? m_scrollViewContent;
    public UIVerticalLayout? m_scrollViewContentVerticalLayoutGroup;
    public UIText? m_worldNameText;
    public UIButton? m_closeButton;
    private EState m_state = EState.None;
    /// <summary>
    /// Content position that centres the lowest stage, before clamping; ScrollTarget counts upward
    /// from it.
    /// </summary>
    private float m_scrollViewContentStartPosY;
    private UIRect? m_scrollViewContentRectTransform;
    private int[] m_stageMenuStageIDs = Array.Empty<int>();
    /// <summary>
    /// Runs parallel to m_stageMenuStageIDs; an entry is null when its cell could not be made.
    /// </summary>
    private UIStageMenuCell?[] m_uiStageMenuClass = Array.Empty<UIStageMenuCell?>();
    /// <summary>
    /// Stages with an effect to play in this showing; 0 means none.
    /// </summary>
    private int m_clearEffectStageID;
    private int m_touhaEffectStageID;
    private int m_unlockEffectStageID;

    public EState State => m_state;
    public IReadOnlyList<int> StageIDs => m_stageMenuStageIDs;
    public IReadOnlyList<UIStageMenuCell?> Cells => m_uiStageMenuClass;
    public UIRect? ContentRect => m_scrollViewContentRectTransform;

    /// <summary>The distance between two cells' positions, the step the list scrolls by.</summary>
    public float ScrollStep => (m_scrollViewContentVerticalLayoutGroup?.Spacing ?? 0f) + StageMenuSize.Y;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Create needs this rect to size the content, so OnCreate has to have run before it.
        m_scrollViewContentRectTransform = m_scrollViewContent?.GetComponent<UIRect>();
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public void Create(UIHomeMenuBase? topMenuClass, int currentStageID)
    {
        Create(topMenuClass);
        var world = StageData.StageID2WorldID(currentStageID);
        // A stage that belongs to no world falls back to the first world.
        if (world == EWorldID.Invalid) world = EWorldID.World_001_JJ;
        int n = StageData.GetWorldStageNum(world);
        if (m_worldNameText != null) m_worldNameText.Text = StageData.WorldID2WorldName(world);
        var content = m_scrollViewContentRectTransform;
        // Room for n cells, for example 10 * 424 = 4240. Layout spacing is not included, which
        // agrees with the spacing of 0 set in BuildTemplate.
        if (content != null) content.SizeDelta = new Vector2(content.SizeDelta.X, StageMenuSize.Y * n);
        m_clearEffectStageID = 0;
        m_touhaEffectStageID = 0;
        m_unlockEffectStageID = 0;
        m_stageMenuStageIDs = new int[n];
        SetStageIDs(world, m_stageMenuStageIDs);

        var data = DataManager.Instance;
        var user = data?.UserData;
        int arrive = user?.m_arriveStageID ?? 0;
        int pendingUnlock = data?.UnlockEffectStageID ?? 0;
        int pendingTouha = data?.TouhaEffectStageID ?? 0;
        var template = Templates.Get(StageMenuPrefabFilePath);
        m_uiStageMenuClass = new UIStageMenuCell?[n];
        for (int i = 0; i < n; i++)
        {
            int s = m_stageMenuStageIDs[i];
            var o = template?.Instantiate(m_scrollViewContent?.Transform, Vector3.Zero, Quaternion.Identity);
            // Skipping leaves a null entry at this index, so the later cells still line up with
            // their stage IDs.
            if (o == null) continue;
            o.Name = "UI_StageMenu_" + (i + 1).ToString("000", CultureInfo.InvariantCulture);
            int clear, touha, unlock;
            // For clear, touha and unlock alike, 0 means not reached, 1 means the effect is still
            // to be played and 2 means done. With a reached stage of 5 and a pending unlock of 6,
            // stage 5 gets clear 1 and stage 6 gets unlock 1, stage 4 is 2 in both, and stage 7 is
            // 0 in both.
            if (pendingUnlock == s + 1) { clear = 1; m_clearEffectStageID = s; }
            else clear = s <= arrive ? 2 : 0;
            if (s == pendingTouha) { touha = 1; m_touhaEffectStageID = s; }
            else touha = user != null && user.GetStageInfo(s).m_isTouha ? 2 : 0;
            if (s == pendingUnlock) { unlock = 1; m_unlockEffectStageID = s; }
            else unlock = s <= arrive + 1 ? 2 : 0;
            var cell = o.GetComponent<UIStageMenuCell>();
            cell?.Create(s, OnClickStageMenuPlayButtonCallback, clear, touha, unlock);
            m_uiStageMenuClass[i] = cell;
        }
        float g = ScrollStep;
        // With 10 cells and a step of 424 this is 424 * 4 + 212 = 1908, the distance from the
        // content's middle to the centre of its lowest cell.
        m_scrollViewContentStartPosY = g * (n / 2 - 1) + g * 0.5f;
        if (m_clearEffectStageID > 0 || m_touhaEffectStageID > 0 || m_unlockEffectStageID > 0)
        {
            // The effect routine does its own scrolling and switches to ShowMenu at the end, so
            // the plain path below is left out.
            ChangeState(EState.ShowMenuEffect);
            return;
        }
        StartRoutine(SetCurrentStageScrollView(currentStageID, false));
        ChangeState(EState.ShowMenu);
    }

    /// <summary>The world's stages in display order, highest first.</summary>
    public static void SetStageIDs(EWorldID worldID, int[] stageMenuStageIds)
    {
        ArgumentNullException.ThrowIfNull(stageMenuStageIds);
        int first = StageData.GetWorldStartStageID(worldID);
        // The smaller count protects a short array; in a longer one the remaining entries are left
        // as they were. A world starting at stage 1 with three stages gives 3, 2, 1.
        int n = Math.Min(StageData.GetWorldStageNum(worldID), stageMenuStageIds.Length);
        for (int i = 0; i < n; i++) stageMenuStageIds[i] = first + n - 1 - i;
    }

    /// <summary>
    /// Gives -1 for a stage that is not in this list.
    /// </summary>
    public int GetStageMenuArrayIndex(int stageID) => Array.IndexOf(m_stageMenuStageIDs, stageID);

    /// <summary>The content position that brings a stage into view, within the content's bounds.</summary>
    public float ScrollTarget(int stageID)
    {
        int n = m_stageMenuStageIDs.Length;
        int i = GetStageMenuArrayIndex(stageID);
        // Steps counted from the bottom: the lowest stage has k = 0 and the highest n - 1. An
        // unknown stage is treated like the lowest.
        int k = i < 0 ? 0 : n - i - 1;
        float contentH = m_scrollViewContentRectTransform?.SizeDelta.Y ?? 0f;
        float viewH = m_scrollViewRT?.Size.Y ?? 0f;
        float h = Math.Max(0f, contentH - viewH);
        // A 4240 high content in a 1320 view can move 1460 either way. Of 10 stages the lowest
        // asks for 1908 and is held at 1460, while the fifth from the bottom gets 1908 - 4 * 424 =
        // 212. Content shorter than the view stays at 0.
        return Math.Clamp(m_scrollViewContentStartPosY - k * ScrollStep, -h / 2f, h / 2f);
    }

    public IEnumerator SetCurrentStageScrollView(int currentStageID, bool isLerp)
    {
        // Lets a frame pass before positions and sizes are read, so that the new cells have had a
        // chance to be laid out.
        yield return null;
        var content = m_scrollViewContentRectTransform;
        if (content == null) yield break;
        var to = new Vector2(0f, ScrollTarget(currentStageID));
        // Leftover scroll movement and an earlier tween are stopped first, or they would go on
        // moving the content away from the new target.
        GetComponentInChildren<UIScrollView>()?.StopMovement();
        Tweens.System.KillTarget(content);
        if (!isLerp)
        {
            content.AnchoredPosition = to;
            yield break;
        }
        // The routine ends without waiting for this tween, so a caller that needs the list at rest
        // must wait 0.25 seconds itself. SetTarget is what lets KillTarget find the tween later.
        content.MoveAnchoredTo(to, 0.25f).SetEase(EEase.InOutCubic).SetTarget(content);
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        if (state == EState.ShowMenuEffect) StartRoutine(ShowMenuEffect());
    }

    private UIStageMenuCell? CellOf(int stageID)
    {
        int i = GetStageMenuArrayIndex(stageID);
        return i < 0 ? null : m_uiStageMenuClass[i];
    }

    private IEnumerator ShowMenuEffect()
    {
        if (m_clearEffectStageID > 0) yield return SetCurrentStageScrollView(m_clearEffectStageID, false);
        // When both effects are due this second jump decides the final position.
        if (m_touhaEffectStageID > 0) yield return SetCurrentStageScrollView(m_touhaEffectStageID, false);
        yield return Wait.Seconds(0.5f);
        UIStageMenuCell? picked = null;
        var clear = m_clearEffectStageID > 0 ? CellOf(m_clearEffectStageID) : null;
        if (clear != null)
        {
            // picked remembers the cell whose effect was started last; the waiting loops watch it
            // until it is back in the Show state.
            picked = clear;
            clear.ShowClearEffect();
            SoundManager.Instance?.PlaySE(ESound.SE_UI_StageMenuClear, 0f);
            while (clear.State != UIStageMenuCell.EState.Show) yield return null;
        }
        var touha = m_touhaEffectStageID > 0 ? CellOf(m_touhaEffectStageID) : null;
        if (touha != null)
        {
            picked = touha;
            touha.ShowTouhaEffect();
            SoundManager.Instance?.PlaySE(ESound.SE_UI_StageMenuTouha, 0f);
        }
        while (picked != null && picked.State != UIStageMenuCell.EState.Show) yield return null;
        if (m_unlockEffectStageID > 0)
        {
            yield return SetCurrentStageScrollView(m_unlockEffectStageID, true);
            // As long as the scroll tween, so the unlock effect starts once its cell has arrived.
            yield return Wait.Seconds(0.25f);
            var unlock = CellOf(m_unlockEffectStageID);
            if (unlock != null)
            {
                picked = unlock;
                unlock.ShowUnlockEffect();
            }
        }
        while (picked != null && picked.State != UIStageMenuCell.EState.Show) yield return null;
        yield return Wait.Seconds(0.5f);
        var data = DataManager.Instance;
        if (data != null)
        {
            // Cleared after the effects have run, so the next Create does not play them again. If
            // the routine is cut short, the IDs stay and the effects are still due.
            data.TouhaEffectStageID = 0;
            data.UnlockEffectStageID = 0;
        }
        m_clearEffectStageID = 0;
        m_touhaEffectStageID = 0;
        m_unlockEffectStageID = 0;
        // Comes last, because it is this state that makes the close and play buttons respond.
        ChangeState(EState.ShowMenu);
    }

    public void OnClickCloseButton()
    {
        if (m_state != EState.ShowMenu) return;
        Close(false);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    public void OnClickStageMenuPlayButtonCallback(int stageID)
    {
        // Presses during the effects are dropped. The check that follows also turns away a stage
        // without a cell, since null does not match the pattern.
        if (m_state != EState.ShowMenu) return;
        // a cell still under its lock mask is not playable
        if (CellOf(stageID) is not { Unlock: >= 2 }) return;
        var confirm = HomeMenuManager.Instance?.UIHomeStageSelect2Class;
        if (confirm == null) return;
        confirm.Open(stageID);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.StageSelect);
        var main = HomeWindowLayout.MainPanel(root, 0f);
        var bg = UIBuild.Box(main, "BG", Vector2.Zero, Vector2.Zero, new Color(0.86f, 0.78f, 0.62f));
        bg.Stretch();
        bg.Sprite = "UI/Common/StripeBackground";
        bg.ImageType = EImageType.Simple;
        main.AddComponent<UIScrollBGImage>(s => s.m_scrollRawImage = bg);
        var view = UIBuild.Child(main, "ScrollView");
        // Its height of 1320 is the view height that ScrollTarget reads through m_scrollViewRT.
        var viewRect = view.AddComponent<UIImage>(i => { i.AnchoredPosition = new Vector2(0f, -280f); i.SizeDelta = new Vector2(1125f, 1320f); i.Color = Color.Clear; });
        view.AddComponent<UIMask>(m => m.ShowMaskGraphic = false);
        var content = UIBuild.Child(view, "Content");
        // One cell high for now; Create sets the real height from the number of stages.
        var contentRect = content.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(1125f, StageMenuSize.Y));
        var layout = content.AddComponent<UIVerticalLayout>(l => { l.Spacing = 0f; l.ControlChildWidth = false; l.ChildAlignX = 0.5f; });
        view.AddComponent<UIScrollView>(s => { s.Content = contentRect; s.Vertical = true; s.Horizontal = false; });
        view.AddComponent<UIWheelScroll>();

        // Header and footer hang from the root and not from the scroll view, so they stay in place
        // while the list moves.
        var header = HomeWindowLayout.EdgePanel(root, true, 270f, 160f);
        var plate = UIBuild.Box(header, "WorldNamePlate", Vector2.Zero, new Vector2(760f, 130f), UIBuild.Frame, 0.5f);
        plate.Sprite = "UI/Common/Panel";
        var name = UIBuild.Text(plate.Owner, "WorldName", Vector2.Zero, new Vector2(720f, 120f), 60f, Color.White);
        var footer = HomeWindowLayout.EdgePanel(root, false, 40f, 200f);
        var close = HomeWindowLayout.CloseButton(footer, Vector2.Zero);
        // Written here because the component keeps just the button, not its caption.
        close.Caption.Text = TextData.GetText("UI_BUTTON_CLOSE");
        root.AddComponent<UIHomeStageSelect>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_headerRootObject = header;
            w.m_footerRootObject = footer;
            w.m_scrollViewRT = viewRect;
            w.m_scrollViewContent = content;
            w.m_scrollViewContentVerticalLayoutGroup = layout;
            w.m_worldNameText = name;
            w.m_closeButton = close.Button;
        });
    }
}
