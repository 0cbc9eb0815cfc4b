/*
 * Plays a short burst of three rings and twelve sparks built wholly in code. Create sets up the
 * images with their tweens and puts this component on their parent; OnUpdate then counts the time
 * and destroys that parent, which takes the images with it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;

namespace Game.Outgame;

/// <summary>The world unlock's burst on the interface: rings and sparks that spread, fade and remove themselves.</summary>
internal sealed class WorldUnlockBurst : Component
{
    /// <summary>
    /// Tweens and removal share this length. It must stay above 0.36, the last ring's delay, or
    /// that ring has no time left to play.
    /// </summary>
    public const float Seconds = 1.2f;

    /// <summary>Makes the burst over a point of the map; the object is gone once it has played.</summary>
    public static SceneObject Create(SceneObject canvas, UIRect? at)
    {
        var o = Objects.Create("FX_UI_003_WorldUnlock", at?.Owner ?? canvas);
        o.AddComponent<UIRect>(r => { r.AnchoredPosition = Vector2.Zero; r.SizeDelta = Vector2.Zero; });
        var cosmetic = Tweens.System.CosmeticRandom;
        for (int k = 0; k < 3; k++)
        {
            var ring = Objects.Create("Ring", o);
            var image = ring.AddComponent<UIImage>(i =>
            {
                i.SizeDelta = new Vector2(120f, 120f);
                i.Sprite = "UI/Common/Circle";
                i.Color = new Color(1f, 0.95f, 0.6f, 0.8f);
                i.RaycastTarget = false;
            });
            // Later rings start later but run shorter, so all end together: delays 0, 0.18 and
            // 0.36 leave 1.2, 1.02 and 0.84 s. They grow to 6, 7 and 8 times their size, 720 to
            // 960 across.
            float delay = k * 0.18f;
            ring.Transform.ScaleTo(6f + k, Seconds - delay).SetDelay(delay).SetEase(EEase.OutCubic);
            image.FadeTo(0f, Seconds - delay).SetDelay(delay);
        }
        for (int k = 0; k < 12; k++)
        {
            var spark = Objects.Create("Spark", o);
            var image = spark.AddComponent<UIImage>(i =>
            {
                i.SizeDelta = new Vector2(36f, 36f);
                i.Sprite = "UI/Common/Diamond";
                i.Color = new Color(1f, 0.85f, 0.3f);
                i.RaycastTarget = false;
            });
            // Sparks stand 30 degrees apart, and the random turn of up to 0.3 radians (about 17
            // degrees) is too small for one to pass its neighbour.
            float angle = k / 12f * MathF.Tau + cosmetic.Range(0f, 0.3f);
            float distance = cosmetic.Range(260f, 420f);
            image.MoveAnchoredTo(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance, Seconds).SetEase(EEase.OutQuad);
            image.FadeTo(0f, Seconds).SetEase(EEase.InQuad);
        }
        o.AddComponent<WorldUnlockBurst>();
        return o;
    }

    private float m_age;

    protected override void OnUpdate()
    {
        m_age += Engine.Core.Clock.DeltaTime;
        if (m_age >= Seconds) Objects.Destroy(Owner);
    }
}
