using System.Collections;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Core;

/// <summary>A running frame-stepped routine; yield it from another routine to wait for it.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> m_stack = new();
    private object? m_waitingOn;
    private int m_lastStepFrame = -1;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        m_stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool KeepWaiting => IsRunning;

    internal static Routine Finished(Component? owner)
    {
        var r = new Routine(owner, Empty());
        r.IsRunning = false;
        return r;
    }

    private static IEnumerator Empty() { yield break; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (m_waitingOn is Routine child) child.Stop();
        m_stack.Clear();
        Owner?.m_routines?.Remove(this);
    }

    /// <summary>Whether the routine may step this frame.</summary>
    internal bool Ready
    {
        get
        {
            if (!IsRunning) return false;
            if (Owner != null && (!Owner.IsAlive || !Owner.Owner.ActiveInHierarchy))
            {
                Stop();
                return false;
            }
            // a routine steps at most once a frame: one started during this frame's updates
            // waits for the next frame's routine slot, as "wait one frame" promises
            if (m_lastStepFrame == Clock.FrameCount) return false;
            return m_waitingOn switch
            {
                null => true,
                IWait w => !w.KeepWaiting,
                _ => true,
            };
        }
    }

    /// <summary>Runs until the next wait or the end.</summary>
    internal void Step()
    {
        m_waitingOn = null;
        m_lastStepFrame = EngineContext.HasCurrent ? EngineContext.Current.Clock.FrameCount : -1;
        while (IsRunning && m_stack.Count > 0)
        {
            var top = m_stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Stop();
                HookFailure.Report("Routine", $"A routine of '{OwnerName}'", ex);
                if (EngineContext.HasCurrent) EngineContext.Current.RaiseRoutineFaulted(this, ex);
                return;
            }
            // a step that deactivated or destroyed its own object has stopped this routine meanwhile
            if (!IsRunning) return;
            if (!moved)
            {
                m_stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    m_waitingOn = null;
                    return;
                case IEnumerator nested:
                    // a nested routine runs as part of this one, starting at once
                    m_stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsRunning) { m_waitingOn = other; return; }
                    continue;
                case IWait w:
                    if (w.KeepWaiting) { m_waitingOn = w; return; }
                    continue;
                default:
                    m_waitingOn = null;
                    return;
            }
        }
        if (m_stack.Count == 0 && IsRunning)
        {
            IsRunning = false;
            Owner?.m_routines?.Remove(this);
        }
    }

    private string OwnerName
    {
        get
        {
            try { return Owner?.Name ?? "(runner)"; } catch (InvalidOperationException) { return "?"; }
        }
    }
}

/// <summary>Steps every running routine once a frame in the routine slot, in start order.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> m_routines = new();

    public int Count => m_routines.Count;

    public void Start(Routine r)
    {
        r.Step();
        if (r.IsRunning) m_routines.Add(r);
    }

    public void StepAll()
    {
        int count = m_routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (r.Ready) r.Step();
        }
        m_routines.RemoveAll(r => !r.IsRunning);
    }
}
