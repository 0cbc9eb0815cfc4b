/*
 * Draws a five by five patch of hex tiles, a turning sphere and three lines of text, using hardly
 * any game code beyond the grid layout. Build makes everything once when the scene is opened;
 * afterwards only Spin does work, on each update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Dungeon;

namespace Game.Checks;

/// <summary>A few hex prisms, a sphere and a line of text per language: the window host's first check.</summary>
public static class DemoScene
{
    public const string Name = "DemoSmoke";

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        SmokeScenes.List(Name);
    }

    private static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 6f, -6f);
        cam.Transform.LocalEulerAngles = new Vector3(45f, 0, 0);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.BackgroundColor = new Color(0.12f, 0.16f, 0.22f); });

        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(50f, 30f, 0);
        light.AddComponent<DirectionalLight>();

        // One mesh serves all 25 tiles, while each tile gets a material of its own.
        var hex = Mesh.HexPrism(0.5f, 0.4f);
        var palette = new[] { new Color(0.45f, 0.7f, 0.35f), new Color(0.55f, 0.5f, 0.35f), new Color(0.35f, 0.55f, 0.8f) };
        int n = 0;
        for (int col = -2; col <= 2; col++)
        {
            for (int row = -2; row <= 2; row++)
            {
                var tile = scene.Create($"Hex {col},{row}");
                // rows count up the screen here, and the even shift keeps each column's drop
                var grid = new GridPos(2 + col, 2 - row);
                // Subtracting the position of cell (2, 2) puts the middle tile at the origin.
                // Height and colour come from the same n, so they go together: the middle tile has
                // n = 12, which gives no lift and the first colour, and the next has n = 13,
                // lifted by 0.1 in the second colour.
                tile.Transform.Position = Field.Grid2Pos(grid) - Field.Grid2Pos(new GridPos(2, 2)) + new Vector3(0, (n % 3) * 0.1f, 0);
                var color = palette[n++ % palette.Length];
                tile.AddComponent<MeshRenderer>(r => { r.Mesh = hex; r.Material = new Material(color); });
            }
        }
        var ball = scene.Create("Sphere");
        ball.Transform.Position = new Vector3(0, 1.0f, 0);
        ball.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.5f, 24); r.Material = new Material(new Color(0.95f, 0.55f, 0.3f)); });
        ball.AddComponent<Spin>();

        var canvasObj = scene.Create("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>(r => r.Stretch());
        AddLine(scene, canvasObj, "JP", "ようこそ、迷宮へ。", 2200);
        AddLine(scene, canvasObj, "EN", "Welcome to the dungeon.", 2050);
        AddLine(scene, canvasObj, "VN", "Chào mừng đến hầm ngục.", 1900);
    }

    /// <summary>
    /// The font argument is both the font key and part of the object's name. The anchors span the
    /// parent's bottom edge, so y counts up from there, and a width of -60 leaves a margin of 30 on
    /// each side.
    /// </summary>
    private static void AddLine(Scene scene, SceneObject parent, string font, string text, float y)
    {
        var o = scene.Create("Text " + font, parent);
        o.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontKey = font;
            t.FontSize = 72f;
            t.AnchorMin = new Vector2(0, 0);
            t.AnchorMax = new Vector2(1, 0);
            t.Pivot = new Vector2(0.5f, 0.5f);
            t.AnchoredPosition = new Vector2(0, y);
            t.SizeDelta = new Vector2(-60, 120);
            t.Color = Color.White;
        });
    }

    private sealed class Spin : Component
    {
        protected override void OnUpdate()
        {
            // The angle is worked out from the total clock time and not added up per frame, so the
            // speed does not depend on the frame rate.
            Transform.LocalRotation = EngineMath.Yaw((float)(Clock.Time * 90.0));
        }
    }
}
