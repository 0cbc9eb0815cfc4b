using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Outgame;

/// <summary>Drifts a background pattern slowly toward the upper left.</summary>
public sealed class UIScrollBGImage : Component
{
    public const float DriftPerSecond = 0.01f;

    public UIImage? m_scrollRawImage;

    protected override void OnUpdate()
    {
        if (m_scrollRawImage == null) return;
        float d = DriftPerSecond * Clock.DeltaTime;
        var o = m_scrollRawImage.TextureOffset + new Vector2(-d, d);
        // the pattern repeats every texture width, so the offset stays small
        m_scrollRawImage.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
