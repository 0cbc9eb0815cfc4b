
/*
 * Checks what happens to objects that are created or moved while a scene or parent is going away,
 * and to work queued during a frame. Small components create objects from their destroy or create
 * hooks, and scene loads trigger those hooks. After stepping the host, the tests look at which
 * objects remain and which scene owns them.
 */
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

/// <summary>Objects made or moved while others are being torn down.</summary>
public sealed class TeardownTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public TeardownTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        SceneRegistry.Register("TeardownEmpty", _ => { });
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Creates a new, active object in the middle of the old scene's teardown.
    /// </summary>
    private sealed class SpawnsOnDestroy : Component
    {
        protected override void OnDestroy() => Objects.Create("Orphan").AddComponent<Callback>();
    }

    /// <summary>
    /// Creates through Objects and not through a scene, so the owning scene has to come from the
    /// load in progress.
    /// </summary>
    private sealed class SpawnsOnCreate : Component
    {
        protected override void OnCreate() => Objects.Create("Spawned");
    }

    [Fact]
    public void AnObjectCreatedByATeardownHookGoesWithTheOldScene()
    {
        SceneRegistry.Register("TeardownSpawner", s => s.Create("Spawner").AddComponent<SpawnsOnDestroy>());
        m_host.Start("TeardownSpawner");
        var op = Scenes.LoadAsync("TeardownEmpty");
        m_host.RunUntil(() => op.IsDone, 20);
        m_host.Step();
        Assert.Null(Objects.Find("Orphan"));
        // Searching by component as well as by name shows that the orphan's Callback did not
        // outlive its object.
        Assert.Null(Objects.FindFirst<Callback>());
    }

    [Fact]
    public void AChildLiftedOutOfADoomedParentLivesAndCanStillBeDestroyed()
    {
        m_host.Start(null);
        var parent = Objects.Create("Parent");
        var child = Objects.Create("Child", parent);
        var moved = Objects.Create("Moved");
        // The mark follows the current parent until the frame ends. Moving a child out leaves it
        // unmarked, and moving another object in marks it too.
        Objects.Destroy(parent);
        child.Transform.SetParent(null);
        moved.Transform.SetParent(parent.Transform);
        Assert.False(child.IsDestroyPending);
        Assert.True(moved.IsDestroyPending);
        m_host.Step();
        Assert.True(child.IsAlive());
        Assert.False(moved.IsAlive());
        Assert.Same(child, Objects.Find("Child"));
        // Having been lifted out once must not protect the child from a later Destroy.
        Objects.Destroy(child);
        m_host.Step();
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void WorkThatQueuesMoreWorkRunsOnTheNextFrameNotInALoop()
    {
        m_host.Start(null);
        int runs = 0;
        void Again()
        {
            runs++;
            // Queues itself again while running. If the host emptied the queue until nothing was
            // left, the step would not return; instead one step gives 1 run and two more give 3.
            m_host.Context.Post(Again);
        }
        m_host.Context.Post(Again);
        m_host.Step();
        Assert.Equal(1, runs);
        m_host.Step(2);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void ObjectsMadeByAnAdditiveScenesCreationHooksBelongToThatScene()
    {
        SceneRegistry.Register("TeardownMain", s => s.Create("MainRoot"));
        SceneRegistry.Register("TeardownAdd", s => s.Create("AddRoot").AddComponent<SpawnsOnCreate>());
        m_host.Start("TeardownMain");
        var op = Scenes.LoadAsync("TeardownAdd", SceneLoadMode.Additive);
        m_host.RunUntil(() => op.IsDone, 20);
        // The scene being loaded owns the object made by its hook, even though TeardownMain was
        // there first.
        Assert.Equal("TeardownAdd", Objects.Find("Spawned")!.Scene.Name);
    }
}
