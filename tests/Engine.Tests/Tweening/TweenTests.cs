/*
 * Runs tweens, sequences, punches, shakes, paths and UI helpers inside a headless host and checks
 * values at chosen times. A typical test builds its tweens, advances the host through Seconds,
 * then reads the captured locals or components that the tweens wrote to. Checkpoints within a test
 * add up: 0.5 followed by 1 means that 1.5 s have passed. The punch envelope, shake samples and
 * path points are also checked by calling the maths directly, with no stepping.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public TweenTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Context.Clock.TargetFrameRate = 10; // 0.1 s steps keep the timings easy to read
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Converts seconds to whole 0.1 s steps, so the factor 10 must match TargetFrameRate. Times
    /// between steps are rounded: 0.32 s becomes 3 steps.
    /// </summary>
    private void Seconds(float s) => m_host.Step((int)MathF.Round(s * 10f));

    [Fact]
    public void A_single_tween_plays_on_creation_and_lands_exactly_with_one_completion()
    {
        float v = 0f;
        int done = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(EEase.Linear).OnComplete(() => done++);
        Seconds(0.5f);
        Assert.Equal(5f, v, 3);
        // This runs 0.5 s past the end. The value must equal 10 without tolerance, and the
        // completion must not fire again.
        Seconds(1f);
        Assert.Equal(10f, v);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Delay_loops_and_yoyo_shape_the_timeline()
    {
        float v = 0f;
        // After the 0.5 s delay v rises until 1.5 s and falls until 2.5 s. The 0.5 read at 2.0 s
        // shows that the delay is applied once, since a second delay before the way back would
        // still hold v at 1.
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(EEase.Linear).SetDelay(0.5f).SetLoops(2, ELoopType.Yoyo);
        Seconds(0.5f);
        Assert.Equal(0f, v, 3);
        Seconds(1f);
        Assert.Equal(1f, v, 3);
        Seconds(0.5f);
        Assert.Equal(0.5f, v, 3);
        Seconds(0.5f);
        Assert.Equal(0f, v, 3);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_tweens_but_not_unscaled_ones()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(EEase.Linear);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(EEase.Linear).SetUnscaled();
        Clock.TimeScale = 0f;
        Seconds(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void Per_tween_time_scale_speeds_it_up()
    {
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(EEase.Linear).SetTimeScale(2f);
        // Three steps, 0.3 s, at double speed give a progress of 0.6.
        Seconds(0.25f + 0.05f);
        Assert.Equal(0.6f, v, 3);
    }

    [Fact]
    public void Kill_stops_quietly_or_jumps_to_the_end_with_its_callback()
    {
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0;
        var ta = Tweens.To(() => a, x => a = x, 1f, 1f).OnComplete(() => aDone++);
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).OnComplete(() => bDone++);
        Seconds(0.2f);
        ta.Kill();
        tb.Kill(complete: true);
        float aAtKill = a;
        Seconds(1f);
        Assert.Equal(aAtKill, a);
        Assert.Equal(0, aDone);
        Assert.Equal(1f, b);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_ends_without_callbacks()
    {
        var o = Objects.Create("Mover");
        int done = 0;
        var t = o.Transform.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => done++);
        Seconds(0.2f);
        Objects.Destroy(o);
        // Long enough to pass the tween's 1 s end, so a tween that had survived the destroy would
        // have raised its callback.
        Seconds(1f);
        Assert.True(t.IsKilled);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Sequences_wait_for_play_and_lay_out_append_join_insert_intervals_and_callbacks()
    {
        float a = 0f, b = 0f, c = 0f;
        var log = new List<string>();
        // Under the default auto-play a sequence waits for Play, and tweens added to it wait as
        // well, even though a lone tween starts on creation.
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(EEase.Linear));   // 0..1
        seq.Join(Tweens.To(() => b, x => b = x, 1f, 0.5f).SetEase(EEase.Linear));   // 0..0.5
        seq.AppendInterval(0.5f);                                                     // 1..1.5
        seq.AppendCallback(() => log.Add($"cb {a} {b}"));                            // 1.5
        // The start value is read when this tween begins, not when it is built: a is 0 here but 1
        // by 1.5 s, so the halfway value at 2.0 s is 2 rather than 1.5.
        seq.Append(Tweens.To(() => a, x => a = x, 3f, 1f).SetEase(EEase.Linear));   // 1.5..2.5, from 1
        seq.Insert(0.2f, Tweens.To(() => c, x => c = x, 1f, 0.2f).SetEase(EEase.Linear)); // 0.2..0.4
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);

        Seconds(0.5f);
        Assert.Equal(0f, a); // not playing yet
        seq.Play();
        // At 0.3 s, a is 0.3 / 1, b is 0.3 / 0.5 = 0.6 and c is (0.3 - 0.2) / 0.2 = 0.5.
        Seconds(0.3f);
        Assert.Equal(0.3f, a, 3);
        Assert.Equal(0.6f, b, 3);
        Assert.Equal(0.5f, c, 3);
        Seconds(0.7f);
        Assert.Equal(1f, a, 3);
        Assert.Equal(1f, b, 3);
        Assert.Equal(1f, c, 3);
        Assert.Empty(log);
        Seconds(0.5f);
        Assert.Equal(new[] { "cb 1 1" }, log);
        Seconds(0.5f);
        Assert.Equal(2f, a, 3);
        Seconds(0.5f);
        Assert.Equal(3f, a, 3);
        Assert.Equal(new[] { "cb 1 1", "done" }, log);
    }

    /// <summary>
    /// The joined tween starts at first and ends at first + last, the sequence's own end. Float
    /// sums of such times aren't exact, and 0.7 + 0.25 also ends between two steps, so the
    /// completion must not hang on hitting the end time precisely.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.3f, 0.1f)]
    [InlineData(0.7f, 0.25f)]
    public void A_tween_joined_at_a_sequences_end_completes_with_it(float first, float last)
    {
        float a = 0f, b = 0f;
        int done = 0;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => a, x => a = x, 1f, first));
        seq.Append(Tweens.To(() => a, x => a = x, 0f, last));
        var joined = Tweens.To(() => b, x => b = x, 1f, last);
        joined.OnComplete(() => done++);
        seq.Join(joined);
        seq.Play();
        Seconds(first + last + 0.2f);
        Assert.Equal(1, done);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Auto_play_all_starts_sequences_too_and_none_starts_nothing()
    {
        float v = 0f, w = 0f;
        // The mode in force at creation decides. It changes to None before any time passes, yet s
        // still plays, while the tween made after the change stays at 0.
        Tweens.AutoPlay = EAutoPlay.All;
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => v, x => v = x, 1f, 0.5f));
        Tweens.AutoPlay = EAutoPlay.None;
        Tweens.To(() => w, x => w = x, 1f, 0.5f);
        Seconds(1f);
        Assert.Equal(1f, v);
        Assert.Equal(0f, w);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_tweens_and_callbacks()
    {
        float v = 0f;
        int calls = 0;
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(EEase.Linear));
        s.AppendCallback(() => calls++);
        s.SetLoops(3);
        s.Play();
        // One pass lasts 0.5 s, so 0.7 s is 0.2 s into the second pass: 0.2 / 0.5 = 0.4. The
        // callback sits on the very end of the pass and must still run in all three before the
        // sequence stops at 1.5 s.
        Seconds(0.7f);
        Assert.Equal(0.4f, v, 3);
        Seconds(1f);
        Assert.Equal(1f, v, 3);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Punches_swing_inside_a_shrinking_envelope_and_come_back()
    {
        for (int i = 0; i <= 200; i++)
        {
            float t = i / 200f;
            // The forward swing may reach 1 - t and the backward one elasticity times that: at t =
            // 0.5 the range is -0.15 to 0.5.
            float f = Tweens.PunchEnvelope(t, vibrato: 5, elasticity: 0.3f);
            Assert.True(f <= 1f - t + 1e-5f, $"above the envelope at {t}");
            Assert.True(f >= -0.3f * (1f - t) - 1e-5f, $"swings back too far at {t}");
        }
        Assert.Equal(0f, Tweens.PunchEnvelope(0f, 5, 1f));
        Assert.Equal(0f, Tweens.PunchEnvelope(1f, 5, 1f));
        // the first swing reaches most of the punch
        Assert.True(Tweens.PunchEnvelope(0.05f, 5, 1f) > 0.9f);
    }

    [Fact]
    public void A_punch_on_a_transform_returns_it_to_its_start()
    {
        var o = Objects.Create("Punched");
        o.Transform.LocalScale = Vector3.One;
        o.Transform.PunchScale(new Vector3(0.3f), 0.5f, vibrato: 4, elasticity: 0.5f);
        Seconds(0.1f);
        Assert.NotEqual(Vector3.One, o.Transform.LocalScale);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shakes_stay_within_strength_fade_out_and_end_at_the_start(bool fadeOut)
    {
        var rng = new EngineRandom(7);
        var pts = Tweens.ShakePoints(rng, duration: 1f, strength: new Vector3(10, 10, 0), vibrato: 20, randomness: 90, fadeOut);
        int n = pts.Length - 1;
        Assert.Equal(20, n);
        float maxSeen = 0f;
        for (int i = 0; i <= 400; i++)
        {
            float t = i / 400f;
            float mag = Tweens.SampleShake(pts, t).Length();
            maxSeen = Math.Max(maxSeen, mag);
            // A sample between two points can still carry the strength of the earlier one, so the
            // fading limit lags by one segment: at t = 0.5 it is 10 * (0.5 + 0.05) = 5.5. The base
            // is 10 rather than the 14.1 length of the strength vector.
            float limit = fadeOut ? 10f * (1f - t + 1f / n) : 10f;
            Assert.True(mag <= limit + 1e-3f, $"{mag} over {limit} at {t}");
        }
        // The upper limits alone would also pass for a shake that hardly moves.
        Assert.True(maxSeen > 5f);
        Assert.Equal(Vector3.Zero, Tweens.SampleShake(pts, 1f));
    }

    [Fact]
    public void A_shake_returns_the_element_to_where_it_was()
    {
        var o = Objects.Create("Icon");
        var r = o.AddComponent<UIRect>(x => x.AnchoredPosition = new Vector2(3, 4));
        r.ShakeAnchored(1f, 10f, 20f, 90f);
        Seconds(0.3f);
        Assert.NotEqual(new Vector2(3, 4), r.AnchoredPosition);
        Seconds(1f);
        Assert.Equal(new Vector2(3, 4), r.AnchoredPosition);
    }

    [Fact]
    public void A_path_move_passes_its_points_and_ends_on_the_last()
    {
        var o = Objects.Create("Walker");
        var pts = new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0) };
        o.Transform.PathMove(pts, 1f, resolution: 20).SetEase(EEase.Linear);
        Seconds(1f);
        Assert.Equal(new Vector3(2, 1, 0), o.Transform.Position);
        var path = new CatmullRomPath(Vector3.Zero, pts, 20);
        // equal lengths between points: a third of the way is close to the first point
        Assert.True(Vector3.Distance(path.At(1f / 3f), pts[0]) < 0.05f);
    }

    [Fact]
    public void Rotations_turn_the_short_way_round()
    {
        var o = Objects.Create("Turner");
        o.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        // The short way is 20 degrees up through 360, so halfway is 0; the long way down would be
        // at 180.
        o.Transform.RotateTo(new Vector3(0, 10, 0), 1f).SetEase(EEase.Linear);
        Seconds(0.5f);
        // The small nudge carries a result just under 360 over the wrap, where it reads as about 0
        // instead of 359.99.
        Assert.Equal(0f, EngineMath.Wrap360(o.Transform.LocalEulerAngles.Y + 0.0001f), 1);
    }

    [Fact]
    public void Integer_count_ups_show_formatted_whole_numbers()
    {
        var o = Objects.Create("Gold");
        var text = o.AddComponent<UIText>();
        text.CountTo(0, 12000, 1f).SetEase(EEase.Linear);
        Seconds(0.5f);
        Assert.Equal("6,000", text.Text);
        Seconds(0.5f);
        Assert.Equal("12,000", text.Text);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var o = Objects.Create("Waiter");
        float v = 0f;
        bool after = false;
        var host = o.AddComponent<Probe>();
        host.StartRoutine(Run());
        System.Collections.IEnumerator Run()
        {
            yield return Tweens.To(() => v, x => v = x, 1f, 0.3f).WaitForCompletion();
            after = true;
        }
        Seconds(0.2f);
        Assert.False(after);
        // The tween ends at 0.3 s; running to 0.5 s leaves the routine a few steps to resume.
        Seconds(0.3f);
        Assert.True(after);
    }

    private sealed class Probe : Component { }
}
