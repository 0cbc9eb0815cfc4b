using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>A counter that climbs one step per update animation up to the number it is given; nothing in play gives it one.</summary>
public sealed class UIIngameCombo : Component
{
    public enum EState { Close = 0, Open = 1, Update = 2 }

    public const string AnimatorKind = "UI_IngameCombo";
    public const string CloseStateName = "IngameComboClose";
    public const string UpdateStateName = "IngameComboUpdate";
    public const float CloseTime = 0.1f;
    public const float UpdateBeatTime = 0.2f;
    public const float PunchScale = 0.3f;

    public UIText? m_comboNum;
    public Animator? m_comboAnimator;
    public EState m_state = EState.Close;
    public int m_combo;
    public int m_currentCombo;

    public EState State => m_state;

    /// <summary>The counter's two states: closed (the number shrinks away and stays hidden) and one update beat (the number punches).</summary>
    public static AnimatorData AnimatorData() => new AnimatorData(AnimatorKind)
        .Add(CloseStateName, CloseTime)
        .Add(UpdateStateName, UpdateBeatTime);

    protected override void OnCreate()
    {
        m_comboAnimator ??= Owner.GetComponent<Animator>() ?? Owner.AddComponent<Animator>(a => a.Data = AnimatorData());
        m_comboAnimator.PoseHook = (_, pose) => Pose(pose);
        Close();
    }

    public void Close()
    {
        m_state = EState.Close;
        m_combo = 0;
        m_currentCombo = 0;
        m_comboAnimator?.Play(CloseStateName);
    }

    public void UpdateComboNum(int count)
    {
        m_state = EState.Open;
        m_combo = count;
    }

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case EState.Open:
                if (m_currentCombo >= m_combo) return;
                m_currentCombo++;
                if (m_comboNum != null) m_comboNum.Text = m_currentCombo.ToString(CultureInfo.InvariantCulture);
                // from its beginning, also when the last beat is still playing
                m_comboAnimator?.Play(UpdateStateName, 0f);
                m_state = EState.Update;
                break;
            case EState.Update:
                if (m_comboAnimator is not { } animator || animator.CurrentStateName != UpdateStateName || animator.NormalizedTime >= 1f) m_state = EState.Open;
                break;
        }
    }

    private void Pose(AnimatorPose pose)
    {
        if (m_comboNum == null) return;
        float t = Math.Clamp(pose.NormalizedTime, 0f, 1f);
        float scale = pose.State == CloseStateName
            ? 1f - t
            : 1f + PunchScale * MathF.Sin(MathF.PI * t) * (1f - t);
        m_comboNum.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
