using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>The full-screen black panel the scene sequencer fades with. Fades run on scaled time.</summary>
public sealed class Fade : Component
{
    public const string TemplatePath = "System/Fade";

    public enum EState { NONE = 0, FADE_IN = 1, FADE_OUT = 2 }

    public SceneObject? m_panel;
    private EState m_state;
    private UIImage? m_image;
    private Color m_prevColor = Color.Black;
    private Color m_nextColor = Color.Black;
    private float m_fadeSpeed;
    private float m_fadeTimer;

    public EState State => m_state;

    /// <summary>The panel's colour now (tests and the window read it).</summary>
    public Color CurrentColor => m_image?.Color ?? Color.Clear;

    public bool IsPanelShown => m_panel.IsAlive() && m_panel!.ActiveSelf;

    protected override void OnCreate()
    {
        m_image = m_panel?.GetComponent<UIImage>();
        m_panel?.SetActive(false);
    }

    public void FadeOut(float seconds)
    {
        m_state = EState.FADE_OUT;
        Begin(Color.Clear, Color.Black, seconds);
    }

    public void FadeIn(float seconds)
    {
        if (!IsPanelShown) return;
        m_state = EState.FADE_IN;
        Begin(Color.Black, Color.Clear, seconds);
    }

    private void Begin(Color from, Color to, float seconds)
    {
        m_prevColor = from;
        m_nextColor = to;
        SetColor(from);
        m_fadeSpeed = seconds;
        m_fadeTimer = 0f;
        m_panel?.SetActive(true);
        StartRoutine(Run(m_state));
    }

    private IEnumerator Run(EState mine)
    {
        while (true)
        {
            if (m_fadeTimer >= 1f)
            {
                // A newer fade owns the state now; leave it alone.
                if (m_state != mine) yield break;
                m_state = EState.NONE;
                if (mine == EState.FADE_IN) m_panel?.SetActive(false);
                yield break;
            }
            // A zero duration would divide to NaN at time scale 0; it means "at once".
            float step = m_fadeSpeed > 0f ? Clock.DeltaTime / m_fadeSpeed : 1f;
            m_fadeTimer = Math.Min(1f, m_fadeTimer + step);
            SetColor(Lerp(m_prevColor, m_nextColor, m_fadeTimer));
            // Exactly one step a frame, even when the fade was started before this frame's routine slot.
            yield return Wait.Frames(1);
        }
    }

    private void SetColor(Color c)
    {
        if (m_image != null) m_image.Color = c;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The panel template: a top-most canvas holding one full-screen black image.</summary>
    internal static void RegisterTemplate()
    {
        Templates.Register(TemplatePath, root =>
        {
            root.AddComponent<Canvas>(c => c.SortOrder = 1000);
            root.AddComponent<UIRect>(r => r.Stretch());
            var panel = Objects.Create("Panel", root);
            panel.AddComponent<UIImage>(i => { i.Stretch(); i.Color = Color.Black; });
            root.AddComponent<Fade>(f => f.m_panel = panel);
        });
    }
}
