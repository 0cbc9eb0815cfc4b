/*
 * Builds ready-made tweens for transforms and interface elements. Each method wraps one property
 * in a getter and a setter and hands them to a factory in Tweens, which adds the tween to the
 * running context's TweenSystem. Aim then sets the object as the tween's target, which is what
 * lets the tween end once that object is destroyed. The getter is not read at the call: Tweener
 * reads its start value when the delay has passed, so a delayed or sequenced tween starts from the
 * value found then. PunchRotation and CountTo differ, as they fix their start when called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of the usual properties, each aimed at its object so it ends quietly when that is destroyed.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 to, float duration) =>
        Aim(Tweens.To(() => t.Position, v => t.Position = v, to, duration), t);

    public static Tweener<Vector3> MoveLocalTo(this Transform t, Vector3 to, float duration) =>
        Aim(Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration), t);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 to, float duration) =>
        Aim(Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration), t);

    /// <summary>
    /// One number for all three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    /// <summary>Turns the shortest way to the local rotation of these Euler degrees.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        Aim(Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, EngineMath.FromEuler(eulerDegrees), duration), t);

    /// <summary>
    /// The curve is built on the first applied step, from the position held then, and is reused
    /// afterwards. An empty point list throws at the call.
    /// </summary>
    public static Tweener<Vector3> PathMove(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10) =>
        Aim(Tweens.Path(() => t.Position, v => t.Position = v, points, duration, resolution), t);

    /// <summary>
    /// Vibrato is shakes per second here: 0.5 s at 10 gives 5 stretches. The offsets are drawn at
    /// the call, from the cosmetic generator.
    /// </summary>
    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, float strength = 1f, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Aim(Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, new Vector3(strength), vibrato, randomness, fadeOut), t);

    /// <summary>
    /// Vibrato is the number of swings over the whole duration, not per second as in ShakePosition.
    /// </summary>
    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Aim(Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);

    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Aim(Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Punches the rotation by Euler degrees around its start.</summary>
    public static Tweener<Vector3> PunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Captured at the call, so after a delay or in a sequence the punch still swings around
        // this rotation and returns to it.
        var start = t.LocalRotation;
        // The getter gives zero, so the tweened value is a pure offset in degrees. It is applied
        // to the fixed start on each step and therefore does not build up.
        return Aim(Tweens.Punch(() => Vector3.Zero, v => t.LocalRotation = EngineMath.FromEuler(v) * start, punchDegrees, duration, vibrato, elasticity), t);
    }

    public static Tweener<Vector2> MoveAnchoredTo(this UIRect r, Vector2 to, float duration) =>
        Aim(Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration), r);

    /// <summary>
    /// The zero Z strength keeps the shake in the plane; the setter drops Z.
    /// </summary>
    public static Tweener<Vector3> ShakeAnchored(this UIRect r, float duration, float strength = 10f, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Aim(Tweens.Shake(() => new Vector3(r.AnchoredPosition, 0), v => r.AnchoredPosition = new Vector2(v.X, v.Y), duration,
            new Vector3(strength, strength, 0), vibrato, randomness, fadeOut), r);

    public static Tweener<Vector3> PunchAnchored(this UIRect r, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Aim(Tweens.Punch(() => new Vector3(r.AnchoredPosition, 0), v => r.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(punch, 0), duration, vibrato, elasticity), r);

    /// <summary>
    /// The colour is read again on each step, so only alpha is driven and another change to the hue
    /// survives.
    /// </summary>
    public static Tweener<float> FadeTo(this UIGraphic g, float alpha, float duration) =>
        Aim(Tweens.To(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), alpha, duration), g);

    /// <summary>
    /// Writes the whole colour, so it competes with a FadeTo running on the same graphic.
    /// </summary>
    public static Tweener<Color> ColorTo(this UIGraphic g, Color to, float duration) =>
        Aim(Tweens.To(() => g.Color, v => g.Color = v, to, duration), g);

    public static Tweener<float> FadeTo(this UICanvasGroup g, float alpha, float duration) =>
        Aim(Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration), g);

    public static Tweener<float> FillTo(this UIImage i, float amount, float duration) =>
        Aim(Tweens.To(() => i.FillAmount, v => i.FillAmount = v, amount, duration), i);

    /// <summary>Counts a shown number to a new value, writing it with thousands separators.</summary>
    public static Tweener<long> CountTo(this UIText text, long from, long to, float duration)
    {
        // The running number lives in this captured variable; the shown text is never parsed back.
        long value = from;
        var tw = Tweens.To(() => value, v => { value = v; text.Text = UIFormat.Number(v); }, to, duration);
        // Shows the first number at once, even when a delay follows, and marks the tween started
        // so the getter is not consulted.
        tw.From(from);
        return Aim(tw, text);
    }

    /// <summary>
    /// SetTarget returns the base Tween; returning the argument keeps the concrete type, so callers
    /// can still chain From.
    /// </summary>
    private static T Aim<T>(T tween, object target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }
}
