using Game.IngameUI;

namespace Game.App;

/// <summary>
/// Base of every scene controller. All controllers share one slot, which always names the
/// controller of the running scene.
/// </summary>
public abstract class SceneBase : SingletonComponent<SceneBase>
{
    protected override void OnStart() => StartSceneBase();

    /// <summary>What every scene does when it starts: 30 frames a second and the plain touch ripple.</summary>
    protected void StartSceneBase()
    {
        ZorSystem.Instance?.SetFrameRate(ZorSystem.EFrameRate.FPS_30);
        var effects = EffectManager.Instance;
        if (effects != null) effects.m_isUITouchEffectIG = false;
    }
}
