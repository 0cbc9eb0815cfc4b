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
    private List<Component> m_pendingStart = new();
    private List<Component> m_spareStarts = new();
    private bool m_runningStarts;
    private List<Component> m_batch = new();
    // emptied batch lists, reused so a template's instantiation allocates no list of its own
    private readonly Stack<List<Component>> m_spareBatches = new();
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
        if (m_batch.Count == 0) return;
        // hooks that build templates of their own start a fresh batch list meanwhile
        var batch = m_batch;
        m_batch = m_spareBatches.Count > 0 ? m_spareBatches.Pop() : new List<Component>();
        try
        {
            for (int i = 0; i < batch.Count; i++) Activate(batch[i]);
        }
        finally
        {
            batch.Clear();
            m_spareBatches.Push(batch);
        }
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
        if (!c.m_needsStart)
        {
            // an empty start with no updates after it: nothing to wait for (a floor's thousands of renderers)
            c.m_started = true;
            return;
        }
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
        if (m_runningStarts)
        {
            // asked again from inside a start: the lists are in use, so go over a copy
            var copy = m_pendingStart.ToArray();
            m_pendingStart.Clear();
            RunStarts(copy);
            return;
        }
        // starts that queue more starts queue them for the next frame, in a list of their own
        var list = m_pendingStart;
        m_pendingStart = m_spareStarts;
        m_spareStarts = list;
        m_runningStarts = true;
        try
        {
            RunStarts(list);
        }
        finally
        {
            list.Clear();
            m_runningStarts = false;
        }
    }

    private static void RunStarts(IReadOnlyList<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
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
        o.m_destroyQueued = true;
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
        bool pending = ancestorPending || o.m_destroyQueued;
        o.IsDestroyPending = pending;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) components[i].IsDestroyPending = pending || components[i].m_destroyQueued;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshPending(children[i].Owner, pending);
    }

    private static void MarkPending(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) components[i].IsDestroyPending = true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Owner.IsDestroyPending = true;
            MarkPending(children[i].Owner);
        }
    }

    public void QueueDestroy(Component c)
    {
        if (!c.IsAlive || c.IsDestroyPending) return;
        c.IsDestroyPending = true;
        c.m_destroyQueued = true;
        m_destroyComponents.Add(c);
    }

    /// <summary>From this many objects at once, the draw registry files its removals in one pass.</summary>
    private const int BulkDestroyCount = 64;

    public void RunDeferredDestroys()
    {
        if (m_destroyObjects.Count < BulkDestroyCount)
        {
            RunDeferredDestroysNow();
            return;
        }
        DestroyInBulk(() =>
        {
            // the many children of one parent (a floor's tiles under their root) leave its list in one
            // pass at the end instead of one list shift each
            m_detachLater = true;
            try
            {
                RunDeferredDestroysNow();
            }
            finally
            {
                m_detachLater = false;
                foreach (var parent in m_detachedFrom) parent.DropDetachedChildren();
                m_detachedFrom.Clear();
            }
        });
    }

    private bool m_detachLater;
    private readonly List<Transform> m_detachedFrom = new();

    /// <summary>Runs a destruction of many objects with the draw registry's removals filed together.</summary>
    public static void DestroyInBulk(Action destroy)
    {
        RenderWorld? world = null;
        if (EngineContext.HasCurrent && EngineContext.Current.TryGetSystem<RenderWorld>(out var w)) world = w;
        world?.BeginBulkRemoval();
        try
        {
            destroy();
        }
        finally
        {
            world?.EndBulkRemoval();
        }
    }

    private void RunDeferredDestroysNow()
    {
        while (m_destroyObjects.Count > 0 || m_destroyComponents.Count > 0)
        {
            var comps = m_destroyComponents.ToArray();
            m_destroyComponents.Clear();
            foreach (var c in comps) c.m_destroyQueued = false;
            foreach (var c in comps)
            {
                if (!c.IsAlive) continue;
                DestroyComponentNow(c);
                c.Owner.RemoveComponentNow(c);
            }
            var objs = m_destroyObjects.ToArray();
            m_destroyObjects.Clear();
            foreach (var o in objs) o.m_destroyQueued = false;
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
        // hooks may change the lists while they run: each goes over the ones there at the start
        var children = o.Transform.Children;
        switch (children.Count)
        {
            case 0:
                break;
            case 1:
                DestroyNow(children[0].Owner);
                break;
            default:
            {
                int n = children.Count;
                var snapshot = ArrayPool<Transform>.Shared.Rent(n);
                for (int i = 0; i < n; i++) snapshot[i] = children[i];
                try
                {
                    for (int i = 0; i < n; i++) DestroyNow(snapshot[i].Owner);
                }
                finally
                {
                    ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true);
                }
                break;
            }
        }
        var components = o.Components;
        switch (components.Count)
        {
            case 0:
                break;
            case 1:
                DestroyComponentNow(components[0]);
                break;
            case 2:
            {
                var first = components[0];
                var second = components[1];
                DestroyComponentNow(first);
                DestroyComponentNow(second);
                break;
            }
            default:
            {
                int n = components.Count;
                var snapshot = ArrayPool<Component>.Shared.Rent(n);
                for (int i = 0; i < n; i++) snapshot[i] = components[i];
                try
                {
                    for (int i = 0; i < n; i++) DestroyComponentNow(snapshot[i]);
                }
                finally
                {
                    ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
                }
                break;
            }
        }
        // only an object without a parent is one of its scene's roots
        bool isRoot = o.Transform.Parent == null;
        // (a parent that goes in this pass too drops its entries at once, before its own hooks)
        if (m_detachLater && o.Transform.Parent is { } parent && !parent.Owner.IsDestroyPending)
        {
            if (o.Transform.DetachLater()) m_detachedFrom.Add(parent);
        }
        else o.Transform.SetParentNoHooks(null);
        if (isRoot) o.Scene.RemoveRoot(o);
        o.MarkDead();
        // a component a teardown hook added after the snapshot above goes with its object too
        var added = o.Components;
        for (int i = 0; i < added.Count; i++)
        {
            if (added[i].m_removed) continue;
            added[i].m_removed = true;
            m_deadSinceSweep++;
        }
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
