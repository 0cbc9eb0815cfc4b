/*
 * Drives the game-over screen as a small state machine: ChangeState stores the new state and
 * starts the work belonging to it, and that work ends by asking for the next state. Open fades the
 * screen in and leads to ShowContinue, where OnUpdate runs the countdown and the buttons are
 * accepted. From there a diamond continue goes through ServerContinue to ToContinue, an ad
 * continue first passes the ad states and ServerVideoAds, and giving up or running out of time
 * leads to ShowResult, then ServerStageEnd and the world map. The run's data in
 * DataManager.IngamePlayData is shared by all these steps. BuildTemplate lays out the widgets and
 * assigns them to the fields, which the rest of the code treats as optional.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;
using Protocol;

namespace Game.IngameUI;

/// <summary>
/// The screen of a player at zero hit points without a revival card: a diamond continue against a
/// countdown, now and then an ad continue, or giving up, which settles the run and leaves the stage.
/// </summary>
public sealed class UIGameOver : Component
{
    /// <summary>
    /// Two of these states wait for the player, ShowContinue and ShowResult; the button handlers
    /// check for them and ignore clicks in any other state. The rest are passing steps whose
    /// routine or call moves the screen on.
    /// </summary>
    public enum EState
    {
        None = 0, Open = 1, ShowContinue = 2, ShowResult = 3, LoadVideoAds = 4, ShowVideoAds = 5,
        ServerVideoAds = 6, ServerStageEnd = 7, ServerContinue = 8, ToContinue = 9, ToWorldMapScene = 10,
    }

    public const string PrefabPath = "UI/Ingame/GameOver/UI_GameOver";

    /// <summary>Above the stage's buttons and pickers, under the shared dialogs; the shop opened from here goes above it.</summary>
    public const int CanvasSortOrder = 500;

    public Canvas? m_canvas;
    public UICanvasGroup? m_bgCanvasGroup;
    public UICanvasGroup? m_rootCanvasGroup;
    public SceneObject? m_continueFrameRoot;
    public SceneObject? m_resultFrameRoot;
    public UICanvasGroup? m_resultCanvasGroup;
    public UIButton? m_continueButton;
    public UIButton? m_continueAdButton;
    public UIButton? m_giveupButton;
    public UIButton? m_resultNextButton;
    public UIText? m_gameOverText;
    public UIText? m_countdownText;
    /// <summary>
    /// One text per language, so the array is indexed by ZorSystem.ELanguage and sized by its Max.
    /// BuildTemplate replaces the empty array with the texts it creates; the other caption arrays
    /// follow the same pattern.
    /// </summary>
    public UIText?[] m_continueButtonTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText? m_continueDiamondText;
    public UIText? m_continueAdButtonText;
    public UIText? m_giveupButtonText;
    public UIText? m_resultDeadText;
    public UIText?[] m_resultStageGetGoldTitles = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText?[] m_reslutMonsterKillGoldTitles = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText?[] m_resultGetTotalGoldTitles = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText? m_resultStageGetGoldNum;
    public UIText? m_resultMonsterKillNum;
    public UIText? m_resultMonsterKillGoldNum;
    public UIText? m_resultGameOverRate;
    public UIText? m_resultTotalGetGoldNum;
    public UIText? m_resultNextButonText;

    /// <summary>
    /// Set through ChangeState once the screen is created, because assigning it directly would skip
    /// the work that belongs to the state.
    /// </summary>
    private EState m_state = EState.None;
    /// <summary>
    /// Seconds left, including the extra second added by Open. It is not reset on a return to
    /// ShowContinue, so a failed ad or a refused continue resumes with the time that was left.
    /// </summary>
    private float m_countdownTimer;
    private readonly RewardedAdFlow m_ad = new(AdMobManager.ERewardAdID.Continue, nameof(UIGameOver));
    /// <summary>
    /// Kept after the shop has closed: IsAlive is polled on it, so the countdown resumes once the
    /// object is gone, without a callback from the shop.
    /// </summary>
    private SceneObject? m_uiDiamondShopObject;
    /// <summary>
    /// True from a refused continue until its retry dialog is answered. It is needed because the
    /// screen is already back in ShowContinue during that time, where the countdown would otherwise
    /// run.
    /// </summary>
    private bool m_isRetryDialogOpen;

    public EState State => m_state;
    public float CountdownTimer => m_countdownTimer;
    public bool IsContinueAdShown => m_continueAdButton?.Owner.ActiveSelf ?? false;
    public bool IsDiamondShopOpen => m_uiDiamondShopObject.IsAlive();

    private static DataManager? Data => DataManager.Instance;

    /// <summary>
    /// Writes the captions that stay the same for the screen's lifetime and hooks up the buttons;
    /// the captions of the result rows are written by ShowResult. A widget missing from the
    /// template is skipped by the null checks, so its button simply does nothing.
    /// </summary>
    protected override void OnCreate()
    {
        m_uiDiamondShopObject = null;
        m_ad.ResetFlags();
        m_state = EState.None;
        m_countdownTimer = 0f;
        ResultRows.Write(m_gameOverText, "UI_GAMEOVER_TITLE");
        ResultRows.Write(m_resultNextButonText, "UI_BUTTON_NEXT");
        ResultRows.Write(m_continueAdButtonText, "UI_BUTTON_CONTINUE_AD");
        ResultRows.Write(m_giveupButtonText, "UI_BUTTON_GIVEUP");
        ResultRows.Caption(m_continueButtonTexts, "UI_BUTTON_CONTINUE");
        if (m_continueButton != null) m_continueButton.Clicked += OnClickContinueButton;
        if (m_continueAdButton != null) m_continueAdButton.Clicked += OnClickContinueAdButton;
        if (m_giveupButton != null) m_giveupButton.Clicked += OnClickGiveupButton;
        if (m_resultNextButton != null) m_resultNextButton.Clicked += OnClickResultNextButton;
    }

    /// <summary>
    /// Starts the screen for one death. It resets what an earlier pass may have left behind, such
    /// as the result frame that ShowResult swapped in, then hands over to the fade through
    /// EState.Open.
    /// </summary>
    public void Open()
    {
        Owner.SetActive(true);
        m_continueFrameRoot?.SetActive(true);
        m_resultFrameRoot?.SetActive(false);
        // The extra second makes up for OnUpdate cutting the time to a whole number. With a
        // setting of 10 the timer starts at 11, reads "10" after the first step, and "0" stays
        // visible for the last full second before the result appears.
        m_countdownTimer = ConfigData.GameOverCountdownSec + 1f;
        m_isRetryDialogOpen = false;
        var bar = UIUserStatusManager.Instance;
        if (bar != null)
        {
            bar.Open(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu, CanvasSortOrder + 1,
                false, true, false, false, false, false, false));
            bar.UpdateUserStatus(false);
            // Hidden until OpenFade has finished, so the status bar does not appear over a screen
            // that is still fading in.
            bar.SetVisible(false);
        }
        var play = Data?.IngamePlayData;
        // The count is 1 before the first continue of a run, and ChangeState raises it when a
        // continue goes through. Without run data the screen behaves as for a first continue.
        int count = play?.m_continueCount ?? 1;
        if (m_continueDiamondText != null) m_continueDiamondText.Text = ContinuePrice(count).ToString(CultureInfo.InvariantCulture);
        m_continueAdButton?.Owner.SetActive(false);
        // The ad is offered only ahead of the first continue, and then only if the roll falls
        // below the configured rate: at 0.3 a roll of 0.2 shows the button and 0.3 does not. The
        // roll is not made for later continues, and ad events are listened for only when the
        // button is shown.
        if (count == 1 && ZorRandom.RandomRate() < ConfigData.GameOverVideoAdsButtonRandomRate)
        {
            m_continueAdButton?.Owner.SetActive(true);
            m_ad.Listen(OnRewardedAdEventCallback);
        }
        SoundManager.Instance?.PlayJingle(ESound.JIN_GameOver);
        Data?.SaveLocalUserData();
        ChangeState(EState.Open);
    }

    public void Close()
    {
        Owner.SetActive(false);
        UIUserStatusManager.Instance?.SetVisible(false);
    }

    /// <summary>The diamonds of this continue; 0 before the server's tuning arrived.</summary>
    public static int ContinuePrice(int continueCount) => ConfigData.ServerConfigs == null ? 0 : ConfigData.GetContinueDiamond(continueCount);

    /// <summary>The countdown stands still while a shop opened from here or the retry dialog of a refused continue is up.</summary>
    public bool IsCountdownHeld => m_uiDiamondShopObject.IsAlive() || m_isRetryDialogOpen;

    /// <summary>
    /// Counts down in ShowContinue alone, so time also stands still during the fade, an ad or a
    /// server request. The text is written before the state changes, and the Max keeps a negative
    /// remainder from showing.
    /// </summary>
    protected override void OnUpdate()
    {
        if (m_state != EState.ShowContinue) return;
        if (!IsCountdownHeld) m_countdownTimer -= Clock.DeltaTime;
        if (m_countdownText != null) m_countdownText.Text = ((int)Math.Max(m_countdownTimer, 0f)).ToString(CultureInfo.InvariantCulture);
        if (m_countdownTimer <= 0f) ChangeState(EState.ShowResult);
    }

    /// <summary>
    /// The state is stored before its work starts, since that work may read it or change it again.
    /// ShowContinue has no case here: entering it only lets OnUpdate and the button handlers act.
    /// Entering a state a second time starts its work again, which the retry callbacks rely on.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.Open: StartRoutine(OpenFade()); break;
            case EState.ShowResult: ShowResult(); break;
            // An ad that has loaded goes straight on to being shown; a load error shows a dialog
            // that leads back to ShowContinue.
            case EState.LoadVideoAds: StartRoutine(m_ad.Load(() => ChangeState(EState.ShowVideoAds), ShowAdError)); break;
            // The three callbacks part the outcomes: the first goes on to claim the reward from
            // the server, the second returns to the countdown without one, and the third reports
            // an error.
            case EState.ShowVideoAds: StartRoutine(m_ad.Show(() => ChangeState(EState.ServerVideoAds), () => ChangeState(EState.ShowContinue), ShowAdError)); break;
            case EState.ServerVideoAds: StartRoutine(ServerVideoAds()); break;
            case EState.ServerContinue: StartRoutine(ServerContinue()); break;
            case EState.ServerStageEnd: StartRoutine(ServerStageEnd()); break;
            case EState.ToContinue:
                // Raised once the server has accepted the continue, and before play resumes, so
                // the next Open sees the new count: going from 1 to 2 asks GetContinueDiamond for
                // the price of 2 and rules out the ad button.
                Data?.IngamePlayData.IncrementContinueCount();
                GameManager.Instance?.ToContinue();
                break;
            case EState.ToWorldMapScene: SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.WorldMapScene); break;
        }
    }

    /// <summary>
    /// Fades in the background over 1 second and then the content over 0.5, after one frame with
    /// both fully transparent. Clicks during this time are ignored because the state is still Open.
    /// </summary>
    private IEnumerator OpenFade()
    {
        if (m_bgCanvasGroup != null) m_bgCanvasGroup.Alpha = 0f;
        if (m_rootCanvasGroup != null) m_rootCanvasGroup.Alpha = 0f;
        yield return null;
        if (m_bgCanvasGroup != null) yield return m_bgCanvasGroup.FadeTo(1f, 1f).SetEase(EEase.Linear).WaitForCompletion();
        if (m_rootCanvasGroup != null) yield return m_rootCanvasGroup.FadeTo(1f, 0.5f).SetEase(EEase.Linear).WaitForCompletion();
        // If something else changed the state during the fade, that state stands and the countdown
        // is not started over it.
        if (m_state != EState.Open) yield break;
        UIUserStatusManager.Instance?.SetVisible(true);
        ChangeState(EState.ShowContinue);
    }

    public void OnClickContinueButton()
    {
        if (m_state != EState.ShowContinue || IsCountdownHeld) return;
        // Worked out from the same count as the price Open displayed. Having exactly the price is
        // enough: 10 diamonds pay for a price of 10, while 9 open the shop.
        int price = ContinuePrice(Data?.IngamePlayData.m_continueCount ?? 1);
        if ((Data?.UserData.Diamond ?? 0) < price)
        {
            // The state stays ShowContinue while the shop is up; IsCountdownHeld stops the timer
            // and blocks the buttons. After the shop closes the player has to press continue
            // again.
            OpenDiamondShop();
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Error, 0f);
            return;
        }
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        ChangeState(EState.ServerContinue);
    }

    private void OpenDiamondShop()
    {
        // the shop's own layer sits under this screen: it opens over it, with the bar it shows
        m_uiDiamondShopObject = UIDiamondShop.OpenNew(CanvasSortOrder)?.Owner;
    }

    public void OnClickContinueAdButton()
    {
        if (m_state != EState.ShowContinue || IsCountdownHeld) return;
        // An ad that is already loaded skips the loading step.
        ChangeState(m_ad.IsLoaded ? EState.ShowVideoAds : EState.LoadVideoAds);
    }

    public void OnClickGiveupButton()
    {
        if (m_state != EState.ShowContinue || IsCountdownHeld) return;
        ChangeState(EState.ShowResult);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnClickResultNextButton()
    {
        if (m_state != EState.ShowResult) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        ChangeState(EState.ServerStageEnd);
    }

    /// <summary>
    /// Passes ad events on to the flow object, whose Load and Show routines in turn choose the next
    /// state.
    /// </summary>
    public void OnRewardedAdEventCallback(AdMobRewarded.ECallbacEvent callbackEvent) => m_ad.OnEvent(callbackEvent);

    /// <summary>
    /// Returns to ShowContinue only through the dialog's callback, so the countdown stays stopped
    /// while the error is being read.
    /// </summary>
    private void ShowAdError() => RewardedAdFlow.ShowError(() => ChangeState(EState.ShowContinue));

    /// <summary>What a give-up pays: the rate of the stage gold and the kill bonus, cut to a whole number.</summary>
    public static int GiveUpTotal(int stageGold, int killBonus) => (int)(ConfigData.GameOverGoldRate * (stageGold + killBonus));

    /// <summary>
    /// Swaps the continue frame for the settlement. It is reached by giving up, by the countdown
    /// running out, and again after a refused stage end, so it must bear being run more than once.
    /// </summary>
    private void ShowResult()
    {
        UIUserStatusManager.Instance?.SetVisible(false);
        if (m_resultDeadText != null) m_resultDeadText.Text = GetDeadText();
        if (m_resultGameOverRate != null) m_resultGameOverRate.Text = "x " + ConfigData.GameOverGoldRate.ToString(CultureInfo.InvariantCulture);
        ResultRows.Caption(m_resultStageGetGoldTitles, "UI_CLEAR_STAGE_GET");
        ResultRows.Caption(m_reslutMonsterKillGoldTitles, "UI_CLEAR_MONSTER_KILL_BONUS");
        ResultRows.Caption(m_resultGetTotalGoldTitles, "UI_GAMEOVER_TOTAL_GOLD");
        var play = Data?.IngamePlayData;
        int stageGold = play?.m_stageGetGold ?? 0;
        int bonus = play?.GetKillMonsterBonus() ?? 0;
        // Worked out from the stage gold and the bonus, not from m_totalGetGold, so running this
        // again after a refused stage end does not apply the rate to an already reduced total.
        int total = GiveUpTotal(stageGold, bonus);
        ResultRows.Show(m_resultStageGetGoldNum, stageGold);
        ResultRows.Show(m_resultMonsterKillGoldNum, bonus);
        ResultRows.Show(m_resultTotalGetGoldNum, total);
        if (m_resultMonsterKillNum != null) m_resultMonsterKillNum.Text = ResultRows.KillCountText(play);
        // Stored in the run's data now, before the next button can start ServerStageEnd.
        if (play != null) play.m_totalGetGold = total;
        m_continueFrameRoot?.SetActive(false);
        m_resultFrameRoot?.SetActive(true);
        if (m_resultCanvasGroup != null)
        {
            m_resultCanvasGroup.Alpha = 0f;
            // Not waited for: the state is already ShowResult, so the next button works during the
            // 2 seconds of the fade.
            m_resultCanvasGroup.FadeTo(1f, 2f).SetEase(EEase.Linear);
        }
    }

    private IEnumerator ServerVideoAds()
    {
        // the ad's reward is the diamonds the server then takes for the continue; a run it did not
        // issue continues for nothing, so the ad earns it no diamonds to keep
        if (!IngamePlayData.IsReportableStageCode(Data?.IngamePlayData.m_stageCode))
        {
            ChangeState(EState.ServerContinue);
            yield break;
        }
        bool ok = false;
        yield return ScreenRequests.Send(n => n.RequestVideoReward(EVideoAdsReward.Diamond), r => ok = r);
        // While the retry dialog is up the state remains ServerVideoAds, which keeps the countdown
        // still without m_isRetryDialogOpen. A retry claims the reward again and does not replay
        // the ad.
        if (ok) ChangeState(EState.ServerContinue);
        else OpenRetry(() => ChangeState(EState.ServerVideoAds));
    }

    /// <summary>
    /// Asks the server for the continue, for diamond and ad continues alike. Play resumes only on
    /// success; a refusal puts the screen back into ShowContinue beneath a retry dialog.
    /// </summary>
    private IEnumerator ServerContinue()
    {
        bool ok = false;
        yield return ScreenRequests.Send(n => n.Continue(), r => ok = r);
        if (ok)
        {
            UIUserStatusManager.Instance?.UpdateUserStatus(true);
            ChangeState(EState.ToContinue);
            yield break;
        }
        // the countdown holds while the dialog is up, so a retry never continues a run whose time ran out
        m_isRetryDialogOpen = true;
        // The second callback lifts the hold whatever the answer is. On a retry the state leaves
        // ShowContinue in the same call, so no time is lost; closing the dialog lets the countdown
        // go on from where it stopped.
        OpenRetry(() => ChangeState(EState.ServerContinue), () => m_isRetryDialogOpen = false);
        ChangeState(EState.ShowContinue);
    }

    /// <summary>
    /// Settles the run with the server and leaves for the world map once it is accepted. On a
    /// refusal the result is shown again under the retry dialog, so the next button can send it
    /// too.
    /// </summary>
    private IEnumerator ServerStageEnd()
    {
        Data?.IngamePlayData.LostItemStageEnd();
        bool ok = false;
        yield return UIGameClear.SendStageEnd(r => ok = r);
        if (ok)
        {
            // Cleared only after the server has accepted, so a retry still finds the stage code,
            // and before the save, so that the local data is written with the run already closed.
            Data?.IngamePlayData.ClearStageCode();
            Data?.SaveLocalUserData();
            ChangeState(EState.ToWorldMapScene);
            yield break;
        }
        OpenRetry(() => ChangeState(EState.ServerStageEnd));
        ChangeState(EState.ShowResult);
    }

    /// <summary>The retry dialog of a refused request: send again, or back to the title where the run is settled.</summary>
    internal static void OpenRetry(Action retry, Action? answered = null) =>
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.NetworkErrorRetry, OutgameRequest.CodeText(ScreenRequests.LastErrorCode), answer =>
        {
            // Runs before the answer is examined, so a caller's hold is released even when the
            // dialog is closed without a choice.
            answered?.Invoke();
            if (answer == UIMessageDialog.EButtonType.Close) return;
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
            // Close has returned above, so what remains is Yes, which sends again, or the other
            // button, which goes to the title.
            if (answer == UIMessageDialog.EButtonType.Yes) retry();
            else OutgameRequest.ReturnToTitle();
        }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_RETRY", "UI_BUTTON_TO_TITLE");

    /// <summary>The death line of the run's last damage.</summary>
    public string GetDeadText()
    {
        var data = Data;
        var play = data?.IngamePlayData;
        if (play == null) return "";
        // The loaded stage info takes precedence; the bare stage id covers a run that has none.
        int stageID = play.m_stageInfo?.m_id ?? play.m_stageID;
        string stage = TextData.GetText("UI_STAGE_NUM_TEXT").Replace("<N>", StageData.StageID2FloorNum(stageID).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        string world = StageData.WorldID2WorldName(StageData.StageID2WorldID(stageID));
        string name = data!.UserData.Name;
        return play.m_deadType switch
        {
            IngamePlayData.EDeadType.Monster => DeadText(TextData.GetText("UI_GAMEOVER_DEADTEXT_MONSTER"), name, world, stage,
                MonsterData.GetMonsterInfo(play.m_killedMonster) is { } m ? TextData.GetText(m.m_nameKey) : ""),
            IngamePlayData.EDeadType.General => DeadText(TextData.GetText("UI_GAMEOVER_DEADTEXT_GENERAL"), name, world, stage, ""),
            _ => "",
        };
    }

    /// <summary>
    /// The order is shared with the parts array in DeadText, which is read by the index found here.
    /// A new tag needs its value at the same position there.
    /// </summary>
    private static readonly string[] s_deadTags = { "<NAME>", "<WORLD>", "<STAGE>", "<MONSTER>" };

    /// <summary>
    /// Fills the line's tags in one pass with the names as written: a name holding a tag of its own
    /// (a player called "&lt;MONSTER&gt;") is neither filled again nor read as markup.
    /// </summary>
    public static string DeadText(string line, string name, string world, string stage, string monster)
    {
        // Each value goes through IngameLogText.Literal, while the line itself does not, so markup
        // written in the text data still takes effect.
        string[] parts = { IngameLogText.Literal(name), IngameLogText.Literal(world), IngameLogText.Literal(stage), IngameLogText.Literal(monster) };
        var sb = new StringBuilder(line.Length + 64);
        int p = 0;
        // Walks the line once and never looks at inserted text again. For "<NAME> fell", the tag
        // matches at position 0, the name is appended and p moves on by 6 to the space. A '<' that
        // begins no known tag, or a tag cut off by the end of the line, is copied character by
        // character.
        while (p < line.Length)
        {
            int tag = line[p] == '<' ? Array.FindIndex(s_deadTags, t => string.CompareOrdinal(line, p, t, 0, t.Length) == 0) : -1;
            if (tag >= 0)
            {
                sb.Append(parts[tag]);
                p += s_deadTags[tag].Length;
                continue;
            }
            sb.Append(line[p]);
            p++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Can be called repeatedly: the template is built and registered on the first call, and later
    /// calls get the registered one.
    /// </summary>
    public static Template RegisterTemplate() =>
        Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>
    /// Builds the object tree first and adds the UIGameOver component last, when every widget it
    /// refers to exists. The two frames share the "Root" group, so OpenFade covers both, and the
    /// result frame has a group of its own for its later fade.
    /// </summary>
    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        root.AddComponent<UIRect>(r => r.Stretch());
        var bg = UIBuild.Child(root, "BG");
        bg.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0.05f, 0f, 0.03f, 0.75f); });
        var bgGroup = bg.AddComponent<UICanvasGroup>();
        var content = UIBuild.Child(root, "Root");
        content.AddComponent<UIRect>(r => r.Stretch());
        var rootGroup = content.AddComponent<UICanvasGroup>();
        var title = UIBuild.Text(content, "GameOverText", new Vector2(0f, 620f), new Vector2(1040f, 220f), 120f, new Color(0.95f, 0.25f, 0.3f));

        var cont = UIBuild.Child(content, "ContinueFrame");
        cont.AddComponent<UIRect>(r => r.Stretch());
        var countdown = UIBuild.Text(cont, "CountdownText", new Vector2(0f, 300f), new Vector2(400f, 320f), 260f, Color.White);
        countdown.FontKey = "EN";
        var continueButton = UIBuild.Button(cont, "ContinueButton", new Vector2(0f, -40f), new Vector2(820f, 210f), OutgameLayout.DiamondBlue);
        // This button shows one text per language plus a gem and a price, so the single caption
        // that came with it is removed. It must not be assigned to a field below.
        Objects.Destroy(continueButton.Caption.Owner);
        var labels = OutgameLayout.LanguageTexts(continueButton.Button.Owner, "ContinueButtonText", new Vector2(-110f, 0f), new Vector2(520f, 180f), 64f, Color.White);
        var gem = UIBuild.Box(continueButton.Button.Owner, "DiamondIcon", new Vector2(210f, 0f), new Vector2(80f, 80f), Color.White);
        gem.Sprite = "UI/Common/Diamond";
        var price = UIBuild.Text(continueButton.Button.Owner, "ContinueDiamondText", new Vector2(320f, 0f), new Vector2(150f, 120f), 64f, Color.White);
        price.FontKey = "EN";
        var adButton = UIBuild.Button(cont, "ContinueAdButton", new Vector2(0f, -290f), new Vector2(820f, 190f), new Color(0.42f, 0.72f, 0.38f));
        var giveup = UIBuild.Button(cont, "GiveupButton", new Vector2(0f, -520f), new Vector2(620f, 160f), UIBuild.NoColor);

        var result = UIBuild.Child(content, "ResultFrame");
        result.AddComponent<UIRect>(r => r.Stretch());
        var resultGroup = result.AddComponent<UICanvasGroup>();
        var paper = UIBuild.Window(UIBuild.Child(result, "Window"), new Vector2(0f, -80f), new Vector2(1000f, 1100f));
        var dead = UIBuild.Text(paper.Owner, "ResultDeadText", new Vector2(0f, 400f), new Vector2(900f, 200f), 46f, UIBuild.Ink);
        dead.LineSpacing = 1.15f;
        var stageTitles = OutgameLayout.LanguageTexts(paper.Owner, "StageGetGoldTitle", new Vector2(-200f, 220f), new Vector2(500f, 90f), 50f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var stageNum = UIBuild.Text(paper.Owner, "StageGetGoldNum", new Vector2(280f, 220f), new Vector2(340f, 90f), 56f, UIBuild.Ink, TextAnchor.MiddleRight);
        var killTitles = OutgameLayout.LanguageTexts(paper.Owner, "MonsterKillGoldTitle", new Vector2(-200f, 110f), new Vector2(500f, 90f), 50f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var killNum = UIBuild.Text(paper.Owner, "MonsterKillNum", new Vector2(90f, 110f), new Vector2(140f, 90f), 44f, UIBuild.Frame);
        var killGold = UIBuild.Text(paper.Owner, "MonsterKillGoldNum", new Vector2(280f, 110f), new Vector2(340f, 90f), 56f, UIBuild.Ink, TextAnchor.MiddleRight);
        var rate = UIBuild.Text(paper.Owner, "GameOverRate", new Vector2(280f, 10f), new Vector2(340f, 90f), 56f, new Color(0.8f, 0.2f, 0.2f), TextAnchor.MiddleRight);
        var totalTitles = OutgameLayout.LanguageTexts(paper.Owner, "TotalGoldTitle", new Vector2(-200f, -110f), new Vector2(500f, 100f), 56f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var totalNum = UIBuild.Text(paper.Owner, "TotalGetGoldNum", new Vector2(280f, -110f), new Vector2(340f, 100f), 72f, new Color(0.85f, 0.55f, 0.05f), TextAnchor.MiddleRight);
        // The amounts use the "EN" font key whatever the language, as the countdown and the price
        // do.
        foreach (var t in new UIText[] { stageNum, killNum, killGold, rate, totalNum }) t.FontKey = "EN";
        var next = UIBuild.Button(paper.Owner, "ResultNextButton", new Vector2(0f, -400f), new Vector2(620f, 160f), UIBuild.YesColor);

        // Connects the widgets to the fields. A widget added above but left out here stays null,
        // and the null checks elsewhere then pass over it without an error.
        root.AddComponent<UIGameOver>(w =>
        {
            w.m_canvas = canvas;
            w.m_bgCanvasGroup = bgGroup;
            w.m_rootCanvasGroup = rootGroup;
            w.m_continueFrameRoot = cont;
            w.m_resultFrameRoot = result;
            w.m_resultCanvasGroup = resultGroup;
            w.m_gameOverText = title;
            w.m_countdownText = countdown;
            w.m_continueButton = continueButton.Button;
            w.m_continueButtonTexts = labels;
            w.m_continueDiamondText = price;
            w.m_continueAdButton = adButton.Button;
            w.m_continueAdButtonText = adButton.Caption;
            w.m_giveupButton = giveup.Button;
            w.m_giveupButtonText = giveup.Caption;
            w.m_resultDeadText = dead;
            w.m_resultStageGetGoldTitles = stageTitles;
            w.m_reslutMonsterKillGoldTitles = killTitles;
            w.m_resultGetTotalGoldTitles = totalTitles;
            w.m_resultStageGetGoldNum = stageNum;
            w.m_resultMonsterKillNum = killNum;
            w.m_resultMonsterKillGoldNum = killGold;
            w.m_resultGameOverRate = rate;
            w.m_resultTotalGetGoldNum = totalNum;
            w.m_resultNextButton = next.Button;
            w.m_resultNextButonText = next.Caption;
        });
    }
}
