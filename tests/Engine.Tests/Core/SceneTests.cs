
/*
 * Checks loading scenes by name, from a registered builder delegate to the finished operation. The
 * constructor registers two small scenes whose probes write to one trace, so teardown of one can
 * be ordered against creation of the other. Tests start the host in a scene, request a load and
 * step frames until it completes. The last test applies the same build-before-hooks rule to a
 * template.
 */
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_trace = new();

    public SceneTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        Diagnostics.EchoToStderr = false;
        // xUnit makes a new instance for each test, so the builders are registered again and
        // capture this instance's trace.
        SceneRegistry.Register("SceneA", s => s.Create("A").AddComponent<Probe>(p => { p.Trace = m_trace; p.Label = "a"; }));
        SceneRegistry.Register("SceneB", s => s.Create("B").AddComponent<Probe>(p => { p.Trace = m_trace; p.Label = "b"; }));
    }

    public void Dispose()
    {
        m_host.Dispose();
        Diagnostics.EchoToStderr = true;
    }

    [Fact]
    public void ProgressHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        m_host.Start("SceneA");
        var op = Scenes.LoadAsync("SceneB");
        // Set before the first step, so the load gets ready but cannot switch scenes. Progress
        // stays at 0.9 and the old scene's objects remain findable.
        op.AllowSceneActivation = false;
        m_host.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotNull(Objects.Find("A"));
        op.AllowSceneActivation = true;
        // Everything but the activation is done by now, so a single frame completes it.
        m_host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(Objects.Find("A"));
        Assert.NotNull(Objects.Find("B"));
    }

    [Fact]
    public void SingleLoadDestroysTheOldSceneBeforeTheNewOneIsCreated()
    {
        m_host.Start("SceneA");
        var survivor = Objects.Create("Survivor");
        Objects.SurviveLoads(survivor);
        var unloaded = new List<string>();
        Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        // Removes the entries from starting SceneA, leaving only what the load itself causes.
        m_trace.Clear();
        Scenes.LoadAsync("SceneB");
        m_host.RunUntil(() => Objects.Find("B") != null, 20);
        int destroyA = m_trace.IndexOf("a.destroy");
        int createB = m_trace.IndexOf("b.create");
        // IndexOf gives -1 for a missing entry. The first test rules that out for the destroy, and
        // the second then rules it out for the create as well.
        Assert.True(destroyA >= 0 && createB > destroyA, string.Join(",", m_trace));
        Assert.Contains("SceneA", unloaded);
        Assert.True(survivor.IsAlive());
        Assert.Same(survivor, Objects.Find("Survivor"));
    }

    [Fact]
    public void AdditiveLoadKeepsTheCurrentScene()
    {
        m_host.Start("SceneA");
        var op = Scenes.LoadAsync("SceneB", SceneLoadMode.Additive);
        m_host.RunUntil(() => op.IsDone, 20);
        Assert.NotNull(Objects.Find("A"));
        Assert.NotNull(Objects.Find("B"));
        // An additive load brings in objects without changing which scene is active.
        Assert.Equal("SceneA", Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The asynchronous load reports failure through the operation, which stops asking its waiters
    /// to wait. LoadNow has no operation to carry the error, so it throws.
    /// </summary>
    [Fact]
    public void AnUnknownSceneIsAClearErrorNotAHang()
    {
        Diagnostics.Clear();
        m_host.Start("SceneA");
        var op = Scenes.LoadAsync("NoSuchScene");
        Assert.NotNull(op.Error);
        Assert.False(op.KeepWaiting);
        Assert.Contains(Diagnostics.Errors(), e => e.Message.Contains("NoSuchScene", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => m_host.Context.SceneManager.LoadNow("NoSuchScene"));
    }

    [Fact]
    public void TemplatesBuildWholeTreesBeforeTheirHooks()
    {
        m_host.Start(null);
        bool sawChild = false;
        var t = new Template("Thing", root =>
        {
            // Part is created after this component is added, so the hook sees it only if hooks
            // wait for the whole builder.
            root.AddComponent<Probe>(p => p.OnCreated = self => sawChild = self.Owner.FindChild("Part") != null);
            Objects.Create("Part", root);
        });
        var a = t.Instantiate(null, new System.Numerics.Vector3(1, 2, 3));
        Assert.True(sawChild);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
    }
}
