using Engine.SceneGraph;
using Engine.UI;

namespace Game.Debug;

/// <summary>A game-setting button: it keeps one value and hands it to its callback when pressed.</summary>
public abstract class DebugGameSettingCellBase<T> : Component
{
    public UIText? m_buttonText;
    protected T? m_value;
    private Action<T>? m_onClick;

    public T? Value => m_value;

    protected void Bind(T value, Action<T>? onClick, string label)
    {
        m_value = value;
        m_onClick = onClick;
        if (m_buttonText != null) m_buttonText.Text = label;
    }

    public void OnClickButton()
    {
        if (m_value is { } value) m_onClick?.Invoke(value);
    }
}
