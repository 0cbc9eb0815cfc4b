/*
 * Checks the debug GUI, the shine effect, world-space canvases and per-language text sizes against
 * a headless host of 1125 x 2436. xUnit builds a new instance of the class for each test, so each
 * one starts its own host in the constructor and disposes it afterwards. The tests feed pointer
 * input or call components, advance frames with Step where time matters, then read component state
 * or a draw list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DebugAndEffectsTests : IDisposable
{
    private readonly HeadlessHost m_host = new(1125, 2436);

    public DebugAndEffectsTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    private sealed class Panel : Component
    {
        public int Presses;
        public bool Flag;

        protected override void OnUpdate()
        {
            var gui = DebugGui.Begin(new Rect(0, 1000, 400, 400), scale: 2f);
            gui.Label("Debug");
            if (gui.Button("Reset")) Presses++;
            Flag = gui.Toggle(Flag, "God mode");
        }
    }

    [Fact]
    public void Debug_buttons_fire_on_release_over_them_and_toggles_flip()
    {
        var panel = Objects.Create("Debug").AddComponent<Panel>();
        m_host.Step();
        // rows of 48 px plus 8 px gaps from the top: label, button, toggle
        var button = new Vector2(200, 1400 - 2 * 56 + 24);
        var toggle = new Vector2(200, 1400 - 3 * 56 + 24);
        m_host.Tap(button);
        Assert.Equal(1, panel.Presses);
        // Pressed on the button but released at (900, 100), outside the 400 x 400 panel, so the
        // count must stay at 1.
        m_host.Input.SetPointer(true, button);
        m_host.Step();
        m_host.Input.SetPointer(false, new Vector2(900, 100));
        m_host.Step();
        Assert.Equal(1, panel.Presses);
        m_host.Tap(toggle);
        Assert.True(panel.Flag);
        var sys = m_host.Context.GetSystem<DebugGuiSystem>();
        Assert.Contains(sys.UIDrawList.Commands, c => c.Text == "God mode");
    }

    [Fact]
    public void A_shine_runs_to_its_end_however_often_it_is_asked()
    {
        var canvas = CanvasFixture.MakeCanvas();
        var img = CanvasFixture.Add<UIImage>(canvas.Owner, "Icon", i => i.SizeDelta = new Vector2(100, 100));
        var shine = img.Owner.AddComponent<UIShine>();
        // Ten frames a second makes a step 0.1 s. Three steps of a 0.5 s shine give 0.3 / 0.5 =
        // 0.6; a Play that restarted a running shine would leave the progress at 0. Two more steps
        // reach the end.
        m_host.Context.Clock.TargetFrameRate = 10;
        shine.Play(0.5f);
        for (int i = 0; i < 3; i++)
        {
            m_host.Step();
            shine.Play(0.5f);
        }
        Assert.Equal(0.6f, shine.Progress, 3);
        var list = new UIDrawList();
        new UIDrawListBuilder().Build(list);
        Assert.Contains(list.Commands, c => c.Kind == EUIDrawKind.Shine && c.Source == img);
        m_host.Step(2);
        Assert.False(shine.IsPlaying);
    }

    [Fact]
    public void World_space_canvases_are_left_to_the_world_renderer()
    {
        var world = CanvasFixture.MakeCanvas("HpBar");
        world.RenderMode = ECanvasRenderMode.WorldSpace;
        var bar = CanvasFixture.Add<UIImage>(world.Owner, "Bar", i => i.Stretch());
        var list = new UIDrawList();
        new UIDrawListBuilder().Build(list);
        Assert.DoesNotContain(list.Commands, c => c.Source == bar);
        // The pointer lookup skips the canvas too, yet its layout still works: the stretched bar
        // is as wide as WorldSize.
        Assert.Empty(UIEventSystem.Current.ElementsAt(new Vector2(50, 10)));
        Assert.Equal(world.WorldSize.X, bar.CanvasRect.Width);
    }

    [Fact]
    public void Language_size_rates_scale_sizes_and_truncate()
    {
        var text = Objects.Create("Label").AddComponent<UIText>(t => t.FontKey = "VN");
        UIFonts.SetSizeRate("VN", 0.85f);
        try
        {
            // 48 x 0.85 = 40.8, which is cut to 40 where rounding would give 41.
            Assert.Equal(40, text.SizeForLanguage(48));
            text.FontKey = "JP";
            Assert.Equal(48, text.SizeForLanguage(48));
        }
        finally
        {
            // The rate is held by font key outside the component, so it would leak into later
            // tests if not put back.
            UIFonts.SetSizeRate("VN", 1f);
        }
    }
}
