/*
 * Tests the effect service from id to removal: EffectManager finds a template by its path, creates
 * the effect hidden, shows it on a later frame and removes it when it ends or is deleted. Tests
 * build an EffectFixture, call EffectManager and step frames before looking, because showing and
 * removal happen in the frame loop. Further tests cover callbacks, the canvas layer with its
 * render texture, the touch ripple and the counter of live effects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.IngameUI;
using static Game.IngameUI.EffectBase;

namespace Game.Tests.IngameUI;

public class EffectServiceTests
{
    /// <summary>
    /// The loop includes both bounds, Invalid and Max, so the two ends of the range are tested too;
    /// both are listed in NoTemplate.
    /// </summary>
    public static TheoryData<EEffect> AllIds()
    {
        var data = new TheoryData<EEffect>();
        for (var id = EEffect.Invalid; id <= EEffect.Max; id++) data.Add(id);
        return data;
    }

    private static readonly EEffect[] NoTemplate = { EEffect.Invalid, EEffect.FX_uGUI_CM_001_001, EEffect.FX_uGUI_CM_002_001, EEffect.Max };

    [Theory]
    [MemberData(nameof(AllIds))]
    public void Every_id_has_its_folder_path_and_a_template_that_builds(EEffect id)
    {
        string path = EffectManager.GetPrefabPath(id);
        using var fx = new EffectFixture();
        if (NoTemplate.Contains(id))
        {
            Assert.Equal("", path);
            Assert.Null(EffectManager.GetPrefab(id));
            return;
        }
        string name = id.ToString();
        // The search for the underscore starts at index 3, past FX_, so FX_MO_036_TDR_Flame is cut
        // at index 5 and gives the folder FX_MO.
        string folder = name.StartsWith("FX_UGUI", StringComparison.Ordinal) ? "FX_UGUI" : name[..name.IndexOf('_', 3)];
        Assert.Equal("Effect/" + folder + "/" + name, path);
        var template = EffectManager.GetPrefab(id);
        Assert.NotNull(template);
        Assert.Same(template, EffectManager.GetPrefab(id));
        var obj = template!.Instantiate(null);
        Assert.True(obj.GetComponent<EffectBase>() != null || obj.GetComponent<FXIG031ItemCrack>() != null
            || obj.GetComponent<EffectUGuiLibraryItemIconMove>() != null, name);
    }

    /// <summary>
    /// Letter case counts: FX_UGUI has a folder, while the FX_uGUI id has none and yields an empty
    /// path.
    /// </summary>
    [Theory]
    [InlineData(EEffect.FX_MO_036_TDR_Flame, "Effect/FX_MO/FX_MO_036_TDR_Flame")]
    [InlineData(EEffect.FX_UI_001_Touch, "Effect/FX_UI/FX_UI_001_Touch")]
    [InlineData(EEffect.FX_UGUI_PP_Item_GetTrajectory, "Effect/FX_UGUI/FX_UGUI_PP_Item_GetTrajectory")]
    [InlineData(EEffect.FX_uGUI_CM_001_001, "")]
    public void The_last_matching_folder_wins(EEffect id, string path) => Assert.Equal(path, EffectManager.GetPrefabPath(id));

    [Fact]
    public void An_id_without_a_template_warns_and_gives_an_effect_that_has_already_ended()
    {
        using var fx = new EffectFixture();
        var effect = EffectManager.Create(EEffect.FX_uGUI_CM_001_001, Vector3.Zero);
        Assert.Contains(Diagnostics.Snapshot(), e => e.Level == DiagnosticLevel.Warning && e.Message.Contains("FX_uGUI_CM_001_001"));
        Assert.True(effect.IsCompleted);
        int calls = 0;
        // The effect is already complete, so setting the callback must run it at once, before a
        // frame passes.
        effect.SetCompletedCallback(() => calls++);
        Assert.Equal(1, calls);
        fx.Step();
        Assert.False(effect.IsAlive());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 15)]
    public void A_delayed_effect_shows_after_its_delay_and_never_in_the_frame_of_the_call(float delay, int framesToShow)
    {
        using var fx = new EffectFixture();
        var effect = EffectManager.Create(EEffect.FX_IG_001_AttackHit, new Vector3(1, 0, 2), null, delay);
        Assert.False(effect.Owner.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 2), effect.Transform.Position);
        // At 30 frames a second a delay of 0.5 s takes 15 frames: the effect must still be hidden
        // after 14 and shown after one more. With no delay it is hidden right after the call and
        // shown after one frame.
        fx.Step(framesToShow - 1);
        Assert.False(effect.Owner.ActiveSelf);
        fx.Step();
        Assert.True(effect.Owner.ActiveSelf);
        Assert.True(effect.m_particeArray!.All(p => p.IsPlaying));
    }

    [Fact]
    public void A_one_shot_effect_calls_back_once_and_is_gone_after_its_particles()
    {
        using var fx = new EffectFixture();
        var effect = EffectManager.Create(EEffect.FX_IG_002_CriticalHit, Vector3.Zero);
        int calls = 0;
        bool aliveAtCall = false;
        // Records whether the effect still lives inside the callback, since its removal must come
        // after the call and not before.
        effect.SetCompletedCallback(() => { calls++; aliveAtCall = effect.IsAlive(); });
        Assert.True(fx.Host.RunUntil(() => !effect.IsAlive(), fx.Frames(EffectTemplates.Book[EEffect.FX_IG_002_CriticalHit].Length + 1f)));
        fx.Step(10);
        Assert.Equal(1, calls);
        Assert.True(aliveAtCall);
        Assert.Null(effect.m_effectClassRef);
    }

    [Fact]
    public void Delete_removes_after_its_delay_without_the_callback()
    {
        using var fx = new EffectFixture();
        var effect = EffectManager.Create(EEffect.FX_ST_001_Sleep, Vector3.Zero);
        int calls = 0;
        effect.SetCompletedCallback(() => calls++);
        fx.Step(2);
        EffectManager.Delete(effect, 0.3f);
        // Stops two frames short of the delay, where the effect must still live; the three steps
        // below end one frame past it.
        fx.Step(fx.Frames(0.3f) - 2);
        Assert.True(effect.IsAlive());
        fx.Step(3);
        Assert.False(effect.IsAlive());
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Effects_without_particles_go_on_their_first_shown_frame_and_looping_ones_stay()
    {
        using var fx = new EffectFixture();
        // An effect without particles has nothing to wait for, so it completes and calls back,
        // while the looping system beside it has to outlast 300 more frames.
        var empty = Objects.Create("Empty").AddComponent<EffectBase>();
        int calls = 0;
        empty.SetCompletedCallback(() => calls++);
        var looping = Objects.Create("Looping");
        looping.AddComponent<ParticleSystem>(p => { p.Loop = true; p.EmissionRate = 5f; });
        var kept = looping.AddComponent<EffectBase>();
        fx.Step(2);
        Assert.False(empty.IsAlive());
        Assert.Equal(1, calls);
        fx.Step(300);
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void A_hidden_effect_stays_hidden_when_its_parent_is_shown_again()
    {
        using var fx = new EffectFixture();
        var parent = Objects.Create("Parent");
        var effect = EffectManager.Create(EEffect.FX_ST_002_Poison, Vector3.Zero, parent.Transform);
        // The effect is created hidden, so this step shows it first; the hide below is then the
        // caller's own and must survive the toggling of the parent.
        fx.Step();
        effect.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        fx.Step();
        Assert.False(effect.Owner.ActiveSelf);
        effect.SetActive(true);
        Assert.True(effect.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_path_effect_turns_the_callers_points_into_layer_points_and_ends_at_the_last()
    {
        using var fx = new EffectFixture();
        var points = new[] { new Vector3(100, 200, 5), new Vector3(400, 900, 0) };
        var effect = EffectManager.CreateOnCanvasPath(EEffect.FX_IG_022_MIS_001_Get_Trajectory, points, 1f, null, 0f);
        // The call overwrites the caller's array in place with the converted points, so the end
        // point has to be read from the array after the call.
        Assert.NotEqual(new Vector3(100, 200, 5), points[0]);
        Assert.Equal(EffectManager.CanvasEffectLayer, effect.Owner.Layer);
        int calls = 0;
        effect.SetCompletedCallback(() => calls++);
        var last = points[1];
        Vector3 seen = default;
        // The position is recorded only while the effect lives, so seen keeps the last place
        // before removal. The path takes 1 s, and 60 frames allow twice that at 30 a second.
        Assert.True(fx.Host.RunUntil(() => { if (effect.IsAlive()) seen = effect.Transform.Position; return !effect.IsAlive(); }, 60));
        Assert.Equal(1, calls);
        Assert.True(Vector3.Distance(seen, last) < 0.05f);
    }

    [Fact]
    public void A_tap_makes_the_ripple_of_the_current_kind_on_the_effect_layer()
    {
        using var fx = new EffectFixture();
        EffectManager.SetUITouchEffectIngame(false);
        fx.Host.Tap(new Vector2(200, 300));
        var ripples = LiveHidden().Where(e => e.EffectID == EEffect.FX_UI_001_Touch).ToList();
        Assert.Single(ripples);
        Assert.Equal(EffectManager.CanvasEffectLayer, ripples[0].Owner.Layer);
    }

    /// <summary>
    /// Inactive objects are included because a new effect stays hidden until a later frame and
    /// would otherwise be missed.
    /// </summary>
    private static IEnumerable<EffectBase> LiveHidden() =>
        EngineContext.Current.SceneManager.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<EffectBase>(includeInactive: true));

    [Fact]
    public void The_love_burst_carries_the_love_count()
    {
        using var fx = new EffectFixture();
        // The cast fails the test unless this id builds its own class; the count passed below must
        // end up in the first burst.
        var effect = (EffectIG012Mis001Get)EffectManager.Create(EEffect.FX_IG_012_MIS_001_Get, Vector3.Zero);
        effect.Create(17, effect, null);
        Assert.Equal(17, effect.m_particleSystem!.Bursts[0].Count);
    }

    [Fact]
    public void The_live_effect_counter_follows_creation_and_removal()
    {
        using var fx = new EffectFixture();
        // The counter is static and may not start at zero, so the checks are relative: two created
        // give before + 2, and one deleted leaves before + 1.
        int before = EffectBase.LiveCount;
        var a = EffectManager.Create(EEffect.FX_ST_004_Fast, Vector3.Zero);
        EffectManager.Create(EEffect.FX_ST_005_Slow, Vector3.Zero);
        Assert.Equal(before + 2, EffectBase.LiveCount);
        EffectManager.Delete(a);
        fx.Step();
        Assert.Equal(before + 1, EffectBase.LiveCount);
        Assert.Contains(Diagnostics.ReadCounters(), c => c.Name == "live effects" && c.Value == before + 1);
    }

    [Fact]
    public void A_new_window_size_makes_the_effect_layer_anew_and_frees_the_old_one()
    {
        using var fx = new EffectFixture(450, 976);
        var first = fx.Effects.m_canvasEffectRenderTexture!;
        var released = new List<RenderTexture>();
        void Seen(RenderTexture t) => released.Add(t);
        // The event is static, so the finally block removes the handler even when a check fails;
        // left in place, it would go on gathering released textures after the test.
        RenderTexture.Released += Seen;
        try
        {
            fx.Step(2);
            Assert.Empty(released);
            fx.Host.Context.Screen.Width = 600;
            fx.Step();
            var second = fx.Effects.m_canvasEffectRenderTexture!;
            // The layer has half the window's size: 600 by 976 gives 300 by 488. One step after
            // the change the old texture must have been released, and just once.
            Assert.Equal((300, 488), (second.Width, second.Height));
            Assert.Equal(new[] { first }, released);
            // and the service's own layer goes with the service
            Objects.Destroy(fx.Effects);
            fx.Step();
            Assert.Equal(new[] { first, second }, released);
        }
        finally
        {
            RenderTexture.Released -= Seen;
        }
    }
}
