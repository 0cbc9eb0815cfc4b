using Engine.Core;

namespace Engine.Animation;

/// <summary>Steps every enabled animator once a frame in the animation slot, in enabling order.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> m_animators = new();

    public FrameSlot Slot => FrameSlot.Animation;

    public static AnimatorSystem Current => EngineContext.Current.GetSystem<AnimatorSystem>();

    internal void Add(Animator a)
    {
        if (a.m_registryIndex >= 0) return;
        a.m_registryIndex = 1;
        m_animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.m_registryIndex < 0) return;
        a.m_registryIndex = -1;
        m_animators.Remove(a);
    }

    public void Step()
    {
        foreach (var a in m_animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.StepFrame(); }
            catch (Exception ex)
            {
                HookFailure.Report("Animator", $"'{a.Owner.Name}'", ex);
            }
        }
    }
}
