using System.Numerics;
using Engine.Collision;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>
/// The single-touch and two-finger reading of the touch screen, the marker by which an interface
/// object swallows a touch, and the pick of the floor object under a touch. Positions are screen
/// pixels with the origin at the bottom left.
/// </summary>
public static class TouchUtil
{
    public enum ETouchInfo { NONE = -1, BEGAN = 0, MOVED = 1, STATIONARY = 2, ENDED = 3, CANCELED = 4 }

    public enum EFlickDirection { NONE = -1, LEFT = 0, RIGHT = 1, UP = 2, DOWN = 3, MAX = 4 }

    public const string TouchIgnoreName = "_TouchIgnore";

    private static readonly float s_touchDeltaSensitivity = 10f;
    private static readonly float s_flickDegRange = 45f;
    private static readonly (float From, float To)[] s_flickDegRangeTable =
    {
        (180f - s_flickDegRange, -180f + s_flickDegRange), // LEFT: at least 135 or at most -135
        (-s_flickDegRange, s_flickDegRange),               // RIGHT
        (s_flickDegRange, 180f - s_flickDegRange),         // UP
        (-180f + s_flickDegRange, -s_flickDegRange),       // DOWN
    };
    private static readonly float s_flickMinDistance = 100f;
    private static Vector3 s_touchPosition;
    private static Vector2 s_touchDeltaPosition;
    private static Vector3 s_touchStartPos;
    private static Vector3 s_touchEndPos;

    public static Vector3 TouchStartPosition => s_touchStartPos;
    public static Vector3 TouchEndPosition => s_touchEndPos;

    public static ETouchInfo GetTouch()
    {
        if (Touches.Count >= 1 && IsOverIgnoredInterface(Touches.Get(0).Position)) return ETouchInfo.NONE;
        if (Touches.Count != 1) return ETouchInfo.NONE;
        var t = Touches.Get(0);
        var phase = (ETouchInfo)(int)t.Phase;
        if (phase == ETouchInfo.BEGAN) s_touchStartPos = new Vector3(t.Position, 0f);
        else if (phase == ETouchInfo.ENDED) s_touchEndPos = new Vector3(t.Position, 0f);
        return phase;
    }

    /// <summary>The raw phase when exactly one finger touches; no interface test, nothing stored.</summary>
    public static ETouchInfo GetTouchEffect() => Touches.Count == 1 ? (ETouchInfo)(int)Touches.Get(0).Phase : ETouchInfo.NONE;

    public static int GetTouchCount() => Touches.Count;

    public static Vector3 GetTouchPosition()
    {
        s_touchPosition = Touches.Count == 1 ? new Vector3(Touches.Get(0).Position, 0f) : Vector3.Zero;
        return s_touchPosition;
    }

    /// <summary>The finger's movement this frame × 10, in units of a 720-wide screen.</summary>
    public static Vector2 GetTouchDeltaPosition()
    {
        if (GetTouch() != ETouchInfo.MOVED) return Vector2.Zero;
        s_touchDeltaPosition = Touches.Get(0).DeltaPosition * s_touchDeltaSensitivity;
        return s_touchDeltaPosition * (ZorSystem.GameScreenSize.X / Screen.Width);
    }

    /// <summary>Two fingers: their distance a frame ago minus now (positive while pinching in); 0 otherwise.</summary>
    public static float GetPinchDeltaMagnitudeDiff()
    {
        if (Touches.Count != 2) return 0f;
        var a = Touches.Get(0);
        var b = Touches.Get(1);
        float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        float now = Vector2.Distance(a.Position, b.Position);
        return before - now;
    }

    public static EFlickDirection GetFlickDirection()
    {
        if (GetTouch() != ETouchInfo.ENDED || s_touchStartPos == Vector3.Zero || s_touchEndPos == Vector3.Zero) return EFlickDirection.NONE;
        var d = s_touchEndPos - s_touchStartPos;
        float dist = new Vector2(d.X, d.Y).Length() * (ZorSystem.GameScreenSize.X / Screen.Width);
        if (dist <= s_flickMinDistance) return EFlickDirection.NONE;
        return FlickDirectionOf(MathF.Atan2(d.Y, d.X) * EngineMath.Rad2Deg);
    }

    internal static EFlickDirection FlickDirectionOf(float deg)
    {
        var left = s_flickDegRangeTable[(int)EFlickDirection.LEFT];
        if (deg >= left.From || deg <= left.To) return EFlickDirection.LEFT;
        for (int i = (int)EFlickDirection.RIGHT; i < (int)EFlickDirection.MAX; i++)
        {
            var r = s_flickDegRangeTable[i];
            if (deg >= r.From && deg <= r.To) return (EFlickDirection)i;
        }
        return EFlickDirection.NONE;
    }

    /// <summary>The object hit first by a ray from the main camera through the screen point, against the touch target layers.</summary>
    public static SceneObject? GetRaycastHitObject(Vector3 screenPosition)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.GetMask(ZorSystem.TouchTargetRayLayerMasks)) ? hit.Object : null;
    }

    public static void Clear()
    {
        s_touchPosition = Vector3.Zero;
        s_touchDeltaPosition = Vector2.Zero;
        s_touchStartPos = Vector3.Zero;
        s_touchEndPos = Vector3.Zero;
    }

    /// <summary>Whether a pointer-catching interface element under the point carries the touch-ignore marker.</summary>
    internal static bool IsOverIgnoredInterface(Vector2 screenPoint)
    {
        foreach (var g in Objects.FindAll<UIGraphic>())
        {
            if (!g.RaycastTarget || !g.Enabled || !g.Name.Contains(TouchIgnoreName, StringComparison.Ordinal)) continue;
            if (g.Canvas == null) continue;
            if (g.ScreenRect.Contains(screenPoint)) return true;
        }
        return false;
    }
}
