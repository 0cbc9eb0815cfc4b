/*
 * Lays out small canvases in a headless host and checks the resulting rectangles, scale factors
 * and draw commands. CanvasFixture builds the objects; tests that look at drawing then fill a
 * UIDrawList through UIDrawListBuilder and find a command by its Source component. Tests start a
 * host before making objects, and read layout and draw lists straight afterwards with no stepping.
 * Canvas coordinates grow upwards, so an anchor of y = 1 is the top edge.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases in a headless host of a chosen size.</summary>
internal static class CanvasFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = Objects.Create(name);
        var c = o.AddComponent<Canvas>(x => x.SortOrder = sortOrder);
        o.AddComponent<UIRect>(r => r.Stretch());
        return c;
    }

    /// <summary>
    /// Puts the component on a new child of parent and returns the component, so a caller goes
    /// through its Owner to nest further objects.
    /// </summary>
    public static T Add<T>(SceneObject parent, string name, Action<T> configure) where T : Component, new()
    {
        var o = Objects.Create(name, parent);
        return o.AddComponent(configure);
    }
}

public class CanvasTests
{
    private static (Rect Canvas, Rect Screen) Measure(int width, int height)
    {
        // The host lives for one measurement. The return expression is evaluated before the using
        // disposes it, so the rectangles are read while the host is alive.
        using var host = new HeadlessHost(width, height);
        host.Start(null);
        var canvas = CanvasFixture.MakeCanvas();
        var panel = CanvasFixture.Add<UIImage>(canvas.Owner, "Panel", r =>
        {
            // Spans the canvas width less 100 and hangs 50 below its top edge, 300 high: with
            // stretched x anchors SizeDelta.X is added to the parent's width, while with equal y
            // anchors SizeDelta.Y is the height itself.
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-100, 300);
            r.AnchoredPosition = new Vector2(0, -50);
        });
        var button = CanvasFixture.Add<UIImage>(panel.Owner, "Button", r =>
        {
            // Anchors and pivot on the panel's bottom right corner turn the offset into an inset
            // of 20 from both edges.
            r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
            r.Pivot = new Vector2(1, 0);
            r.SizeDelta = new Vector2(200, 80);
            r.AnchoredPosition = new Vector2(-20, 20);
        });
        return (button.CanvasRect, button.ScreenRect);
    }

    [Fact]
    public void Anchors_give_the_same_canvas_rectangles_and_proportional_screen_rectangles_at_two_window_sizes()
    {
        // Both windows have the same aspect ratio and the second is twice as large, so canvas
        // units must agree and pixels must double.
        var small = Measure(450, 975);
        var large = Measure(900, 1950);
        Assert.Equal(small.Canvas.X, large.Canvas.X, 1);
        Assert.Equal(small.Canvas.Y, large.Canvas.Y, 1);
        Assert.Equal(small.Canvas.Width, large.Canvas.Width, 1);
        Assert.Equal(small.Canvas.Height, large.Canvas.Height, 1);
        float k = 2f;
        Assert.Equal(small.Screen.X * k, large.Screen.X, 0);
        Assert.Equal(small.Screen.Y * k, large.Screen.Y, 0);
        Assert.Equal(small.Screen.Width * k, large.Screen.Width, 0);
        // the button keeps its place at the panel's bottom right
        Assert.Equal(200f, small.Canvas.Width, 2);
        Assert.Equal(80f, small.Canvas.Height, 2);
    }

    [Fact]
    public void The_scaler_blends_width_and_height_matching()
    {
        using var host = new HeadlessHost(1125, 1218); // twice as wide for its height as the reference
        host.Start(null);
        var c = CanvasFixture.MakeCanvas();
        // The width matches the 1125 reference, giving 1, and the height is half of 2436, giving
        // 0.5. The even blend is sqrt(1 * 0.5) = 0.707, a geometric mean and not the plain average
        // 0.75.
        c.MatchWidthOrHeight = 0f;
        Assert.Equal(1f, c.ScaleFactor, 4);
        c.MatchWidthOrHeight = 1f;
        Assert.Equal(0.5f, c.ScaleFactor, 4);
        c.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(0.5f), c.ScaleFactor, 4);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_into_the_draw_list()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var canvas = CanvasFixture.MakeCanvas();
        var outer = CanvasFixture.Add<UICanvasGroup>(canvas.Owner, "Outer", g => g.Alpha = 0.5f);
        outer.Owner.AddComponent<UIRect>(r => r.Stretch());
        var inner = Objects.Create("Inner", outer.Owner);
        inner.AddComponent<UIRect>(r => r.Stretch());
        inner.AddComponent<UICanvasGroup>(g => g.Alpha = 0.5f);
        var img = CanvasFixture.Add<UIImage>(inner, "Image", i => i.Color = new Color(1, 0, 0, 0.8f));
        var list = new UIDrawList();
        new UIDrawListBuilder().Build(list);
        var cmd = Assert.Single(list.Commands, c => c.Source == img);
        // 0.8 from the image times 0.5 from each of the two groups is 0.2.
        Assert.Equal(0.2f, cmd.Color.A, 4);
    }

    [Fact]
    public void A_sprite_with_a_picture_draws_the_picture_in_the_images_tints_and_one_without_draws_its_shape()
    {
        using var host = new HeadlessHost(1125, 2436);
        host.Start(null);
        var texture = new RenderTexture(64, 64);
        UISprites.Register(new UISprite("Test/Picture") { Texture = texture, Color = new Color(1f, 1f, 1f, 0.5f) });
        var canvas = CanvasFixture.MakeCanvas();
        var picture = CanvasFixture.Add<UIImage>(canvas.Owner, "Picture", i =>
        {
            i.Sprite = "Test/Picture"; i.SizeDelta = new Vector2(200, 200); i.Color = Color.Red; i.AddColor = new Color(0.3f, 0f, 0f);
        });
        var shape = CanvasFixture.Add<UIImage>(canvas.Owner, "Shape", i => { i.Sprite = "UI/Common/Panel"; i.SizeDelta = new Vector2(200, 200); });
        var list = new UIDrawList();
        new UIDrawListBuilder().Build(list);
        var drawn = list.Commands.Single(c => c.Source == picture);
        Assert.Equal(EUIDrawKind.RawImage, drawn.Kind);
        Assert.Same(texture, drawn.Texture);
        Assert.Equal(new Rect(0, 0, 1, 1), drawn.Uv);
        // The image's opaque red is multiplied by the sprite's half-transparent white, while
        // AddColor passes through unchanged.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), drawn.Color);
        Assert.Equal(new Color(0.3f, 0f, 0f), drawn.AddColor);
        Assert.Equal(EUIDrawKind.Shape, list.Commands.Single(c => c.Source == shape).Kind);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_while_simple_ones_stretch_them()
    {
        using var host = new HeadlessHost(1125, 2436);
        host.Start(null);
        var canvas = CanvasFixture.MakeCanvas();
        var sliced = CanvasFixture.Add<UIImage>(canvas.Owner, "Sliced", i =>
        {
            i.Sprite = "UI/Common/Panel"; i.ImageType = EImageType.Sliced; i.SizeDelta = new Vector2(600, 600);
        });
        var simple = CanvasFixture.Add<UIImage>(canvas.Owner, "Simple", i =>
        {
            i.Sprite = "UI/Common/Panel"; i.ImageType = EImageType.Simple; i.SizeDelta = new Vector2(600, 600);
        });
        var list = new UIDrawList();
        new UIDrawListBuilder().Build(list);
        float native = UISprites.Get("UI/Common/Panel")!.CornerRadius;
        Assert.Equal(native, list.Commands.Single(c => c.Source == sliced).Radius, 2);
        // Stretched to 600, the corner grows five times with the shape, so this factor and the
        // size set above go together.
        Assert.Equal(native * 5f, list.Commands.Single(c => c.Source == simple).Radius, 2);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom and 1 from the right or top. Half of the 100 unit bar
    /// from origin 1 therefore begins at 50.
    /// </summary>
    [Theory]
    [InlineData(EFillMethod.Horizontal, 0, 0f, 0f, 50f, 100f)]
    [InlineData(EFillMethod.Horizontal, 1, 50f, 0f, 50f, 100f)]
    [InlineData(EFillMethod.Vertical, 0, 0f, 0f, 100f, 50f)]
    [InlineData(EFillMethod.Vertical, 1, 0f, 50f, 100f, 50f)]
    public void Linear_fills_clip_the_image_from_their_origin(EFillMethod method, int origin, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost(1125, 2436);
        host.Start(null);
        var canvas = CanvasFixture.MakeCanvas();
        // Matching by width at 1125 gives a scale of 1, and with the image's corner at the canvas
        // origin the clip can be compared directly in the image's own 0 to 100 units.
        canvas.MatchWidthOrHeight = 0f;
        var img = CanvasFixture.Add<UIImage>(canvas.Owner, "Bar", i =>
        {
            i.AnchorMin = i.AnchorMax = i.Pivot = Vector2.Zero;
            i.SizeDelta = new Vector2(100, 100);
            i.ImageType = EImageType.Filled; i.FillMethod = method; i.FillOrigin = origin; i.FillAmount = 0.5f;
        });
        var list = new UIDrawList();
        new UIDrawListBuilder().Build(list);
        var clip = list.Commands.Single(c => c.Source == img).Clip;
        Assert.Equal(new Rect(x, y, w, h), clip);
    }

    [Fact]
    public void A_radial_fill_becomes_a_fan_from_the_centre()
    {
        // The first point is the hub and the rest follow the rim. Origin 2 starts at the top, so a
        // quarter turn runs from (50, 100) to (100, 50).
        var pts = UIDrawListBuilder.RadialFill(new Rect(0, 0, 100, 100), 0.25f, origin: 2, clockwise: true, ellipse: false);
        Assert.Equal(new Vector2(50, 50), pts[0]);
        Assert.Equal(50f, pts[1].X, 3); // starts straight up
        Assert.Equal(100f, pts[1].Y, 3);
        Assert.Equal(100f, pts[^1].X, 3); // a quarter clockwise ends pointing right
        Assert.Equal(50f, pts[^1].Y, 3);
    }
}
