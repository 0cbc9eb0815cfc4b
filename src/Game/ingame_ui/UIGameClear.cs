/*
 * Runs the result screen of a cleared stage as a state machine. Open works out the gold from the
 * run's IngamePlayData, saves it and enters ShowProduction; from there ChangeState leads through
 * the review prompt, the buttons, the optional ad, the stage-end request and the change of scene.
 * The gold amounts come in pairs: a Fix field with the final value and a twin that tweens count up
 * and OnUpdate writes to the texts. The highest reached stage is noted in Open, before the stage
 * end is sent, because the first-clear reward and the unlock check both compare against it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Outgame;

namespace Game.IngameUI;

/// <summary>
/// The result of a cleared stage, over the clear cut-scene: the gold rows counted up, the first-clear
/// reward, a review prompt on a few stages, the gold x2 ad, then the stage end and the way home
/// (the world map, or the movie of a world the clear opened).
/// </summary>
public sealed class UIGameClear : Component
{
    /// <summary>
    /// The usual path is 1, 2, 3, 7, 8 and then 9 or 10. The ad button leaves 3 for 4 (or straight
    /// for 5 when an ad is loaded), then 6 and 7; an ad that fails or brings no reward leads back
    /// to 3. A failed stage end can enter 7 again.
    /// </summary>
    public enum EState
    {
        None = 0, ShowProduction = 1, StoreReview = 2, ShowNextButton = 3, LoadVideoAds = 4, ShowVideoAds = 5,
        ShowScorex2Production = 6, ServerStageEnd = 7, CheckNewStageUnlock = 8, ToWorldMapScene = 9, ToMovieScene = 10,
    }

    public const string PrefabPath = "UI/Ingame/GameClear/UI_GameClear";

    public const float FrameInTime = 0.3f;
    public const float ScoreAddTime = 0.5f;
    public const float FrameIntervalTime = 0.2f;
    public const float SkipTimeScale = 100f;
    /// <summary>
    /// HideRow takes this distance off a row's x and RowIn adds it back, so both must use the same
    /// value for a row to end where the template placed it.
    /// </summary>
    public const float RowSlide = 100f;
    public const int CanvasSortOrder = 500;

    public UIImage? m_bgImage;
    public UIText?[] m_stageNumTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIImage? m_clearImage;
    public SceneObject? m_clearImageEffectClass;
    public SceneObject? m_clearImageEffect2Class;
    public SceneObject? m_clearImageEffectNew;
    public SceneObject? m_nextButtonGroup;
    public UIButton? m_nextButton;
    public UIText? m_nextButtonText;
    public UIButton? m_goldx2AdButton;
    public UIText? m_goldx2AdButtonText;
    public UIButton? m_skipButton;
    public SceneObject? m_stageGetGoldRoot;
    /// <summary>
    /// Where the block with the stage gold and kill rows goes when the full-exploration row is
    /// hidden; BuildTemplate sets it.
    /// </summary>
    public Vector3 m_stageGetGoldRootNoTouhaPos;
    public UICanvasGroup? m_stageTextGroup;
    public UICanvasGroup? m_stageGoldGroup;
    public UICanvasGroup? m_monsterKillGoldGroup;
    public UICanvasGroup? m_touhaGoldGroup;
    public UICanvasGroup? m_totalGoldGroup;
    public UICanvasGroup? m_firstClearBonusGroup;
    public SceneObject? m_firstClearRewardDiamondRoot;
    public UIText? m_firstClearRewardDiamondNum;
    public UIText?[] m_stageGetTitleTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText?[] m_monsterKillTitleTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText?[] m_touhaTitleTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText?[] m_totalGetGoldTitleTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText?[] m_firstClearBonusTitleTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText? m_stageGetGoldText;
    public UIText? m_monsterKillNumText;
    public UIText? m_monsterKillGetGoldText;
    public UIText? m_touhaGetGoldText;
    public UIText? m_totalGetGoldText;

    private EState m_state = EState.None;
    private readonly RewardedAdFlow m_ad = new(AdMobManager.ERewardAdID.ClearGoldx2, nameof(UIGameClear));
    /// <summary>
    /// The highest reached stage as it stood when the screen opened. The stage end may raise the
    /// value in UserData, so it has to be kept here to tell a first clear from a replay.
    /// </summary>
    private int m_beforeArriveStageID;
    /// <summary>
    /// Set only while the counting sequence exists, which is what makes the skip button do nothing
    /// at other times.
    /// </summary>
    private Sequence? m_sequence;
    /// <summary>
    /// The four amounts on display. They start at 0 in Open and are moved by the tweens in
    /// ShowProduction.
    /// </summary>
    private int m_stageGetGold;
    private int m_hpBonusGetGold;
    private int m_touhaGetGold;
    private int m_totalGetGold;
    /// <summary>
    /// The four final amounts, settled in Open. The total alone changes later, when the ad doubles
    /// it.
    /// </summary>
    private int m_stageGetGoldFix;
    private int m_hpBonusGetGoldFix;
    private int m_touhaGetGoldFix;
    private int m_totalGetGoldFix;
    private int m_monsterKillNum;
    private int m_firstClearDiamond;

    public EState State => m_state;
    public int StageGetGoldFix => m_stageGetGoldFix;
    public int KillBonusFix => m_hpBonusGetGoldFix;
    public int TouhaGetGoldFix => m_touhaGetGoldFix;
    public int TotalGetGoldFix => m_totalGetGoldFix;
    public int MonsterKillNum => m_monsterKillNum;
    public int FirstClearDiamond => m_firstClearDiamond;
    public int ShownTotal => m_totalGetGold;
    public bool IsGoldx2Shown => m_goldx2AdButton?.Owner.ActiveSelf ?? false;
    public bool IsTouhaRowShown => m_touhaGoldGroup?.Owner.ActiveSelf ?? false;
    public bool IsFirstClearShown => m_firstClearBonusGroup?.Owner.ActiveSelf ?? false;
    public bool IsFirstClearDiamondShown => m_firstClearRewardDiamondRoot?.ActiveSelf ?? false;

    private static DataManager? Data => DataManager.Instance;

    /// <summary>The first-clear diamonds of a stage: its first entry in the server's list, 0 without one.</summary>
    public static int GetFirstClearDiamond(int stageID)
    {
        var list = ConfigData.ServerConfigs?.STAGE_CLEAR_REWARD_DIAMOND;
        if (list == null) return 0;
        foreach (var row in list)
        {
            // A negative amount counts as 0, so the caller's test for at least 1 hides the diamond
            // part.
            if (row.stage_id == stageID) return Math.Max(row.diamond, 0);
        }
        return 0;
    }

    /// <summary>A review is asked for on a first clear of a review stage, unless the player once said no.</summary>
    public static bool IsStoreReviewDue(int stageID, int beforeArriveStageID, bool isOptedOut) =>
        !isOptedOut && beforeArriveStageID < stageID && Array.IndexOf(ConfigData.AppReviewStageIDs, stageID) >= 0;

    protected override void OnCreate()
    {
        m_state = EState.None;
        m_ad.ResetFlags();
        ResultRows.Write(m_nextButtonText, "UI_BUTTON_NEXT");
        ResultRows.Write(m_goldx2AdButtonText, "UI_BUTTON_GOLD_X2");
        ResultRows.Caption(m_stageGetTitleTexts, "UI_CLEAR_STAGE_GET");
        ResultRows.Caption(m_monsterKillTitleTexts, "UI_CLEAR_MONSTER_KILL_BONUS");
        ResultRows.Caption(m_touhaTitleTexts, "UI_CLEAR_TOUHA_BONUS");
        ResultRows.Caption(m_totalGetGoldTitleTexts, "UI_CLEAR_TOTAL_GOLD");
        ResultRows.Caption(m_firstClearBonusTitleTexts, "UI_CLEAR_FIRST_CLEAR_REWARD");
        // The clicks are hooked up here and not in Open, so opening the screen again does not make
        // a tap run twice.
        if (m_nextButton != null) m_nextButton.Clicked += OnClickNextButton;
        if (m_goldx2AdButton != null) m_goldx2AdButton.Clicked += OnClickGoldx2AdButton;
        if (m_skipButton != null) m_skipButton.Clicked += OnClickSkipButton;
    }

    public void Open()
    {
        var data = Data;
        var play = data?.IngamePlayData;
        // The run's own stage info comes first, then a lookup by its stage ID. Without a run the
        // ID is 0, and the amounts below fall back to 0 as well.
        var stage = play?.m_stageInfo ?? StageData.GetStageInfo(play?.m_stageID ?? 0);
        int stageID = stage?.m_id ?? play?.m_stageID ?? 0;
        // The localized text carries markers for two font sizes and the floor number; a stage that
        // was not found shows floor 0.
        string floor = TextData.GetText("UI_STAGE_NUM")
            .Replace("<SIZE1>", TextEx.GetFontSize(64).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<SIZE2>", TextEx.GetFontSize(80).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<N>", (stage?.m_floorNum ?? 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var stageText = OutgameLayout.ShowDeviceLanguage(m_stageNumTexts);
        if (stageText != null) stageText.Text = StageData.WorldID2WorldName(stage?.m_worldID ?? EWorldID.Invalid) + " " + floor;
        Owner.SetActive(true);

        m_beforeArriveStageID = data?.UserData.m_arriveStageID ?? 0;
        m_stageGetGold = m_hpBonusGetGold = m_touhaGetGold = m_totalGetGold = 0;
        m_stageGetGoldFix = play?.m_stageGetGold ?? 0;
        m_monsterKillNum = play?.GetKillMonsterNum(out _) ?? 0;
        if (m_monsterKillNumText != null) m_monsterKillNumText.Text = ResultRows.KillCountText(play);
        m_hpBonusGetGoldFix = play?.GetKillMonsterBonus() ?? 0;
        // The full-exploration bonus is paid once per stage: this run must have earned it and the
        // user's record of the stage must not have it yet. Without data or a run there is no
        // bonus.
        bool firstTouha = data != null && play != null && play.m_isTouha && !data.UserData.GetStageInfo(stageID).m_isTouha;
        if (firstTouha)
        {
            m_touhaGetGoldFix = stage?.m_placeGold ?? 0;
            data!.TouhaEffectStageID = stageID;
        }
        else
        {
            m_touhaGetGoldFix = 0;
            // With no bonus row to show, the block of the two rows above it moves down into the
            // gap.
            if (m_stageGetGoldRoot?.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = new Vector2(m_stageGetGoldRootNoTouhaPos.X, m_stageGetGoldRootNoTouhaPos.Y);
        }
        // The amount decides, not firstTouha: a first full exploration of a stage whose
        // m_placeGold is 0 still hides the row.
        m_touhaGoldGroup?.Owner.SetActive(m_touhaGetGoldFix > 0);
        // For example, 300 for the stage, 120 for kills and 200 for exploration give 620. The sum
        // goes into the run and is saved before the animation starts, so it does not depend on the
        // counting being watched to its end.
        m_totalGetGoldFix = m_stageGetGoldFix + m_hpBonusGetGoldFix + m_touhaGetGoldFix;
        if (play != null) play.m_totalGetGold = m_totalGetGoldFix;
        data?.SaveLocalUserData();
        m_firstClearDiamond = 0;

        // With no gold there is nothing to double, so the ad button goes and no ad events are
        // listened for.
        if (m_totalGetGoldFix <= 0) m_goldx2AdButton?.Owner.SetActive(false);
        else m_ad.Listen(OnRewardedAdEventCallback);
        // Holds both the Next and the ad button, which stay hidden until ShowNextButton.
        m_nextButtonGroup?.SetActive(false);
        ChangeState(EState.ShowProduction);
    }

    public void Close() => Owner.SetActive(false);

    protected override void OnUpdate()
    {
        // Writing the texts every frame lets the tweens change plain integers without knowing the
        // labels.
        ResultRows.Show(m_stageGetGoldText, m_stageGetGold);
        ResultRows.Show(m_monsterKillGetGoldText, m_hpBonusGetGold);
        ResultRows.Show(m_touhaGetGoldText, m_touhaGetGold);
        ResultRows.Show(m_totalGetGoldText, m_totalGetGold);
    }

    /// <summary>
    /// Enters the state and does its work at once; some states call this method again from inside,
    /// so m_state may already be further on when the call returns. It does not check which state
    /// came before, so the click handlers do that themselves.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.ShowProduction: StartRoutine(ShowProduction()); break;
            case EState.StoreReview: StoreReview(); break;
            case EState.ShowNextButton: m_nextButtonGroup?.SetActive(true); break;
            case EState.LoadVideoAds: StartRoutine(m_ad.Load(() => ChangeState(EState.ShowVideoAds), ShowAdError)); break;
            // The first callback goes on to the doubling, the second returns to the buttons with
            // the total unchanged, and the last shows the error dialog.
            case EState.ShowVideoAds: StartRoutine(m_ad.Show(() => ChangeState(EState.ShowScorex2Production), () => ChangeState(EState.ShowNextButton), ShowAdError)); break;
            case EState.ShowScorex2Production:
                // The doubled total, 620 becoming 1240, is in the run and saved before the stage
                // end is sent. A retry after a failed request enters ServerStageEnd and not this
                // state, so it does not double again.
                m_totalGetGoldFix *= 2;
                if (Data is { } data)
                {
                    data.IngamePlayData.m_totalGetGold = m_totalGetGoldFix;
                    data.SaveLocalUserData();
                }
                ChangeState(EState.ServerStageEnd);
                break;
            case EState.ServerStageEnd: StartRoutine(ServerStageEnd()); break;
            case EState.CheckNewStageUnlock:
                // Without a DataManager there is nothing to unlock, and the world map is the way
                // out.
                ChangeState(Data is { } d ? CheckNewStageUnlock(d, m_beforeArriveStageID) : EState.ToWorldMapScene);
                break;
            case EState.ToWorldMapScene: SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.WorldMapScene); break;
            case EState.ToMovieScene:
                // CheckNewStageUnlock has set UnlockEffectWorldID before it returns this state.
                // The movie and the scene to follow it are chosen before the scene changes.
                MovieScene.SetMovieID(MovieScene.GetMovieID(Data?.UnlockEffectWorldID ?? EWorldID.Invalid), SequenceManager.ESceneType.WorldMapScene);
                SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.MovieScene);
                break;
        }
    }

    /// <summary>
    /// The target is worked out when the sequence is built, from where HideRow left the row, so
    /// HideRow has to run first. A row placed at x 0 is hidden at -100 and slides to -100 + 100 = 0
    /// while it fades in.
    /// </summary>
    private Tween RowIn(UICanvasGroup group)
    {
        var rect = group.Owner.GetComponent<UIRect>();
        var seq = Tweens.Sequence();
        seq.Append(group.FadeTo(1f, FrameInTime).SetEase(EEase.Linear));
        if (rect != null) seq.Join(rect.MoveAnchoredTo(rect.AnchoredPosition + new Vector2(RowSlide, 0f), FrameInTime).SetEase(EEase.InOutBack));
        return seq;
    }

    /// <summary>
    /// The shift is relative: each call moves the row another 100 to the left, so one call belongs
    /// to one RowIn.
    /// </summary>
    private static void HideRow(UICanvasGroup? group)
    {
        if (group == null) return;
        group.Alpha = 0f;
        if (group.Owner.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition -= new Vector2(RowSlide, 0f);
    }

    /// <summary>
    /// Appends the sound's start, the count and the sound's stop. An amount of 0 starts no sound,
    /// but its half second still passes, so the rhythm of the rows stays the same. The getter and
    /// setter let one method drive any of the four shown amounts.
    /// </summary>
    private void Count(Sequence seq, Func<int> get, Action<int> set, int amount, ESound sound)
    {
        seq.AppendCallback(() =>
        {
            if (amount > 0) SoundManager.Instance?.PlayLoopSE(sound);
        });
        seq.Append(Tweens.To(get, set, amount, ScoreAddTime).SetEase(EEase.Linear));
        seq.AppendCallback(() => SoundManager.Instance?.StopLoopSE());
    }

    /// <summary>
    /// Sets the starting look, builds the whole sequence, waits for it, then shows the first-clear
    /// reward and moves on to the review. The sequence lasts 4.25 seconds, or 5.15 with the
    /// exploration row.
    /// </summary>
    private IEnumerator ShowProduction()
    {
        if (m_bgImage != null) m_bgImage.Color = new Color(0f, 0f, 0f, 0f);
        if (m_clearImage != null)
        {
            m_clearImage.Color = new Color(1f, 1f, 1f, 0f);
            m_clearImage.FadeTo(1f, 0.7f).SetEase(EEase.InExpo);
        }
        m_clearImageEffectClass?.SetActive(false);
        m_clearImageEffect2Class?.SetActive(false);
        m_clearImageEffectNew?.SetActive(false);
        // Must come before the RowIn calls below, which read the shifted positions. The
        // first-clear row is left out because it appears after the sequence, without a slide.
        foreach (var g in new[] { m_stageTextGroup, m_stageGoldGroup, m_monsterKillGoldGroup, m_touhaGoldGroup, m_totalGoldGroup }) HideRow(g);
        m_firstClearBonusGroup?.Owner.SetActive(false);
        EffectManager.Create(EffectBase.EEffect.FX_IG_025_ClearTape, Vector3.Zero, (Transform?)null);

        var seq = Tweens.Sequence();
        m_sequence = seq;
        if (m_clearImage != null)
        {
            var t = m_clearImage.Owner.Transform;
            // The title drops from four times its size in 0.6 seconds and bounces for 0.1, which
            // together match the 0.7 seconds of its fade above.
            t.LocalScale = new Vector3(4f);
            seq.Append(t.ScaleTo(1f, 0.6f).SetEase(EEase.InExpo));
            seq.Append(t.ScaleTo(1.2f, 0.05f).SetEase(EEase.Linear));
            seq.Append(t.ScaleTo(1f, 0.05f).SetEase(EEase.Linear));
        }
        seq.AppendCallback(() => m_clearImageEffectNew?.SetActive(true));
        seq.AppendInterval(FrameIntervalTime);
        if (m_bgImage != null) seq.Append(m_bgImage.ColorTo(new Color(0f, 0f, 0f, 0.5f), 0.1f).SetEase(EEase.Linear));
        if (m_stageTextGroup != null) seq.Append(RowIn(m_stageTextGroup));
        // Joined, not appended, so the stage name and the stage gold row slide in together.
        if (m_stageGoldGroup != null) seq.Join(RowIn(m_stageGoldGroup));
        seq.AppendInterval(0.1f);
        Count(seq, () => m_stageGetGold, v => m_stageGetGold = v, m_stageGetGoldFix, ESound.SE_UI_ScoreUpScore);
        seq.AppendInterval(0.1f);
        if (m_monsterKillGoldGroup != null) seq.Append(RowIn(m_monsterKillGoldGroup));
        seq.AppendInterval(0.1f);
        Count(seq, () => m_hpBonusGetGold, v => m_hpBonusGetGold = v, m_hpBonusGetGoldFix, ESound.SE_UI_ScoreUpScore);
        seq.AppendInterval(0.1f);
        // Without the bonus these steps are left out altogether, which shortens the sequence by
        // 0.3 + 0.5 + 0.1 = 0.9 seconds.
        if (m_touhaGetGoldFix > 0)
        {
            if (m_touhaGoldGroup != null) seq.Append(RowIn(m_touhaGoldGroup));
            Count(seq, () => m_touhaGetGold, v => m_touhaGetGold = v, m_touhaGetGoldFix, ESound.SE_UI_ScoreUpScore);
            seq.AppendInterval(0.1f);
        }
        if (m_totalGoldGroup != null) seq.Append(RowIn(m_totalGoldGroup));
        Count(seq, () => m_totalGetGold, v => m_totalGetGold = v, m_totalGetGoldFix, ESound.SE_UI_ScoreUpGold);
        if (m_totalGetGoldText != null)
        {
            // The total's count is the last thing in the sequence here, so Duration - ScoreAddTime
            // is the moment it starts: 3.8 - 0.5 = 3.3 seconds without the exploration row. A step
            // added between the count and this block would shift the growth away from it.
            var t = m_totalGetGoldText.Owner.Transform;
            // the total grows while it counts, then settles back
            seq.Insert(seq.Duration - ScoreAddTime, t.ScaleTo(1.5f, 0.25f));
            seq.Append(t.ScaleTo(1f, 0.25f));
        }
        seq.AppendInterval(FrameIntervalTime);
        seq.Play();
        yield return seq.WaitForCompletion();
        m_sequence = null;
        // Puts the exact final amounts on display, whatever value the tweens ended on.
        m_stageGetGold = m_stageGetGoldFix;
        m_hpBonusGetGold = m_hpBonusGetGoldFix;
        m_touhaGetGold = m_touhaGetGoldFix;
        m_totalGetGold = m_totalGetGoldFix;

        var play = Data?.IngamePlayData;
        int stageID = play?.m_stageInfo?.m_id ?? play?.m_stageID ?? 0;
        // A first clear is a stage beyond the highest one reached before. With 14 reached,
        // clearing 15 shows the reward, while clearing 14 or 9 again does not.
        if (m_beforeArriveStageID < stageID)
        {
            m_firstClearDiamond = GetFirstClearDiamond(stageID);
            m_firstClearBonusGroup?.Owner.SetActive(true);
            if (m_firstClearBonusGroup != null) m_firstClearBonusGroup.Alpha = 1f;
            // The row itself appears on any first clear; without diamonds only this part of it is
            // hidden.
            m_firstClearRewardDiamondRoot?.SetActive(m_firstClearDiamond >= 1);
            if (m_firstClearRewardDiamondNum != null) m_firstClearRewardDiamondNum.Text = "x " + m_firstClearDiamond.ToString(CultureInfo.InvariantCulture);
            SoundManager.Instance?.PlaySE(ESound.SE_UI_FirstClearReward, 0f);
            // Leaves the reward in view before a dialog may cover it. This pause is outside the
            // sequence, so the skip button does not shorten it.
            yield return Wait.Seconds(0.5f);
        }
        ChangeState(EState.StoreReview);
    }

    private void StoreReview()
    {
        var data = Data;
        var play = data?.IngamePlayData;
        int stageID = play?.m_stageInfo?.m_id ?? play?.m_stageID ?? 0;
        // Missing local data counts as opted out, so no prompt opens when a refusal could not be
        // looked up.
        var dialog = IsStoreReviewDue(stageID, m_beforeArriveStageID, data?.LocalUserData.m_isStoreReviewNotOpen ?? true)
            ? DialogManager.Instance?.CreateMessageDialogReview() : null;
        if (dialog == null)
        {
            ChangeState(EState.ShowNextButton);
            return;
        }
        // Whatever the answer, the flow goes on to the buttons. Only the negative one is stored,
        // so after any other answer a later review stage may ask again.
        dialog.Open(answer =>
        {
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
            switch (answer)
            {
                case UIMessageDialogReview.EButtonType.Positive:
                    ExternalLinks.Open(UIMessageDialogReview.StorePageUrl);
                    break;
                case UIMessageDialogReview.EButtonType.Negative:
                    if (data != null)
                    {
                        data.LocalUserData.m_isStoreReviewNotOpen = true;
                        data.SaveLocalUserData();
                    }
                    break;
            }
            ChangeState(EState.ShowNextButton);
        });
    }

    /// <summary>
    /// Speeds the sequence up instead of cutting it off, so the coroutine waiting for its
    /// completion carries on as usual: 4.25 seconds pass in about 0.04.
    /// </summary>
    public void OnClickSkipButton() => m_sequence?.SetTimeScale(SkipTimeScale);

    public void OnClickNextButton()
    {
        // The buttons stay visible after a tap, so this test is what drops a second one: the first
        // has already moved the state on, and the stage end is not sent twice.
        if (m_state != EState.ShowNextButton) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        ChangeState(EState.ServerStageEnd);
    }

    public void OnClickGoldx2AdButton()
    {
        if (m_state != EState.ShowNextButton) return;
        ChangeState(m_ad.IsLoaded ? EState.ShowVideoAds : EState.LoadVideoAds);
    }

    public void OnRewardedAdEventCallback(AdMobRewarded.ECallbacEvent callbackEvent) => m_ad.OnEvent(callbackEvent);

    /// <summary>
    /// Closing the error dialog brings the buttons back, so the player can try the ad again or go
    /// on without it.
    /// </summary>
    private void ShowAdError() => RewardedAdFlow.ShowError(() => ChangeState(EState.ShowNextButton));

    private IEnumerator ServerStageEnd()
    {
        var play = Data?.IngamePlayData;
        int stageID = play?.m_stageID ?? 0;
        bool ok = false;
        // The request reports through the callback before its routine ends, so ok is settled when
        // this line is passed.
        yield return SendStageEnd(r => ok = r);
        if (!ok)
        {
            // Retrying enters the same state again. The stage code is still in place then, because
            // it is cleared only after a success.
            UIGameOver.OpenRetry(() => ChangeState(EState.ServerStageEnd));
            yield break;
        }
        play?.ClearStageCode();
        Data?.SaveLocalUserData();
        // Only world stages can open a next stage; other stages go straight to the world map.
        ChangeState(StageData.IsWorldStage(stageID) ? EState.CheckNewStageUnlock : EState.ToWorldMapScene);
    }

    /// <summary>The stage end of the run under the loading overlay (a run without a server code ends unsent, as settled).</summary>
    internal static IEnumerator SendStageEnd(Action<bool> done)
    {
        yield return ScreenRequests.Send(n => n.StageEnd(), done);
    }

    /// <summary>
    /// After the stage end's reply: a newly reached stage below the last one gets its unlock effect,
    /// and a stage of a new world plays that world's movie first; otherwise the world map reopens the
    /// new stage's list. Returns the scene state to go on with.
    /// </summary>
    public static EState CheckNewStageUnlock(DataManager data, int beforeArriveStageID)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Read after the reply, so it may be higher than the stage noted in Open.
        int arrive = data.UserData.m_arriveStageID;
        // A replay leaves the reached stage as it was and unlocks nothing. The upper bound makes
        // sure that the next stage exists: with a last stage of 50, reaching 49 unlocks 50, and
        // reaching 50 unlocks nothing.
        if (arrive > beforeArriveStageID && arrive < ConfigData.ImplimentsStageIDMax)
        {
            int next = arrive + 1;
            data.UnlockEffectStageID = next;
            var world = StageData.StageID2WorldID(next);
            if (world != EWorldID.Invalid)
            {
                // Compares enum values, so EWorldID has to list the worlds in the order they are
                // played. It holds when the reached stage is the last of its world and the next
                // one opens another.
                if (world > StageData.StageID2WorldID(arrive))
                {
                    data.UnlockEffectWorldID = world;
                    // Takes back the stage effect set above: on this path the world's unlock is
                    // shown, and no stage list is chosen for the return to the map.
                    data.UnlockEffectStageID = 0;
                    data.IngamePlayData.m_returnStageMenuCurrentID = -1;
                    return EState.ToMovieScene;
                }
                data.IngamePlayData.m_returnStageMenuCurrentID = next;
            }
        }
        return EState.ToWorldMapScene;
    }

    public static Template RegisterTemplate() =>
        Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>
    /// The canvas group is what lets RowIn and HideRow fade a row's title and number as one.
    /// </summary>
    private static UICanvasGroup Row(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = UIBuild.Child(parent, name);
        UIBuild.Rect(o, position, size);
        return o.AddComponent<UICanvasGroup>();
    }

    /// <summary>
    /// Returns one title for each language along with the number. OnCreate later picks the title
    /// that shows, so callers must keep the whole array.
    /// </summary>
    private static (UICanvasGroup Group, UIText?[] Titles, TextEx Number) AmountRow(SceneObject parent, string name, float y, float numberSize, Color numberColor)
    {
        var group = Row(parent, name, new Vector2(0f, y), new Vector2(960f, 110f));
        var titles = OutgameLayout.LanguageTexts(group.Owner, "Title", new Vector2(-210f, 0f), new Vector2(520f, 100f), 50f, Color.White, TextAnchor.MiddleLeft);
        var number = UIBuild.Text(group.Owner, "Num", new Vector2(290f, 0f), new Vector2(360f, 110f), numberSize, numberColor, TextAnchor.MiddleRight);
        number.FontKey = "EN";
        return (group, titles, number);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        root.AddComponent<UIRect>(r => r.Stretch());
        var bg = UIBuild.Child(root, "BG");
        var bgImage = bg.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0f, 0f, 0f, 0f); });
        // The full-screen background doubles as the skip button; a pressed scale of 1 keeps it
        // from shrinking under the finger.
        var skip = bg.AddComponent<UIButton>(b => b.PressedScale = 1f);

        var title = UIBuild.Child(root, "ClearImage");
        var clearImage = title.AddComponent<UIImage>(i =>
        {
            i.AnchoredPosition = new Vector2(0f, 720f);
            i.SizeDelta = new Vector2(860f, 240f);
            i.Color = Color.White;
            i.Sprite = "UI/Common/Button";
            i.Roundness = 0.5f;
            // The title takes no taps, so one that lands on it can still reach the skip button
            // behind.
            i.RaycastTarget = false;
        });
        var clearWord = UIBuild.Text(title, "ClearText", Vector2.Zero, new Vector2(820f, 220f), 150f, new Color(0.95f, 0.55f, 0.1f));
        clearWord.FontKey = "EN";
        clearWord.Text = "CLEAR!";
        var effect1 = UIBuild.Circle(title, "ClearImageEffect", new Vector2(-380f, 90f), 90f, new Color(1f, 0.95f, 0.5f, 0.8f)).Owner;
        var effect2 = UIBuild.Circle(title, "ClearImageEffect2", new Vector2(380f, -90f), 70f, new Color(1f, 0.7f, 0.8f, 0.8f)).Owner;
        var newMark = UIBuild.Box(title, "ClearImageEffectNew", new Vector2(330f, 110f), new Vector2(200f, 80f), new Color(0.9f, 0.2f, 0.3f), 0.5f).Owner;
        UIBuild.Text(newMark, "Text", Vector2.Zero, new Vector2(190f, 70f), 48f, Color.White).Text = "NEW";

        var stageGroup = Row(root, "StageText", new Vector2(0f, 440f), new Vector2(960f, 130f));
        var stageTexts = OutgameLayout.LanguageTexts(stageGroup.Owner, "StageNumText", Vector2.Zero, new Vector2(960f, 130f), 64f, Color.White);
        // the stage gold and kill rows move as one: without the full-exploration row they close its gap
        var goldRoot = UIBuild.Child(root, "StageGetGoldRoot");
        // Its rows sit 60 above and below the centre, at 300 and 180, which puts the exploration
        // row at 60 next in even steps of 120.
        UIBuild.Rect(goldRoot, new Vector2(0f, 240f), new Vector2(960f, 240f));
        var stageGold = AmountRow(goldRoot, "StageGold", 60f, 60f, Color.White);
        var kill = AmountRow(goldRoot, "MonsterKillGold", -60f, 60f, Color.White);
        var killNum = UIBuild.Text(kill.Group.Owner, "KillNum", new Vector2(70f, 0f), new Vector2(140f, 90f), 44f, new Color(0.8f, 0.8f, 0.9f));
        killNum.FontKey = "EN";
        var touha = AmountRow(root, "TouhaGold", 60f, 60f, new Color(0.6f, 1f, 0.7f));
        var total = AmountRow(root, "TotalGold", -100f, 84f, OutgameLayout.Gold);
        var first = Row(root, "FirstClearBonus", new Vector2(0f, -260f), new Vector2(960f, 110f));
        var firstTitles = OutgameLayout.LanguageTexts(first.Owner, "Title", new Vector2(-150f, 0f), new Vector2(620f, 100f), 50f, new Color(1f, 0.85f, 0.4f), TextAnchor.MiddleLeft);
        var diaRoot = UIBuild.Child(first.Owner, "DiamondRoot");
        UIBuild.Rect(diaRoot, new Vector2(300f, 0f), new Vector2(300f, 100f));
        UIBuild.Box(diaRoot, "DiamondIcon", new Vector2(-80f, 0f), new Vector2(80f, 80f), OutgameLayout.DiamondBlue).Sprite = "UI/Common/Diamond";
        var diaNum = UIBuild.Text(diaRoot, "Num", new Vector2(60f, 0f), new Vector2(180f, 100f), 56f, Color.White);
        diaNum.FontKey = "EN";

        // One parent for both buttons, so a single SetActive shows or hides them together.
        var nextGroup = UIBuild.Child(root, "NextButtonGroup");
        UIBuild.Rect(nextGroup, Vector2.Zero, new Vector2(1000f, 600f));
        var ad = UIBuild.Button(nextGroup, "Goldx2AdButton", new Vector2(0f, -520f), new Vector2(760f, 170f), new Color(0.42f, 0.72f, 0.38f));
        var next = UIBuild.Button(nextGroup, "NextButton", new Vector2(0f, -730f), new Vector2(620f, 160f), UIBuild.YesColor);

        // Added last, when the parts exist. The code above checks these fields for null, so a part
        // not assigned here does not fail but silently stays blank or unmoved.
        root.AddComponent<UIGameClear>(w =>
        {
            w.m_bgImage = bgImage;
            w.m_skipButton = skip;
            w.m_stageNumTexts = stageTexts;
            w.m_clearImage = clearImage;
            w.m_clearImageEffectClass = effect1;
            w.m_clearImageEffect2Class = effect2;
            w.m_clearImageEffectNew = newMark;
            w.m_nextButtonGroup = nextGroup;
            w.m_nextButton = next.Button;
            w.m_nextButtonText = next.Caption;
            w.m_goldx2AdButton = ad.Button;
            w.m_goldx2AdButtonText = ad.Caption;
            w.m_stageGetGoldRoot = goldRoot;
            // Half the block's usual height of 240: its rows drop to 180 and 60, and the kill row
            // takes the place of the hidden exploration row.
            w.m_stageGetGoldRootNoTouhaPos = new Vector3(0f, 120f, 0f);
            w.m_stageTextGroup = stageGroup;
            w.m_stageGoldGroup = stageGold.Group;
            w.m_monsterKillGoldGroup = kill.Group;
            w.m_touhaGoldGroup = touha.Group;
            w.m_totalGoldGroup = total.Group;
            w.m_firstClearBonusGroup = first;
            w.m_firstClearRewardDiamondRoot = diaRoot;
            w.m_firstClearRewardDiamondNum = diaNum;
            w.m_stageGetTitleTexts = stageGold.Titles;
            w.m_monsterKillTitleTexts = kill.Titles;
            w.m_touhaTitleTexts = touha.Titles;
            w.m_totalGetGoldTitleTexts = total.Titles;
            w.m_firstClearBonusTitleTexts = firstTitles;
            w.m_stageGetGoldText = stageGold.Number;
            w.m_monsterKillNumText = killNum;
            w.m_monsterKillGetGoldText = kill.Number;
            w.m_touhaGetGoldText = touha.Number;
            w.m_totalGetGoldText = total.Number;
        });
    }
}
