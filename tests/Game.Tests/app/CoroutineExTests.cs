/*
 * Checks that a coroutine started through CoroutineEx.Run keeps stepping after the scene changes,
 * carried by one runner object that later calls share.
 */
using System.Collections;
using Engine.SceneGraph;
using Game.App;

namespace Game.Tests.App;

public sealed class CoroutineExTests
{
    [Fact]
    public void A_routine_run_without_an_object_outlives_the_scene_that_asked_for_it()
    {
        using var boot = new Booted().ToTitle();
        int steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var routine = CoroutineEx.Run(Count());
        SequenceManager.Instance!.ChangeScene(SequenceManager.ESceneType.LoadingScene);
        Assert.True(boot.Host.RunUntil(() => boot.ActiveSceneName == nameof(SequenceManager.ESceneType.LoadingScene), 200));
        // Counted after the new scene is active, so the increase below belongs to frames run
        // there.
        int before = steps;
        boot.Host.Step(3);

        Assert.True(routine.IsRunning);
        Assert.True(steps > before);
        Assert.Single(Objects.FindAll<CoroutineEx>());
        // A second routine must reuse the existing runner rather than create another.
        CoroutineEx.Run(Count());
        Assert.Single(Objects.FindAll<CoroutineEx>());
    }
}
