using System.Collections.Concurrent;
using Engine.Device;
using Engine.Input;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Core;

/// <summary>
/// One running engine: clock, input, scenes, objects and frame systems. Hosts (headless or
/// window) own a context and step it; static facades (<see cref="Clock"/>, <see cref="Touches"/>,
/// <see cref="Scenes"/>, <see cref="Objects"/>) reach the current one.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static EngineContext? s_current;
    private readonly List<IFrameSystem> m_systems = new();
    private IFrameSystem[] m_systemsInOrder = Array.Empty<IFrameSystem>();
    private readonly Dictionary<Type, IFrameSystem> m_systemsByType = new();
    private readonly ConcurrentQueue<Action> m_mainThreadQueue = new();
    private long m_nextId;
    // objects made aside (pictures taken off-screen for the interface, kept for the process) are
    // numbered from a range of their own, so the scene's own objects, and whatever is seeded from
    // their ids, number the same whether or not a picture was taken first
    private long m_nextAsideId = AsideIdBase;
    private int m_asideDepth;

    /// <summary>Where the numbers of the objects made aside start.</summary>
    public const long AsideIdBase = 1L << 48;

    /// <summary>Code run once per new context before its first scene (system status bar hooks and the like).</summary>
    private static readonly List<Action> s_beforeFirstScene = new();

    public EngineContext()
    {
        Clock = new ClockState();
        Input = new InputState();
        Screen = new ScreenState();
        Lifecycle = new Lifecycle();
        Routines = new RoutineRunner();
        SceneManager = new SceneManager(this);
        s_current = this;
    }

    public static EngineContext Current => s_current ?? throw new InvalidOperationException("No engine is running: create a host first.");
    public static bool HasCurrent => s_current != null;

    public ClockState Clock { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public SceneManager SceneManager { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Tests set this so a failing hook fails the test instead of being reported and absorbed.</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Raised in the render slot; the window host draws there.</summary>
    public event Action? Render;

    /// <summary>
    /// Raised once a routine has thrown, been stopped and been reported on the diagnostics channel,
    /// so that whoever waits on it can stop waiting. Not raised when the exception is thrown on
    /// (<see cref="RethrowHookExceptions"/>).
    /// </summary>
    public event Action<Routine, Exception>? RoutineFaulted;

    internal void RaiseRoutineFaulted(Routine routine, Exception ex)
    {
        var handlers = RoutineFaulted;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<Routine, Exception>>())
        {
            try { h(routine, ex); }
            catch (Exception failure)
            {
                HookFailure.Report("Routine", "A routine fault handler", failure, this);
            }
        }
    }

    internal long NextObjectId() => m_asideDepth > 0 ? ++m_nextAsideId : ++m_nextId;

    /// <summary>Objects made until the scope is disposed are numbered aside; see <see cref="AsideIdBase"/>.</summary>
    public AsideScope NumberAside()
    {
        m_asideDepth++;
        return new AsideScope(this);
    }

    public readonly struct AsideScope(EngineContext context) : IDisposable
    {
        public void Dispose() => context.m_asideDepth--;
    }

    public static void RegisterBeforeFirstScene(Action hook)
    {
        lock (s_beforeFirstScene) s_beforeFirstScene.Add(hook);
    }

    /// <summary>Hosts call this once, before they load the first scene.</summary>
    public void RunBeforeFirstScene()
    {
        Action[] hooks;
        lock (s_beforeFirstScene) hooks = s_beforeFirstScene.ToArray();
        foreach (var h in hooks) h();
    }

    /// <summary>The per-context instance of a frame system, created and slotted on first use.</summary>
    public T GetSystem<T>() where T : class, IFrameSystem, new()
    {
        if (m_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        m_systemsByType[typeof(T)] = sys;
        m_systems.Add(sys);
        m_systems.Sort((a, b) => a.Slot != b.Slot ? a.Slot.CompareTo(b.Slot) : a.Order.CompareTo(b.Order));
        // a system made while others step joins from the next slot pass; the running pass keeps its array
        m_systemsInOrder = m_systems.ToArray();
        return sys;
    }

    public bool TryGetSystem<T>(out T? system) where T : class, IFrameSystem
    {
        bool ok = m_systemsByType.TryGetValue(typeof(T), out var s);
        system = s as T;
        return ok;
    }

    /// <summary>Queues work from any thread to run on the main thread in its frame slot.</summary>
    public void Post(Action action) => m_mainThreadQueue.Enqueue(action);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> in the fixed slot order.</summary>
    public void Step(float deltaSeconds)
    {
        s_current = this;
        Clock.Advance(deltaSeconds);
        Input.BeginFrame();
        RunSystems(FrameSlot.Input);
        RunSystems(FrameSlot.PointerEvents);
        // only what was queued before this frame's turn: work that queues more runs next frame
        for (int pending = m_mainThreadQueue.Count; pending > 0 && m_mainThreadQueue.TryDequeue(out var a); pending--)
        {
            try { a(); }
            catch (Exception ex)
            {
                HookFailure.Report("MainThread", "Queued work", ex, this);
            }
        }
        RunSystems(FrameSlot.MainThreadQueue);
        SceneManager.StepLoads();
        RunSystems(FrameSlot.SceneLoading);
        Lifecycle.RunStarts();
        RunSystems(FrameSlot.Starts);
        Lifecycle.RunUpdates(late: false);
        RunSystems(FrameSlot.Updates);
        Routines.StepAll();
        RunSystems(FrameSlot.Routines);
        RunSystems(FrameSlot.Triggers);
        RunSystems(FrameSlot.Tweens);
        RunSystems(FrameSlot.Animation);
        Lifecycle.RunUpdates(late: true);
        RunSystems(FrameSlot.LateUpdates);
        Lifecycle.RunDeferredDestroys();
        RunSystems(FrameSlot.DeferredDestroy);
        RunSystems(FrameSlot.Render);
        Render?.Invoke();
    }

    private void RunSystems(FrameSlot slot)
    {
        var systems = m_systemsInOrder;
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            if (s.Slot != slot) continue;
            try { s.Step(); }
            catch (Exception ex)
            {
                HookFailure.Report("FrameSystem", s.GetType().Name, ex, this);
            }
        }
    }

    public void SendApplicationPause(bool paused) => Lifecycle.Broadcast(c => c.CallApplicationPause(paused));
    public void SendApplicationFocus(bool focused)
    {
        if (!focused) Input.CancelAll();
        Lifecycle.Broadcast(c => c.CallApplicationFocus(focused));
    }

    public void Dispose()
    {
        foreach (var s in SceneManager.AllWithSurvivors().ToArray())
        {
            foreach (var o in s.Roots.ToArray()) Lifecycle.DestroyNow(o);
        }
        if (s_current == this) s_current = null;
    }
}
