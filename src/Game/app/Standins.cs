
// Stand-ins for services and tables that other tasks build. Each carries only the members the
// app frame calls; delete a class here once the real one is on main.
namespace Game.App;

public sealed class EffectManager : SingletonComponent<EffectManager>
{
    /// <summary>While true, taps show the in-game ripple; the scene base clears it.</summary>
    public bool m_isUITouchEffectIG;
}
