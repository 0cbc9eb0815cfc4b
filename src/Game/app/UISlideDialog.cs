using System.Collections;
using Engine.Core;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>
/// A one-off dialog that slides in with the panel animation, answers while shown, then slides
/// out and destroys itself (the book reward notice, the review prompt).
/// </summary>
public abstract class UISlideDialog : Component
{
    public enum EState { None = 0, Open = 1, Show = 2, Close = 3 }

    private EState m_state;
    private UIHomeMenuAnimation? m_uiHomeMenuAnimationClass;

    public EState State => m_state;

    /// <summary>Seconds after the slide-in before the dialog takes answers.</summary>
    protected virtual float InputDelaySeconds => 0f;

    protected override void OnCreate()
    {
        m_state = EState.None;
        m_uiHomeMenuAnimationClass = GetComponent<UIHomeMenuAnimation>();
    }

    public void Close() => ChangeState(EState.Close);

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.Close: StartRoutine(CloseRoutine()); break;
            case EState.Open: StartRoutine(OpenRoutine()); break;
        }
    }

    private IEnumerator OpenRoutine()
    {
        yield return null;
        m_uiHomeMenuAnimationClass?.Open();
        while (m_uiHomeMenuAnimationClass != null && m_uiHomeMenuAnimationClass.IsAnimation()) yield return null;
        if (InputDelaySeconds > 0f) yield return Wait.Seconds(InputDelaySeconds);
        m_state = EState.Show;
    }

    private IEnumerator CloseRoutine()
    {
        m_uiHomeMenuAnimationClass?.Hide();
        while (m_uiHomeMenuAnimationClass != null && m_uiHomeMenuAnimationClass.IsAnimation()) yield return null;
        Objects.Destroy(Owner);
    }
}
