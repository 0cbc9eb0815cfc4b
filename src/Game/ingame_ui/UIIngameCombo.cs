using System.Globalization;
using System.Numerics;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>A counter that climbs one step per update beat up to the number it is given; nothing in play gives it one.</summary>
public sealed class UIIngameCombo : Component
{
    public enum EState { Close = 0, Open = 1, Update = 2 }

    public const string CloseStateName = "IngameComboClose";
    public const string UpdateStateName = "IngameComboUpdate";
    public const float UpdateBeatTime = 0.2f;

    public UIText? m_comboNum;
    public EState m_state = EState.Close;
    public int m_combo;
    public int m_currentCombo;
    public string m_playingState = CloseStateName;
    private Tween? m_beat;

    public EState State => m_state;

    protected override void OnCreate() => Close();

    public void Close()
    {
        m_state = EState.Close;
        m_combo = 0;
        m_currentCombo = 0;
        Play(CloseStateName);
    }

    public void UpdateComboNum(int count)
    {
        m_state = EState.Open;
        m_combo = count;
    }

    private void Play(string state)
    {
        m_playingState = state;
        m_beat?.Kill();
        m_beat = null;
        if (state == UpdateStateName && m_comboNum != null)
        {
            m_comboNum.Transform.LocalScale = Vector3.One;
            m_beat = m_comboNum.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0f), UpdateBeatTime, 6, 1f);
        }
    }

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case EState.Open:
                if (m_currentCombo >= m_combo) return;
                m_currentCombo++;
                if (m_comboNum != null) m_comboNum.Text = m_currentCombo.ToString(CultureInfo.InvariantCulture);
                Play(UpdateStateName);
                m_state = EState.Update;
                break;
            case EState.Update:
                if (m_beat == null || !m_beat.IsActive) m_state = EState.Open;
                break;
        }
    }
}
