/*
 * Steps the monster's health bar, the in-game HUD and the stage banner through time and checks
 * what they show at chosen moments. The health bar is advanced by hand in steps of 0.01 seconds,
 * while the HUD and the banner run on host frames, 30 to the second. Both gauges follow one
 * pattern: on a hit the main fill drops at once, and a second, damage fill waits about half a
 * second before it slides after it. The tests change hit points or gold, step to a moment before,
 * during or after the slide, and compare the fills.
 */
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Tests.Data;

namespace Game.Tests.IngameUI;

/// <summary>The monster's bar: the gauge at once, the damage bar after its wait.</summary>
public sealed class HPBarTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly UIHPBar m_bar;
    private readonly CharacterBase.CharacterParams m_params = new();

    public HPBarTests()
    {
        m_host.Start(null);
        m_bar = Objects.Create("Bar").AddComponent<UIHPBar>();
        m_params.HPMax = 100;
        m_params.HP = 100;
        // The bar keeps reading this object, so the tests change m_params and call UpdateHP
        // instead of passing new values.
        m_bar.SetParams(m_params, null);
    }

    public void Dispose() => m_host.Dispose();

    private void Run(float seconds)
    {
        // Rounded because the float division can land just below a whole number, and a plain cast
        // would then lose a step. 0.49 seconds gives 49 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.01f); i++) m_bar.Step(0.01f);
    }

    [Fact]
    public void A_hit_drops_the_gauge_and_the_damage_bar_follows_after_half_a_second()
    {
        m_params.HP = 40;
        m_bar.UpdateHP(true);
        Assert.Equal(0.4f, m_bar.m_hpGaugeFillAmount, 3);
        // Still inside the wait, so the damage fill stands at its old 1 while the gauge already
        // shows 40 of 100.
        Run(0.49f);
        Assert.Equal(1f, m_bar.m_hpGaugeDamageFillAmount, 3);
        // 0.69 seconds after the hit the damage fill is caught halfway between 1 and 0.4. After
        // 0.89 it has arrived, and the timer is back at its idle value of -1.
        Run(0.2f);
        Assert.InRange(m_bar.m_hpGaugeDamageFillAmount, 0.55f, 0.7f);
        Run(0.2f);
        Assert.Equal(0.4f, m_bar.m_hpGaugeDamageFillAmount, 3);
        Assert.Equal(-1f, m_bar.m_amountTimer);
    }

    /// <summary>
    /// In the first row even the gauge stays at 1, so the tiny change isn't drawn. In the second
    /// the effect is switched off, and both fills jump to 0.5 together.
    /// </summary>
    [Theory]
    [InlineData(100, 99, true, 1f, 1f)]   // less than 1 %: nothing
    [InlineData(100, 50, false, 0.5f, 0.5f)] // no effect: no lag
    public void Small_changes_and_plain_refreshes_show_no_lag(int max, int hp, bool effect, float gauge, float damage)
    {
        m_params.HPMax = max;
        m_params.HP = hp;
        m_bar.UpdateHP(effect);
        m_bar.Step(0.01f);
        Assert.Equal(gauge, m_bar.m_hpGaugeFillAmount, 3);
        Assert.Equal(damage, m_bar.m_hpGaugeDamageFillAmount, 3);
    }

    [Fact]
    public void A_heal_after_damage_raises_the_damage_bar_to_the_gauge_after_the_wait()
    {
        m_params.HP = 20;
        // Without the effect both fills go to 0.2 at once, which gives the heal a settled starting
        // point.
        m_bar.UpdateHP(false);
        m_params.HP = 60;
        m_bar.UpdateHP(true);
        Run(0.45f);
        Assert.Equal(0.2f, m_bar.m_hpGaugeDamageFillAmount, 3);
        Run(0.4f);
        Assert.Equal(0.6f, m_bar.m_hpGaugeDamageFillAmount, 3);
    }
}

/// <summary>The HUD over a run record and a placeholder player, stepped at the fixed 30 frames a second.</summary>
public sealed class IngameHudTests : IDisposable
{
    private readonly DataTestHost m_data = new();
    private readonly UIIngameHUD m_hud;
    private readonly Player m_player;

    public IngameHudTests()
    {
        // Stage data must be loaded before SetPlayStage, which fills the m_stageInfo used below.
        StageData.Init();
        TextData.Init(1);
        // Lets an exception thrown in a component's hook fail the test instead of being held back
        // by the host.
        m_data.Host.Context.RethrowHookExceptions = true;
        var run = m_data.Data.IngamePlayData;
        run.m_stageID = 1;
        run.SetPlayStage(1);
        run.m_stageInfo!.m_loveNum = 3;
        run.m_stageInfo.m_hp = 30;
        var sys = Objects.Create("System");
        var players = sys.AddComponent<PlayerManager>();
        m_player = PlaceholderCharacter.Create<Player>(null, "PC_001_MTG", true, new Color(0.3f, 0.5f, 1f));
        m_player.Params.HPMax = 30;
        m_player.Params.HP = 30;
        // Set by hand, before the HUD is built, so that the HUD finds a player whose hit points it
        // can show.
        players.m_playerClass = m_player;
        var canvas = Objects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        m_hud = UIIngameHUD.CreateFromTemplate(canvas.Transform);
        m_hud.Create();
        Step(1);
    }

    public void Dispose()
    {
        m_data.Dispose();
        // Loads the stage data afresh, because the constructor overwrote values in the run's stage
        // info.
        StageData.Init();
    }

    private void Step(int frames) => m_data.Host.Step(frames);

    /// <summary>
    /// Half a frame goes to the even number, as MathF.Round does: 0.25 seconds are 7.5 frames and
    /// give 8.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * 30f);

    /// <summary>
    /// Each value has several text objects, of which exactly one may be visible. Single throws if
    /// none or more than one is.
    /// </summary>
    private string Shown(UIText?[] texts) => texts.Single(t => t != null && t.Owner.ActiveInHierarchy)!.Text;

    [Fact]
    public void A_hit_shows_at_once_and_the_damage_bar_slides_after_its_wait()
    {
        m_player.Params.HP = 20;
        Step(1);
        Assert.Equal(2f / 3f, m_hud.m_loveGaugeFillAmount, 3);
        Assert.Equal(2f / 3f, m_hud.m_loveGaugeLowImage!.FillAmount, 3);
        Assert.Equal("20", Shown(m_hud.m_loveTexts));
        Step(Frames(0.45f));
        Assert.Equal(1f, m_hud.m_loveGaugeDamageFillAmount, 3);
        Step(Frames(0.4f));
        Assert.Equal(2f / 3f, m_hud.m_loveGaugeDamageFillAmount, 3);
    }

    [Fact]
    public void A_heal_during_the_wait_rises_only_after_it_and_the_damage_bar_follows()
    {
        m_player.Params.HP = 15;
        Step(1);
        m_player.Params.HP = 27;
        // 15 of 30 set the gauge to 0.5. The heal to 27 comes one frame later, still within the
        // wait, so the gauge holds at 0.5 and reaches 0.9 only at the end.
        Step(Frames(0.3f));
        Assert.Equal(0.5f, m_hud.m_loveGaugeFillAmount, 3);
        Step(Frames(0.25f));
        Assert.InRange(m_hud.m_loveGaugeFillAmount, 0.5f, 0.9f);
        Assert.Equal(m_hud.m_loveGaugeFillAmount, m_hud.m_loveGaugeDamageFillAmount, 3);
        Step(Frames(0.3f));
        Assert.Equal(0.9f, m_hud.m_loveGaugeFillAmount, 3);
    }

    /// <summary>
    /// The limit is a third of the maximum, inclusive: 10 of 30 counts as low and 11 doesn't.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Low_hit_points_pulse_the_gauge_and_show_the_overlay(int hp, bool low)
    {
        m_player.Params.HP = hp;
        var alphas = new List<float>();
        // The pulse changes the alpha over time, so a single frame could show it near full. Ten
        // frames are sampled and one below 0.9 is enough.
        for (int i = 0; i < 10; i++)
        {
            Step(1);
            alphas.Add(m_hud.m_loveGaugeImage!.Color.A);
        }
        Assert.Equal(low, m_hud.m_hpLowEffectLawImage!.Owner.ActiveSelf);
        Assert.Equal(low, alphas.Any(a => a < 0.9f));
    }

    [Fact]
    public void Love_reads_collected_over_target_and_gold_counts_from_the_value_shown()
    {
        var run = m_data.Data.IngamePlayData;
        Assert.Equal("0/3", Shown(m_hud.m_missionLoveTexts));
        Assert.Equal("30", Shown(m_hud.m_loveMaxTexts));
        run.AddLoveCount(1);
        // Each new amount arrives three frames after the last, before the count has caught up. The
        // number must go on from where it stands and end at the last amount, 1,500.
        foreach (int gold in new[] { 400, 900, 1500 })
        {
            run.m_stageGetGold = gold;
            m_hud.UpdateCount();
            Step(3);
        }
        Assert.Equal("1/3", Shown(m_hud.m_missionLoveTexts));
        Assert.InRange(m_hud.m_goldNum, 1, 1499);
        Step(Frames(0.6f));
        Assert.Equal("1,500", Shown(m_hud.m_goldTexts));
    }

    [Fact]
    public void The_floor_text_names_the_world_and_the_floor()
    {
        string world = StageData.WorldID2WorldName(StageData.StageID2WorldID(1));
        Assert.NotEmpty(world);
        Assert.StartsWith(world + " ", m_hud.m_floorText!.Text, StringComparison.Ordinal);
        // The floor number is wrapped in markup, whose digits could match by accident, so the tags
        // are stripped first.
        Assert.Contains(StageData.StageID2FloorNum(1).ToString(System.Globalization.CultureInfo.InvariantCulture), TextLayout.StripTags(m_hud.m_floorText.Text), StringComparison.Ordinal);
    }
}

/// <summary>The stage banner.</summary>
public sealed class StageTitleTests : IDisposable
{
    private readonly DataTestHost m_data = new();

    public StageTitleTests()
    {
        StageData.Init();
        TextData.Init(1);
    }

    public void Dispose() => m_data.Dispose();

    [Fact]
    public void The_banner_fades_in_holds_fades_out_and_goes_in_three_seconds()
    {
        m_data.Data.IngamePlayData.m_stageID = 1;
        var title = UIStageTitle.Create(null);
        var group = title.m_rootGroup!;
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(TextData.GetText(StageData.GetStageInfo(1)!.m_stageNameKey), title.m_stageTitleText!.Text);
        // Frame 30 is one second in, with the banner fully shown. Frame 80, about 2.7 seconds,
        // falls in the fade-out, and by frame 100 the object is destroyed.
        m_data.Host.Step(30);
        Assert.Equal(1f, group.Alpha, 2);
        m_data.Host.Step(50);
        Assert.True(title.IsAlive());
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        m_data.Host.Step(20);
        Assert.False(title.IsAlive());
    }

    [Fact]
    public void A_stage_outside_the_worlds_shows_the_floor_without_a_world_name()
    {
        // 9999 belongs to no world, so the world name is empty and the text starts with the space
        // that would follow it.
        string text = UIStageTitle.FloorText(9999, 80, 96);
        Assert.StartsWith(" ", text, StringComparison.Ordinal);
    }
}
