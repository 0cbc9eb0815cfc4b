/*
 * Draws the out-game pictures out of plain boxes and a few shared sprites. Each public builder
 * hangs named children on the object it is given, and the private helpers all end in one box
 * builder. Children are created from back to front, so the order of calls decides the layering.
 * Motion comes from yoyo tweens started while building and left running; no reference to them is
 * kept here. A world's island, picture and cloud are separate builders, so a caller can make each
 * of them on its own.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The out-game pictures, drawn from shapes: the title's sky and logo, the world map, the five worlds and the clouds.</summary>
internal static class OutgameArt
{
    /// <summary>
    /// A null sprite is assigned as well, which leaves a plain coloured box. The image is returned
    /// so that callers can re-anchor it, fade it or animate its owner.
    /// </summary>
    private static UIImage Shape(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, string? sprite = null,
        float roundness = 0f)
    {
        var image = UIBuild.Box(parent, name, position, size, color, roundness);
        image.Sprite = sprite;
        return image;
    }

    private static UIImage Circle(SceneObject parent, string name, Vector2 position, float diameter, Color color) =>
        Shape(parent, name, position, new Vector2(diameter, diameter), color, "UI/Common/Circle");

    private static UIImage Triangle(SceneObject parent, string name, Vector2 position, Vector2 size, Color color) =>
        Shape(parent, name, position, size, color, "UI/Common/Triangle");

    /// <summary>A hexagon of six triangles around a centre (the game's grid cell).</summary>
    private static void Hex(SceneObject parent, Vector2 centre, float radius, Color color)
    {
        // The holder carries the position, so the three parts inside are placed around zero.
        var hex = Objects.Create("Hex", parent);
        hex.AddComponent<UIRect>(r => { r.AnchoredPosition = centre; r.SizeDelta = new Vector2(radius * 2f, radius * 2f); });
        // The cell is flat-topped: a box one radius wide and √3 (1.732) radii high, with a diamond
        // centred on each side edge. For radius 68 the box is 68 by about 118, and the outer
        // diamond tips reach 68 to either side. The parts overlap, so a translucent colour would
        // show darker where they cross; the callers here pass opaque ones.
        Shape(hex, "Body", Vector2.Zero, new Vector2(radius * 1.0f, radius * 1.732f), color);
        Shape(hex, "Left", new Vector2(-radius * 0.5f, 0f), new Vector2(radius * 1.0f, radius * 1.732f), color, "UI/Common/Diamond");
        Shape(hex, "Right", new Vector2(radius * 0.5f, 0f), new Vector2(radius * 1.0f, radius * 1.732f), color, "UI/Common/Diamond");
    }

    public static void TitleBackground(SceneObject canvas)
    {
        // The zero size is only a placeholder, since Stretch makes the sky fill the canvas.
        var sky = Shape(canvas, "Sky", Vector2.Zero, Vector2.Zero, new Color(0.14f, 0.2f, 0.42f));
        sky.Stretch();
        var glow = Circle(canvas, "Moon", new Vector2(300f, 900f), 260f, new Color(1f, 0.95f, 0.75f));
        glow.Owner.Transform.ScaleTo(1.06f, 2.5f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
        var stars = new[] { new Vector2(-420f, 1050f), new Vector2(-250f, 820f), new Vector2(-60f, 1100f), new Vector2(120f, 760f), new Vector2(460f, 640f), new Vector2(-480f, 600f) };
        for (int i = 0; i < stars.Length; i++)
        {
            var star = Shape(canvas, "Star", stars[i], new Vector2(26f, 26f), new Color(1f, 1f, 0.85f), "UI/Common/Diamond");
            // Each star fades 0.2 s slower than the one before, from 1.2 s up to 2.2 s, so the six
            // do not twinkle in step.
            star.FadeTo(0.3f, 1.2f + i * 0.2f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
        }
        // hills of hex cells toward the foot of the screen
        var ground = Objects.Create("Ground", canvas);
        ground.AddComponent<UIRect>(r => r.Stretch());
        for (int row = 0; row < 6; row++)
        {
            for (int col = -6; col <= 6; col++)
            {
                // Radius 68 cells would touch at a column step of 102 (1.5 radii) and a row step
                // of about 118. Steps of 105 and 120 leave a thin gap between them, so change the
                // radius and the steps together.
                float x = col * 105f;
                // Odd columns are raised by half a row to interlock. The bit test also gives 1 for
                // negative odd columns, where col % 2 would give -1 and push them down.
                float y = -1250f + row * 120f + (col & 1) * 60f;
                // Cycles through three shades: 0.18, 0.23 and 0.28. Adding 12 keeps the sum
                // positive from column -6 on, and as a multiple of 3 it does not shift the
                // pattern.
                float shade = 0.18f + 0.05f * ((row + col + 12) % 3);
                Hex(ground, new Vector2(x, y), 68f, new Color(shade, 0.38f + row * 0.03f, shade + 0.05f));
            }
        }
    }

    /// <summary>The title logo: the game's name on a hex plate with a love heart.</summary>
    public static UIImage TitleLogo(SceneObject canvas, Vector2 position)
    {
        // Every other part is a child of this plate, so moving or scaling the returned image
        // carries the whole logo.
        var plate = Shape(canvas, "TitleLogo", position, new Vector2(880f, 520f), new Color(0.98f, 0.86f, 0.45f), "UI/Common/Panel", 0.3f);
        // It is 40 smaller than the plate both ways, which leaves a gold rim 20 wide.
        Shape(plate.Owner, "Inner", Vector2.Zero, new Vector2(840f, 480f), new Color(0.55f, 0.25f, 0.2f), "UI/Common/Panel", 0.28f);
        // Math.Abs mirrors the tint: green is 0.45 in the middle cell and 0.55 at both ends.
        for (int i = -2; i <= 2; i++) Hex(plate.Owner, new Vector2(i * 150f, -150f), 55f, new Color(0.75f, 0.45f + 0.05f * Math.Abs(i), 0.3f));
        var name = UIBuild.Text(plate.Owner, "Name", new Vector2(0f, 50f), new Vector2(800f, 300f), 260f, new Color(1f, 0.96f, 0.85f));
        name.Text = "Zor";
        name.FontKey = "EN";
        name.RaycastTarget = false;
        // The heart has its own holder so that one scale tween beats its two lobes and its tip
        // together around a common centre.
        var heart = Objects.Create("Love", plate.Owner);
        heart.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(330f, 170f); r.SizeDelta = new Vector2(120f, 120f); });
        Circle(heart, "L", new Vector2(-22f, 12f), 64f, new Color(0.95f, 0.3f, 0.4f));
        Circle(heart, "R", new Vector2(22f, 12f), 64f, new Color(0.95f, 0.3f, 0.4f));
        Shape(heart, "Tip", new Vector2(0f, -18f), new Vector2(90f, 90f), new Color(0.95f, 0.3f, 0.4f), "UI/Common/Diamond");
        heart.Transform.ScaleTo(1.15f, 0.6f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
        return plate;
    }

    /// <summary>The first run's name screen: a dawn over the village.</summary>
    public static void NameBackdrop(SceneObject backdrop)
    {
        Circle(backdrop, "Sun", new Vector2(0f, 500f), 420f, new Color(1f, 0.78f, 0.45f, 0.9f));
        for (int i = -3; i <= 3; i++) Triangle(backdrop, "Roof", new Vector2(i * 160f, 40f), new Vector2(150f, 110f), new Color(0.45f, 0.22f + 0.03f * i, 0.2f));
        // Houses come after the roofs and reach up to -5 while the roofs reach down to -15, so
        // each wall overlaps its roof by 10 and no gap shows.
        for (int i = -3; i <= 3; i++) Shape(backdrop, "House", new Vector2(i * 160f, -50f), new Vector2(120f, 90f), new Color(0.85f, 0.75f, 0.6f));
    }

    /// <summary>The map under the worlds: sea, a coast and a winding road up the content.</summary>
    public static void WorldMapGround(SceneObject content, float height)
    {
        Shape(content, "Sea", Vector2.Zero, Vector2.Zero, new Color(0.2f, 0.45f, 0.72f)).Stretch();
        // With the anchors spread over the whole parent, the negative size is an inset: 60 at each
        // side and 150 at top and bottom. The shift of 60 upward then makes that 210 below and 90
        // above.
        var land = Shape(content, "Land", Vector2.Zero, new Vector2(-120f, -300f), new Color(0.45f, 0.68f, 0.38f), "UI/Common/Panel", 0.08f);
        land.AnchorMin = Vector2.Zero;
        land.AnchorMax = Vector2.One;
        land.AnchoredPosition = new Vector2(0f, 60f);
        var road = UIWorldMapMenu.WorldPositions;
        // Works on pairs of neighbouring positions, so fewer than two positions draw no road.
        for (int i = 0; i + 1 < road.Length; i++)
        {
            // Runs from 1 to 7 eighths, leaving out both ends, where the worlds themselves stand.
            for (int k = 1; k < 8; k++)
            {
                var p = Vector2.Lerp(road[i], road[i + 1], k / 8f);
                var dot = Circle(content, "Road", p, 30f, new Color(0.93f, 0.86f, 0.62f));
                // Anchored to the bottom centre, so the road positions count upward from the foot
                // of the content whatever its height.
                dot.AnchorMin = dot.AnchorMax = new Vector2(0.5f, 0f);
            }
        }
        for (int i = 0; i < 14; i++)
        {
            // Trees alternate left and right, and the remainder scatters them between 380 and 469
            // from the middle, the same way on each build: -380, 417, -454, 401 and so on.
            float x = (i % 2 == 0 ? -1f : 1f) * (380f + (i * 37 % 90));
            // Spreads the trees from 500 up to just under height - 300. A height of 2200 gives
            // steps of 100 and a last tree at 1800; at 800 they would all share one height.
            float y = 500f + i * (height - 800f) / 14f;
            var tree = Triangle(content, "Tree", new Vector2(x, y), new Vector2(90f, 130f), new Color(0.2f, 0.45f, 0.25f));
            tree.AnchorMin = tree.AnchorMax = new Vector2(0.5f, 0f);
        }
    }

    /// <summary>
    /// Indexed by the numeric value of EWorldID, so the order must follow the enum. A value outside
    /// 0 to 4 throws, so a new world needs a colour here.
    /// </summary>
    private static readonly Color[] IslandColors =
    {
        new(0.55f, 0.78f, 0.42f), new(0.78f, 0.45f, 0.35f), new(0.42f, 0.6f, 0.62f), new(0.92f, 0.8f, 0.5f), new(0.55f, 0.5f, 0.75f),
    };

    public static void WorldIsland(SceneObject spot, EWorldID world) =>
        Shape(spot, "Island", new Vector2(0f, 10f), new Vector2(540f, 380f), IslandColors[(int)world], "UI/Common/Circle");

    /// <summary>The moving picture of an open world; hidden until the world is reached.</summary>
    public static SceneObject WorldPicture(SceneObject spot, EWorldID world)
    {
        var o = Objects.Create("AnimationWorldImage", spot);
        o.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 30f); r.SizeDelta = new Vector2(480f, 340f); });
        SceneObject moving;
        // Each case lays its still shapes first and then starts one moving part. Worlds without a
        // case of their own get the default picture.
        switch (world)
        {
            case EWorldID.World_001_JJ:
                for (int i = -1; i <= 1; i++)
                {
                    Shape(o, "House", new Vector2(i * 130f, -20f), new Vector2(100f, 80f), new Color(0.95f, 0.88f, 0.7f));
                    // Roofs are as wide as the 130 spacing, so the three meet edge to edge.
                    Triangle(o, "Roof", new Vector2(i * 130f, 50f), new Vector2(130f, 80f), new Color(0.7f, 0.3f, 0.25f));
                }
                moving = Circle(o, "Smoke", new Vector2(130f, 130f), 50f, new Color(1f, 1f, 1f, 0.8f)).Owner;
                moving.Transform.MoveLocalTo(new Vector3(0f, 40f, 0f), 1.6f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
                break;
            case EWorldID.World_002_AK:
                Triangle(o, "Peak", new Vector2(-60f, 20f), new Vector2(300f, 260f), new Color(0.65f, 0.25f, 0.2f));
                Triangle(o, "Peak2", new Vector2(110f, -10f), new Vector2(220f, 190f), new Color(0.8f, 0.35f, 0.25f));
                moving = Circle(o, "Sunset", new Vector2(150f, 120f), 90f, new Color(1f, 0.6f, 0.3f)).Owner;
                moving.Transform.ScaleTo(1.2f, 1.4f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
                break;
            case EWorldID.World_003_OS:
                Shape(o, "Pond", new Vector2(0f, -20f), new Vector2(360f, 160f), new Color(0.3f, 0.5f, 0.6f), "UI/Common/Circle");
                for (int i = -2; i <= 2; i++) Shape(o, "Reed", new Vector2(i * 80f, 80f), new Vector2(14f, 110f), new Color(0.3f, 0.45f, 0.3f));
                // Created last and translucent, so the pond and the feet of the reeds show through
                // it.
                moving = Shape(o, "Mist", new Vector2(0f, 40f), new Vector2(420f, 70f), new Color(1f, 1f, 1f, 0.45f), "UI/Common/Panel", 1f).Owner;
                moving.Transform.MoveLocalTo(new Vector3(60f, 0f, 0f), 2f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
                break;
            case EWorldID.World_004_HS:
                Shape(o, "Dune", new Vector2(-80f, -40f), new Vector2(300f, 140f), new Color(0.95f, 0.75f, 0.4f), "UI/Common/Circle");
                Shape(o, "Dune2", new Vector2(100f, -60f), new Vector2(260f, 110f), new Color(0.88f, 0.65f, 0.35f), "UI/Common/Circle");
                Shape(o, "Gate", new Vector2(60f, 40f), new Vector2(90f, 120f), new Color(0.5f, 0.35f, 0.25f));
                moving = Circle(o, "Sun", new Vector2(-140f, 120f), 100f, new Color(1f, 0.95f, 0.6f)).Owner;
                moving.Transform.ScaleTo(1.15f, 1.2f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
                break;
            default:
                Shape(o, "Pillar", new Vector2(-90f, 0f), new Vector2(30f, 200f), new Color(0.85f, 0.2f, 0.2f));
                Shape(o, "Pillar2", new Vector2(90f, 0f), new Vector2(30f, 200f), new Color(0.85f, 0.2f, 0.2f));
                Shape(o, "Beam", new Vector2(0f, 110f), new Vector2(280f, 36f), new Color(0.85f, 0.2f, 0.2f));
                moving = Shape(o, "Star", new Vector2(0f, 40f), new Vector2(60f, 60f), new Color(1f, 1f, 0.8f), "UI/Common/Diamond").Owner;
                moving.Transform.RotateTo(new Vector3(0f, 0f, 180f), 2f).SetEase(EEase.InOutSine).SetLoops(-1, ELoopType.Yoyo);
                break;
        }
        return o;
    }

    /// <summary>A cloud of white puffs covering a world, with its breathing.</summary>
    public static WorldMapCloud Cloud(SceneObject spot)
    {
        var o = Objects.Create("HideCloud", spot);
        var rect = o.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 20f); r.SizeDelta = new Vector2(600f, 420f); });
        // Sits on the cloud's root, above the puffs and the lock, so a group setting reaches them
        // all at once.
        o.AddComponent<UICanvasGroup>();
        // Together the puffs span roughly the 600 by 420 rect, more than the 540 by 380 island
        // beneath.
        var puffs = new (Vector2 At, float Size)[]
        {
            (new(-180f, -40f), 240f), (new(0f, 20f), 320f), (new(180f, -30f), 250f), (new(-80f, 110f), 220f), (new(110f, 100f), 230f), (new(0f, -110f), 260f),
        };
        foreach (var (at, size) in puffs) Circle(o, "Puff", at, size, new Color(0.97f, 0.97f, 1f));
        Shape(o, "Lock", new Vector2(0f, 0f), new Vector2(90f, 70f), new Color(0.5f, 0.52f, 0.62f), "UI/Common/Panel", 0.3f);
        // The rect has to exist before this line, because the component receives it as it is
        // added.
        return o.AddComponent<WorldMapCloud>(c => c.m_rectTransform = rect);
    }
}
