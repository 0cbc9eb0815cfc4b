using Engine.Particles;

namespace Game.IngameUI;

/// <summary>The love pick-up burst: its first burst carries as many hearts as the love collected so far.</summary>
public sealed class EffectIG012Mis001Get : EffectBase
{
    public ParticleSystem? m_particleSystem;

    public void Create(int loveNum, EffectBase effectClass, OnCompletedCallback? onCompletedCallback)
    {
        Create(effectClass, onCompletedCallback);
        var ps = m_particleSystem;
        if (ps == null || ps.Bursts.Count == 0) return;
        ps.Bursts[0] = ps.Bursts[0] with { Count = Math.Max(0, loveNum) };
        ps.MaxParticles = Math.Max(ps.MaxParticles, loveNum + 8);
    }
}
