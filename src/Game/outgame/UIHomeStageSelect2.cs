/*
 * Runs the stage start confirmation as a small state machine on one component. Open resets the
 * state, hides the status bar and plays the fade-in, whose callback unlocks Start. A Start click
 * then goes through ChangeState into two routines: StageStart waits for the server's answer, and
 * UpdateTicketShakeEffect waits for the ticket counter before PlayStageNextScene changes the
 * scene. A refused request puts the state back to Show, so the player can try again or cancel.
 * Close fades out and deactivates the owner instead of destroying it, so the same component can be
 * opened again.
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
using Game.Data.Net;
using Protocol;

namespace Game.Outgame;

/// <summary>
/// The stage start confirmation: the screen darkens, Start asks the server to start the stage
/// (spending a ticket), the ticket counter shakes and the stage's scene loads straight away.
/// Without a ticket the no-ticket window opens over it.
/// </summary>
public sealed class UIHomeStageSelect2 : Component
{
    /// <summary>
    /// Both buttons work in Show alone, so leaving Show is what locks the window while a start is
    /// under way.
    /// </summary>
    public enum EState { None = 0, Show = 1, StageStartCheck = 2, TicketShakeEffect = 3, NextScene = 4 }

    public const string PrefabPath = "UI/Home/HomeStageSelect/UI_HomeStageSelect2";

    public Canvas? m_canvas;
    public UIImage? m_bgImage;
    public UICanvasGroup? m_rootCanvasGroup;
    public UIText? m_startText;
    public UIText? m_cancelText;
    public UIText? m_stageText;
    public UIButton? m_startButton;
    public UIButton? m_cancelButton;
    private EState m_state = EState.None;
    private int m_stageID;
    /// <summary>
    /// Second gate for Start beside m_state: Show is set as soon as Open runs, this flag only when
    /// the screen has gone black.
    /// </summary>
    private bool m_isEnablePlayButton;
    /// <summary>
    /// Takes the result of StatusBarLift.Lift in Open and goes to StatusBarLift.Restore in Close,
    /// so Open has to run before Close.
    /// </summary>
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;
    private Sequence? m_openSequence;

    public EState State => m_state;
    public int StageID => m_stageID;
    public bool IsEnablePlayButton => m_isEnablePlayButton;

    /// <summary>
    /// Handlers are attached here and not in Open, because the window is reopened and each Open
    /// would otherwise add another one.
    /// </summary>
    protected override void OnCreate()
    {
        if (m_startText != null) m_startText.Text = TextData.GetText("UI_BUTTON_START");
        if (m_cancelText != null) m_cancelText.Text = TextData.GetText("UI_BUTTON_CANCEL");
        if (m_startButton != null) m_startButton.Clicked += OnClickStartButton;
        if (m_cancelButton != null) m_cancelButton.Clicked += OnClickCancelButton;
        m_isEnablePlayButton = false;
    }

    public void Open(int stageID)
    {
        m_state = EState.Show;
        m_stageID = stageID;
        m_isEnablePlayButton = false;
        Owner.SetActive(true);
        if (m_stageText != null)
        {
            // A stage ID without a row gives an empty name; the window still opens.
            var info = StageData.GetStageInfo(stageID);
            m_stageText.Text = info == null ? "" : TextData.GetText(info.m_stageNameKey);
        }
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Top,
            HomeLayers.BarOver(m_canvas?.SortOrder ?? 0), true, false, false, false, false, false, false), m_oldUIUserStatusDispStatusInfo);
        // The bar stays hidden while the background darkens; the sequence's callback shows it
        // again.
        UIUserStatusManager.Instance?.SetVisible(false);
        // Stops the fades of an earlier Close that may still run. Their completion would
        // deactivate the window that has just been reopened.
        Tweens.System.KillTarget(this);
        if (m_bgImage != null) m_bgImage.Color = new Color(0f, 0f, 0f, 0f);
        if (m_rootCanvasGroup != null) m_rootCanvasGroup.Alpha = 0f;
        // Timeline: 0 to 1 s the background goes to black, at 1 s the bar returns and Start is
        // unlocked, 1 to 1.5 s the content fades in.
        var sequence = Tweens.Sequence();
        // Without a background an interval of the same second takes its place, so the callback's
        // timing does not change.
        if (m_bgImage != null) sequence.Append(m_bgImage.ColorTo(new Color(0f, 0f, 0f, 1f), 1f).SetEase(EEase.Linear));
        else sequence.AppendInterval(1f);
        sequence.AppendCallback(() =>
        {
            UIUserStatusManager.Instance?.SetVisible(true);
            m_isEnablePlayButton = true;
        });
        if (m_rootCanvasGroup != null) sequence.Append(m_rootCanvasGroup.FadeTo(1f, 0.5f).SetEase(EEase.Linear));
        // Binds the sequence to this component so that KillTarget in a later Open also reaches it.
        sequence.SetTarget(this);
        sequence.Play();
        m_openSequence = sequence;
    }

    public void Close()
    {
        m_isEnablePlayButton = false;
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
        // Killed before the closing fades start; a sequence still running would unlock Start again
        // and pull the same colour and alpha the other way.
        m_openSequence?.Kill();
        m_openSequence = null;
        if (m_bgImage != null)
        {
            // The owner stays active until this half-second fade ends, and is left alone if the
            // component has died by then.
            m_bgImage.ColorTo(new Color(0f, 0f, 0f, 0f), 0.5f).SetEase(EEase.Linear).SetTarget(this).OnComplete(() =>
            {
                if (IsAlive) Owner.SetActive(false);
            });
        }
        else Owner.SetActive(false);
        // The content is gone after 0.1 s, well ahead of the background's 0.5 s.
        m_rootCanvasGroup?.FadeTo(0f, 0.1f).SetEase(EEase.Linear).SetTarget(this);
    }

    public void OnClickCancelButton()
    {
        // Cancel already works during the fade-in, but not once the start request is on its way.
        if (m_state != EState.Show) return;
        Close();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    public void OnClickStartButton()
    {
        if (m_state != EState.Show || !m_isEnablePlayButton) return;
        // The pattern matches only when a ticket counter exists and is in another state than Show.
        // With no counter the start goes ahead.
        if (UIUserStatusManager.Instance?.UserTicketClass is { State: not UIUserTicket.EState.Show })
        {
            Log.Info("OnClickStartButton failed. ticket show");
            return;
        }
        // Leaves Show within the click itself, so a second click stops at the check above and
        // sends no second request.
        ChangeState(EState.StageStartCheck);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    /// <summary>
    /// Sets the state first, then starts its work. None and Show have no work of their own.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.StageStartCheck:
                StartRoutine(StageStart());
                break;
            case EState.TicketShakeEffect:
                StartRoutine(UpdateTicketShakeEffect());
                break;
            case EState.NextScene:
                PlayStageNextScene();
                break;
        }
    }

    public IEnumerator StageStart()
    {
        OutgameRequest.ShowLoading(true);
        NetManager.Instance?.StageStart(m_stageID);
        yield return OutgameRequest.WhileLoading();
        if (OutgameRequest.Succeeded)
        {
            // Starts the shake routine before the loading display is switched off at the end of
            // this method.
            ChangeState(EState.TicketShakeEffect);
        }
        else
        {
            int code = OutgameRequest.ErrorCode;
            // A missing ticket opens its own window and lets the player stay here; other error
            // codes go to the title dialog.
            if (code == (int)EGameErrorCode.NoTicket)
            {
                HomeMenuManager.Instance?.UINoTicketClass?.Open();
                SoundManager.Instance?.PlaySE(ESound.SE_UI_Error, 0f);
            }
            else
            {
                OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, code);
            }
            // The play flag is still set from the fade-in, so Start works again at once.
            m_state = EState.Show;
        }
        OutgameRequest.ShowLoading(false);
    }

    public IEnumerator UpdateTicketShakeEffect()
    {
        // With no counter, or one destroyed during the shake, the wait ends and the scene change
        // follows anyway.
        var ticket = UIUserStatusManager.Instance?.UserTicketClass;
        ticket?.StartShakeEffect();
        while (ticket != null && ticket.IsAlive && ticket.State != UIUserTicket.EState.Show) yield return null;
        ChangeState(EState.NextScene);
    }

    public void PlayStageNextScene()
    {
        var data = DataManager.Instance;
        // Hands the stage ID and stage code to the play data before the scene change is requested;
        // a missing code becomes an empty string.
        data?.IngamePlayData.InitStageStart(m_stageID, NetManager.Instance?.UserData.stage_code ?? "");
        string sceneName = StageData.GetStageInfo(m_stageID)?.m_stageSceneName ?? "";
        // TryParse also accepts plain numbers, so a name such as "999" would parse; IsDefined
        // turns away values the enum does not list.
        if (Enum.TryParse<SequenceManager.ESceneType>(sceneName, out var next) && Enum.IsDefined(next))
        {
            SequenceManager.Instance?.ChangeScene(next);
            return;
        }
        // a stage row naming no scene of the list would leave the player stuck on a black screen
        Diagnostics.Error("StageStart", $"Stage {m_stageID} names the scene '{sceneName}', which is not a scene of the game.");
        OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, (int)EGameErrorCode.None);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.StageStart);
        var bg = UIBuild.Child(root, "BG").AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0f, 0f, 0f, 0f); });
        // The texts and buttons sit under a group of their own, so fading its alpha leaves the
        // black background untouched.
        var content = UIBuild.Child(root, "Root");
        content.AddComponent<UIRect>(r => r.Stretch());
        var group = content.AddComponent<UICanvasGroup>();
        var stage = UIBuild.Text(content, "StageName", new Vector2(0f, 260f), new Vector2(1000f, 160f), 72f, Color.White);
        var start = UIBuild.Button(content, "StartButton", new Vector2(0f, 0f), new Vector2(620f, 180f), UIBuild.YesColor);
        start.Caption.FontSize = 68f;
        var cancel = UIBuild.Button(content, "CancelButton", new Vector2(0f, -260f), new Vector2(420f, 130f), UIBuild.NoColor);
        // Added last, when the parts it is bound to exist.
        root.AddComponent<UIHomeStageSelect2>(w =>
        {
            w.m_canvas = canvas;
            w.m_bgImage = bg;
            w.m_rootCanvasGroup = group;
            w.m_startText = start.Caption;
            w.m_cancelText = cancel.Caption;
            w.m_stageText = stage;
            w.m_startButton = start.Button;
            w.m_cancelButton = cancel.Button;
        });
    }
}
