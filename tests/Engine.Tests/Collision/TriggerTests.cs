/*
 * Checks when overlapping colliders report entering and leaving, and in which order. Zone makes a
 * trigger sphere and Mover a solid box, each with a Recorder that writes its callbacks to one
 * shared log. Tests move or change objects, step the host, and compare the log; every line starts
 * with the frame number, so the count of Step calls is part of what is expected. Overlaps are
 * evaluated during a step, not at the moment something moves.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Tests.Collision;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Static so that Recorder instances, which the scene creates, can reach it. It outlives each
    /// test instance, so the constructor empties it.
    /// </summary>
    private static readonly List<string> s_log = new();

    public TriggerTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        s_log.Clear();
    }

    public void Dispose() => m_host.Dispose();

    private sealed class Recorder : Component, ITriggerHandler
    {
        /// <summary>
        /// The line reads frame, receiver, event, other side, so each side of a pair leaves its own
        /// entry.
        /// </summary>
        public void OnTriggerEnter(Collider other) => s_log.Add($"{Clock.FrameCount} {Name} enter {other.Name}");
        public void OnTriggerExit(Collider other) => s_log.Add($"{Clock.FrameCount} {Name} exit {other.Name}");
    }

    private static SceneObject Zone(string name, Vector3 at)
    {
        var o = Objects.Create(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        o.AddComponent<Recorder>();
        return o;
    }

    private static SceneObject Mover(string name, Vector3 at)
    {
        var o = Objects.Create(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f));
        o.AddComponent<Recorder>();
        return o;
    }

    [Fact]
    public void EnterAndExitAreReportedOnceToBothSidesInTheTriggerSlot()
    {
        Zone("Trap", Vector3.Zero);
        var walker = Mover("Walker", new Vector3(3, 0, 0));
        m_host.Step();
        Assert.Empty(s_log);

        walker.Transform.Position = new Vector3(0.6f, 0, 0); // the box's edge reaches 0.4: inside the sphere
        m_host.Step();
        // This second step, with the overlap unchanged, must add nothing: an enter is reported
        // once, not on each frame of contact.
        m_host.Step();
        Assert.Equal(new[] { "2 Trap enter Walker", "2 Walker enter Trap" }, s_log);

        walker.Transform.Position = new Vector3(3, 0, 0);
        m_host.Step();
        // Three steps have run before this one, so the exit carries frame 4.
        Assert.Equal(new[] { "4 Trap exit Walker", "4 Walker exit Trap" }, s_log.Skip(2));
    }

    [Fact]
    public void PairsAreReportedInTheOrderTheirCollidersWereEnabledExitsFirst()
    {
        // B is created before A, so an order by name would differ from the order in which the
        // colliders were enabled.
        var b = Zone("B", new Vector3(10, 0, 0));
        var a = Zone("A", Vector3.Zero);
        var walker = Mover("Walker", new Vector3(10, 0, 0));
        m_host.Step();
        Assert.Equal(new[] { "1 B enter Walker", "1 Walker enter B" }, s_log);
        s_log.Clear();

        // leaving B and entering A in the same frame: the exit comes first
        walker.Transform.Position = Vector3.Zero;
        m_host.Step();
        Assert.Equal(new[] { "2 B exit Walker", "2 Walker exit B", "2 A enter Walker", "2 Walker enter A" }, s_log);
        Assert.NotNull(a);
        Assert.NotNull(b);
    }

    [Fact]
    public void DestroyingOneSideReportsTheExitToTheOther()
    {
        Zone("Trap", Vector3.Zero);
        var walker = Mover("Walker", Vector3.Zero);
        m_host.Step();
        s_log.Clear();
        // The exit is expected in frame 3, the second step after this call, not in frame 2. The
        // destroyed walker gets no callback of its own, so just the trap's line appears.
        Objects.Destroy(walker);
        m_host.Step();
        m_host.Step();
        Assert.Equal(new[] { "3 Trap exit Walker" }, s_log);
    }

    /// <summary>
    /// Both boxes share the same position, so a missing pair can only come from neither being a
    /// trigger.
    /// </summary>
    [Fact]
    public void TwoSolidCollidersNeverMakeATriggerPair()
    {
        Mover("A", Vector3.Zero);
        Mover("B", Vector3.Zero);
        m_host.Step();
        Assert.Empty(s_log);
    }

    [Fact]
    public void A_trigger_switched_on_or_off_or_carried_by_its_parent_is_followed()
    {
        var zone = Zone("Trap", new Vector3(5, 0, 0));
        var sphere = zone.GetComponent<SphereCollider>()!;
        sphere.IsTrigger = false;
        var carrier = Objects.Create("Carrier");
        var walker = Mover("Walker", Vector3.Zero);
        walker.Transform.SetParent(carrier.Transform);
        m_host.Step();

        // moved through its parent onto a collider that is not a trigger: no pair
        carrier.Transform.Position = new Vector3(4.6f, 0, 0);
        m_host.Step();
        Assert.Empty(s_log);

        // switched on where it stands: the pair starts; switched off: it ends
        sphere.IsTrigger = true;
        m_host.Step();
        Assert.Equal(new[] { "3 Trap enter Walker", "3 Walker enter Trap" }, s_log);
        sphere.IsTrigger = false;
        m_host.Step();
        Assert.Equal(new[] { "4 Trap exit Walker", "4 Walker exit Trap" }, s_log.Skip(2));

        // a trigger whose shape grows reaches the walker without either moving
        sphere.IsTrigger = true;
        // The box now ends at 3.7, short of the sphere's edge at 4.5, so frame 5 adds nothing to
        // the four lines.
        carrier.Transform.Position = new Vector3(3.5f, 0, 0);
        m_host.Step();
        Assert.Equal(4, s_log.Count);
        // The sphere's edge moves from 4.5 to 3.5 and passes the box's end at 3.7. A change of
        // shape alone must therefore cause the pair to be checked again.
        sphere.Radius = 1.5f;
        m_host.Step();
        Assert.Equal(new[] { "6 Trap enter Walker", "6 Walker enter Trap" }, s_log.Skip(4));
    }
}
