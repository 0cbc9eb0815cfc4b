using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>The soot over the mini-map: it puffs every 2 s while shown; the mini-map hides it after closing.</summary>
public sealed class FXIG030Susu : Component
{
    public const string OpenState = "FX_IG_030_Susu_Open";
    public const string CloseState = "FX_IG_030_Susu_Close";

    public Animator? m_animator;

    public void PlayEffectOpen()
    {
        if (IsActiveAndEnabled) StartRoutine(OpenLoop());
    }

    public void PlayEffectClose() => m_animator?.Play(CloseState);

    private IEnumerator OpenLoop()
    {
        // ends when the object is deactivated
        while (true)
        {
            m_animator?.Play(OpenState);
            yield return Wait.Seconds(2f);
        }
    }
}
