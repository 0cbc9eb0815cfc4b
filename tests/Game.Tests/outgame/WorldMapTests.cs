/*
 * Enters the world map with user data set by hand and checks the scroll position, the clouds, the
 * world unlock and the return after time away. ToMap is the common path: it sets the data, changes
 * the scene, waits until the map scene has settled and then builds the menu itself. The scene
 * reads its wall clock from a static property, which the constructor replaces with a clock the
 * tests move and Dispose sets back to the system's. The cloud cycle counter is static as well and
 * carries over between visits.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Checks;
using Game.Debug;
using Game.Outgame;
using Game.Tests.App;
using Game.Tests.Data.Net;

namespace Game.Tests.Outgame;

/// <summary>The world map scene with a user state set by hand (no server behind it).</summary>
public sealed class WorldMapTests : IDisposable
{
    private readonly Booted m_boot = new Booted().ToTitle();
    private readonly FixedClock m_clock = new(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public WorldMapTests() => WorldMapScene.WallClock = m_clock;

    public void Dispose()
    {
        WorldMapScene.WallClock = TimeProvider.System;
        m_boot.Dispose();
    }

    /// <summary>
    /// The user data must be in place before the scene change and the menu's Create, which work
    /// from it. Pass a world as pendingUnlock to get a menu whose unlock effect has already
    /// started; with Invalid it is left out.
    /// </summary>
    private UIWorldMapMenu ToMap(int arriveStageID, EWorldID pendingUnlock = EWorldID.Invalid)
    {
        var data = DataManager.Instance!;
        data.UserData.m_arriveStageID = arriveStageID;
        data.UnlockEffectWorldID = pendingUnlock;
        // full tickets: the counter never asks the (absent) server
        data.UserData.m_ticketRecoveryTimeUTC = DateTime.MinValue;
        m_boot.Sequencer.ChangeScene(SequenceManager.ESceneType.WorldMapScene);
        // the home's first fetch finds no server: that takes real time, not frames
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!TouchScriptConditions.Holds("scene:WorldMapScene"))
        {
            Assert.True(DateTime.UtcNow < deadline, "the map never settled");
            // One frame and one millisecond per round let both the game and the failing connection
            // move on. The deadline is in real time, so a map that never settles fails the test
            // instead of hanging it.
            m_boot.Host.Step();
            Thread.Sleep(1);
        }
        // with no server the home stops at its first fetch, so the menu is set up here as the home would
        var menu = Templates.Get(HomeMenuManager.WorldMapMenuPrefabPath)!.Instantiate(null).GetComponent<UIWorldMapMenu>()!;
        menu.Create(_ => { });
        menu.UpdateWorldUnlock();
        if (pendingUnlock != EWorldID.Invalid) menu.UnlockWorldEffect(pendingUnlock);
        return menu;
    }

    /// <summary>
    /// Values are the last stage reached, the scroll position and the number of open worlds. With
    /// 28 reached the next stage is 29, which is in the second world, so two worlds are open. The
    /// loop expects image and cloud to be opposites: worlds below the count show their picture, the
    /// others their cloud.
    /// </summary>
    [Theory]
    [InlineData(0, -1218f, 1)]
    [InlineData(28, -1218f, 2)]
    [InlineData(95, -1400f, 3)]
    [InlineData(300, -1782f, 5)]
    public void The_map_opens_at_the_next_stage_s_world_with_the_reached_worlds_uncovered(int arrive, float y, int open)
    {
        var menu = ToMap(arrive);
        m_boot.Host.Step(2);
        Assert.Equal(y, menu.m_worldScrollViewContentRectTransform!.AnchoredPosition.Y);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i < open, menu.m_animationWorldImages[i]!.ActiveSelf);
            Assert.Equal(i >= open, menu.m_hideCloudClass[i]!.Owner.ActiveSelf);
        }
    }

    [Fact]
    public void Clouds_start_a_quarter_second_apart_and_the_cycle_carries_over_to_the_next_visit()
    {
        // The counter is static and may have been moved on by an earlier test, so it is set to
        // zero to make the delays below predictable.
        WorldMapCloud.s_waitTimeCount = 0;
        var menu = ToMap(0);
        // The delay is the counter times 0.25 seconds, and the counter wraps after four. Five
        // clouds therefore use 0, 1, 2, 3 and 0 and leave it at 1, which is why the first cloud of
        // the next visit starts at 0.25. The cloud of the open first world takes its turn as well.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0f }, menu.m_hideCloudClass.Select(c => c!.StartDelay));
        Assert.Equal(1, WorldMapCloud.s_waitTimeCount);
        m_boot.Host.Step(60);
        Assert.True(menu.m_hideCloudClass[1]!.IsBreathing);
        menu.m_hideCloudClass[1]!.KillScaleEffect();
        var scale = menu.m_hideCloudClass[1]!.Transform.LocalScale;
        m_boot.Host.Step(10);
        // Ten more frames without a change of scale show that the breathing has really stopped and
        // not just paused at this frame.
        Assert.Equal(scale, menu.m_hideCloudClass[1]!.Transform.LocalScale);

        m_boot.Sequencer.ChangeScene(SequenceManager.ESceneType.TitleScene);
        Assert.True(m_boot.Host.RunUntil(() => TouchScriptConditions.Holds("title"), 600));
        menu = ToMap(0);
        Assert.Equal(0.25f, menu.m_hideCloudClass[0]!.StartDelay);
    }

    /// <summary>
    /// The limit is exclusive: exactly 3600 seconds away keeps the map, and one second more leads
    /// to the title. The scheduled notification is gone after the return in both cases.
    /// </summary>
    [Theory]
    [InlineData(3600, false)]
    [InlineData(3601, true)]
    public void Back_after_more_than_an_hour_away_the_home_returns_to_the_title(int seconds, bool toTitle)
    {
        ToMap(30);
        LocalNotificationManager.AddSchedule("t", "m", 1, 600, LocalNotificationManager.ChannelID);
        Assert.NotEmpty(Engine.Notifications.LocalNotifications.Scheduled);
        m_boot.Host.Context.SendApplicationFocus(false);
        // The clock moves between losing and regaining focus, because the time away is the
        // difference between the two moments.
        m_clock.Now = m_clock.Now.AddSeconds(seconds);
        m_boot.Host.Context.SendApplicationFocus(true);
        Assert.Empty(Engine.Notifications.LocalNotifications.Scheduled);
        Assert.Equal(toTitle, WorldMapScene.IsChangeTitleSceneRunning());
        m_boot.Host.Step(60);
        Assert.Equal(toTitle, m_boot.Sequencer.NextScene == SequenceManager.ESceneType.TitleScene);
    }

    [Fact]
    public void A_world_unlock_uncovers_the_world_and_ignores_world_buttons_meanwhile()
    {
        var menu = ToMap(28, EWorldID.World_002_AK);
        var pressed = new List<EWorldID>();
        // ToMap gave the menu a callback that does nothing, so Create is called again to record
        // presses. The unlock effect must survive this second call, as the state check shows.
        menu.Create(pressed.Add);
        Assert.Equal(UIWorldMapMenu.EState.UnlockEffect, menu.State);
        menu.OnClickWorldButton((int)EWorldID.World_001_JJ);
        Assert.Empty(pressed);
        Assert.True(m_boot.Host.RunUntil(() => menu.State == UIWorldMapMenu.EState.Show, 300));
        Assert.False(menu.m_hideCloudClass[1]!.Owner.ActiveSelf);
        // The pending world is cleared once the effect is over, so a later visit does not play it
        // again.
        Assert.Equal(EWorldID.Invalid, DataManager.Instance!.UnlockEffectWorldID);
        menu.OnClickWorldButton((int)EWorldID.World_001_JJ);
        Assert.Equal(new[] { EWorldID.World_001_JJ }, pressed);
    }
}
