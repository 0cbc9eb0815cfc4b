/*
 * Plays the login bonus as a chain of states. Open works out the amounts and enters ReelRoll,
 * OnUpdate scrolls the strip, and a tap moves on to ReelStop, whose tween leads to GoldAddEffect;
 * a coroutine then reaches CloseWait, which shows the close button. ChangeState runs the entry
 * action of a state, so assigning m_state directly would skip it. The user's gold already contains
 * the bonus when Open runs, so the display starts from the total minus the bonus and counts up to
 * the total.
 */
using System.Collections;
using System.Numerics;
using Engine.Device;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Protocol.Rules;

namespace Game.Outgame;

/// <summary>
/// The daily login bonus: a one-reel slot that rolls until tapped, stops on the bonus day's
/// picture and then counts the gold received up to the new total. The server has already paid it.
/// </summary>
public sealed class UILoginBonus : Component
{
    /// <summary>
    /// A run passes through ReelRoll, ReelStop, GoldAddEffect and CloseWait in that order; the
    /// input handlers compare against these to ignore taps that come at the wrong time.
    /// </summary>
    public enum EState { None = 0, Open = 1, Close = 2, ReelRoll = 3, ReelStop = 4, GoldAddEffect = 5, CloseWait = 6 }

    public const string PrefabPath = "UI/Home/LoginBonus/UI_LoginBonus";
    /// <summary>
    /// Height of one set of day pictures: 6 cells of 420 make 2520. A change to the cell height or
    /// DayCount must be carried over here, or the wrap will jump.
    /// </summary>
    public const float SlotImageSizeH = 2520f;
    public const float SlotImageCellSizeH = 420f;
    public const float SlotImageCellOffsetV = 1f / 6f;
    /// <summary>
    /// Measured in strip heights per second: 2.0 moves 5040 units, or twelve day pictures, each
    /// second.
    /// </summary>
    public const float SlotReelSpeed = 2.0f;
    public const float ReelStopEffectExpansionTime = 0.03f;
    public const float ReelStopEffectBoundTime = 0.3f;
    public const float ReelStopEffectFlashTime = 0.15f;
    public const int DayCount = 6;

    /// <summary>
    /// Indexed by DayIndex, so it needs DayCount entries.
    /// </summary>
    public static readonly ESound[] ReelStopDaySEs =
    {
        ESound.SE_UI_SlotNormal, ESound.SE_UI_SlotNormal, ESound.SE_UI_SlotNormal,
        ESound.SE_UI_SlotNormal, ESound.SE_UI_SlotNormal, ESound.SE_UI_SlotNormal,
    };

    public Canvas? m_canvas;
    public UIUserGold? m_userGoldClass;
    public SceneObject? m_slotRootObject;
    public UIRect? m_reelRollRawImage;
    public UIRect? m_reelRollRawImage2;
    public UIImage? m_reelImage;
    public UIText? m_reelDayText;
    public EffectUGuiBase? m_effectClass;
    public SceneObject? m_goldGetFrameObject;
    public UICanvasGroup? m_goldGetFrameCanvasGroup;
    public UIText? m_otsuText;
    public UIText? m_goldText;
    public UIText? m_goldGetText;
    public UIButton? m_closeButton;
    public UIButton? m_touchArea;
    /// <summary>
    /// Sprite names by day index, shared with the rolling strip so that the stopped picture matches
    /// the one that rolled past.
    /// </summary>
    public string?[] m_reelSprites = new string?[DayCount];
    private EState m_state = EState.None;
    private int m_day;
    private int m_getGold;
    /// <summary>
    /// A fraction of one strip height. It is not cleared by ResetReel, so a later roll continues
    /// from the offset where the last one stopped.
    /// </summary>
    private float m_scrollV;
    /// <summary>
    /// Kept so that ResetReel can kill a stop animation still in progress before it restores the
    /// slot's scale.
    /// </summary>
    private Sequence? m_scaleSequence;

    public EState State => m_state;
    public int Day => m_day;
    public int GetGold => m_getGold;
    /// <summary>The strip's offset, 0 to below 1 strip height.</summary>
    public float ScrollV => m_scrollV;

    /// <summary>The gold of a bonus day: the day's entry times the rate of the furthest stage, cut to a whole number.</summary>
    public static int BonusGold(int day, int arriveStageID) =>
        ConfigRules.LoginBonusGold(ConfigData.ServerConfigs, day, arriveStageID, missing => Diagnostics.Warning("LoginBonus", missing));

    /// <summary>The picture and sound index of a day; a day off the six-day cycle is clamped onto it.</summary>
    public static int DayIndex(int day)
    {
        // Clamps instead of wrapping: day 3 gives index 2, day 0 gives 0 and day 7 gives 5, the
        // last two with a warning. The result is therefore a valid index for the sprites and
        // sounds.
        int index = Math.Clamp(day, 1, DayCount) - 1;
        if (index != day - 1) Diagnostics.Warning("LoginBonus", $"Bonus day {day} lies outside 1..{DayCount}; day {index + 1}'s picture is shown.");
        return index;
    }

    protected override void OnCreate()
    {
        m_state = EState.None;
        m_day = 0;
        m_getGold = 0;
        m_scrollV = 0f;
        m_scaleSequence = null;
        if (m_otsuText != null) m_otsuText.Text = TextData.GetText("UI_LOGIN_BONUS_OTSU");
        if (m_goldGetText != null) m_goldGetText.Text = TextData.GetText("UI_LOGIN_BONUS_GET");
        m_closeButton?.Owner.SetActive(false);
        m_userGoldClass?.SetPlusButtonActive(false);
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        if (m_touchArea != null) m_touchArea.Clicked += OnClickTouchArea;
        ResetReel();
    }

    public void Create() { }

    /// <summary>
    /// Returns the slot to its rolling look: strip visible, stop picture and gold frame hidden. The
    /// tween is killed before the scale is set to one, since a running tween would overwrite it.
    /// </summary>
    private void ResetReel()
    {
        m_reelRollRawImage?.Owner.SetActive(true);
        m_reelRollRawImage2?.Owner.SetActive(false);
        m_reelImage?.Owner.SetActive(false);
        m_goldGetFrameObject?.SetActive(false);
        if (m_goldGetFrameCanvasGroup != null) m_goldGetFrameCanvasGroup.Alpha = 0f;
        m_scaleSequence?.Kill();
        m_scaleSequence = null;
        if (m_slotRootObject != null) m_slotRootObject.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Call once the user data holds the paid bonus. The status bar is hidden here and Close brings
    /// it back, so the two calls belong together.
    /// </summary>
    public void Open(int day)
    {
        UIUserStatusManager.Instance?.SetVisible(false);
        m_day = day;
        var user = DataManager.Instance?.UserData;
        m_getGold = BonusGold(day, user?.m_arriveStageID ?? 0);
        if (m_goldText != null) m_goldText.Text = UIFormat.Number(m_getGold);
        // Shows the total from before the bonus. With 1500 gold now and a bonus of 500 it starts
        // at 1000, and GoldCount later runs it up to 1500.
        m_userGoldClass?.SetGoldNum((user?.m_gold ?? 0) - m_getGold);
        Owner.SetActive(true);
        ResetReel();
        m_closeButton?.Owner.SetActive(false);
        ChangeState(EState.ReelRoll);
        // The loop runs until ReelStop ends it.
        SoundManager.Instance?.PlayLoopSE(ESound.SE_UI_SlotRoll);
    }

    public void Close()
    {
        Owner.SetActive(false);
        UIUserStatusManager.Instance?.SetVisible(true);
        var now = DateTime.Now;
        // Seconds left until the next local midnight, used as the delay of the login bonus
        // notification; closing at 23:00:00 gives 3600. The cast drops fractions of a second.
        int seconds = (int)(now.Date.AddDays(1) - now).TotalSeconds;
        LocalNotificationManager.SetNotification(LocalNotificationManager.EType.LoginBonus, seconds);
    }

    /// <summary>
    /// Sets the state before its entry action, so code started by that action already sees the new
    /// state. None, Open and Close have no entry action.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.ReelRoll:
                ResetReel();
                break;
            case EState.ReelStop:
                ReelStop();
                break;
            case EState.GoldAddEffect:
                // Both routines start together: one reveals the frame while the other counts the
                // gold and decides when the state ends.
                StartRoutine(GoldFrame());
                StartRoutine(GoldCount());
                break;
            case EState.CloseWait:
                m_closeButton?.Owner.SetActive(true);
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (m_state != EState.ReelRoll) return;
        // The remainder keeps the offset below 1: 0.99 plus a step of 0.03 becomes 0.02, which
        // looks the same as 1.02 because the pictures repeat.
        m_scrollV = (m_scrollV + SlotReelSpeed * Clock.DeltaTime) % 1f;
        PlaceStrip(m_reelRollRawImage, m_scrollV);
    }

    // the strip holds the six pictures twice over, so an offset of a whole strip looks the same as none
    private static void PlaceStrip(UIRect? strip, float offset)
    {
        if (strip == null) return;
        // The strip hangs from its top edge, so half a cell up centres day 1 at offset 0. An
        // offset of 0.5 adds 1260 units and brings day 4 to the centre.
        strip.AnchoredPosition = new Vector2(0f, SlotImageCellSizeH / 2f + offset * SlotImageSizeH);
    }

    public void OnClickTouchArea()
    {
        // Accepts a tap during the roll alone, so a second tap cannot restart the stop animation.
        if (m_state != EState.ReelRoll) return;
        ChangeState(EState.ReelStop);
    }

    /// <summary>
    /// Stops the reel on the bonus day wherever the strip happens to be. The slot swells to 1.2,
    /// the still picture replaces the strip at that peak, and the slot bounces back to 1 before the
    /// gold part begins. Without a slot object the scaling is left out and the callbacks still run.
    /// </summary>
    private void ReelStop()
    {
        int index = DayIndex(m_day);
        if (m_effectClass != null)
        {
            m_effectClass.Owner.SetActive(true);
            m_effectClass.StartEffect();
        }
        var slot = m_slotRootObject?.Transform;
        var sequence = Tweens.Sequence();
        if (slot != null) sequence.Append(slot.ScaleTo(1.2f, ReelStopEffectExpansionTime).SetEase(EEase.Linear));
        sequence.AppendCallback(() =>
        {
            if (m_reelImage == null) return;
            m_reelImage.Owner.SetActive(true);
            m_reelImage.Sprite = m_reelSprites[index];
            m_reelImage.Color = Color.White;
            if (m_reelDayText != null) m_reelDayText.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_reelRollRawImage?.Owner.SetActive(false);
        });
        if (slot != null) sequence.Append(slot.ScaleTo(1f, ReelStopEffectBoundTime).SetEase(EEase.OutBounce));
        sequence.AppendCallback(() =>
        {
            // The callback comes after the tween, by which time the window may be gone or in
            // another state; the check prevents a late jump to the gold step.
            if (IsAlive && m_state == EState.ReelStop) ChangeState(EState.GoldAddEffect);
        });
        // Ties the sequence to this component as its target.
        sequence.SetTarget(this);
        sequence.Play();
        m_scaleSequence = sequence;
        SoundManager.Instance?.StopLoopSE();
        SoundManager.Instance?.PlaySE(ReelStopDaySEs[index], 0f);
    }

    /// <summary>
    /// Activates the frame while its alpha is still 0 from ResetReel and reveals it one frame
    /// later.
    /// </summary>
    private IEnumerator GoldFrame()
    {
        m_goldGetFrameObject?.SetActive(true);
        yield return null;
        if (m_goldGetFrameCanvasGroup != null) m_goldGetFrameCanvasGroup.Alpha = 1f;
    }

    /// <summary>
    /// Counts up to the user's current gold and waits a fixed second before allowing the close,
    /// whatever the length of the counting animation.
    /// </summary>
    private IEnumerator GoldCount()
    {
        m_userGoldClass?.SetGoldNumLerp(DataManager.Instance?.UserData.m_gold ?? 0);
        yield return Wait.Seconds(1f);
        ChangeState(EState.CloseWait);
    }

    public void OnClickCloseButton()
    {
        // Guards against a click before the count is over, which would close the window early.
        if (m_state != EState.CloseWait) return;
        Close();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    /// <summary>The colour of each day's cell on the strip: one hue per day.</summary>
    public static Color DayColor(int index) => OutgameLayout.FromHue(index * 60f + 20f, 0.6f, 0.95f);

    public const string DayPicturePath = "UI/Home/LoginBonus/Texture/Day";

    /// <summary>
    /// The picture of a day (index 0 for day 1): the day's gold, more each day, from a few coins to a
    /// chest of them, taken by the picture studio and kept as a sprite.
    /// </summary>
    public static string DayPicture(int index)
    {
        string path = DayPicturePath + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var texture = PictureStudio.Get(new PictureStudio.Shot("LoginBonusDay" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 256,
            root => LoginBonusGold.Build(root, index), Vector3.Normalize(new Vector3(0f, -0.55f, -1f)), Vector3.Zero, 0.56f));
        // Registers the sprite under its path once; later calls find it there and return the same
        // name.
        if (!UISprites.Exists(path)) UISprites.Register(new UISprite(path) { Size = new Vector2(380f, 380f), Texture = texture });
        return path;
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.LoginBonus);
        var touch = UIBuild.Child(root, "TouchArea");
        touch.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0.04f, 0.03f, 0.1f, 0.85f); });
        // A pressed scale of 1 stops this full-screen area from shrinking visibly when tapped.
        var touchButton = touch.AddComponent<UIButton>(b => b.PressedScale = 1f);
        var otsu = UIBuild.Text(root, "OtsuText", new Vector2(0f, 760f), new Vector2(1000f, 200f), 64f, Color.White);
        var gold = UIUserGold.Build(root, new Vector2(0f, -295f));
        var slot = UIBuild.Child(root, "Slot");
        slot.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 150f); r.SizeDelta = new Vector2(640f, 560f); });
        var body = UIBuild.Box(slot, "Body", Vector2.Zero, new Vector2(640f, 560f), new Color(0.8f, 0.2f, 0.25f), 0.2f);
        body.Sprite = "UI/Common/Panel";
        var window = UIBuild.Child(slot, "ReelWindow");
        window.AddComponent<UIImage>(i => { i.SizeDelta = new Vector2(440f, SlotImageCellSizeH); i.Color = UIBuild.Paper; });
        window.AddComponent<UIMask>();
        var days = new string?[DayCount];
        for (int d = 0; d < DayCount; d++) days[d] = DayPicture(d);
        var strip = Strip(window, "ReelRoll", days);
        // The second strip is built alike, but ResetReel keeps it hidden and OnUpdate moves just
        // the first.
        var strip2 = Strip(window, "ReelRoll2", days);
        var stop = UIBuild.Box(window, "ReelImage", Vector2.Zero, new Vector2(380f, 380f), Color.White);
        var stopDay = DayLabel(stop.Owner);
        var flash = UIBuild.Box(slot, "StopEffect", Vector2.Zero, new Vector2(700f, 620f), Color.White, 0.2f);
        flash.Sprite = "UI/Common/Panel";
        // Starts invisible; ReelStop triggers the flash through the effect component.
        flash.Alpha = 0f;
        var effect = flash.Owner.AddComponent<EffectUGuiBase>(e => { e.m_rawImage = flash; e.m_effectColor = new Color(1f, 1f, 0.85f); });
        var frame = UIBuild.Child(root, "GoldGetFrame");
        frame.AddComponent<UIImage>(i => { i.AnchoredPosition = new Vector2(0f, -330f); i.SizeDelta = new Vector2(820f, 160f); i.Color = new Color(0f, 0f, 0f, 0.55f); i.Sprite = "UI/Common/Panel"; });
        var frameGroup = frame.AddComponent<UICanvasGroup>();
        var getLabel = UIBuild.Text(frame, "GoldGetText", new Vector2(-200f, 0f), new Vector2(380f, 140f), 52f, Color.White, TextAnchor.MiddleRight);
        UIBuild.Circle(frame, "GoldIcon", new Vector2(50f, 0f), 80f, OutgameLayout.Gold);
        var goldText = UIBuild.Text(frame, "GoldText", new Vector2(240f, 0f), new Vector2(300f, 140f), 64f, OutgameLayout.Gold, TextAnchor.MiddleLeft);
        goldText.FontKey = "EN";
        // a tap anywhere stops the reel, the reel itself included: what lies over the touch area lets the pointer through
        foreach (var part in new[] { otsu.Owner, slot, frame })
        {
            // Inactive children are included so that parts shown later do not block taps either.
            // The close button is built after this loop and keeps its own pointer handling.
            foreach (var g in part.GetComponentsInChildren<UIGraphic>(includeInactive: true)) g.RaycastTarget = false;
        }
        var close = HomeWindowLayout.CloseButton(root, new Vector2(0f, -620f));
        root.AddComponent<UILoginBonus>(w =>
        {
            w.m_canvas = canvas;
            w.m_userGoldClass = gold;
            w.m_slotRootObject = slot;
            w.m_reelRollRawImage = strip;
            w.m_reelRollRawImage2 = strip2;
            w.m_reelImage = stop;
            w.m_reelDayText = stopDay;
            w.m_effectClass = effect;
            w.m_goldGetFrameObject = frame;
            w.m_goldGetFrameCanvasGroup = frameGroup;
            w.m_otsuText = otsu;
            w.m_goldText = goldText;
            w.m_goldGetText = getLabel;
            w.m_closeButton = close.Button;
            w.m_touchArea = touchButton;
            w.m_reelSprites = days;
        });
        close.Caption.Text = TextData.GetText("UI_BUTTON_CLOSE");
    }

    /// <summary>The rolling strip: the six day pictures stacked top to bottom, twice, so the roll wraps without a seam.</summary>
    private static UIRect Strip(SceneObject window, string name, string?[] days)
    {
        var o = UIBuild.Child(window, name);
        // The pivot at the top edge is what PlaceStrip's offset calculation counts on.
        var rect = o.AddComponent<UIRect>(r => { r.SizeDelta = new Vector2(440f, SlotImageSizeH * 2f); r.Pivot = new Vector2(0.5f, 1f); });
        for (int copy = 0; copy < 2; copy++)
        {
            for (int d = 0; d < DayCount; d++)
            {
                // Distance of the cell's centre below the strip's top: day 1 lies at -210 in the
                // first copy and at -2730 in the second, exactly one SlotImageSizeH lower.
                float y = -SlotImageCellSizeH / 2f - (copy * DayCount + d) * SlotImageCellSizeH;
                var cell = UIBuild.Box(o, "Day" + (d + 1), new Vector2(0f, y), new Vector2(400f, 380f), Color.Lerp(DayColor(d), Color.White, 0.55f), 0.2f);
                // Anchored to the strip's top edge so that y is measured from there and not from
                // the middle.
                cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 1f);
                cell.Sprite = "UI/Common/Panel";
                var pic = UIBuild.Box(cell.Owner, "Gold", Vector2.Zero, new Vector2(380f, 380f), Color.White);
                pic.Sprite = days[d];
                DayLabel(cell.Owner).Text = (d + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return rect;
    }

    /// <summary>The day's number in a corner of its picture.</summary>
    private static UIText DayLabel(SceneObject picture)
    {
        // Shared by the strip cells and the stop picture, so the number keeps its place when one
        // replaces the other.
        var label = UIBuild.Text(picture, "Day", new Vector2(-140f, 130f), new Vector2(110f, 110f), 90f, new Color(0.5f, 0.27f, 0.06f));
        label.FontKey = "EN";
        return label;
    }
}
