using System.Buffers;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;
using Engine.SceneGraph;

namespace Engine.Core;

/// <summary>Runs components' hooks at the right moments and keeps them in creation order.</summary>
internal sealed class Lifecycle
{
    private readonly List<Component> m_all = new();
    // Cameras and canvases are looked up several times a frame (HP bars, floating texts, touches,
    // layout, drawing): a scan of every component each time cost most of an idle stage frame.
    private readonly List<Camera> m_cameras = new();
    private readonly List<Canvas> m_canvases = new();
    // the components with an update or late update of their own, in creation order: a stage holds
    // tens of thousands of components (tiles, markers, props) and only a few hundred of them update
    private readonly List<Component> m_updaters = new();
    private readonly List<Component> m_lateUpdaters = new();
    // components that died since the lists were last swept. The list of all is swept once a good
    // share of it is dead or a second of frames after a death (a sweep walks every component, and
    // effects die every few frames); sooner than the next young collection, so the dead objects it
    // still holds are not kept into an older generation.
    private int m_deadSinceSweep;
    private int m_deadInAll;
    private int m_framesSinceSweep;
    private const int SweepAfterFrames = 30;
    private readonly List<Component> m_pendingStart = new();
    private readonly List<Component> m_batch = new();
    private readonly List<SceneObject> m_destroyObjects = new();
    private readonly List<Component> m_destroyComponents = new();
    private int m_batchDepth;

    /// <summary>Every component in creation order; dead ones may linger a while, so readers check <see cref="Component.IsAlive"/>.</summary>
    public IReadOnlyList<Component> All => m_all;

    /// <summary>The cameras among <see cref="All"/>, in the same order (dead ones until the next sweep).</summary>
    public IReadOnlyList<Camera> Cameras => m_cameras;

    /// <summary>The canvases among <see cref="All"/>, in the same order (dead ones until the next sweep).</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>While a batch builds (a scene, a template), creation hooks wait until every object exists.</summary>
    public void BeginBatch() => m_batchDepth++;

    public void EndBatch()
    {
        if (--m_batchDepth > 0) return;
        var batch = m_batch.ToArray();
        m_batch.Clear();
        foreach (var c in batch) Activate(c);
    }

    public void OnComponentAdded(Component c)
    {
        m_all.Add(c);
        if (c is Camera camera) m_cameras.Add(camera);
        else if (c is Canvas canvas) m_canvases.Add(canvas);
        if (c.m_hasUpdate) m_updaters.Add(c);
        if (c.m_hasLateUpdate) m_lateUpdaters.Add(c);
        if (m_batchDepth > 0) m_batch.Add(c);
        else Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.IsAlive || !c.Owner.ActiveInHierarchy) return;
        if (!c.m_created)
        {
            c.m_created = true;
            Run(c, Hook.Create);
        }
        if (c.IsAlive && c.Enabled && c.Owner.ActiveInHierarchy && !c.m_enabledCalled)
        {
            c.m_enabledCalled = true;
            Run(c, Hook.Enable);
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.m_started || c.m_startQueued) return;
        c.m_startQueued = true;
        m_pendingStart.Add(c);
    }

    private void Deactivate(Component c, bool stopRoutines)
    {
        if (c.m_enabledCalled)
        {
            c.m_enabledCalled = false;
            Run(c, Hook.Disable);
        }
        if (stopRoutines) c.StopAllRoutines();
    }

    public void OnEnabledChanged(Component c)
    {
        if (m_batchDepth > 0 && !c.m_created) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c, stopRoutines: false);
    }

    /// <summary>After SetActive or re-parenting: run enable/disable hooks across the subtree whose state changed.</summary>
    public void OnActiveMaybeChanged(SceneObject o, bool wasActive)
    {
        bool now = o.ActiveInHierarchy;
        if (now == wasActive) return;
        Walk(o, now);
    }

    private void Walk(SceneObject o, bool nowActive)
    {
        if (nowActive && !o.ActiveSelf) return;
        // the hooks may add or remove components and children: each level walks a copy, in a rented
        // array (objects shown and hidden every few frames, like eye shapes, would allocate otherwise)
        if (!nowActive || m_batchDepth == 0 || AllCreated(o))
        {
            var components = o.Components;
            int n = components.Count;
            var copy = ArrayPool<Component>.Shared.Rent(n);
            try
            {
                for (int i = 0; i < n; i++) copy[i] = components[i];
                for (int i = 0; i < n; i++)
                {
                    if (nowActive) Activate(copy[i]);
                    else Deactivate(copy[i], stopRoutines: true);
                }
            }
            finally
            {
                Array.Clear(copy, 0, n);
                ArrayPool<Component>.Shared.Return(copy);
            }
        }
        var children = o.Transform.Children;
        int count = children.Count;
        if (count == 0) return;
        var kids = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) kids[i] = children[i];
            for (int i = 0; i < count; i++) Walk(kids[i].Owner, nowActive);
        }
        finally
        {
            Array.Clear(kids, 0, count);
            ArrayPool<Transform>.Shared.Return(kids);
        }
    }

    private static bool AllCreated(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].m_created) return false;
        }
        return true;
    }


    public void RunStarts()
    {
        if (m_pendingStart.Count == 0) return;
        var list = m_pendingStart.ToArray();
        m_pendingStart.Clear();
        foreach (var c in list)
        {
            c.m_startQueued = false;
            if (c.m_started || !c.IsAlive) continue;
            if (!c.IsActiveAndEnabled)
            {
                continue; // queued again when it is enabled
            }
            c.m_started = true;
            Run(c, Hook.Start);
        }
    }

    public void RunUpdates(bool late)
    {
        // one added during the pass waits for the next frame
        var list = late ? m_lateUpdaters : m_updaters;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.m_started || !c.IsActiveAndEnabled) continue;
            if (late) Run(c, Hook.LateUpdate);
            else Run(c, Hook.Update);
        }
    }

    public void Broadcast(Action<Component> hook)
    {
        foreach (var c in m_all.ToArray())
        {
            if (c.IsActiveAndEnabled) Guard(c, "application event", () => hook(c));
        }
    }

    public void QueueDestroy(SceneObject o)
    {
        if (!o.IsAlive || o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        MarkPending(o);
        m_destroyObjects.Add(o);
    }

    /// <summary>
    /// A re-parented object is about to be destroyed exactly when it, or its new parent, is: a
    /// child lifted out of a doomed parent lives on, one moved under it goes with it.
    /// </summary>
    public void OnReparented(SceneObject o)
    {
        if (!o.IsAlive) return;
        bool parentPending = o.Transform.Parent?.Owner.IsDestroyPending ?? false;
        RefreshPending(o, parentPending);
    }

    private void RefreshPending(SceneObject o, bool ancestorPending)
    {
        bool pending = ancestorPending || m_destroyObjects.Contains(o);
        o.IsDestroyPending = pending;
        foreach (var c in o.Components) c.IsDestroyPending = pending || m_destroyComponents.Contains(c);
        foreach (var child in o.Transform.Children) RefreshPending(child.Owner, pending);
    }

    private static void MarkPending(SceneObject o)
    {
        foreach (var c in o.Components) c.IsDestroyPending = true;
        foreach (var child in o.Transform.Children) { child.Owner.IsDestroyPending = true; MarkPending(child.Owner); }
    }

    public void QueueDestroy(Component c)
    {
        if (!c.IsAlive || c.IsDestroyPending) return;
        c.IsDestroyPending = true;
        m_destroyComponents.Add(c);
    }

    public void RunDeferredDestroys()
    {
        while (m_destroyObjects.Count > 0 || m_destroyComponents.Count > 0)
        {
            var comps = m_destroyComponents.ToArray();
            m_destroyComponents.Clear();
            foreach (var c in comps)
            {
                if (!c.IsAlive) continue;
                DestroyComponentNow(c);
                c.Owner.RemoveComponentNow(c);
            }
            var objs = m_destroyObjects.ToArray();
            m_destroyObjects.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
        if (m_deadInAll > 0 && ++m_framesSinceSweep >= SweepAfterFrames) SweepAll();
        if (m_deadSinceSweep == 0) return;
        m_deadInAll += m_deadSinceSweep;
        m_deadSinceSweep = 0;
        if (m_deadInAll > 256 && m_deadInAll > m_all.Count / 8) SweepAll();
        m_updaters.RemoveAll(c => !c.IsAlive);
        m_lateUpdaters.RemoveAll(c => !c.IsAlive);
        m_cameras.RemoveAll(c => !c.IsAlive);
        m_canvases.RemoveAll(c => !c.IsAlive);
    }

    private void SweepAll()
    {
        m_all.RemoveAll(c => !c.IsAlive);
        m_deadInAll = 0;
        m_framesSinceSweep = 0;
    }

    /// <summary>Immediate destruction (scene unloads): children first, then the object.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive) return;
        foreach (var child in o.Transform.Children.ToArray()) DestroyNow(child.Owner);
        foreach (var c in o.Components.ToArray()) DestroyComponentNow(c);
        o.Transform.SetParentNoHooks(null);
        o.Scene.RemoveRoot(o);
        o.MarkDead();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.m_removed) return;
        Deactivate(c, stopRoutines: true);
        if (c.m_created) Run(c, Hook.Destroy);
        c.m_removed = true;
        m_deadSinceSweep++;
    }

    private enum Hook { Create, Enable, Start, Update, LateUpdate, Disable, Destroy }

    // a switch rather than a delegate per call: the update loop must not allocate
    private static void Run(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.CallCreate(); break;
                case Hook.Enable: c.CallEnable(); break;
                case Hook.Start: c.CallStart(); break;
                case Hook.Update: c.CallUpdate(); break;
                case Hook.LateUpdate: c.CallLateUpdate(); break;
                case Hook.Disable: c.CallDisable(); break;
                case Hook.Destroy: c.CallDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Report(c, "On" + hook, ex);
        }
    }

    private static void Guard(Component c, string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Report(c, hook, ex);
        }
    }

    private static void Report(Component c, string hook, Exception ex)
    {
        HookFailure.Report("Component", $"{c.GetType().Name}.{hook} on '{SafeName(c)}'", ex);
    }

    private static string SafeName(Component c)
    {
        try { return c.Name; } catch (InvalidOperationException) { return "?"; }
    }
}
