using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>What the host saw of the pointer this frame (mouse, or a test script).</summary>
public struct PointerSample
{
    public bool Down;
    /// <summary>Content pixels, origin bottom left.</summary>
    public Vector2 Position;
    /// <summary>Wheel notches this frame (positive = away from the user = spread).</summary>
    public float Wheel;
}

/// <summary>
/// Turns pointer samples into touches: one finger for the button, and a wheel notch into two
/// synthetic fingers whose distance changes, so two-finger pinch code runs unchanged.
/// </summary>
public sealed class InputState
{
    /// <summary>Distance change between the two synthetic fingers per wheel notch, in pixels.</summary>
    public const float PinchPixelsPerNotch = 40f;
    public const float PinchBaseDistance = 200f;

    private readonly List<Touch> m_touches = new();
    private PointerSample m_sample;
    private PointerSample m_previous;
    private bool m_fingerDown;
    private bool m_cancelPending;

    internal InputState() { }

    public IReadOnlyList<Touch> Current => m_touches;
    public int TouchCount => m_touches.Count;
    public Vector2 PointerPosition => m_sample.Position;
    /// <summary>Wheel notches turned into this frame's two-finger pinch; 0 in every other frame.</summary>
    public float Wheel { get; private set; }
    /// <summary>Typed characters this frame (for input fields).</summary>
    public string TypedText { get; private set; } = "";
    private string m_pendingText = "";
    public bool BackspacePressed { get; private set; }
    private bool m_pendingBackspace;
    public bool EnterPressed { get; private set; }
    private bool m_pendingEnter;

    /// <summary>The host (or a test) sets the pointer for the coming frame.</summary>
    public void SetPointer(PointerSample sample) => m_sample = sample;

    public void SetPointer(bool down, Vector2 position, float wheel = 0f) =>
        m_sample = new PointerSample { Down = down, Position = position, Wheel = wheel };

    public void TypeText(string text) => m_pendingText += text;
    public void PressBackspace() => m_pendingBackspace = true;
    public void PressEnter() => m_pendingEnter = true;

    /// <summary>Takes this frame's touches away from everything that reads them later (a modal overlay).</summary>
    public void ClaimTouches() => m_touches.Clear();

    /// <summary>Focus lost while a finger is down: the touch ends as canceled.</summary>
    public void CancelAll()
    {
        if (m_fingerDown) m_cancelPending = true;
    }

    internal void BeginFrame()
    {
        m_touches.Clear();
        Wheel = 0f;
        TypedText = m_pendingText;
        m_pendingText = "";
        BackspacePressed = m_pendingBackspace;
        m_pendingBackspace = false;
        EnterPressed = m_pendingEnter;
        m_pendingEnter = false;
        var s = m_sample;
        if (m_cancelPending)
        {
            m_cancelPending = false;
            m_fingerDown = false;
            m_touches.Add(new Touch(0, TouchPhase.Canceled, m_previous.Position, Vector2.Zero));
            m_sample.Down = false;
            m_previous = m_sample;
            return;
        }
        if (s.Down)
        {
            if (!m_fingerDown)
            {
                m_fingerDown = true;
                m_touches.Add(new Touch(0, TouchPhase.Began, s.Position, Vector2.Zero));
            }
            else
            {
                Vector2 d = s.Position - m_previous.Position;
                m_touches.Add(new Touch(0, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, s.Position, d));
            }
        }
        else if (m_fingerDown)
        {
            m_fingerDown = false;
            m_touches.Add(new Touch(0, TouchPhase.Ended, s.Position, s.Position - m_previous.Position));
        }
        else if (s.Wheel != 0f)
        {
            Wheel = s.Wheel;
            float change = s.Wheel * PinchPixelsPerNotch;
            float half = PinchBaseDistance / 2f;
            float halfNow = Math.Max(1f, half + change / 2f);
            var c = s.Position;
            m_touches.Add(new Touch(0, TouchPhase.Moved, c - new Vector2(halfNow, 0), new Vector2(-(halfNow - half), 0)));
            m_touches.Add(new Touch(1, TouchPhase.Moved, c + new Vector2(halfNow, 0), new Vector2(halfNow - half, 0)));
        }
        m_sample.Wheel = 0f;
        m_previous = s;
    }
}
