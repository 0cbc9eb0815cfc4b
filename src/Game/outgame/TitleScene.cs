/*
 * Drives the title screen as a chain of states: ChangeState records the state and starts its step,
 * and the step names its successor when it ends. The start routine first prepares the system, the
 * sound and the system assets, then enters Show, where the buttons begin to react. The order of
 * the reads matters, since the language, settlement, preload and hand-over steps use the user data
 * loaded before them. Declined terms and failed log-ins or reads return to Show, while a failed
 * settlement does not stop the chain. CheckAgreement and AskAgreement share two flags that carry
 * the dialog's answer.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Data.Net;
using Protocol;

namespace Game.Outgame;

/// <summary>
/// The first scene after start-up and where every return to the title lands. Play runs one fixed
/// chain: the new-game question, the terms, log-in, the reads and writes of the account, the
/// settlement of a cut-off run, the preload, and the hand-over to the home or the first movie.
/// </summary>
public sealed class TitleScene : SceneBase
{
    /// <summary>
    /// The values follow the order of the chain, but nothing counts upwards through them: a new
    /// step has to be linked in ChangeState and named by the step before it.
    /// </summary>
    public enum EState
    {
        None = 0, Show = 1, CheckNewStart = 2, CheckAgreement = 3, Login = 4, GetConfigs = 5, GetItemData = 6, GetStageData = 7,
        GetUserInfo = 8, GetUserVideoAdsInfo = 9, SetUserLang = 10, TitleStageEnd = 11, PreloadAssets = 12, NextScene = 13,
    }

    public const string InheritInputPath = "UI/Common/DataInherit/UI_DataInheritInput";
    public const string TwitterUrlTextKey = "SNS_TWITTER_URL";

    /// <summary>The store page the app-update dialog opens; a setting, empty (nothing opens) unless set.</summary>
    public static string GooglePlayURL { get; set; } = "";

    public UIText? m_versionText;
    public UIImage? m_titleLogoImage;
    public UIButton? m_playButton;
    public UIButton? m_inheritButton;
    public UIButton? m_twitterButton;
    private EState m_state = EState.None;
    /// <summary>
    /// The answer of the latest terms dialog; false until the player agrees.
    /// </summary>
    private bool m_isRetAgree;
    /// <summary>
    /// Set by the dialog's callback and polled by AskAgreement to learn that an answer has come.
    /// </summary>
    private bool m_isDialogEnd;

    public EState State => m_state;

    /// <summary>Each state as the chain enters it (tests follow the chain through it).</summary>
    internal static event Action<EState>? StateEntered;

    /// <summary>
    /// Throws when there is no data manager, so it must not be read before StartRoutineBody has
    /// waited for the system.
    /// </summary>
    private static DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("the data manager is not running");

    protected override void OnCreate()
    {
        base.OnCreate();
        // Hidden until the start routine knows whether this device has accepted the terms.
        m_inheritButton?.Owner.SetActive(false);
        if (m_playButton != null) m_playButton.Clicked += OnClickPlay;
        if (m_inheritButton != null) m_inheritButton.Clicked += OnClickInheritButton;
        if (m_twitterButton != null) m_twitterButton.Clicked += OnClickTwitterButton;
        m_state = EState.None;
        Log.Info($"Device: {Platform.DeviceModel} / {Platform.OperatingSystem}");
    }

    protected override void OnStart() => StartRoutine(StartRoutineBody());

    private IEnumerator StartRoutineBody()
    {
        // Started directly (a check run), the title brings up the system the boot scene would have.
        yield return ZorSystem.CreateSystemAndWait();
        StartSceneBase();
        OutgameLayout.Caption(m_playButton?.GetComponentInChildren<UIText>(), "UI_TITLE_PLAY");
        // The text holds the mark <N>, which is replaced by the running app's version.
        if (m_versionText != null) m_versionText.Text = TextData.GetText("UI_APP_VERSION").Replace("<N>", Platform.AppVersion, StringComparison.Ordinal);
        var local = Data.LocalUserData;
        var sound = SoundManager.Instance;
        // The saved options are only applied as mutes; an option that is on leaves the sound
        // manager as it is.
        if (!local.m_isOptionBGM) sound?.SetMuteBGM(true);
        if (!local.m_isOptionSE) sound?.SetMuteSE(true);
        var bar = UIUserStatusManager.Instance;
        bar?.Init();
        bar?.SetVisible(false);
        CameraManager.Instance?.Init(CameraManager.ECameraType.Other);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);

        var resources = ResourceManager.Instance;
        // Stays up until the system assets are in place and the preload size is known.
        OutgameRequest.ShowLoading(true);
        if (resources != null)
        {
            resources.DownloadSystemAssets();
            while (!resources.IsSystemCompleted) yield return null;
            // Asked once the system assets are complete. The wait ends when the size is no longer
            // -1; a size of 0 later lets PreloadAssets skip the download.
            resources.GetPreloadAssetsSizeAsync();
            while (resources.PreloadSize == -1) yield return null;
        }
        OutgameRequest.ShowLoading(false);
        sound?.ChangeBGM(ESound.BGM_Title, 0f, SoundManager.EBgmFadeSpeed.Normal);
        AdMobManager.Instance?.DestroyBanner();
        // An agreement version of 0 means that no terms were accepted here yet, so taking over an
        // account from another device is offered only then.
        if (local.m_agreement == 0 && m_inheritButton != null)
        {
            m_inheritButton.Owner.SetActive(true);
            var caption = m_inheritButton.GetComponentInChildren<UIText>();
            if (caption != null) caption.Text = TextData.GetText("UI_BUTTON_INHERIT");
        }
        ChangeState(EState.Show);
    }

    public void OnClickPlay()
    {
        // Leaving Show at the first tap makes further taps do nothing, so the chain cannot be
        // started twice.
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        ChangeState(EState.CheckNewStart);
    }

    public void OnClickInheritButton()
    {
        if (m_state != EState.Show) return;
        Templates.Get(InheritInputPath)?.Instantiate(Owner.Transform);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnClickTwitterButton()
    {
        if (m_state != EState.Show) return;
        OutgameLayout.OpenWebLink(TextData.GetText(TwitterUrlTextKey));
    }

    /// <summary>
    /// The state is set before its step runs, because some steps finish at once and call
    /// ChangeState again from inside the switch. CheckNewStart does so when the terms were accepted
    /// before, and the inner call's state must be the one that remains.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        StateEntered?.Invoke(state);
        switch (state)
        {
            // Log-in raises the loading display and the reads leave it up, so coming back here
            // after a failure has to lower it.
            case EState.Show: OutgameRequest.ShowLoading(false); break;
            case EState.CheckNewStart: CheckNewStart(); break;
            case EState.CheckAgreement: StartRoutine(CheckAgreement()); break;
            case EState.Login: StartRoutine(Login()); break;
            case EState.GetConfigs: StartRoutine(Fetch(n => n.GetConfigs(), EState.GetItemData, toTitle: false)); break;
            case EState.GetItemData: StartRoutine(Fetch(n => n.Items(), EState.GetStageData, toTitle: false)); break;
            case EState.GetStageData: StartRoutine(Fetch(n => n.Stages(), EState.GetUserInfo, toTitle: false)); break;
            // The only read that also refreshes the status bar, since its reply brings the user
            // state.
            case EState.GetUserInfo: StartRoutine(Fetch(n => n.GetUserData(), EState.GetUserVideoAdsInfo, toTitle: true, updateBar: true)); break;
            case EState.GetUserVideoAdsInfo: StartRoutine(Fetch(n => n.GetUserVideoAdsInfo(), EState.SetUserLang, toTitle: true)); break;
            case EState.SetUserLang: StartRoutine(SetUserLang()); break;
            case EState.TitleStageEnd: StartRoutine(TitleStageEnd()); break;
            case EState.PreloadAssets: StartRoutine(PreloadAssets()); break;
            case EState.NextScene: NextScene(); break;
        }
    }

    private void CheckNewStart()
    {
        // Any accepted version, even an outdated one, marks a returning player, who goes on
        // without the new-game question.
        if (Data.LocalUserData.m_agreement != 0)
        {
            ChangeState(EState.CheckAgreement);
            return;
        }
        // Yes goes on to the terms; every other answer returns to Show, where Play can be tapped
        // again.
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.InheritNewGame, onResult: b => ChangeState(b == UIMessageDialog.EButtonType.Yes ? EState.CheckAgreement : EState.Show),
            dialogType: UIMessageDialog.EDialogType.YesNoButton, yesKey: "UI_BUTTON_NEWGAME_YES", noKey: "UI_BUTTON_CANCEL");
    }

    private IEnumerator CheckAgreement()
    {
        var local = Data.LocalUserData;
        // A saved version of 2 against a current 2 goes straight to log-in, while a saved 1 brings
        // the terms up again.
        if (local.m_agreement >= ConfigData.AgreementVer)
        {
            ChangeState(EState.Login);
            yield break;
        }
        yield return AskAgreement(UIMessageDialogKiyaku.EType.Terms);
        if (!m_isRetAgree)
        {
            ChangeState(EState.Show);
            yield break;
        }
        yield return null;
        m_isRetAgree = false;
        m_isDialogEnd = false;
        // Outside Japanese the privacy policy needs a second agreement; in Japanese the accepted
        // terms are enough.
        if (ZorSystem.GetLanguage() != ZorSystem.ELanguage.JP)
        {
            yield return AskAgreement(UIMessageDialogKiyaku.EType.Policy);
        }
        else
        {
            m_isRetAgree = true;
        }
        if (!m_isRetAgree)
        {
            ChangeState(EState.Show);
            yield break;
        }
        // Written only after both questions are passed, so a player who accepts the terms and
        // declines the policy is asked both again.
        local.m_agreement = ConfigData.AgreementVer;
        Data.SaveLocalUserData();
        ChangeState(EState.Login);
    }

    /// <summary>
    /// Shows one dialog and leaves the answer in m_isRetAgree, which the caller must read before
    /// asking again.
    /// </summary>
    private IEnumerator AskAgreement(UIMessageDialogKiyaku.EType type)
    {
        // Cleared first, so a missing or destroyed dialog leaves false behind and counts as
        // declined.
        m_isRetAgree = false;
        m_isDialogEnd = false;
        var dialog = DialogManager.Instance?.UIMessageDialogKiyakuPrefab?.Instantiate<UIMessageDialogKiyaku>(Owner.Transform);
        if (dialog == null)
        {
            Diagnostics.Warning(nameof(TitleScene), "There is no terms dialog to ask with; the terms count as declined.");
            yield break;
        }
        dialog.Open(type, UIMessageDialogKiyaku.EMode.Agree, agreed =>
        {
            m_isRetAgree = agreed;
            m_isDialogEnd = true;
        });
        // a dialog destroyed without an answer declines
        while (!m_isDialogEnd && dialog.IsAlive) yield return null;
    }

    private IEnumerator Login()
    {
        // Not lowered on success: the display covers the following reads as well, until NextScene
        // or a return to Show.
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.Login(Data.LocalUserData.m_uuid);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            ChangeState(EState.GetConfigs);
            yield break;
        }
        int code = OutgameRequest.ErrorCode;
        string value = OutgameRequest.CodeText(code);
        // Chooses the dialog by error code; codes without a case of their own get the general
        // network error.
        switch ((EGameErrorCode)code)
        {
            case EGameErrorCode.InvalidAppVersion:
                OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.AppUpdate, value, b =>
                {
                    // Only Yes opens the store page; cancelling just leaves the title as it is.
                    if (b != UIMessageDialog.EButtonType.Yes) return;
                    OutgameLayout.OpenWebLink(GooglePlayURL);
                    SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
                }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_APP_UPDATE", "UI_BUTTON_CANCEL");
                break;
            case EGameErrorCode.Maintenance:
                OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.NetworkMaintenance, value);
                break;
            // The request failed without a game error code, which is shown to the player as a
            // missing connection.
            case EGameErrorCode.None:
                OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.NetworkNotConnect, value);
                break;
            default:
                OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.NetworkError, value);
                break;
        }
        // Does not wait for the dialog's answer, so the title is already back in Show while the
        // dialog is open.
        ChangeState(EState.Show);
    }

    /// <summary>
    /// One read of the chain. Before the user state a failure leaves Play usable again; from the
    /// user state on the dialog's button reloads the title.
    /// </summary>
    private IEnumerator Fetch(Func<NetManager, bool> request, EState next, bool toTitle, bool updateBar = false)
    {
        var net = NetManager.Instance;
        // The bool that the request returns is not used; the outcome is read from OutgameRequest
        // after the wait.
        if (net != null) request(net);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            // Done before the next step is entered, so the bar shows the state that has just
            // arrived.
            if (updateBar) UIUserStatusManager.Instance?.UpdateUserStatus(false);
            ChangeState(next);
            yield break;
        }
        Fail(toTitle);
    }

    /// <summary>
    /// Both kinds of failure end in Show; toTitle only decides which dialog opens, and with it
    /// whether its button reloads the title.
    /// </summary>
    private void Fail(bool toTitle)
    {
        int code = OutgameRequest.ErrorCode;
        if (toTitle) OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, code);
        else OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.NetworkError, OutgameRequest.CodeText(code));
        ChangeState(EState.Show);
    }

    private IEnumerator SetUserLang()
    {
        int lang = (int)ZorSystem.GetLanguage();
        // Compared with the language in the user data, so this step must follow GetUserInfo. When
        // both are equal there is nothing to send, and the chain moves on without a request.
        if (lang == Data.UserData.m_lang)
        {
            ChangeState(EState.TitleStageEnd);
            yield break;
        }
        NetManager.Instance?.Lang(lang);
        yield return OutgameRequest.WhileLoading();
        if (!OutgameRequest.Succeeded)
        {
            Fail(toTitle: true);
            yield break;
        }
        UIUserStatusManager.Instance?.UpdateUserStatus(false);
        ChangeState(EState.TitleStageEnd);
    }

    private IEnumerator TitleStageEnd()
    {
        var run = Data.IngamePlayData;
        // Without a reportable stage code there is no cut-off run to settle, so the code is
        // cleared and the request is skipped.
        if (!IngamePlayData.IsReportableStageCode(run.m_stageCode))
        {
            run.ClearStageCode();
            ChangeState(EState.PreloadAssets);
            yield break;
        }
        // Has to run while the stage code is still set; the code is cleared only after the reply.
        run.LostItemTitleStageEnd();
        NetManager.Instance?.TitleStageEnd();
        yield return OutgameRequest.WhileLoading();
        // settled once, whatever the answer: no second attempt, no dialog
        run.ClearStageCode();
        Data.SaveLocalUserData();
        ChangeState(EState.PreloadAssets);
    }

    private IEnumerator PreloadAssets()
    {
        var resources = ResourceManager.Instance;
        // Nothing is loaded when there is no resource manager, when the size is 0, or when the
        // player has reached no stage yet and is about to see the first movie.
        if (resources == null || resources.PreloadSize == 0 || Data.UserData.m_arriveStageID == 0)
        {
            ChangeState(EState.NextScene);
            yield break;
        }
        var system = ZorSystem.Instance;
        system?.SetUILoadingActive(true, true);
        resources.DownloadPreloadAssets();
        // Runs once per frame to refresh the percentage and ends only when the resource manager
        // reports completion.
        while (!resources.IsPreloadCompleted)
        {
            system?.UpdateUILoadingPercent(resources.PreloadPercent);
            yield return null;
        }
        system?.SetUILoadingActive(true, false);
        ChangeState(EState.NextScene);
    }

    private void NextScene()
    {
        // Lowers the display that log-in raised.
        OutgameRequest.ShowLoading(false);
        var sequence = SequenceManager.Instance;
        // An arrived stage of 0 marks a new player, who gets the first movie and then the name
        // input; any other value leads to the world map.
        if (Data.UserData.m_arriveStageID != 0)
        {
            // The loading scene takes its destination from this static field, so it is set before
            // the scene change.
            LoadingScene.s_nextScene = SequenceManager.ESceneType.WorldMapScene;
            sequence?.ChangeScene(SequenceManager.ESceneType.LoadingScene);
            return;
        }
        // The movie and the scene after it are set before the change, for the same reason as the
        // loading scene's destination.
        MovieScene.SetMovieID(MovieScene.GetMovieID(EWorldID.World_001_JJ), SequenceManager.ESceneType.NameInputScene);
        sequence?.ChangeScene(SequenceManager.ESceneType.MovieScene);
    }

    /// <summary>
    /// Lays the screen out in code and ends by handing the widgets to the controller. OnCreate and
    /// the start routine skip fields that are null, so a widget left out of the assignments stays
    /// without handler or text and raises no error.
    /// </summary>
    internal static void Build(Scene scene)
    {
        var canvas = OutgameLayout.SceneCanvas<TitleScene>(scene, OutgameLayout.Night, out var controller);
        OutgameArt.TitleBackground(canvas);
        var logo = OutgameArt.TitleLogo(canvas, new Vector2(0f, 520f));
        var play = UIBuild.Button(canvas, "PlayButton", new Vector2(0f, -560f), new Vector2(620f, 180f), UIBuild.YesColor);
        // Shown until the start routine captions the button from the text table.
        play.Caption.Text = "PLAY";
        play.Caption.FontKey = "EN";
        play.Caption.FontSize = 80f;
        var inherit = UIBuild.Button(canvas, "InheritButton", new Vector2(0f, -800f), new Vector2(520f, 120f), UIBuild.NoColor);
        // Only the size is set here; the start routine writes the caption when it shows the
        // button.
        inherit.Caption.FontSize = 44f;
        var twitter = UIBuild.Button(canvas, "TwitterButton", Vector2.Zero, new Vector2(120f, 120f), new Color(0.25f, 0.6f, 0.95f));
        // Replaces the zero position given above: the button is pinned to the corner at anchor (1,
        // 0), 50 units in from one edge and 60 from the other. The version text is pinned the same
        // way at (0, 0).
        twitter.Button.GetComponent<UIRect>()!.SetAnchor(new Vector2(1f, 0f), new Vector2(-50f, 60f), new Vector2(120f, 120f));
        twitter.Caption.Text = "SNS";
        twitter.Caption.FontKey = "EN";
        twitter.Caption.FontSize = 36f;
        var version = UIBuild.Text(canvas, "VersionText", Vector2.Zero, new Vector2(700f, 80f), 38f, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleLeft);
        version.SetAnchor(new Vector2(0f, 0f), new Vector2(50f, 70f), new Vector2(700f, 80f));
        controller.m_titleLogoImage = logo;
        controller.m_playButton = play.Button;
        controller.m_inheritButton = inherit.Button;
        controller.m_twitterButton = twitter.Button;
        controller.m_versionText = version;
    }
}
