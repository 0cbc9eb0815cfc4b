/*
 * CreateIGScoreDisp fills the text, enters Draw and starts Show, which reveals and places the
 * pop-up a frame later. Meanwhile OnUpdateEffect steps the state from Draw through Disappear to
 * End and destroys the object, in place of the base class's particle rule.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>A score pop-up at a world point; it goes when its animation has played through. No game step makes one.</summary>
public sealed class EffectIGScoreDisp : EffectBase
{
    public enum EState { Standby = 0, Draw = 1, Disappear = 2, End = 3 }

    public static readonly Vector3 s_drawOffset = new(0f, 0.5f, 0f);

    public UIRect? m_root;
    public UIText? m_scoreText;
    public Animator? m_scoreTextAnimator;
    public EState m_state = EState.Standby;

    protected override void OnCreateEffect()
    {
        m_particeArray = null;
        m_isAutoDelete = false;
        // Hidden until Show places it, so the score is not seen at the template's position first.
        if (m_scoreText != null) m_scoreText.Enabled = false;
    }

    public override void CreateIGScoreDisp(Vector3 targetPos, int score)
    {
        m_state = EState.Draw;
        if (m_scoreText != null) m_scoreText.Text = score.ToString("N0", CultureInfo.InvariantCulture);
        StartRoutine(Show(targetPos));
    }

    private IEnumerator Show(Vector3 targetPos)
    {
        yield return null;
        if (m_scoreText != null) m_scoreText.Enabled = true;
        var cam = Camera.Main;
        var canvas = m_root?.Canvas;
        if (m_root != null && cam != null && canvas != null)
        {
            var p = cam.WorldToScreenPoint(targetPos + s_drawOffset);
            m_root.AnchoredPosition = new Vector2(p.X, p.Y) / canvas.ScaleFactor;
        }
    }

    protected override void OnUpdateEffect()
    {
        switch (m_state)
        {
            case EState.Draw:
                // A normalized time of 1 means one full play of the animation. Without an animator
                // nothing is waited for, and the object goes on the next update.
                if (m_scoreTextAnimator == null || m_scoreTextAnimator.NormalizedTime >= 1f) m_state = EState.Disappear;
                break;
            case EState.Disappear:
                Objects.Destroy(Owner);
                // End matches no case, so a further update would not destroy the object again.
                m_state = EState.End;
                break;
        }
    }
}
