using Engine.Animation;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>The mini-map's eye: it closes when the map is hidden and opens again when the status ends.</summary>
public sealed class FXIG029Eye : Component
{
    public const string OpenState = "FX_IG_029_Eye_Open";
    public const string CloseState = "FX_IG_029_Eye_Close";

    public Animator? m_animator;

    public void PlayEffectOpen() => m_animator?.Play(OpenState);

    public void PlayEffectClose() => m_animator?.Play(CloseState);
}
