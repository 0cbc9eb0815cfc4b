/*
 * Runs PictureStudio on a headless host and follows its shots from request to finished texture.
 * Get hands back a texture at once, and the picture is taken over the following frames, so the
 * tests step the host by FramesPerShot and then ask IsTaken. The counter m_builds tells how often
 * a shot's scene was really built, which is how repeated work is noticed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;

namespace Game.Tests.App;

/// <summary>
/// The picture studio takes each picture once, clears up after itself, and asks again for what a
/// studio that went with its scene had not taken.
/// </summary>
public sealed class PictureStudioTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Raised by the build callback in Shot, so it counts scenes built and not pictures asked for.
    /// </summary>
    private int m_builds;

    public PictureStudioTests()
    {
        Diagnostics.EchoToStderr = false;
        // Lets an exception from a hook reach the test instead of passing unnoticed while the host
        // steps.
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    private PictureStudio.Shot Shot(string key) => new(key, 64, root =>
    {
        m_builds++;
        Objects.Create("Piece", root).AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(Vector3.One));
    }, -Vector3.UnitZ, Vector3.Zero, 0.6f);

    [Fact]
    public void A_picture_is_taken_once_into_the_same_texture_and_the_studio_leaves_nothing_behind()
    {
        // PictureStudio is asked through static calls, so a fresh GUID keeps this key apart from
        // those of other tests.
        string key = "StudioTest_" + Guid.NewGuid().ToString("N");
        var texture = PictureStudio.Get(Shot(key));
        Assert.Same(texture, PictureStudio.Get(Shot(key)));
        m_host.Step();
        // The shot's camera exists only while the picture is being taken, so it has to be looked
        // up after the first frame and before the longer step below.
        var camera = Objects.FindAll<Camera>().Single(c => c.TargetTexture == texture);
        Assert.NotNull(camera.Lighting);
        Assert.Equal(0f, camera.BackgroundColor.A);
        m_host.Step(PictureStudio.FramesPerShot + 1);
        Assert.True(PictureStudio.IsTaken(key));
        Assert.Equal(1, m_builds);
        Assert.DoesNotContain(Objects.FindAll<Camera>(), c => c.TargetTexture == texture);
        Assert.Empty(Objects.FindAll<MeshRenderer>());
        Assert.True(Objects.FindFirst<PictureStudio>()!.IsIdle);

        // asked again after it was taken, nothing is built
        Assert.Same(texture, PictureStudio.Get(Shot(key)));
        m_host.Step(PictureStudio.FramesPerShot + 1);
        Assert.Equal(1, m_builds);
    }

    [Fact]
    public void A_picture_a_studio_did_not_finish_is_taken_when_asked_for_again()
    {
        string key = "StudioTest_" + Guid.NewGuid().ToString("N");
        PictureStudio.Get(Shot(key));
        m_host.Step();
        // Destroying the owner after one frame stands for a scene change in the middle of a shot:
        // the build has run but the picture is not finished.
        Objects.Destroy(Objects.FindFirst<PictureStudio>()!.Owner);
        m_host.Step();
        Assert.False(PictureStudio.IsTaken(key));
        PictureStudio.Get(Shot(key));
        m_host.Step(PictureStudio.FramesPerShot + 2);
        Assert.True(PictureStudio.IsTaken(key));
        // One build belongs to the abandoned shot and one to the retry.
        Assert.Equal(2, m_builds);
    }

    [Fact]
    public void Many_pictures_are_taken_several_at_a_time()
    {
        var keys = Enumerable.Range(0, PictureStudio.ShotsAtOnce + 3).Select(i => "StudioTest_" + i + "_" + Guid.NewGuid().ToString("N")).ToList();
        foreach (var k in keys) PictureStudio.Get(Shot(k));
        // One round finishes exactly ShotsAtOnce of the pictures; the three left over need the
        // second round.
        m_host.Step(PictureStudio.FramesPerShot + 1);
        Assert.Equal(PictureStudio.ShotsAtOnce, keys.Count(PictureStudio.IsTaken));
        m_host.Step(PictureStudio.FramesPerShot + 1);
        Assert.All(keys, k => Assert.True(PictureStudio.IsTaken(k)));
    }
}
