using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Game.IngameUI;

/// <summary>
/// Animates one outline of an effect. Its time is the cycle of the silent particle system beside
/// it, so the effect's particle rule knows when the outline is over, a looping outline lasts as
/// long as the effect, and a delayed show starts it from the beginning.
/// </summary>
public sealed class EffectShape : Component
{
    public FxShape? Part { get; set; }

    private ParticleSystem? m_clock;
    private MeshRenderer? m_renderer;
    private Quaternion m_baseRotation = Quaternion.Identity;
    private Vector3 m_basePosition;

    protected override void OnCreate()
    {
        m_clock = GetComponent<ParticleSystem>();
        m_renderer = GetComponent<MeshRenderer>();
        m_baseRotation = Transform.LocalRotation;
        m_basePosition = Transform.LocalPosition;
    }

    /// <summary>Raises (or, negative, lowers) the part's resting place by so many local units.</summary>
    public void Lift(float dy)
    {
        // the resting place is read from the position when the part wakes: move both
        m_basePosition += new Vector3(0f, dy, 0f);
        Transform.LocalPosition += new Vector3(0f, dy, 0f);
    }

    protected override void OnEnable() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var part = Part;
        if (part == null || m_clock == null || m_renderer == null) return;
        float cycle = Math.Max(1e-3f, m_clock.Duration);
        float t = m_clock.Time - part.Delay;
        bool shown = m_clock.IsEmitting && t >= 0f;
        m_renderer.Enabled = shown;
        if (!shown) return;
        float length = Math.Max(1e-3f, cycle - part.Delay);
        float p = EngineMath.Clamp01(t / length);
        float alpha;
        float scale;
        if (part.Loop)
        {
            // a kept outline breathes gently instead of fading out
            float wave = 0.5f + 0.5f * MathF.Sin(p * 2f * MathF.PI);
            alpha = 0.65f + 0.35f * wave;
            scale = EngineMath.Lerp(part.From, part.To, wave);
        }
        else
        {
            alpha = Math.Min(1f, p / 0.12f) * (p < 0.55f ? 1f : 1f - (p - 0.55f) / 0.45f);
            scale = EngineMath.Lerp(part.From, part.To, Easing.Evaluate(EEase.OutCubic, p));
        }
        m_renderer.Material.Color = part.Color.WithAlpha(part.Color.A * alpha);
        var stretch = part.Stretch == default ? Vector3.One : part.Stretch;
        Transform.LocalScale = part.Facing == EFxFacing.Upright
            ? new Vector3(stretch.X * scale, stretch.Y * (0.3f + 0.7f * scale), stretch.Z * scale)
            : stretch * scale;
        float spin = part.Spin * (float)(part.Loop ? Clock.Time % 360.0 : t);
        Transform.LocalPosition = m_basePosition + new Vector3(0f, part.Rise * t, 0f);
        switch (part.Facing)
        {
            case EFxFacing.Camera:
                var cam = FacingCamera();
                var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (part.Roll + spin) * EngineMath.Deg2Rad);
                Transform.Rotation = (cam != null ? cam.Transform.Rotation : Quaternion.Identity) * roll;
                break;
            case EFxFacing.Ground:
                Transform.LocalRotation = m_baseRotation * EngineMath.Yaw(spin) * EngineMath.FromEuler(90f, 0f, 0f);
                break;
            default:
                Transform.LocalRotation = m_baseRotation * EngineMath.Yaw(spin);
                break;
        }
    }

    private Camera? FacingCamera()
    {
        if (Owner.Layer == EffectManager.CanvasEffectLayer) return EffectManager.Instance?.m_canvasEffectCamera;
        return Camera.Main;
    }
}
