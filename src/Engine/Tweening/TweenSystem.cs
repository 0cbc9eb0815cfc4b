using Engine.Core;
using Engine.Device;

namespace Engine.Tweening;

/// <summary>Steps every playing top-level tween of the context in the tween slot.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> m_tweens = new();

    public FrameSlot Slot => FrameSlot.Tweens;

    /// <summary>Which new tweens play on creation. Single tweens do by default; sequences wait for Play.</summary>
    public EAutoPlay AutoPlay { get; set; } = EAutoPlay.SinglesOnly;

    /// <summary>
    /// The generator of shakes. Cosmetic only: it is never the game rules' generator, so a shake
    /// cannot change a replayed run.
    /// </summary>
    public EngineRandom CosmeticRandom { get; } = new(0x5EED);

    public int ActiveCount => m_tweens.Count;

    internal T Add<T>(T tween, bool isSequence) where T : Tween
    {
        tween.m_system = this;
        m_tweens.Add(tween);
        bool play = AutoPlay == EAutoPlay.All || (AutoPlay == EAutoPlay.SinglesOnly && !isSequence);
        tween.StartPlayingOnCreate(play);
        return tween;
    }

    /// <summary>Takes a tween out of stepping (it joined a sequence); the list drops it at the next step.</summary>
    internal void Detach(Tween tween) => tween.m_system = null;

    public void Step()
    {
        var clock = EngineContext.Current.Clock;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        // tweens made by callbacks this frame start stepping next frame
        int count = m_tweens.Count;
        for (int i = 0; i < count && i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (t.m_system != this) continue;
            bool keep;
            try
            {
                keep = t.Step(scaled, unscaled);
            }
            catch (Exception ex)
            {
                t.Kill();
                keep = false;
                HookFailure.Report("Tween", "A tween callback", ex);
            }
            if (!keep) t.m_system = null;
        }
        m_tweens.RemoveAll(t => t.m_system != this);
    }

    /// <summary>Kills every tween aimed at the target; returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in m_tweens.ToArray())
        {
            if (ReferenceEquals(t.Target, target) && t.IsActive)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in m_tweens.ToArray()) t.Kill();
        m_tweens.Clear();
    }
}
