/*
 * PlayEffect picks a random line and starts the Play routine, which places the text over the
 * target a frame later, raises it for 0.5 seconds and fades it for 0.25. The class derives from
 * Component and not EffectBase, so the routine itself calls the callback and destroys the object.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>A line of love over a character that rises and fades. No game step plays it.</summary>
public sealed class EffectIGMis001GetText : Component
{
    public delegate void OnCompletedCallback();

    public static readonly Vector3 DrawOffset = new(0f, 0.5f, 0f);
    public static readonly string[] TestTexts =
    {
        "First love.", "This is love.", "Foreign love.", "I’m drawn to you.", "I truly love you.", "Undo a chain of love.", "What is love?",
    };

    public UIText? m_loveText;
    public OnCompletedCallback? m_onCompletedCallback;

    protected override void OnCreate()
    {
        if (m_loveText != null) m_loveText.Enabled = false;
    }

    public void PlayEffect(SceneObject? target, int textID, OnCompletedCallback? onCompletedCallback)
    {
        _ = textID;
        m_onCompletedCallback = onCompletedCallback;
        // a cosmetic pick: never drawn from the game rules' generator
        int line = Tweens.System.CosmeticRandom.Range(0, TestTexts.Length);
        if (m_loveText != null) m_loveText.Text = TestTexts[line];
        StartRoutine(Play(target));
    }

    private IEnumerator Play(SceneObject? target)
    {
        yield return null;
        var text = m_loveText;
        var cam = Camera.Main;
        // If any of these is missing the animation is skipped, but the routine still reaches the
        // callback and the removal below, so a caller waiting on the callback is not left hanging.
        if (text != null && target.IsAlive() && cam != null && text.Canvas is { } canvas)
        {
            var p = cam.WorldToScreenPoint(target!.Transform.Position + DrawOffset);
            text.AnchoredPosition = new Vector2(p.X, p.Y) / canvas.ScaleFactor;
            text.Enabled = true;
            var seq = Tweens.Sequence();
            seq.SetTarget(text);
            seq.Append(text.MoveAnchoredTo(text.AnchoredPosition + new Vector2(0, 20), 0.5f));
            seq.Append(text.FadeTo(0f, 0.25f));
            seq.Play();
            // Holds back the callback and the removal until the sequence is over; otherwise the
            // object would go as soon as the text appeared.
            yield return Engine.Core.Wait.Until(() => !seq.IsActive);
        }
        m_onCompletedCallback?.Invoke();
        Objects.Destroy(Owner);
    }
}
