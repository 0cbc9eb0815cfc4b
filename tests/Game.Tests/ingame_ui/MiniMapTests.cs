/*
 * Runs the mini-map on a headless engine and checks its statuses, its normal and wide modes, the
 * full-exploration effect and the release of its textures. The constructor builds a small scene
 * with the managers, the log, a player and the map; xUnit makes a new instance for each test, so
 * no map state carries over. A test calls the map, lets time pass with Wait or Step, and then
 * reads object flags, camera masks and the logged messages. Status changes are visible at once,
 * while the eye and camera changes are checked after a wait.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.IngameUI.UIIngameLog;
using static Game.IngameUI.UIMiniMap;

namespace Game.Tests.IngameUI;

/// <summary>The mini-map's statuses, modes and full-exploration effect on a headless engine.</summary>
public sealed class MiniMapTests : IDisposable
{
    private readonly HeadlessHost m_host = new(450, 975);
    private readonly UIMiniMap m_map;
    private readonly UIIngameLog m_log;
    private readonly Player m_player;

    /// <summary>
    /// The order matters: the log and the player are handed to their managers before the map is
    /// created, and the closing step lets the new components run a first frame before a test uses
    /// them. Hook exceptions are rethrown so that a failure inside a component fails the test.
    /// </summary>
    public MiniMapTests()
    {
        Diagnostics.EchoToStderr = false;
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        var sys = Objects.Create("System");
        sys.AddComponent<EffectManager>();
        var game = sys.AddComponent<GameManager>();
        m_log = sys.AddComponent<UIIngameLog>();
        game.m_uiIngameLogClass = m_log;
        var players = sys.AddComponent<PlayerManager>();
        m_player = PlaceholderCharacter.Create<Player>(null, "PC_001_MTG", true, new Color(0.3f, 0.5f, 1f));
        players.m_playerClass = m_player;
        m_map = UIMiniMap.Create(null);
        game.m_uiMiniMapClass = m_map;
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Time is turned into frames at 30 per second, rounded up with one frame more, so that at
    /// least the asked time has passed: 0.5 s gives 15 + 1 = 16 frames.
    /// </summary>
    private void Wait(float seconds) => m_host.Step((int)MathF.Ceiling(seconds * 30f) + 1);

    /// <summary>
    /// The types come in the order they were raised, so comparing the list also catches a message
    /// that is doubled, missing or out of place.
    /// </summary>
    private List<ELogType> Logged => m_log.m_raised.Select(r => r.Type).ToList();

    private UIMiniMapCamera NormalCamera => m_map.m_normalCameraObject!.GetComponent<UIMiniMapCamera>()!;

    /// <summary>
    /// A culling mask has one bit per layer, so layer 8, for example, is 1 &lt;&lt; 8 = 256. Masks
    /// of several layers are joined with |.
    /// </summary>
    private static int Bit(string layer) => 1 << Layers.NameToLayer(layer);

    [Fact]
    public void A_status_of_three_turns_ends_at_the_third_turn_end()
    {
        m_map.AddMapStatus(EMapStatus.EyeDrop, 3);
        Wait(0.1f);
        Assert.True(m_map.CheckMapStatus(EMapStatus.EyeDrop));
        Assert.True(m_map.m_fxIG030SusuClass!.Owner.ActiveSelf);
        m_map.OnTurnEnd();
        m_map.OnTurnEnd();
        Assert.Equal(1, m_map.MapStatusTurn);
        Assert.True(m_map.CheckMapStatus(EMapStatus.EyeDrop));
        // The count goes 3, 2, 1 and the status ends on this third call. Its effect object is
        // checked after a further 0.9 s, as it may still be fading out.
        m_map.OnTurnEnd();
        Assert.False(m_map.CheckMapStatus(EMapStatus.EyeDrop));
        Wait(0.9f);
        Assert.False(m_map.m_fxIG030SusuClass.Owner.ActiveSelf);
        Assert.Equal(new[] { ELogType.INGAME_LOG_MAP_EYE_DROP_01, ELogType.INGAME_LOG_MAP_EYE_DROP_02 }, Logged);
    }

    /// <summary>
    /// Zero turns means no limit rather than an immediate end, so the countdown must leave it
    /// alone; the end message is therefore absent from the log.
    /// </summary>
    [Fact]
    public void A_status_of_zero_turns_never_ends_by_counting()
    {
        m_map.AddMapStatus(EMapStatus.MapHide, 0);
        for (int i = 0; i < 20; i++) m_map.OnTurnEnd();
        Wait(1f);
        Assert.True(m_map.CheckMapStatus(EMapStatus.MapHide));
        Assert.Equal(new[] { ELogType.INGAME_LOG_MAP_HIDE_01 }, Logged);
    }

    [Fact]
    public void Hiding_the_map_closes_the_eye_and_both_cameras_until_the_status_ends()
    {
        m_map.AddMapStatus(EMapStatus.MapHide, 1);
        Wait(0.9f);
        Assert.True(m_map.m_fxIG029EyeClass!.Owner.ActiveSelf);
        // A mask of 0 draws no layer, so the map itself is blank, while the pointer camera still
        // shows two kinds of pointer.
        Assert.Equal(0, NormalCamera.m_minimapCamera!.CullingMask);
        Assert.Equal(Bit("MiniMapPointerLove") | Bit("MiniMapPointerPlayer"), NormalCamera.m_pointerCamera!.CullingMask);
        m_map.OnTurnEnd();
        Wait(0.9f);
        Assert.Equal(Bit("MiniMap"), NormalCamera.m_minimapCamera.CullingMask);
        Assert.False(m_map.m_fxIG029EyeClass.Owner.ActiveSelf);
        Assert.Equal(EMapStatus.Invalid, m_map.MapStatus);
        Assert.Equal(new[] { ELogType.INGAME_LOG_MAP_HIDE_01, ELogType.INGAME_LOG_MAP_HIDE_02 }, Logged);
    }

    [Fact]
    public void Eye_drops_replacing_a_hidden_map_open_it_again_first_and_keep_their_own_turns()
    {
        m_map.AddMapStatus(EMapStatus.MapHide, 5);
        Wait(0.9f);
        m_map.AddMapStatus(EMapStatus.EyeDrop, 2);
        // The new status holds from the call on, although the eye of the old one still has to
        // open. The hide's end message comes before the eye drop's own in the log.
        Assert.True(m_map.CheckMapStatus(EMapStatus.EyeDrop));
        Wait(0.9f);
        Assert.Equal(Bit("MiniMap"), NormalCamera.m_minimapCamera!.CullingMask);
        Assert.False(m_map.m_fxIG029EyeClass!.Owner.ActiveSelf);
        // The turns are those of the eye drops, 2, and not what was left of the 5 from hiding.
        Assert.Equal(2, m_map.MapStatusTurn);
        Assert.Equal(new[] { ELogType.INGAME_LOG_MAP_HIDE_01, ELogType.INGAME_LOG_MAP_HIDE_02, ELogType.INGAME_LOG_MAP_EYE_DROP_01 }, Logged);
    }

    [Fact]
    public void Full_exploration_plays_once_and_returns_to_show_after_a_second()
    {
        m_map.StartTouhaEffect();
        Assert.Equal(EState.TouhaEffect, m_map.State);
        // A second start while the effect runs is ignored, which the single log entry below
        // confirms.
        m_map.StartTouhaEffect();
        Assert.True(m_map.m_touhaImage!.ActiveSelf);
        Wait(0.5f);
        Assert.Equal(EState.TouhaEffect, m_map.State);
        Wait(0.6f);
        Assert.Equal(EState.Show, m_map.State);
        Assert.Equal(new[] { ELogType.INGAME_LOG_TOUHA }, Logged);
        Assert.True(m_map.m_touhaImage.ActiveSelf);
    }

    [Fact]
    public void The_wide_map_before_the_floor_leaves_its_camera_and_the_normal_map_keeps_following()
    {
        // No dungeon floor exists in this test, so there is no size to centre on, and the wide
        // camera must stay where it was.
        var wideAt = m_map.m_wideCameraObject!.Transform.Position;
        m_map.OnClickPlusButton();
        Assert.Equal(EMode.Wide, m_map.Mode);
        Assert.Equal(wideAt, m_map.m_wideCameraObject.Transform.Position);
        Assert.False(m_map.m_plusButton!.ActiveSelf);
        Assert.Equal(m_map.m_fullSortOrder, m_map.m_canvas!.SortOrder);
        // The player is moved while the wide map is open, to show that the normal camera goes on
        // following in that mode.
        m_player.Transform.Position = new Vector3(7f, 0f, -4f);
        m_host.Step();
        Assert.Equal(m_player.Transform.Position, m_map.m_normalCameraObject!.Transform.Position);
        m_map.OnClickWideMap();
        Assert.Equal(EMode.Nomal, m_map.Mode);
        Assert.False(m_map.m_widePanel!.ActiveSelf);
    }

    [Fact]
    public void The_wide_map_over_a_built_floor_centres_its_camera()
    {
        var dungeon = Objects.Create("Dungeon").AddComponent<DungeonManager>();
        var field = new Field();
        // The map text has six rows of six cells, enough to give the field a real size.
        field.CreateFieldMapData(MapData.ParseMapData(string.Join("\n", Enumerable.Repeat("0,1,1,1,1,0", 6)), "room"), null);
        dungeon.UseField(field, null);
        float height = m_map.m_wideCameraObject!.Transform.Position.Y;
        m_map.SetWideMode();
        var p = m_map.m_wideCameraObject.Transform.Position;
        var size = dungeon.FieldSize;
        // X grows with the columns and Z falls with the rows, hence the minus sign; the camera's
        // height is kept. A field of 12 by 8 would put it at X 6 and Z -4.
        Assert.Equal(new Vector3(size.Width * 0.5f, height, -size.Height * 0.5f), p);
        // With a width of zero the position check could pass without any centring, so the size is
        // checked too.
        Assert.True(size.Width > 0f);
    }

    [Fact]
    public void The_map_frees_the_pictures_its_cameras_draw_into_when_it_goes()
    {
        var pictures = new[] { m_map.m_normalImage!.Texture!, m_map.m_wideImage!.Texture! };
        Assert.Same(pictures[0], NormalCamera.m_minimapCamera!.TargetTexture);
        // The event is static and reports textures of any owner, so the list is filtered for the
        // map's two pictures at the end.
        var released = new List<RenderTexture>();
        void Seen(RenderTexture t) => released.Add(t);
        RenderTexture.Released += Seen;
        try
        {
            // Ordinary frames must release nothing, or the cameras would be drawing into freed
            // textures.
            m_host.Step(3);
            Assert.Empty(released);
            // the stage scene goes, and the map with it
            Objects.Destroy(m_map.Owner);
            m_host.Step();
        }
        finally
        {
            // The handler is removed even when a check fails, because a static event would keep it
            // alive for later tests.
            RenderTexture.Released -= Seen;
        }
        // each once: the window frees what it made for them
        Assert.Equal(pictures, released.Where(pictures.Contains));
    }
}
