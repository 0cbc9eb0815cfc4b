using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Tests.App;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>
/// A stage entered directly on a headless engine from a seed; notes every phase seen between frames and
/// one trace line per choice: turn, player cell and HP, every monster's cell and HP.
/// </summary>
internal sealed class StageRun : IDisposable
{
    public Booted Boot { get; } = new();
    public List<string> Trace { get; } = new();
    public List<EState> Phases { get; } = new();

    /// <param name="keepMusic">Keep the music carried over from the stage before, as a stage after a stage has it.</param>
    public StageRun(int stage, int seed, bool keepMusic = false)
    {
        StartOptions.DirectStageID = stage;
        StartOptions.DirectStageSeed = seed;
        if (!keepMusic) ResetStageMusic();
        Boot.Host.Start(nameof(SequenceManager.ESceneType.DungeonScene));
    }

    public GameManager? Game => GameManager.Instance;
    public Player? Player => PlayerManager.Instance?.PlayerClass;
    public IngamePlayData Play => DataManager.Instance!.IngamePlayData;
    public DungeonManager Dungeon => DungeonManager.Instance!;
    public GameInputManager Input => GameInputManager.Instance!;

    public bool IsChoosing => Game?.State == EState.TURN_PLAYER_ACTION_SELECT;

    /// <summary>Steps frames, noting every phase change and each choice, until the condition or the limit.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames, Action<StageRun>? onChoose = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            var before = Game?.State;
            Boot.Host.Step();
            var now = Game?.State;
            if (now != null && now != before)
            {
                Phases.Add(now.Value);
                if (now == EState.TURN_PLAYER_ACTION_SELECT) Trace.Add(TraceLine());
            }
            if (now == EState.TURN_PLAYER_ACTION_SELECT) onChoose?.Invoke(this);
        }
        return done();
    }

    /// <summary>Steps to the first choice of the stage.</summary>
    public StageRun ToFirstChoice()
    {
        Assert.True(StepUntil(() => IsChoosing, 600), $"no first choice; state {Game?.State}");
        return this;
    }

    private string TraceLine()
    {
        var p = Player!;
        var line = $"{Play.Turn} {p.Grid} {p.Params.HP}";
        foreach (var m in Dungeon.EnemyClassList) line += $" | {m.Grid} {m.Params.HP}";
        return line;
    }

    public void Dispose()
    {
        StartOptions.DirectStageID = 0;
        StartOptions.DirectStageSeed = null;
        Boot.Dispose();
    }
}
