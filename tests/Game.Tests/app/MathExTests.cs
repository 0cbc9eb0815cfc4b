/*
 * Pins the numeric behaviour that callers of MathEx can rely on: how halves round, how close two
 * values must be to count as equal, how angles are signed, and where the easing curves begin and
 * end. The curve checks are driven by a list of names, which Curve turns into calls. The tests
 * share no changing state.
 */
using System.Numerics;
using Game.App;

namespace Game.Tests.App;

public sealed class MathExTests
{
    /// <summary>
    /// Halves go towards positive infinity, not away from zero: 2.5 gives 3 but -2.5 gives -2,
    /// while -0.51 is past the half and gives -1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.49999f, 0)]
    [InlineData(-0.51f, -1)]
    public void RoundToInt_sends_halves_up(float x, int expected) => Assert.Equal(expected, MathEx.RoundToInt(x));

    [Fact]
    public void Near_equality_thresholds_are_strict()
    {
        Assert.True(MathEx.FloatEqualF2(1.0f, 1.09f));
        Assert.False(MathEx.FloatEqualF2(1.0f, 1.11f));
        // A difference equal to the limit already counts as different: 0.01 fails here and 0.009
        // passes, and the F2 form does the same at 0.1.
        Assert.False(MathEx.Vector3Equal(Vector3.Zero, new Vector3(0.01f, 0, 0)));
        Assert.True(MathEx.Vector3Equal(Vector3.Zero, new Vector3(0.009f, 0, 0)));
        Assert.True(MathEx.Vector3EqualF2(Vector3.Zero, new Vector3(0.09f, 0, 0)));
        Assert.False(MathEx.Vector3EqualF2(Vector3.Zero, new Vector3(0.1f, 0, 0)));
    }

    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, -90f)]
    public void GetAngle_is_degrees_from_plus_x(float x, float y, float expected) =>
        Assert.Equal(expected, MathEx.GetAngle(Vector2.Zero, new Vector2(x, y)), 3);

    public static TheoryData<string> Curves => new()
    {
        "OutQuad", "OutCubic", "OutQuart", "OutQuint", "OutCirc", "OutBack", "InOutBack", "OutElastic", "InOutElastic", "OutBounce",
    };

    /// <summary>
    /// A name added to Curves needs its own arm here, because an unmatched name falls through to
    /// EaseOutBounce and would test that curve instead.
    /// </summary>
    private static float Curve(string name, float a, float b, float t) => name switch
    {
        "OutQuad" => MathEx.EaseOutQuad(a, b, t),
        "OutCubic" => MathEx.EaseOutCubic(a, b, t),
        "OutQuart" => MathEx.EaseOutQuart(a, b, t),
        "OutQuint" => MathEx.EaseOutQuint(a, b, t),
        "OutCirc" => MathEx.EaseOutCirc(a, b, t),
        "OutBack" => MathEx.EaseOutBack(a, b, t),
        "InOutBack" => MathEx.EaseInOutBack(a, b, t),
        "OutElastic" => MathEx.EaseOutElastic(a, b, t),
        "InOutElastic" => MathEx.EaseInOutElastic(a, b, t),
        _ => MathEx.EaseOutBounce(a, b, t),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_start_and_ends_at_end(string curve)
    {
        Assert.Equal(3f, Curve(curve, 3f, 7f, 0f), 4);
        Assert.Equal(7f, Curve(curve, 3f, 7f, 1f), 4);
    }

    [Fact]
    public void Back_overshoots_and_elastic_lands_exactly()
    {
        Assert.True(MathEx.EaseOutBack(0f, 1f, 0.9f) > 1f);
        Assert.Equal(5f, MathEx.EaseOutElastic(2f, 5f, 1f));
        Assert.Equal(5f, MathEx.EaseInOutElastic(2f, 5f, 1f));
        var v = MathEx.EaseInOutBack(Vector3.Zero, new Vector3(1, 2, 3), 0.5f);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), v);
    }
}
