using System.Numerics;
using Engine.Rendering;
using Game.App;

namespace Game.Battle;

/// <summary>
/// The hero's eye pictures. The atlas holds one eye per cell, two cells across and four down, at
/// the offsets the eye animation sets for each expression; each eye of the model shows one cell
/// (the left one mirrored). The step-up's picture holds two cells, the open eye over the happy one.
/// </summary>
public static class PlayerEyeAtlas
{
    public const string TextureKey = "Texture/PC_001_MTG_Eye";
    public const string StepUpTextureKey = "Texture/PC_001_MTG_Eye_StepUp";
    public const int CellPixels = 128;

    /// <summary>The part of the atlas one eye shows: a cell's width and height in texture units.</summary>
    public static readonly Vector2 CellSize = new(0.5f, 0.25f);

    private static readonly Color Ink = new(0.13f, 0.08f, 0.1f);
    private static readonly Color Iris = new(0.42f, 0.24f, 0.16f);
    private static readonly Color Shine = Color.White;
    private static readonly Color Tear = new(0.45f, 0.75f, 1f, 0.95f);

    private static readonly object s_lock = new();
    private static bool s_registered;

    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        SurfaceTextures.Register(TextureKey, DrawAtlas);
        SurfaceTextures.Register(StepUpTextureKey, DrawStepUp);
    }

    /// <summary>The whole atlas: every expression in the cell its offset names.</summary>
    public static SurfaceTextures.Pixels DrawAtlas()
    {
        var canvas = new PixelCanvas(CellPixels * 2, CellPixels * 4);
        for (int type = 0; type < (int)EyeAnimation.EEyeType.MAX; type++)
        {
            var offset = EyeAnimation.PlayerEyeUVs[type];
            var cell = new Vector2(offset.X * canvas.Width, offset.Y * canvas.Height);
            // the stone look shares the open eye's cell
            if (type == (int)EyeAnimation.EEyeType.STONE) continue;
            DrawEye(canvas, cell, (EyeAnimation.EEyeType)type);
        }
        return canvas.ToPixels();
    }

    /// <summary>The step-up's two pictures: the open eye above, the happy eye below.</summary>
    public static SurfaceTextures.Pixels DrawStepUp()
    {
        var canvas = new PixelCanvas(CellPixels, CellPixels * 2);
        DrawEye(canvas, Vector2.Zero, EyeAnimation.EEyeType.NORMAL);
        DrawEye(canvas, new Vector2(0f, CellPixels), EyeAnimation.EEyeType.JOY);
        return canvas.ToPixels();
    }

    /// <summary>
    /// One eye in a cell whose top-left corner is given. The eye is the one on the viewer's left,
    /// so the nose side is the cell's right side.
    /// </summary>
    private static void DrawEye(PixelCanvas c, Vector2 cell, EyeAnimation.EEyeType type)
    {
        float s = CellPixels / 128f;
        var centre = cell + new Vector2(64f, 66f) * s;
        var box = ((int)cell.X, (int)cell.Y, (int)cell.X + CellPixels, (int)cell.Y + CellPixels);
        switch (type)
        {
            case EyeAnimation.EEyeType.NORMAL:
                OpenEye(c, centre, s, box, 1f);
                break;
            case EyeAnimation.EEyeType.CLOSE:
            {
                var lid = PixelCanvas.Arc(centre + new Vector2(0f, -14f) * s, new Vector2(34f, 18f) * s, 20f, 160f, 16);
                c.Fill(PixelCanvas.Stroke(lid, 10f * s), Ink, box);
                c.Fill(PixelCanvas.Stroke(new[] { lid[0], lid[0] + new Vector2(8f, -8f) * s }, 7f * s), Ink, box);
                break;
            }
            case EyeAnimation.EEyeType.JOY:
            {
                var arc = PixelCanvas.Arc(centre + new Vector2(0f, 16f) * s, new Vector2(32f, 30f) * s, 200f, 340f, 16);
                c.Fill(PixelCanvas.Stroke(arc, 12f * s), Ink, box);
                break;
            }
            case EyeAnimation.EEyeType.SPINNING:
            {
                var spiral = new List<Vector2>();
                for (int i = 0; i <= 60; i++)
                {
                    float t = i / 60f;
                    float a = t * MathF.PI * 5f;
                    float r = (4f + 36f * t) * s;
                    spiral.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }
                c.Fill(PixelCanvas.Ellipse(centre, new Vector2(44f, 44f) * s), Color.White, box);
                c.Fill(PixelCanvas.Stroke(spiral, 7f * s), Ink, box);
                break;
            }
            case EyeAnimation.EEyeType.BATTEN:
            {
                float r = 28f * s;
                c.Fill(PixelCanvas.Stroke(new[] { centre + new Vector2(-r, -r), centre + new Vector2(r, r) }, 12f * s), Ink, box);
                c.Fill(PixelCanvas.Stroke(new[] { centre + new Vector2(r, -r), centre + new Vector2(-r, r) }, 12f * s), Ink, box);
                break;
            }
            case EyeAnimation.EEyeType.POINT:
                c.Fill(PixelCanvas.Circle(centre + new Vector2(0f, 4f) * s, 13f * s), Ink, box);
                break;
            case EyeAnimation.EEyeType.ANGER:
            {
                OpenEye(c, centre + new Vector2(0f, 8f) * s, s, box, 0.8f);
                // the brow slants down to the nose side and cuts the eye's top
                var brow = new[] { centre + new Vector2(-36f, -36f) * s, centre + new Vector2(40f, -14f) * s };
                c.Erase(PixelCanvas.Polygon(new[] { brow[0] + new Vector2(-6f, -40f) * s, brow[1] + new Vector2(6f, -40f) * s, brow[1] + new Vector2(6f, 2f) * s, brow[0] + new Vector2(-6f, 2f) * s }), box);
                c.Fill(PixelCanvas.Stroke(brow, 12f * s), Ink, box);
                break;
            }
            case EyeAnimation.EEyeType.SAD:
            {
                OpenEye(c, centre + new Vector2(0f, 6f) * s, s, box, 0.85f);
                var brow = new[] { centre + new Vector2(-36f, -30f) * s, centre + new Vector2(34f, -48f) * s };
                c.Fill(PixelCanvas.Stroke(brow, 9f * s), Ink, box);
                c.Fill(PixelCanvas.Ellipse(centre + new Vector2(-30f, 46f) * s, new Vector2(8f, 12f) * s), Tear, box);
                break;
            }
        }
    }

    /// <summary>The open eye: a tall dark oval, a warm iris low in it and two glints.</summary>
    private static void OpenEye(PixelCanvas c, Vector2 centre, float s, (int, int, int, int) box, float height)
    {
        var radii = new Vector2(30f, 46f * height) * s;
        c.Fill(PixelCanvas.Ellipse(centre, radii), Ink, box);
        c.Fill(PixelCanvas.Ellipse(centre + new Vector2(0f, 15f * height) * s, new Vector2(23f, 27f * height) * s), Iris, box);
        c.Fill(PixelCanvas.Ellipse(centre + new Vector2(-10f, -17f * height) * s, new Vector2(11f, 13f * height) * s), Shine, box);
        c.Fill(PixelCanvas.Circle(centre + new Vector2(11f, 22f * height) * s, 5.5f * s), Shine, box);
    }
}
