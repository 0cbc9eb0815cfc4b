using System.Numerics;
using Engine.Core;

namespace Engine.Input;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger this frame. Positions are screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>Static access to this frame's touches.</summary>
public static class Touches
{
    private static InputState I => EngineContext.Current.Input;
    public static int Count => I.TouchCount;
    public static Touch Get(int index) => I.Current[index];
    public static IReadOnlyList<Touch> All => I.Current;
    public static Vector2 PointerPosition => I.PointerPosition;
    /// <summary>Mouse wheel notches that made this frame's pinch (desktop zoom steps).</summary>
    public static float Wheel => I.Wheel;
}
