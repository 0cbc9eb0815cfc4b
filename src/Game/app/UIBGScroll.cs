/*
 * Derives the texture offset from the clock alone, so no state is kept; time × 0.05 wraps every 20
 * seconds, and 50 gives 0.5.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>Scrolls a background image's texture slowly and diagonally.</summary>
public sealed class UIBGScroll : Component
{
    public UIImage? m_bgImage;

    protected override void OnUpdate()
    {
        if (m_bgImage == null) return;
        double u = Clock.Time * 0.05;
        float t = (float)(u - Math.Floor(u));
        m_bgImage.TextureOffset = new Vector2(t, -t);
    }
}
