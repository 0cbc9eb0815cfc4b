using System.Collections;
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>
/// A stage that cannot go on (a wait that never ends, a routine of the stage that threw, a floor that
/// cannot be built) ends through the error dialog and goes back to the title, on game time alone.
/// </summary>
[Collection("Stage play")]
public sealed class StageFaultTests
{
    /// <summary>A monster whose attack never ends, or whose attack routine throws before it says it is done.</summary>
    private sealed class FaultyMonster : MonsterBase
    {
        public enum EFault { None, EndlessAttack, ThrowingAttack }

        public EFault Fault { get; set; }
        private bool m_isAttackDone;

        public override EMonster GetMonsterID() => EMonster.MO_001_SSW_001;

        public override bool SelectTurnAction()
        {
            if (TurnAction == ETurnAction.TURN_END) return false;
            SetTurnAction(Fault == EFault.None ? ETurnAction.TURN_END : ETurnAction.ATTACK);
            return false;
        }

        public override void InitAttack()
        {
            m_isAttackDone = false;
            if (Fault == EFault.ThrowingAttack) StartRoutine(AttackRoutine());
        }

        public override bool UpdateAttack() => !m_isAttackDone;

        public override bool PrecheckFootItem() => false;

        private IEnumerator AttackRoutine()
        {
            yield return null;
            throw new InvalidOperationException("the skill's target is gone");
#pragma warning disable CS0162 // the line the throw never lets run
            m_isAttackDone = true;
#pragma warning restore CS0162
        }

        /// <summary>A wait of the character's own that never ends.</summary>
        public void StartEndlessWait() => StartRoutine(WaitWatched(() => true, "a sign that never comes"));

        public static FaultyMonster Place(DungeonManager dm, Player player, EFault fault)
        {
            var cell = dm.GroundClassList
                .Select(g => g.Grid)
                .First(g => dm.CanSpawnEnemy(g, true) && Vector3.Distance(Field.Grid2Pos(g), player.Pos) >= 3f);
            var m = PlaceholderCharacter.Create<FaultyMonster>(dm.Owner, "Faulty", false, new Color(0.8f, 0.3f, 0.3f));
            m.Fault = fault;
            m.Create(true);
            m.ResetMonsterNap();
            m.SetPosition(Field.Grid2Pos(cell));
            dm.AddCreatedEnemy(m);
            return m;
        }
    }

    private static int Frames(StageRun run, double seconds) => (int)Math.Ceiling(seconds / run.Boot.Host.Context.Clock.FixedStep);

    private static UIMessageDialog Dialog => DialogManager.Instance!.UIMessageDialogClass!;

    /// <summary>The error dialog shows above a faded-in screen, and its button, tapped, leads to the title.</summary>
    private static void AssertEndsAtTheTitle(StageRun run)
    {
        Assert.True(run.Game!.IsStageFailed);
        Assert.True(Dialog.IsOpen, "no error dialog");
        Assert.Equal(UIMessageDialog.EMessageType.NetworkErrorTitle, Dialog.MessageType);
        Assert.True(run.StepUntil(() => SequenceManager.Instance!.FadeClass is not { IsPanelShown: true }, Frames(run, 3)), "the screen stays black over the dialog");
        var close = Dialog.m_buttons[(int)UIMessageDialog.EButtonType.Close]!.Owner.GetComponent<UIImage>()!.ScreenRect;
        run.Boot.Host.Tap(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        Assert.False(Dialog.IsOpen, "the dialog's button did not take the tap");
        Assert.True(run.StepUntil(() => run.Boot.ActiveSceneName == nameof(SequenceManager.ESceneType.TitleScene), Frames(run, 10)),
            $"not back at the title; scene {run.Boot.ActiveSceneName}");
    }

    public enum EHang
    {
        /// <summary>The turn waits on a monster whose attack never ends.</summary>
        MonsterAttack,
        /// <summary>The game-over routine waits on a death that never comes to its end.</summary>
        PlayerDeath,
        /// <summary>A character waits on its own for something that never comes, while the player chooses.</summary>
        CharacterWait,
    }

    [Theory]
    [InlineData(EHang.MonsterAttack)]
    [InlineData(EHang.PlayerDeath)]
    [InlineData(EHang.CharacterWait)]
    public void A_stage_wait_that_never_ends_ends_the_stage_after_a_minute_of_game_time(EHang hang)
    {
        using var run = new StageRun(1, 3).ToFirstChoice();
        var player = run.Player!;
        switch (hang)
        {
            case EHang.MonsterAttack:
                FaultyMonster.Place(run.Dungeon, player, FaultyMonster.EFault.EndlessAttack);
                run.Input.OnClickAttackButton();
                Assert.True(run.StepUntil(() => run.Game!.State == EState.TURN_ENEMY_ACTION, 600), $"state {run.Game!.State}");
                break;
            case EHang.PlayerDeath:
                player.Params.HP = 0;
                run.Input.OnClickAttackButton();
                Assert.True(run.StepUntil(() => run.Game!.State == EState.GAMEOVER, 600), $"state {run.Game!.State}");
                player.ChangeState(CharacterBase.EState.NONE);
                break;
            case EHang.CharacterWait:
                FaultyMonster.Place(run.Dungeon, player, FaultyMonster.EFault.None).StartEndlessWait();
                break;
        }

        run.Boot.Host.Step(Frames(run, CharacterBase.WaitGiveUpTime - 1));
        Assert.False(run.Game!.IsStageFailed, "the stage ended before its minute");
        Assert.False(Dialog.IsOpen);
        // the wait was reported once on the way
        Assert.Single(Diagnostics.Snapshot(), d => d.Level == DiagnosticLevel.Warning && d.Message.Contains("has waited 10 s", StringComparison.Ordinal)
            && d.Message.Contains(hang == EHang.MonsterAttack ? "TURN_ENEMY_ACTION" : hang == EHang.PlayerDeath ? "the player's death" : "a sign that never comes", StringComparison.Ordinal));

        run.Boot.Host.Step(Frames(run, 2));
        Assert.Contains(Diagnostics.Errors(), e => e.Source == "GameManager" && e.Message.Contains("waited 60 s", StringComparison.Ordinal));
        AssertEndsAtTheTitle(run);
    }

    public enum EThrow
    {
        /// <summary>A routine of the turn flow itself.</summary>
        TurnFlow,
        /// <summary>A monster's attack routine, which its attack waits on.</summary>
        MonsterAttack,
    }

    private static IEnumerator ThrowNextFrame()
    {
        yield return null;
        throw new InvalidOperationException("the skill's target is gone");
    }

    [Theory]
    [InlineData(EThrow.TurnFlow)]
    [InlineData(EThrow.MonsterAttack)]
    public void A_stage_routine_that_throws_ends_the_stage_at_once_and_is_reported_once(EThrow where)
    {
        using var run = new StageRun(1, 3).ToFirstChoice();
        // as in the game: a throw is reported and the frame goes on
        run.Boot.Host.Context.RethrowHookExceptions = false;
        var player = run.Player!;
        int errorsBefore = Diagnostics.Errors().Count;
        if (where == EThrow.TurnFlow)
        {
            run.Game!.StartRoutine(ThrowNextFrame());
        }
        else
        {
            FaultyMonster.Place(run.Dungeon, player, FaultyMonster.EFault.ThrowingAttack);
            run.Input.OnClickAttackButton();
        }

        Assert.True(run.StepUntil(() => run.Game!.IsStageFailed, Frames(run, 5)), $"the stage goes on; state {run.Game!.State}");
        var errors = Diagnostics.Errors().Skip(errorsBefore).ToList();
        Assert.Single(errors);
        Assert.Contains("the skill's target is gone", errors[0].Message, StringComparison.Ordinal);
        AssertEndsAtTheTitle(run);
    }

    [Fact]
    public void A_floor_that_cannot_be_built_fades_the_screen_in_so_that_its_error_dialog_can_be_answered()
    {
        using var run = new StageRun(1, 3);
        Assert.True(run.StepUntil(() => run.Game != null, 600));
        Assert.Equal(EState.SYSTEM_INIT, run.Game!.State);
        // as a stage entered from the world map: the sequencer left the screen black for the stage to fade in
        SequenceManager.Instance!.FadeOut(0f);
        Assert.True(SequenceManager.Instance.FadeClass!.IsPanelShown);
        var stage = run.Play.StageInfo!;
        stage.m_isGenGround = false;
        stage.m_mapDataName = "MAP_BOS_999";
        Assert.True(run.StepUntil(() => run.Game.IsStageFailed, 60), $"state {run.Game.State}");
        Assert.Contains(Diagnostics.Errors(), e => e.Source == "GameManager" && e.Message.Contains("MAP_BOS_999", StringComparison.Ordinal));
        AssertEndsAtTheTitle(run);
    }
}
