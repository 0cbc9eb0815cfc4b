
/*
 * Exercises the one-instance lookup of SingletonComponent on a headless engine, with Probe as the
 * component under test. xUnit builds a new SingletonTests for each test, so the constructor starts
 * a host, Dispose ends it, and the lookup begins with no Probe. Probe notes what it sees inside
 * its creation hook, and the tests compare those notes with Instance before and after a Step,
 * because removal takes effect at the end of a frame.
 */
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Outgame;

namespace Game.Tests.App;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    internal sealed class Probe : SingletonComponent<Probe>
    {
        /// <summary>
        /// Set after base.OnCreate returns, so a true value shows that a duplicate's hook still ran
        /// to its end.
        /// </summary>
        public bool RanAfterBase;
        public Probe? SeenAtCreation;

        protected override void OnCreate()
        {
            base.OnCreate();
            RanAfterBase = true;
            SeenAtCreation = Instance;
        }
    }

    internal sealed class Other : Component { }

    public SingletonTests()
    {
        Diagnostics.EchoToStderr = false;
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Instance_is_none_without_an_object_and_found_by_search_before_the_creation_hook()
    {
        Assert.Null(Probe.Instance);
        Probe? readDuringBuild = null;
        Probe? added = null;
        SceneRegistry.Register("SingletonProbeScene", scene =>
        {
            added = scene.Create("P").AddComponent<Probe>();
            // Read inside the build callback, before LoadNow returns, so Instance has to work
            // while the scene is still half built.
            readDuringBuild = Probe.Instance;
        });
        m_host.Context.SceneManager.LoadNow("SingletonProbeScene");

        Assert.Same(added, readDuringBuild);
        Assert.Same(added, added!.SeenAtCreation);
        m_host.Step();
        Assert.True(added.IsAlive);
    }

    [Fact]
    public void A_duplicate_removes_its_own_component_at_the_end_of_the_frame()
    {
        var first = new SceneObject("A").AddComponent<Probe>();
        var dupObj = new SceneObject("B");
        var other = dupObj.AddComponent<Other>();
        var dup = dupObj.AddComponent<Probe>();

        // the subclass's own creation steps still ran in that frame
        Assert.True(dup.RanAfterBase);
        Assert.True(dup.IsAlive);
        Assert.Same(first, Probe.Instance);
        m_host.Step();
        // Only the second Probe goes; its object and the Other beside it must outlive the step.
        Assert.False(dup.IsAlive);
        Assert.True(dupObj.IsAlive);
        Assert.True(other.IsAlive);
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void After_the_registered_object_is_destroyed_a_newer_one_is_found()
    {
        var firstObj = new SceneObject("A");
        firstObj.AddComponent<Probe>();
        Objects.Destroy(firstObj);
        m_host.Step();
        Assert.Null(Probe.Instance);

        var second = new SceneObject("B").AddComponent<Probe>();
        Assert.Same(second, Probe.Instance);
        m_host.Step();
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void All_scene_controllers_share_one_slot_naming_the_running_scene()
    {
        GameScenes.RegisterAll();
        m_host.Context.SceneManager.LoadNow(nameof(SequenceManager.ESceneType.TitleScene));
        Assert.IsType<TitleScene>(SceneBase.Instance);
        m_host.Context.SceneManager.LoadNow(nameof(SequenceManager.ESceneType.LoadingScene));
        // Both controllers answer through SceneBase.Instance, so loading the second scene has to
        // replace the holder left by the first.
        Assert.IsType<LoadingScene>(SceneBase.Instance);
    }
}
