/*
 * Drives a headless engine host one frame at a time and checks when component hooks run, when
 * destroyed objects disappear and what searches return. Tests start the host, build objects, call
 * Step and then compare a recorded list of hook names. Probe writes those names as label.hook, and
 * several probes can be given one list so that order across objects shows. Callback runs a
 * replaceable delegate in the update pass, which lets a test change the world in the middle of a
 * frame.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

/// <summary>Records every hook into a shared trace.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Tests that compare order replace this with a shared list. They do so in the delegate passed
    /// to AddComponent, because on an active object create and enable have run by the time
    /// AddComponent returns.
    /// </summary>
    public List<string> Trace = new();
    public string Label = "p";
    public Action<Probe>? OnCreated;

    /// <summary>
    /// The trace entry is written before the callback runs, so anything the callback causes is
    /// recorded after this component's own create.
    /// </summary>
    protected override void OnCreate() { Trace.Add(Label + ".create"); OnCreated?.Invoke(this); }
    protected override void OnEnable() => Trace.Add(Label + ".enable");
    protected override void OnStart() => Trace.Add(Label + ".start");
    protected override void OnUpdate() => Trace.Add(Label + ".update");
    protected override void OnLateUpdate() => Trace.Add(Label + ".late");
    protected override void OnDisable() => Trace.Add(Label + ".disable");
    protected override void OnDestroy() => Trace.Add(Label + ".destroy");
}

/// <summary>
/// Overrides the late hook alone, so the host has to find it without an OnUpdate to go by.
/// </summary>
internal class LateOnly : Component
{
    public List<string> Trace = new();
    protected override void OnLateUpdate() => Trace.Add("late");
}

// updates only through what it inherits
internal sealed class LateOnlyHeir : LateOnly
{
}

public sealed class LifecycleTests : IDisposable
{
    [Fact]
    public void Updates_reach_types_that_override_one_hook_or_inherit_it()
    {
        m_host.Start(null);
        var o = Objects.Create("O");
        var own = o.AddComponent<LateOnly>();
        var heir = o.AddComponent<LateOnlyHeir>();
        var probe = o.AddComponent<Probe>();
        m_host.Step();
        m_host.Step();
        Assert.Equal(new[] { "late", "late" }, own.Trace);
        Assert.Equal(new[] { "late", "late" }, heir.Trace);
        // This probe keeps its own list and the default label. Two updates in two steps also shows
        // that the first frame both starts and updates a component.
        Assert.Equal(2, probe.Trace.Count(t => t == "p.update"));
    }

    private readonly HeadlessHost m_host = new();

    public LifecycleTests()
    {
        // Lets an exception in a hook reach the test instead of being only reported. The
        // failing-hook test turns it off again.
        m_host.Context.RethrowHookExceptions = true;
        // This is a static setting that outlives the host, so Dispose puts it back.
        Diagnostics.EchoToStderr = false;
    }

    public void Dispose()
    {
        m_host.Dispose();
        Diagnostics.EchoToStderr = true;
    }

    [Theory]
    [InlineData("destroyed this frame")]
    [InlineData("destroyed and swept")]
    [InlineData("object inactive")]
    public void FindingCanvasesSkipsTheGoneAndTheHiddenAndKeepsCreationOrder(string how)
    {
        m_host.Start(null);
        var a = Objects.Create("A").AddComponent<Engine.UI.Canvas>();
        var b = Objects.Create("B").AddComponent<Engine.UI.Canvas>();
        switch (how)
        {
            // No frame runs here, so the canvas is only marked for destruction, and the search has
            // to skip it on that mark alone.
            case "destroyed this frame": Objects.Destroy(a.Owner); break;
            case "destroyed and swept": Objects.Destroy(a.Owner); m_host.Step(); break;
            default: a.Owner.SetActive(false); break;
        }
        // Created under B after A has gone or been hidden, so the expected result is B and then C,
        // in creation order.
        var c = Objects.Create("C", b.Owner).AddComponent<Engine.UI.Canvas>();
        Assert.Equal([b, c], Objects.FindAll<Engine.UI.Canvas>());
        Assert.Same(b, Objects.FindFirst<Engine.UI.Canvas>());
    }

    /// <summary>
    /// The doomed objects are created first and so sit ahead of A and B in the update order. Their
    /// removal must not disturb the order of those behind them, whether 3 or 600 go.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(600)]
    public void UpdatesKeepCreationOrderAcrossDeathsAndNewcomersWaitAFrame(int doomed)
    {
        m_host.Start(null);
        var trace = new List<string>();
        // plenty of components that never update, like the tiles of a floor
        for (int i = 0; i < 2000; i++) Objects.Create("Still" + i).AddComponent<LateProbe>();
        var dead = new List<SceneObject>();
        for (int i = 0; i < doomed; i++) dead.Add(Objects.Create("Dead" + i));
        foreach (var o in dead) o.AddComponent<Probe>(p => { p.Trace = trace; p.Label = "x"; });
        Objects.Create("A").AddComponent<Probe>(p => { p.Trace = trace; p.Label = "a"; });
        var spawner = Objects.Create("Spawner").AddComponent<Callback>();
        Objects.Create("B").AddComponent<Probe>(p => { p.Trace = trace; p.Label = "b"; });
        m_host.Step();
        // Destroy only marks them. They are torn down in the next Step, the same frame in which
        // the spawner adds C.
        foreach (var o in dead) Objects.Destroy(o);
        // The spawner was created between A and B, so C is added while the update pass is partway
        // through its components. Clearing the delegate keeps it to a single C.
        spawner.Update = () =>
        {
            Objects.Create("C").AddComponent<Probe>(p => { p.Trace = trace; p.Label = "c"; });
            spawner.Update = null;
        };
        m_host.Step();
        // Drops the first two frames, including C's create and enable, so that only the third
        // frame is compared.
        trace.Clear();
        m_host.Step();
        // C has waited a frame, so its start comes first, ahead of the updates of older
        // components. Updates then run in creation order, and late updates follow once the updates
        // are done.
        Assert.Equal(new[] { "c.start", "a.update", "b.update", "c.update", "a.late", "b.late", "c.late" }, trace);
        Assert.Equal(3, Objects.FindAll<Probe>().Count);
        Assert.Null(Objects.Find("Dead0"));
    }

    [Fact]
    public void AComponentAddedDuringTheUpdatePassStartsAndUpdatesNextFrame()
    {
        m_host.Start(null);
        var trace = new List<string>();
        var spawner = Objects.Create("Spawner").AddComponent<Callback>();
        spawner.Update = () =>
        {
            Objects.Create("N").AddComponent<Probe>(p => { p.Trace = trace; p.Label = "n"; });
            spawner.Update = null;
        };
        m_host.Step();
        // Create and enable run inside AddComponent, but start, update and even the late update of
        // the current frame pass the newcomer by.
        Assert.Equal(new[] { "n.create", "n.enable" }, trace);
        m_host.Step();
        Assert.Equal(new[] { "n.create", "n.enable", "n.start", "n.update", "n.late" }, trace);
    }

    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        m_host.Start(null);
        var trace = new List<string>();
        Objects.Create("A").AddComponent<Probe>(p => { p.Trace = trace; p.Label = "a"; });
        Assert.Equal(new[] { "a.create", "a.enable" }, trace);
        m_host.Step();
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late" }, trace);
        m_host.Step();
        // Skips the five entries of creation and the first frame. A second a.start here would show
        // that start had run twice.
        Assert.Equal(new[] { "a.update", "a.late" }, trace.Skip(5));
    }

    /// <summary>
    /// Creation hooks wait until the scene's builder delegate has returned, so a hook can search
    /// for objects that the builder made later.
    /// </summary>
    [Fact]
    public void EveryObjectOfASceneExistsBeforeAnyCreationHook()
    {
        string? foundName = null;
        // Starts as true so that the test fails if the callback does not run. The fallback to true
        // below does the same when the search finds nothing.
        bool laterCreatedYet = true;
        SceneRegistry.Register("LifecycleBatch", scene =>
        {
            var early = scene.Create("Early").AddComponent<Probe>(p => p.Label = "early");
            // Assigning this after AddComponent is early enough only because the hooks are held
            // back during the build.
            early.OnCreated = _ =>
            {
                // the later object's component is found by search before its own creation hook ran
                var later = Objects.FindFirst<LateProbe>();
                foundName = later?.Name;
                laterCreatedYet = later?.Created ?? true;
            };
            scene.Create("Late").AddComponent<LateProbe>();
        });
        m_host.Start("LifecycleBatch");
        Assert.Equal("Late", foundName);
        Assert.False(laterCreatedYet);
        Assert.True(Objects.FindFirst<LateProbe>()!.Created);
    }

    /// <summary>
    /// Has no update hook, so it also serves as the component that the update pass has no work for.
    /// </summary>
    private sealed class LateProbe : Component
    {
        public bool Created;
        protected override void OnCreate() => Created = true;
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndReadsAsNone()
    {
        m_host.Start(null);
        var trace = new List<string>();
        var obj = Objects.Create("Doomed");
        var probe = obj.AddComponent<Probe>(p => { p.Trace = trace; p.Label = "d"; });
        var child = Objects.Create("Child", obj);
        var killer = Objects.Create("Killer").AddComponent<Callback>();
        bool aliveDuringFrame = false;
        // Destroying from inside an update shows that the object and its component stay alive for
        // the rest of that frame.
        killer.Update = () =>
        {
            Objects.Destroy(obj);
            aliveDuringFrame = obj.IsAlive && probe.IsAlive;
            killer.Update = null;
        };
        m_host.Step();
        Assert.True(aliveDuringFrame);
        Assert.False(obj.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(Objects.Find("Doomed"));
        Assert.Null(Objects.FindFirst<Probe>());
        // Teardown ends with destroy, so the disable entry checked next must have come before it.
        Assert.Equal("d.destroy", trace.Last());
        Assert.Contains("d.disable", trace);
        // The method form of IsAlive accepts a null reference and gives false, which the property
        // could not do.
        SceneObject? none = null;
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void RemovingAComponentKeepsTheObjectAndItsOtherComponents()
    {
        m_host.Start(null);
        var obj = Objects.Create("Holder");
        var a = obj.AddComponent<Probe>();
        var b = obj.AddComponent<Callback>();
        // Outside a step the component is marked at once but still alive: IsAlive stays true,
        // IsDestroyPending is true, and searches already skip it.
        Objects.Destroy(a);
        Assert.True(a.IsAlive);
        Assert.True(a.IsDestroyPending);
        Assert.Null(Objects.FindFirst<Probe>());
        m_host.Step();
        Assert.False(a.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.Same(b, obj.GetComponent<Callback>());
        Assert.Null(obj.GetComponent<Probe>());
    }

    /// <summary>
    /// Being inactive is inherited from the parent and holds back even the create hook. Activating
    /// the parent runs create and enable at once, while start waits for the next frame.
    /// </summary>
    [Fact]
    public void InactiveObjectsGetNoHooksUntilActivated()
    {
        m_host.Start(null);
        var trace = new List<string>();
        var parent = Objects.Create("Parent");
        parent.SetActive(false);
        var child = Objects.Create("Child", parent);
        child.AddComponent<Probe>(p => { p.Trace = trace; p.Label = "c"; });
        m_host.Step();
        Assert.Empty(trace);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enable" }, trace);
        m_host.Step();
        Assert.Contains("c.start", trace);
        parent.SetActive(false);
        // Disable runs inside SetActive, with no step in between.
        Assert.Equal("c.disable", trace.Last());
    }

    [Fact]
    public void A_template_made_hidden_runs_no_hooks_and_draws_nothing_until_shown()
    {
        m_host.Start(null);
        var trace = new List<string>();
        var template = new Template("Hidden", root =>
        {
            root.AddComponent<Probe>(p => { p.Trace = trace; p.Label = "root"; });
            Objects.Create("Model", root).AddComponent<Engine.Rendering.MeshRenderer>(r => r.Mesh = Engine.Rendering.Mesh.Box(System.Numerics.Vector3.One));
        });
        var parent = Objects.Create("Parent");
        // The tree is built inactive, so the probe's hooks stay unrun and the mesh is not
        // registered for drawing, even after a full frame.
        var hidden = template.Instantiate(parent.Transform, active: false);
        m_host.Step();
        Assert.False(hidden.ActiveSelf);
        Assert.Same(parent.Transform, hidden.Transform.Parent);
        Assert.Empty(trace);
        Assert.Empty(Engine.Rendering.RenderWorld.Current.Renderers);
        // Showing the root runs the held-back hooks and registers the child's renderer
        // immediately, before another step.
        hidden.SetActive(true);
        Assert.Equal(new[] { "root.create", "root.enable" }, trace);
        Assert.Single(Engine.Rendering.RenderWorld.Current.Renderers);
    }

    /// <summary>
    /// Adds a component to an object that is already being torn down.
    /// </summary>
    private sealed class AddsOnDestroy : Component
    {
        protected override void OnDestroy() => Owner.AddComponent<Callback>();
    }

    /// <summary>
    /// Adds a child to the parent whose children are being removed. The owner must have a parent,
    /// or the lookup fails on null.
    /// </summary>
    private sealed class MakesSiblingOnDestroy : Component
    {
        protected override void OnDestroy() => Objects.Create("Late", Owner.Transform.Parent!.Owner);
    }

    [Fact]
    public void Objects_made_aside_leave_the_scene_s_own_numbering_as_it_was()
    {
        m_host.Start(null);
        var first = Objects.Create("First");
        SceneObject picture;
        // Inside this scope, ids come from a separate range above AsideIdBase. Disposing it
        // returns to the scene's own counter, so Next gets the id right after First.
        using (EngineContext.Current.NumberAside())
        {
            picture = Objects.Create("Picture");
            Objects.Create("PicturePart", picture);
        }
        var next = Objects.Create("Next");
        Assert.Equal(first.Id + 1, next.Id);
        Assert.True(picture.Id > EngineContext.AsideIdBase);
        Assert.NotEqual(picture.Id, Objects.Find("PicturePart")!.Id);
    }

    [Fact]
    public void Many_children_destroyed_at_once_leave_their_parent_with_the_rest_in_order()
    {
        m_host.Start(null);
        var parent = Objects.Create("Parent");
        var children = Enumerable.Range(0, 150).Select(i => Objects.Create("C" + i, parent)).ToList();
        // one doomed child's teardown makes a new sibling, another's adds a component to itself
        children[10].AddComponent<MakesSiblingOnDestroy>();
        children[20].AddComponent<AddsOnDestroy>();
        for (int i = 0; i < children.Count; i += 2) Objects.Destroy(children[i]);
        m_host.Step();

        // The 75 odd-numbered children remain in their old order, and the sibling made during
        // teardown comes last, giving 76.
        var expected = children.Where((_, i) => i % 2 == 1).Select(c => c.Name).Append("Late").ToList();
        Assert.Equal(expected, parent.Transform.Children.Select(t => t.Owner.Name));
        Assert.Equal(expected.Count, parent.Transform.ChildCount);
        // C1, C3 and C5 are the survivors ahead of C7, so its index drops from 7 to 3.
        Assert.Equal(3, children[7].Transform.GetSiblingIndex());
        Assert.All(children.Where((_, i) => i % 2 == 0), c => Assert.False(c.IsAlive));
        // the list of every component lets the dead linger a few frames before it sweeps them,
        // the components the teardown added among them
        for (int i = 0; i < 30; i++) m_host.Step();
        Assert.DoesNotContain(m_host.Context.Lifecycle.All, c => !c.IsAlive);
    }

    [Fact]
    public void FindingByNamePathAndTag()
    {
        m_host.Start(null);
        var root = Objects.Create("Root");
        var mid = Objects.Create("Mid", root);
        var leaf = Objects.Create("Leaf", mid);
        leaf.Tag = "Player";
        Assert.Same(leaf, Objects.Find("Leaf"));
        Assert.Same(leaf, Objects.Find("Root/Mid/Leaf"));
        Assert.Same(leaf, root.FindChild("Mid/Leaf"));
        Assert.Same(leaf, Objects.FindWithTag("Player"));
        // A path has to name each level, so leaving out Mid finds nothing.
        Assert.Null(Objects.Find("Root/Leaf"));
        // Switching off a parent hides the leaf from Find, while Exists still sees it.
        mid.SetActive(false);
        Assert.Null(Objects.Find("Leaf"));
        Assert.True(Objects.Exists("Leaf"));
    }

    [Fact]
    public void AFailingHookIsReportedAndTheFrameGoesOn()
    {
        m_host.Context.RethrowHookExceptions = false;
        // The error list is shared, so it is emptied to keep entries from elsewhere out of the
        // check.
        Diagnostics.Clear();
        m_host.Start(null);
        // Bad is created before Good, so its exception is thrown earlier in the same update pass.
        // Good still has to run in both frames.
        Objects.Create("Bad").AddComponent<Callback>(c => c.Update = () => throw new InvalidOperationException("boom"));
        var after = Objects.Create("Good").AddComponent<Callback>();
        int ran = 0;
        after.Update = () => ran++;
        m_host.Step(2);
        Assert.Equal(2, ran);
        Assert.Contains(Diagnostics.Errors(), e => e.Message.Contains("boom", StringComparison.Ordinal));
    }
}

/// <summary>
/// Runs whatever delegate a test assigns, once per update, and does nothing while it is null. The
/// delegate may set Update to null during its own call, which is how tests make an action happen
/// once.
/// </summary>
internal sealed class Callback : Component
{
    public Action? Update;
    protected override void OnUpdate() => Update?.Invoke();
}
