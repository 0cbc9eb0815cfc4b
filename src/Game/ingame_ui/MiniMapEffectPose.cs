using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>
/// Draws the mini-map's eye and soot from their animator's state: the eye's white narrows to its
/// lid line as it closes; the soot puffs darker and thins away on closing.
/// </summary>
public sealed class MiniMapEffectPose : Component
{
    public const string EyeKind = "FX_IG_029_Eye";
    public const string SusuKind = "FX_IG_030_Susu";
    public const float EyeTime = 0.8f;

    public Animator? m_animator;
    /// <summary>Parts scaled vertically by how open the eye is (the eye's white and pupil).</summary>
    public readonly List<UIRect> m_openParts = new();
    /// <summary>Parts faded by the soot's density.</summary>
    public readonly List<UIGraphic> m_sootParts = new();
    public bool m_isSoot;

    public static AnimatorData EyeData() => new AnimatorData(EyeKind)
        .Add(FXIG029Eye.OpenState, EyeTime)
        .Add(FXIG029Eye.CloseState, EyeTime);

    public static AnimatorData SusuData() => new AnimatorData(SusuKind)
        .Add(FXIG030Susu.OpenState, 2f)
        .Add(FXIG030Susu.CloseState, EyeTime);

    protected override void OnLateUpdate()
    {
        if (m_animator == null) return;
        float t = Math.Clamp(m_animator.NormalizedTime, 0f, 1f);
        string? state = m_animator.CurrentStateName;
        if (m_isSoot)
        {
            // a puff thickens quickly and settles; closing thins it to nothing
            float density = state == FXIG030Susu.CloseState ? 1f - t : 0.75f + 0.25f * MathF.Sin(MathF.PI * Math.Min(1f, t * 2f));
            foreach (var g in m_sootParts) g.Color = g.Color with { A = 0.8f * density };
            return;
        }
        float open = state == FXIG029Eye.CloseState ? 1f - t : t;
        foreach (var r in m_openParts) r.Transform.LocalScale = new Vector3(1f, Math.Max(0.02f, open), 1f);
    }
}
