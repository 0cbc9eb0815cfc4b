/*
 * Checks how mouse-style pointer input becomes touches. A test sets the pointer state and then
 * steps the host, and the touch list it reads afterwards describes that one frame. The cases cover
 * a full press, loss of focus and the wheel, which appears as a pair of touches.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Core;

public sealed class TouchTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public TouchTests() => m_host.Start(null);

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Runs a whole frame on each call, so the assertions that use it also move time on. Null means
    /// that the frame had no touch.
    /// </summary>
    private TouchPhase? StepPhase()
    {
        m_host.Step();
        return Touches.Count == 0 ? null : Touches.Get(0).Phase;
    }

    [Fact]
    public void PressMoveHoldRelease()
    {
        var input = m_host.Input;
        input.SetPointer(true, new Vector2(10, 20));
        Assert.Equal(TouchPhase.Began, StepPhase());
        Assert.Equal(new Vector2(10, 20), Touches.Get(0).Position);
        input.SetPointer(true, new Vector2(14, 23));
        Assert.Equal(TouchPhase.Moved, StepPhase());
        // From (10, 20) to (14, 23) is a delta of (4, 3).
        Assert.Equal(new Vector2(4, 3), Touches.Get(0).DeltaPosition);
        // The pointer is still held and has not been set again, so a frame without movement is
        // Stationary.
        Assert.Equal(TouchPhase.Stationary, StepPhase());
        input.SetPointer(false, new Vector2(14, 23));
        Assert.Equal(TouchPhase.Ended, StepPhase());
        Assert.Null(StepPhase());
    }

    [Fact]
    public void FocusLostWhileHeldCancelsTheTouch()
    {
        m_host.Input.SetPointer(true, new Vector2(5, 5));
        Assert.Equal(TouchPhase.Began, StepPhase());
        m_host.Context.SendApplicationFocus(false);
        Assert.Equal(TouchPhase.Canceled, StepPhase());
        // the button is still down when focus returns: no new touch until it is pressed again
        m_host.Input.SetPointer(false, new Vector2(5, 5));
        // The touch already ended as Canceled, so letting go of the button must not add an Ended
        // phase.
        Assert.Null(StepPhase());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-2f)]
    public void AWheelNotchIsATwoFingerPinch(float notches)
    {
        m_host.Input.SetPointer(false, new Vector2(200, 400), notches);
        m_host.Step();
        Assert.Equal(2, Touches.Count);
        var a = Touches.Get(0);
        var b = Touches.Get(1);
        float now = Vector2.Distance(a.Position, b.Position);
        // Subtracting each touch's delta gives the previous positions, and so the finger distance
        // before the notch.
        float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        Assert.Equal(InputState.PinchBaseDistance, before, 3);
        // One notch widens the pinch by PinchPixelsPerNotch, and -2 narrows it by twice that.
        Assert.Equal(notches * InputState.PinchPixelsPerNotch, now - before, 3);
        m_host.Step();
        Assert.Equal(0, Touches.Count);
    }
}
