/*
 * Carries the stage through the states that take several frames: building screens and floor,
 * mission clear, game over, revival and game clear. ChangeState starts the matching routine, and
 * StepState has no handler for those states, so the turn loop stands still until the routine calls
 * ChangeState itself or leaves the scene. Setup runs from UIInitRoutine to DungeonInitRoutine to
 * the first turn. Waits on a condition go through WaitWatched, which hands a stuck one to
 * FailStage. The music position in s_stopBgmTime is saved at game over and used again by both ways
 * of coming back.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Battle;

/// <summary>The frame-stepped routines that set a stage up and end it; each hands the loop a state back.</summary>
public sealed partial class GameManager
{
    public const string HudPath = UIIngameHUD.PrefabPath;
    public const string ItemMenuPath = UIItemMenu.IngamePrefabPath;
    public const string MiniMapPath = UIMiniMap.PrefabPath;
    public const string GameOverPath = UIGameOver.PrefabPath;
    public const string ActionButtonPath = UIActionButton.PrefabPath;
    public const string OptionButtonPath = UIIngameOptionButton.PrefabPath;
    public const string IngameLogPath = UIIngameLog.PrefabPath;
    public const string IngameStatusPath = UIIngameStatus.PrefabPath;
    public const string StageTitlePath = UIStageTitle.PrefabPath;

    /// <summary>
    /// This and the next constant are pauses in seconds.
    /// </summary>
    public const float MissionClearWaitTime = 1f;
    public const float GameClearWaitTime = 0.25f;
    /// <summary>
    /// HP handed to Revive when a card brings the player back.
    /// </summary>
    public const int CardRevivalHP = 20;

    /// <summary>
    /// Places the prefab under this manager. A missing template is reported and gives null, which
    /// Find passes on, so setup continues without that screen.
    /// </summary>
    private SceneObject? Spawn(string path)
    {
        var template = Templates.Get(path);
        if (template == null)
        {
            Diagnostics.Error("GameManager", $"no template at {path}");
            return null;
        }
        return template.Instantiate(Owner.Transform);
    }

    /// <summary>
    /// Looks on the object itself first, then among its children, switched-off ones included.
    /// </summary>
    private static T? Find<T>(SceneObject? o) where T : Component =>
        o == null ? null : o.GetComponent<T>() ?? o.GetComponentInChildren<T>(includeInactive: true);

    private IEnumerator UIInitRoutine()
    {
        m_uiHudObject = Spawn(HudPath);
        m_uiIngameHudClass = Find<UIIngameHUD>(m_uiHudObject);
        m_uiItemMenuObject = Spawn(ItemMenuPath);
        m_uiItemMenuClass = Find<UIItemMenu>(m_uiItemMenuObject);
        m_uiMiniMapClass = Find<UIMiniMap>(Spawn(MiniMapPath));
        m_uiGameOverClass = Find<UIGameOver>(Spawn(GameOverPath));
        // The game over screen is made in advance and shut at once; GameOverRoutine opens it
        // later.
        m_uiGameOverClass?.Close();
        m_uiActionButtonClass = Find<UIActionButton>(Spawn(ActionButtonPath));
        m_uiOptionButtonClass = Find<UIIngameOptionButton>(Spawn(OptionButtonPath));
        m_uiIngameLogClass = Find<UIIngameLog>(Spawn(IngameLogPath));
        m_uiIngameStatusClass = Find<UIIngameStatus>(Spawn(IngameStatusPath));
        // Only the template is kept, because the title is instantiated once the floor is ready.
        m_uiStageTitlePrefab = Templates.Get(StageTitlePath);
        ChangeState(EState.DUNGEON_INIT);
        yield break;
    }

    /// <summary>
    /// Waits while the condition holds, saying once on the diagnostics channel when that takes too long;
    /// a wait that never ends ends the stage instead (which stops the routine that waited).
    /// </summary>
    private IEnumerator WaitWatched(Func<bool> keepWaiting, string what)
    {
        float waited = 0f;
        bool reported = false;
        // The test comes before the first yield, so a condition already met costs no frame.
        while (keepWaiting())
        {
            waited += Clock.DeltaTime;
            if (!reported && waited >= CharacterBase.WaitWatchdogTime)
            {
                reported = true;
                Diagnostics.Warning("GameManager", $"the stage has waited {CharacterBase.WaitWatchdogTime:0} s for {what}.");
            }
            if (waited >= CharacterBase.WaitGiveUpTime)
            {
                FailStage($"the stage waited {CharacterBase.WaitGiveUpTime:0} s for {what}");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The order matters: the floor must be built before its start flag can be looked up, and the
    /// player must exist before HP, map and camera are set from it. A failed step calls FailStage
    /// and leaves.
    /// </summary>
    private IEnumerator DungeonInitRoutine()
    {
        var dm = DungeonManager.Instance;
        var play = PlayData;
        if (dm == null || play?.StageInfo == null)
        {
            FailStage(dm == null ? "no floor manager" : "no stage row in the run record");
            yield break;
        }
        dm.Create(play.StageInfo);
        yield return WaitWatched(() => !dm.IsCreated, "the floor build");

        // The wait ends for a failed build too, so the failure flag is read before the floor is
        // searched.
        var spawn = dm.IsBuildFailed ? null : dm.GetFlagClass(EFlagType.FLG_001_PlayerSpawn);
        if (spawn == null)
        {
            FailStage(dm.BuildError ?? "no player start on the floor");
            yield break;
        }
        PlayerManager.Instance?.Create(EPlayer.MTG, spawn.Pos);
        // The flag has served once the player is placed on its position. A frame then passes
        // before the player is looked up.
        dm.RemoveFlag(spawn);
        yield return null;

        var player = ThePlayer;
        if (player == null)
        {
            FailStage("the player could not be made");
            yield break;
        }
        // In this mode the player starts at the stage row's HP: a row value of 50 gives 50 of 50.
        // The maximum is set first because the clamp reads it. Another mode leaves HP as the
        // player was made.
        if (play.GameMode == EMode.STAGE_CLEAR)
        {
            player.Params.HPMax = play.StageInfo.HP;
            player.Params.HP = Math.Clamp(play.StageInfo.HP, 0, player.Params.HPMax);
        }
        dm.MappingGrid(player.Grid);
        m_uiItemMenuClass?.UpdateItemSlot();
        m_uiItemMenuClass?.UpdateIconItemSlot();
        var cam = CameraManager.Instance;
        if (cam != null)
        {
            cam.SetRootPosition(player.Pos, false);
            cam.m_targetObject = player.Owner;
        }
        m_uiIngameHudClass?.Create();
        // Drops input recorded during loading, so it is not taken as the first turn's choice.
        ClearInput();

        StartStageMusic();
        SequenceManager.Instance?.FadeIn(1f);
        m_uiStageTitlePrefab?.Instantiate(Owner.Transform);
        DataManager.Instance?.SaveLocalUserData();
        ChangeState(EState.TURN_START);
    }

    /// <summary>Stages with the same music one after another start it alternately from its middle and from the top.</summary>
    private void StartStageMusic()
    {
        var id = GetPlayBGMID();
        float start;
        // With one track for three stages, the first starts at 0, the second at -1 and the third
        // at 0 again. The flag remembers which start was used last, and a different track resets
        // it.
        if (id == s_playBgmID && !s_isMiddleStartBgm)
        {
            start = -1f;
            s_isMiddleStartBgm = true;
        }
        else
        {
            start = 0f;
            s_isMiddleStartBgm = false;
        }
        SoundManager.Instance?.ChangeBGM(id, start, SoundManager.EBgmFadeSpeed.Normal);
        // Stored after the comparison above, for the next stage to compare with.
        s_playBgmID = id;
    }

    /// <summary>
    /// A stage that cannot go on (a floor that cannot be played, a wait that never ends, a routine of the
    /// stage that threw): the turn loop and its routines stop, the screen fades in if it is still black,
    /// then the error dialog, and back to the title. Only the first failure counts. A null reason means
    /// the fault was reported already.
    /// </summary>
    internal void FailStage(string? why)
    {
        if (m_isStageFailed) return;
        // Set before the rest, since ChangeState and StepTurn both test it: from here no state
        // change or turn step goes through.
        m_isStageFailed = true;
        if (why != null) Diagnostics.Error("GameManager", $"the stage cannot go on: {why}");
        StopAllRoutines();
        // a stage that fails before its fade-in would keep the dialog under the black panel
        SequenceManager.Instance?.FadeIn(1f);
        var dialog = DialogManager.Instance?.UIMessageDialogClass;
        // Shared by both endings, so the title is reached with or without a dialog.
        void ToTitle() => SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.TitleScene);
        if (dialog == null)
        {
            ToTitle();
            return;
        }
        // The result is ignored, so whichever answer closes the dialog leads to the title.
        dialog.Open(new UIMessageDialog.Param
        {
            MessageType = UIMessageDialog.EMessageType.NetworkErrorTitle,
            m_onResult = _ => ToTitle(),
        });
    }

    private IEnumerator MissionClearRoutine()
    {
        yield return Wait.Seconds(MissionClearWaitTime);
        var input = GameInputManager.Instance;
        // Input is off while the camera looks at the steps and comes back just before the turn
        // ends.
        input?.SetInputEnable(false);
        // A non-null value also tells the mission check that the clear was already handled. If
        // placing fails it stays null, and a later check can try again.
        m_stepsGimmickClass = Dungeon?.GenerateGimmickSteps();
        yield return null;
        var steps = m_stepsGimmickClass;
        var cam = CameraManager.Instance;
        if (steps.IsAlive())
        {
            steps!.SetToAppear(false);
            if (cam != null) cam.m_targetObject = steps.Owner;
            // Also ends if the steps vanish, which would otherwise hold the stage until the
            // watchdog gave up.
            yield return WaitWatched(() => steps.IsAlive() && steps.State != GimmickBase.EState.STANDBY, "the exit steps to appear");
        }
        else Diagnostics.Error("GameManager", "the exit steps could not be placed");
        // The camera goes back to the player whether or not the steps were placed.
        if (cam != null && ThePlayer is { } p) cam.m_targetObject = p.Owner;
        input?.SetInputEnable(true);
        ChangeState(EState.TURN_END);
    }

    private IEnumerator GameOverRoutine()
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            // The position has to be read before the music stops; a revival or continue resumes
            // from it.
            s_stopBgmTime = sound.GetPlayTimeBGM();
            sound.StopBGM(SoundManager.EBgmFadeSpeed.Normal);
        }
        var player = ThePlayer;
        if (player == null) yield break;
        player.ChangeState(CharacterBase.EState.DEAD);
        // The death must play out before the card is looked for or the screen opens.
        yield return WaitWatched(() => player.State != CharacterBase.EState.DEAD_END, "the player's death");
        if (player.HasRevivalCard())
        {
            ChangeState(EState.GAMEOVER_CARD_REVIVAL);
            yield break;
        }
        WriteRunResult(player, false);
        // The state stays at GAMEOVER with no time limit until ToContinue is called or the scene
        // is left.
        m_uiGameOverClass?.Open();
    }

    /// <summary>
    /// Copies the outcome into the run record, which outlasts the stage's player. The casts cut
    /// fractions, so 7.9 is stored as 7.
    /// </summary>
    private static void WriteRunResult(Player player, bool isClear)
    {
        var play = PlayData;
        if (play == null) return;
        play.HP = player.Params.HP;
        play.Atk = (int)player.TotalAtkDisp;
        play.Def = (int)player.TotalDefDisp;
        play.IsClear = isClear;
    }

    private IEnumerator CardRevivalRoutine()
    {
        var player = ThePlayer;
        if (player == null) yield break;
        player.UseRevivalCard();
        yield return WaitWatched(() => !player.IsStandby(), "the revival card");
        player.Revive(CardRevivalHP);
        SoundManager.Instance?.PlayBGM(GetPlayBGMID(), s_stopBgmTime, SoundManager.EBgmFadeSpeed.Normal);
        // The player was in standby just before Revive, so a test made at once could pass before
        // the revival has begun; one frame is let through first.
        yield return null;
        yield return WaitWatched(() => !player.IsStandby(), "the player to stand up");
        ChangeState(EState.TURN_START);
    }

    /// <summary>
    /// Follows the card's path without the card, handing Revive -1 in place of CardRevivalHP and
    /// closing the game over screen.
    /// </summary>
    private IEnumerator ContinueRoutine()
    {
        var player = ThePlayer;
        if (player == null) yield break;
        player.Revive(-1);
        m_uiGameOverClass?.Close();
        SoundManager.Instance?.PlayBGM(GetPlayBGMID(), s_stopBgmTime, SoundManager.EBgmFadeSpeed.Normal);
        yield return null;
        yield return WaitWatched(() => !player.IsStandby(), "the player to stand up");
        ChangeState(EState.TURN_START);
    }

    private IEnumerator GameClearRoutine()
    {
        SoundManager.Instance?.StopBGM(SoundManager.EBgmFadeSpeed.Normal);
        // Written before the scene changes, while the player can still be read.
        if (ThePlayer is { } player) WriteRunResult(player, true);
        yield return Wait.Seconds(GameClearWaitTime);
        SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.EventClearScene);
    }
}
