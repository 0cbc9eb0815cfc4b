/*
 * Turns the animator's StateEntered event into calls to registered listeners, but only for states
 * tagged TO_IDLE. CharaAnimation registers its return-to-idle callback here.
 */
using Engine.Animation;
using Engine.SceneGraph;

namespace Game.Battle;

/// <summary>Tells its listeners when the animator enters a state tagged as leading back to idle.</summary>
public sealed class CharaAnimationStateMachineTO_IDLE : Component
{
    public readonly List<Action> OnStateEnterListener = new();

    private Animator? m_animator;

    protected override void OnCreate()
    {
        m_animator = GetComponent<Animator>();
        if (m_animator != null) m_animator.StateEntered += OnStateEntered;
    }

    protected override void OnDestroy()
    {
        if (m_animator != null) m_animator.StateEntered -= OnStateEntered;
    }

    public void SetStateEnterEvent(Action callback) => OnStateEnterListener.Add(callback);

    private void OnStateEntered(string state)
    {
        var data = m_animator?.Data?.Get(state);
        if (data == null || !data.Tags.Contains(CharaAnimation.IgnoreAnimationName)) return;
        // Count is read again on each pass, so a listener added from inside a callback is still
        // called in the same round.
        for (int i = 0; i < OnStateEnterListener.Count; i++) OnStateEnterListener[i]();
    }
}
