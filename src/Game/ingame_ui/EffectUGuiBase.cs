/*
 * Flashes an image by tweening its alpha from 0 to 1 and back, started by StartEffect or, with
 * m_playOnAwake, on creation. Without an image it does nothing, and so deletes nothing.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>A flash of an interface image: it fades in and out once, and may remove its object after.</summary>
public sealed class EffectUGuiBase : Component
{
    public UIGraphic? m_rawImage;
    public Color m_effectColor = Color.White;
    public float m_fadeInTime = 0.03f;
    public float m_fadeOutTime = 0.3f;
    public bool m_playOnAwake;
    public bool m_isAutoDelete;

    protected override void OnCreate()
    {
        if (m_playOnAwake) StartEffect();
    }

    public void StartEffect()
    {
        var image = m_rawImage;
        if (image == null) return;
        image.Color = m_effectColor.WithAlpha(0f);
        var seq = Tweens.Sequence();
        seq.SetTarget(image);
        seq.Append(image.FadeTo(1f, m_fadeInTime).SetEase(EEase.Linear));
        seq.Append(image.FadeTo(0f, m_fadeOutTime).SetEase(EEase.Linear));
        // The flag is read when the flash ends, so it can still be changed meanwhile. It removes
        // this component's object.
        seq.AppendCallback(() =>
        {
            if (m_isAutoDelete) Objects.Destroy(Owner);
        });
        seq.Play();
    }
}
