/*
 * Builds the option window in code and runs what its buttons do. The two sound switches swap their
 * on and off buttons, mute or unmute SoundManager and store the choice in LocalUserData. Giving up
 * goes from OnClickEndButton through a yes/no dialog to the ServerStageEnd routine, which settles
 * the run and then either calls ToWorldMapScene or opens a retry dialog that can start the routine
 * again. m_state follows that path, so a new give-up is refused while one is running.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;

namespace Game.IngameUI;

/// <summary>
/// The stage's small option window: music and sound effects on and off, close, or give up the
/// stage (the items found here are lost, the server settles the run, the world map follows).
/// </summary>
public sealed class UIIngameOption : Component
{
    public const string PrefabPath = "UI/Ingame/Option/UI_IngameOption";

    /// <summary>
    /// Show accepts a give-up, ServerStageEnd covers the running request, and ToWorldMapScene lets
    /// the routine finish with the scene change. A failed request goes back to Show.
    /// </summary>
    public enum EState { Show = 0, ServerStageEnd = 1, ToWorldMapScene = 2 }

    public SceneObject? m_rootObject;
    public SceneObject? m_bgmOnButton;
    public SceneObject? m_bgmOffButton;
    public SceneObject? m_seOnButton;
    public SceneObject? m_seOffButton;
    public EState m_state = EState.Show;

    public EState State => m_state;

    private static LocalUserData? Local => DataManager.Instance?.LocalUserData;

    /// <summary>
    /// 460 lies above the option button's canvas at 45 and the status strip's at 35.
    /// </summary>
    public const int CanvasSortOrder = 460;

    public static void RegisterTemplate()
    {
        if (Templates.Get(PrefabPath) == null) Templates.Register(PrefabPath, BuildTemplate);
    }

    /// <summary>Giving up is taken only while the player chooses a turn and no scene change runs.</summary>
    public static bool CanLeaveStage()
    {
        var game = GameManager.Instance;
        // A missing manager does not block: with neither GameManager nor SequenceManager present
        // the answer is true. With both present, both must be in the state tested here.
        bool choosing = game == null || game.State == GameManager.EState.TURN_PLAYER_ACTION_SELECT;
        var sequence = SequenceManager.Instance;
        return choosing && (sequence == null || sequence.State == SequenceManager.EState.STANDBY);
    }

    protected override void OnCreate()
    {
        var rect = m_rootObject?.GetComponent<UIRect>();
        if (rect != null) ZorSystem.SetSafeAreaHeaderUI(rect, false);
    }

    protected override void OnStart()
    {
        var local = Local;
        // Without local user data both switches start as on. Each pair shows one button, so a
        // stored m_isOptionBGM of false shows the off-button alone.
        bool bgm = local?.m_isOptionBGM ?? true, se = local?.m_isOptionSE ?? true;
        m_bgmOnButton?.SetActive(bgm);
        m_bgmOffButton?.SetActive(!bgm);
        m_seOnButton?.SetActive(se);
        m_seOffButton?.SetActive(!se);
        m_state = EState.Show;
    }

    private static void InputDisableOneShot() => GameInputManager.Instance?.SetInputDisableOneShot();

    /// <summary>True switches the music off (the on-button shows while it plays), false on.</summary>
    public void OnClickBGMButton(bool flag)
    {
        // A tap on the on-button arrives as true: that button hides, the off-button appears, the
        // music is muted and m_isOptionBGM becomes false. The stored value is the inverse because
        // it means "on", while flag means "mute".
        m_bgmOnButton?.SetActive(!flag);
        m_bgmOffButton?.SetActive(flag);
        SoundManager.Instance?.PlaySE(flag ? ESound.SE_UI_Cancel : ESound.SE_UI_Touch);
        SoundManager.Instance?.SetMuteBGM(flag);
        if (Local is { } local) local.m_isOptionBGM = !flag;
        InputDisableOneShot();
    }

    public void OnClickSEButton(bool flag)
    {
        // Same inversion as for the music: flag is the mute value and m_isOptionSE keeps its
        // opposite, which OnStart reads when the window is next opened.
        m_seOnButton?.SetActive(!flag);
        m_seOffButton?.SetActive(flag);
        SoundManager.Instance?.PlaySE(flag ? ESound.SE_UI_Cancel : ESound.SE_UI_Touch);
        SoundManager.Instance?.SetMuteSE(flag);
        if (Local is { } local) local.m_isOptionSE = !flag;
        InputDisableOneShot();
    }

    public void OnClickCloseButton()
    {
        Objects.Destroy(Owner);
        InputDisableOneShot();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel);
    }

    public void OnClickEndButton()
    {
        // CanLeaveStage is asked again here because the turn or scene state can have changed since
        // the window was opened.
        if (m_state != EState.Show || !CanLeaveStage()) return;
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.IngameEnd, null, OnEndAnswer, UIMessageDialog.EDialogType.YesNoButton,
            "UI_BUTTON_INGAME_END", "UI_BUTTON_CANCEL");
        InputDisableOneShot();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    private void OnEndAnswer(UIMessageDialog.EButtonType button)
    {
        // The window can be destroyed while the dialog is open, so it must still be alive before
        // it starts a routine.
        if (button == UIMessageDialog.EButtonType.Yes && this.IsAlive()) StartRoutine(ServerStageEnd());
    }

    private IEnumerator ServerStageEnd()
    {
        m_state = EState.ServerStageEnd;
        var data = DataManager.Instance;
        var run = data?.IngamePlayData;
        var player = PlayerManager.Instance?.PlayerClass;
        // The player's current figures go into the run before StageEnd is called. If the player is
        // missing or no longer alive, the run keeps the values it already had. The casts drop any
        // fraction, so 12.9 becomes 12.
        if (run != null && player.IsAlive())
        {
            run.m_hp = player!.Params.m_hp;
            run.m_atk = (int)player.TotalAtkDisp;
            run.m_def = (int)player.TotalDefDisp;
        }
        OutgameRequest.ShowLoading(true);
        run?.LostItemStageEnd();
        // World stages need the server's answer before leaving; another kind of stage, or no run
        // at all, goes straight to the map.
        if (run != null && StageData.IsWorldStage(run.m_stageID))
        {
            var net = NetManager.Instance;
            // With no NetManager, or when StageEnd returns false, started is false and the failure
            // branch runs even if OutgameRequest.Succeeded is true.
            bool started = net != null && net.StageEnd();
            yield return OutgameRequest.WhileLoading();
            if (started && OutgameRequest.Succeeded)
            {
                // The stage code is cleared and saved after a confirmed success, so a failed
                // attempt leaves it in place for the retry.
                run.ClearStageCode();
                data!.SaveLocalUserData();
                m_state = EState.ToWorldMapScene;
            }
            else
            {
                m_state = EState.Show;
                OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.NetworkErrorRetry, OutgameRequest.CodeText(OutgameRequest.ErrorCode),
                    OnRetryAnswer, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_RETRY", "UI_BUTTON_TO_TITLE");
            }
        }
        else
        {
            m_state = EState.ToWorldMapScene;
        }
        // Both outcomes pass through here, so the loading display raised above is taken down on
        // failure as well.
        OutgameRequest.ShowLoading(false);
        if (m_state == EState.ToWorldMapScene) ToWorldMapScene();
    }

    private void OnRetryAnswer(UIMessageDialog.EButtonType button)
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
        if (button == UIMessageDialog.EButtonType.Yes)
        {
            // Yes runs the whole routine again from its first step. The return keeps this answer
            // from falling through to the title screen.
            if (this.IsAlive()) StartRoutine(ServerStageEnd());
            return;
        }
        OutgameRequest.ReturnToTitle();
    }

    private void ToWorldMapScene()
    {
        // On a world stage this is the second save after the one in ServerStageEnd; on the other
        // path it is the one save made before leaving.
        DataManager.Instance?.SaveLocalUserData();
        Objects.Destroy(Owner);
        SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.WorldMapScene);
    }

    // ---- template ----

    private static void BuildTemplate(SceneObject root)
    {
        // over the whole stage screen (the action buttons, the bag and the mini-map dim under it),
        // under the dialogs it opens
        UIBuild.ModalRoot(root, CanvasSortOrder, 0.5f);
        var top = Objects.Create("Root", root);
        top.AddComponent<UIRect>(r => r.Stretch());
        var panelObject = Objects.Create("Window", top);
        var paper = UIBuild.Window(panelObject, Vector2.Zero, new Vector2(860f, 900f));
        var title = UIBuild.Text(paper.Owner, "Title", new Vector2(0f, 350f), new Vector2(700f, 100f), 64f, UIBuild.Ink);
        title.Text = TextData.GetText("UI_INGAME_OPTION_TITLE");

        (SceneObject On, SceneObject Off) Switch(string labelKey, float y, Action<bool> onClick)
        {
            var label = UIBuild.Text(paper.Owner, labelKey, new Vector2(-170f, y), new Vector2(400f, 90f), 48f, UIBuild.Ink, TextAnchor.MiddleLeft);
            label.Text = TextData.GetText(labelKey);
            // The on and off buttons share one position, so exactly one of them should be active;
            // OnStart and the click handlers keep it so.
            var on = UIBuild.Button(paper.Owner, labelKey + "_On", new Vector2(230f, y), new Vector2(240f, 100f), UIBuild.YesColor);
            on.Caption.Text = TextData.GetText("UI_INGAME_OPTION_ON");
            on.Button.Clicked += () => onClick(true);
            var off = UIBuild.Button(paper.Owner, labelKey + "_Off", new Vector2(230f, y), new Vector2(240f, 100f), NoSoundColor);
            off.Caption.Text = TextData.GetText("UI_INGAME_OPTION_OFF");
            off.Button.Clicked += () => onClick(false);
            return (on.Button.Owner, off.Button.Owner);
        }

        // The switch handlers capture this variable before the component exists. It is assigned
        // below while the template is still being built, so a later click finds it set.
        UIIngameOption? window = null;
        var bgm = Switch("UI_INGAME_OPTION_BGM", 170f, f => window!.OnClickBGMButton(f));
        var se = Switch("UI_INGAME_OPTION_SE", 30f, f => window!.OnClickSEButton(f));
        var end = UIBuild.Button(paper.Owner, "EndButton", new Vector2(0f, -160f), new Vector2(520f, 110f), new Color(0.8f, 0.3f, 0.25f));
        end.Caption.Text = TextData.GetText("UI_INGAME_OPTION_END");
        var close = UIBuild.Button(paper.Owner, "CloseButton", new Vector2(0f, -320f), new Vector2(420f, 100f), UIBuild.NoColor);
        close.Caption.Text = TextData.GetText("UI_BUTTON_CLOSE");
        // OnCreate reads m_rootObject, so the references are filled in this initialiser and not
        // after AddComponent returns.
        window = root.AddComponent<UIIngameOption>(w =>
        {
            w.m_rootObject = top;
            w.m_bgmOnButton = bgm.On;
            w.m_bgmOffButton = bgm.Off;
            w.m_seOnButton = se.On;
            w.m_seOffButton = se.Off;
        });
        end.Button.Clicked += window.OnClickEndButton;
        close.Button.Clicked += window.OnClickCloseButton;
    }

    private static readonly Color NoSoundColor = new(0.55f, 0.55f, 0.58f);
}
