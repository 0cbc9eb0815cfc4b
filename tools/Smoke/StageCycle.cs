using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.RaylibHost;
using Game.App;
using Game.Data;
using Game.Checks;
using Game.Debug;
using Server;

namespace Smoke;

/// <summary>
/// Goes round the home and a stage many times in the window and checks that a stage leaves nothing
/// behind: a returning account is brought home by the bot, then each round starts a debug stage from
/// the home, clears it at once and comes back through the clear screens. Back home after each stage,
/// after a forced collection, it prints the live graphics handles (meshes, textures, render targets),
/// the managed heap and the process's resident memory; the counts after the last stage must equal
/// those after stage <see cref="CompareAfter"/>. The stages are the first of five worlds, in turn,
/// each with a seed of its own, so every later round plays the floors of the first one again.
/// </summary>
internal sealed class StageCycle : IAsyncDisposable
{
    public const int CompareAfter = 5;
    private const int Worlds = 5;
    private const int SettleFrames = 20;
    // frames at home before the next stage starts, and between the collection and the reading
    private const int HomeFrames = 30;
    private const int AfterCollectFrames = 5;
    // a stage that does not come, or a home that does not come back, within this many frames and this
    // much real time (the server answers in real time) fails the check
    private const int StepBudget = 3_000;
    private static readonly TimeSpan StepTime = TimeSpan.FromSeconds(60);

    private enum EStep { Seeding, ToHome, AtHome, Entering, Leaving, Done }

    private readonly LocalServerHandle m_server;
    private readonly ReturningAccount m_seed;
    private readonly int m_stages;
    private readonly int[] m_stageIDs;
    private EStep m_step = EStep.Seeding;
    private PlayBot? m_bot;
    private int m_played;
    private int m_frames;
    private int m_stepFrames;
    private int m_afterEnd;
    private (int Meshes, int Textures, int RenderTargets)? m_compareCounts;
    private readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly System.Diagnostics.Stopwatch m_stepClock = System.Diagnostics.Stopwatch.StartNew();

    private StageCycle(LocalServerHandle server, ReturningAccount seed, int stages)
    {
        m_server = server;
        m_seed = seed;
        m_stages = stages;
        StageData.Init();
        m_stageIDs = DebugMenuDebugStageSelect.Worlds()
            .Where(w => w != EWorldID.Invalid)
            .Select(w => DebugMenuDebugStageSelect.RowsOf(w).FirstOrDefault())
            .OfType<StageData.StageInfo>()
            .Take(Worlds)
            .Select(r => r.m_id)
            .ToArray();
    }

    public string? Failure { get; private set; }

    public static async Task<StageCycle?> StartAsync(int stages, WindowOptions options, string scratch)
    {
        if (stages <= CompareAfter)
        {
            Console.Error.WriteLine($"smoke: --stage-cycle needs more than {CompareAfter} stages");
            return null;
        }
        var (server, serverOptions) = await SmokeScript.StartServerAsync(scratch);
        var run = new StageCycle(server, ReturningAccount.Parse(ReturningAccount.ActionName, serverOptions), stages);
        if (run.m_stageIDs.Length == 0)
        {
            Console.Error.WriteLine("smoke: the stage table has no stage to cycle through");
            await server.DisposeAsync();
            return null;
        }
        options.Frames = 0;
        options.BeforeFrame = run.BeforeFrame;
        options.StopWhen = () => run.m_step == EStep.Done && run.m_afterEnd++ >= SettleFrames;
        Console.WriteLine($"smoke: stage cycle: {stages} stages over {string.Join(", ", run.m_stageIDs)}; counts after stage {CompareAfter} and stage {stages} compared");
        return run;
    }

    private static bool AtHome() =>
        EngineContext.Current.SceneManager.ActiveScene.Name == nameof(SequenceManager.ESceneType.WorldMapScene)
        && (TouchScriptConditions.Holds("home") || TouchScriptConditions.Holds("list"));

    private void BeforeFrame(RaylibWindowHost host)
    {
        if (m_step == EStep.Done) return;
        m_stepFrames++;
        if (m_stepFrames > StepBudget && m_stepClock.Elapsed > StepTime)
        {
            Fail($"stuck at {m_step} after stage {m_played} for {StepBudget} frames (scene {host.Context.SceneManager.ActiveScene.Name}, bot at '{m_bot?.Step}')");
            return;
        }
        switch (m_step)
        {
            case EStep.Seeding:
                if (!m_seed.IsDone)
                {
                    if (TouchScriptConditions.Holds("title")) m_seed.Step();
                    Thread.Sleep(1);
                    return;
                }
                if (!m_seed.IsSeeded)
                {
                    Fail("the returning account could not be seeded");
                    return;
                }
                Go(EStep.ToHome);
                m_bot = new PlayBot(_ => AtHome());
                return;
            case EStep.ToHome:
            case EStep.Leaving:
                m_bot!.BeforeFrame(host.Context);
                if (m_bot.Failure != null)
                {
                    Fail("the bot: " + m_bot.Failure);
                    return;
                }
                if (m_bot.IsWaiting) Thread.Sleep(1);
                if (!m_bot.IsDone) return;
                m_bot = null;
                m_frames = 0;
                Go(EStep.AtHome);
                return;
            case EStep.AtHome:
                AtHomeFrame();
                return;
            case EStep.Entering:
                if (!TouchScriptConditions.Holds("turn")) return;
                if (!IngameDebugCommands.ClearStage())
                {
                    Fail($"stage {m_played} could not be cleared");
                    return;
                }
                m_bot = new PlayBot(_ => AtHome());
                Go(EStep.Leaving);
                return;
        }
    }

    private void AtHomeFrame()
    {
        m_frames++;
        if (m_frames == HomeFrames)
        {
            // what nothing holds any more goes now; the backend frees what it was told of before the reading
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return;
        }
        if (m_frames == HomeFrames + AfterCollectFrames)
        {
            Measure();
            return;
        }
        if (m_frames < HomeFrames + AfterCollectFrames) return;
        int index = m_played % m_stageIDs.Length;
        int stageID = m_stageIDs[index];
        m_played++;
        // the same floors each round: every later round repeats the first one's seeds
        ZorRandom.SetRandomSeed(index + 1);
        if (!DebugMenuDebugStageSelect.StartStage(stageID))
        {
            Fail($"stage {stageID} could not be started");
            return;
        }
        Go(EStep.Entering);
    }

    private void Measure()
    {
        var counts = (Meshes: GpuHandles.LiveMeshes, Textures: GpuHandles.LiveTextures, RenderTargets: GpuHandles.LiveRenderTargets);
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        long rss = Environment.WorkingSet;
        string when = m_played == 0 ? "home, before the first stage" : $"after stage {m_played} (#{m_stageIDs[(m_played - 1) % m_stageIDs.Length]})";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"smoke: stage cycle: {when}: {GpuHandles.Describe()}; managed heap {heap / 1024.0 / 1024.0:0.0} MB; resident {rss / 1024.0 / 1024.0:0.0} MB ({m_clock.Elapsed.TotalSeconds:0} s)"));
        if (m_played == CompareAfter) m_compareCounts = counts;
        if (m_played < m_stages) return;
        if (m_compareCounts is { } before && before != counts)
        {
            Fail($"the live graphics handles changed from stage {CompareAfter} to stage {m_played}: meshes {before.Meshes} -> {counts.Meshes}, textures {before.Textures} -> {counts.Textures}, render targets {before.RenderTargets} -> {counts.RenderTargets}");
            return;
        }
        Console.WriteLine($"smoke: stage cycle: the live graphics handles after stage {m_played} are those after stage {CompareAfter}");
        Go(EStep.Done);
    }

    private void Go(EStep step)
    {
        m_step = step;
        m_stepFrames = 0;
        m_stepClock.Restart();
    }

    private void Fail(string why)
    {
        Failure ??= why;
        Engine.Device.Diagnostics.Error("StageCycle", why);
        Go(EStep.Done);
    }

    public async ValueTask DisposeAsync() => await m_server.DisposeAsync();
}
