/*
 * Checks the easing curves by evaluating them at a few progress values. The Midpoints table feeds
 * a theory that runs per curve at progress 0, 0.5 and 1, and a separate fact walks the enum so
 * that a newly added value without a table row fails. The other tests cover what a single midpoint
 * can't show: the swing of the back curves beyond 0 to 1, and the holding of progress outside that
 * range.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Expected values at progress 0.5. A power curve of degree n gives 0.5^n going in and 1 -
    /// 0.5^n going out, so InCubic is 0.125 and OutCubic 0.875; the InOut rows sit at 0.5 by
    /// symmetry.
    /// </summary>
    public static TheoryData<EEase, float> Midpoints => new()
    {
        { EEase.Linear, 0.5f },
        { EEase.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { EEase.OutSine, MathF.Sin(MathF.PI / 4f) },
        { EEase.InOutSine, 0.5f },
        { EEase.InQuad, 0.25f },
        { EEase.OutQuad, 0.75f },
        { EEase.InOutQuad, 0.5f },
        { EEase.InCubic, 0.125f },
        { EEase.OutCubic, 0.875f },
        { EEase.InOutCubic, 0.5f },
        { EEase.InQuart, 0.0625f },
        { EEase.OutQuart, 0.9375f },
        { EEase.InOutQuart, 0.5f },
        { EEase.InQuint, 0.03125f },
        { EEase.OutQuint, 0.96875f },
        { EEase.InOutQuint, 0.5f },
        { EEase.InExpo, 0.03125f },
        { EEase.OutExpo, 0.96875f },
        { EEase.InOutExpo, 0.5f },
        { EEase.InCirc, 1f - MathF.Sqrt(0.75f) },
        { EEase.OutCirc, MathF.Sqrt(0.75f) },
        { EEase.InOutCirc, 0.5f },
        // back: c3 t^3 - c1 t^2 with c1 = 1.70158
        { EEase.InBack, 2.70158f * 0.125f - 1.70158f * 0.25f },
        { EEase.OutBack, 1f - (2.70158f * 0.125f - 1.70158f * 0.25f) },
        { EEase.InOutBack, 0.5f },
        { EEase.InElastic, -MathF.Pow(2f, -5f) * MathF.Sin((5f - 10.75f) * 2f * MathF.PI / 3f) },
        { EEase.OutElastic, MathF.Pow(2f, -5f) * MathF.Sin((5f - 0.75f) * 2f * MathF.PI / 3f) + 1f },
        { EEase.InOutElastic, 0.5f },
        { EEase.InBounce, 1f - 0.765625f },
        { EEase.OutBounce, 0.765625f },
        { EEase.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Curves_start_at_zero_end_at_one_and_pass_their_midpoint(EEase ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Every_named_curve_is_in_the_table()
    {
        var listed = Midpoints.Select(row => (EEase)row[0]).ToHashSet();
        foreach (var e in Enum.GetValues<EEase>()) Assert.Contains(e, listed);
    }

    [Theory]
    [InlineData(EEase.InBack)]
    [InlineData(EEase.OutBack)]
    [InlineData(EEase.InOutBack)]
    public void Back_curves_overshoot_their_range(EEase ease)
    {
        // Samples 0.01 to 0.99. Either bound may be broken, because InBack dips below 0 while
        // OutBack rises above 1.
        var samples = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(ease, i / 100f)).ToList();
        Assert.True(samples.Min() < 0f || samples.Max() > 1f);
    }

    [Fact]
    public void Progress_outside_zero_to_one_is_held_at_the_ends()
    {
        Assert.Equal(0f, Easing.Evaluate(EEase.OutBack, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(EEase.InElastic, 3f));
    }
}
