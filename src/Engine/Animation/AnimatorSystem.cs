using Engine.Core;

namespace Engine.Animation;

/// <summary>Steps every enabled animator once a frame in the animation slot, in enabling order.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> m_animators = new();
    // this frame's animators: ones enabled during the step wait for the next frame
    private readonly List<Animator> m_stepping = new();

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
        m_stepping.AddRange(m_animators);
        try
        {
            for (int i = 0; i < m_stepping.Count; i++)
            {
                var a = m_stepping[i];
                if (!a.IsActiveAndEnabled) continue;
                try { a.StepFrame(); }
                catch (Exception ex)
                {
                    HookFailure.Report("Animator", $"'{a.Owner.Name}'", ex);
                }
            }
        }
        finally
        {
            m_stepping.Clear();
        }
    }
}
