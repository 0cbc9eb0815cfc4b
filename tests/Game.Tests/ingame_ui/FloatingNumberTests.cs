/*
 * Tests the numbers, banners and guides shown over the dungeon. The rules for text, style and
 * punch size are static methods and are called without an engine. The other tests build an
 * EffectFixture and step frames, as the objects appear, move and go with time. Damage and gold
 * numbers depend on the camera, so their tests first call Scene to set it up with a target.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using static Game.IngameUI.EffectIGDamageNum;

namespace Game.Tests.IngameUI;

public class FloatingNumberTests
{
    /// <summary>
    /// A value of -1 means a miss and is replaced by the given text, while 0 is printed as a
    /// number. Gold adds a G in a smaller size, 49 for a text size of 66.
    /// </summary>
    [Theory]
    [InlineData(12345, EDamageNumType.Damage, 80f, "12345")]
    [InlineData(0, EDamageNumType.Damage, 80f, "0")]
    [InlineData(-1, EDamageNumType.Damage, 60f, "MISS")]
    [InlineData(12345, EDamageNumType.GoldGet, 66f, "12345<size=49>G</size>")]
    [InlineData(7, EDamageNumType.Heal, 72f, "7")]
    public void The_number_text_by_style(int value, EDamageNumType style, float size, string text) =>
        Assert.Equal(text, FormatValue(value, style, size, "MISS"));

    [Theory]
    [InlineData(EDamageType.NormalDamage, EDamageNumType.Damage)]
    [InlineData(EDamageType.PoisonDamage, EDamageNumType.Damage)]
    [InlineData(EDamageType.Heal, EDamageNumType.Heal)]
    [InlineData(EDamageType.Absorption, EDamageNumType.Absorption)]
    public void The_style_by_kind_of_hit(EDamageType type, EDamageNumType style) => Assert.Equal(style, DamageNumTypes(type));

    /// <summary>
    /// The critical flag outweighs a miss: -1 alone gives 0.05, but -1 with the flag gives 0.5. A
    /// hit for 0 punches like one for 10.
    /// </summary>
    [Theory]
    [InlineData(10, false, 0.25f)]
    [InlineData(0, false, 0.25f)]
    [InlineData(-1, false, 0.05f)]
    [InlineData(-1, true, 0.5f)]
    public void The_punch_by_value(int value, bool critical, float punch) => Assert.Equal(punch, PunchSize(value, critical));

    private static SceneObject Scene(EffectFixture fx)
    {
        fx.Cameras.Init(CameraManager.ECameraType.Ingame);
        var target = Objects.Create("Target");
        fx.Cameras.SetPlayerCameraTarget(target);
        return target;
    }

    [Fact]
    public void A_number_floats_over_its_target_and_goes_after_its_animation()
    {
        using var fx = new EffectFixture();
        var target = Scene(fx);
        fx.Step(5);
        var obj = EffectManager.CreateDamageNum(target, 42, true, EDamageType.NormalDamage, 0.2f)!;
        var num = obj.GetComponent<EffectIGDamageNum>()!;
        Assert.False(obj.ActiveSelf);
        fx.Step(fx.Frames(0.2f) + 2);
        Assert.True(obj.ActiveSelf);
        Assert.Equal("42", num.m_currentText!.Text);
        var cam = Camera.Main!;
        var screen = cam.WorldToScreenPoint(target.Transform.Position + DrawOffset);
        var canvas = num.m_currentText.Canvas!;
        // AnchoredPosition is in canvas units, so it is multiplied by the scale factor to compare
        // with the camera's screen pixels; less than one pixel of difference is allowed.
        var shown = num.m_currentText.AnchoredPosition * canvas.ScaleFactor;
        Assert.True(Vector2.Distance(shown, new Vector2(screen.X, screen.Y)) < 1f, $"{shown} vs {screen}");
        int frames = 0;
        Assert.True(fx.Host.RunUntil(() => { frames++; return !obj.IsAlive(); }, 200), "never went");
        // At 30 frames a second this allows 18 to 24 frames, counted from shortly after the number
        // appears.
        Assert.InRange(frames, fx.Frames(0.6f), fx.Frames(0.8f));
    }

    [Fact]
    public void A_number_whose_target_went_shows_nothing_and_leaves_nothing()
    {
        using var fx = new EffectFixture();
        var target = Scene(fx);
        var obj = EffectManager.CreateGoldNum(target, 10)!;
        // The target goes before a frame has run, so the number has nothing left to follow and
        // must remove itself.
        Objects.Destroy(target);
        fx.Step(3);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Crack_banners_stack_downwards_and_one_gone_with_its_scene_frees_its_place()
    {
        using var fx = new EffectFixture();
        TextData.Init(1);
        // The list is static and outlives a test; banners left in it would push the new ones down
        // from 0.
        FXIG031ItemCrack.s_createdThisObjects.Clear();
        var banners = Enumerable.Range(0, 3).Select(_ => EffectManager.CreateItemCrack(FXIG031ItemCrack.EType.Crack, "ITEM_N_1")!).ToList();
        float Y(FXIG031ItemCrack b) => b.m_textGroup!.Owner.GetComponent<UIRect>()!.AnchoredPosition.Y;
        Assert.Equal(new[] { 0f, -50f, -100f }, banners.Select(Y));
        Objects.Destroy(banners[0].Owner);
        fx.Step();
        var fourth = EffectManager.CreateItemCrack(FXIG031ItemCrack.EType.Break, "ITEM_N_1")!;
        // The place follows the number of banners left, 50 units each: with two left the fourth
        // lands at -100, not in the freed place at 0.
        Assert.Equal(-100f, Y(fourth));
        Assert.True(fx.Host.RunUntil(() => !fourth.IsAlive(), fx.Frames(1.5f)));
        Assert.Contains("<color=#00FF00>", fourth.m_text!.Text);
    }

    [Fact]
    public void The_route_guide_marks_each_cell_and_fades_out_when_deleted()
    {
        using var fx = new EffectFixture();
        var guide = EffectManager.CreateRouteGuide(new List<Game.Dungeon.GridPos> { new(1, 1), new(2, 1), new(3, 2) })!;
        Assert.Equal(3, guide.m_fxGuideObjects.Count);
        var one = EffectManager.CreateRouteGuide(new List<Game.Dungeon.GridPos> { new(1, 1) })!;
        // Names count from 001 within each guide, so this second guide starts again.
        Assert.Equal("FX_Guide_001", one.m_fxGuideObjects[0].Name);
        guide.Delete();
        fx.Step(5);
        Assert.False(guide.IsAlive());
        EffectManager.CreateAttackGuide(new List<Game.Dungeon.GridPos> { new(1, 1), new(1, 2) }, 0.1f);
        fx.Step(5);
        var attack = Objects.FindFirst<FXGuideAttack>();
        Assert.NotNull(attack);
        Assert.True(fx.Host.RunUntil(() => !attack!.IsAlive(), 30));
    }
}
