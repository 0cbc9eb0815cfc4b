/*
 * Starts single debug scenes in a headless host, drives them by taps and frame steps, and checks
 * the state they leave in the game's singletons. Each test calls Start with a scene name, waits
 * with RunUntil for a readiness condition, and only then taps or asserts. Folders, start options,
 * diagnostics, logging and ads are process-wide, so Start sets up what a scene needs and Dispose
 * puts back or resets what a later test could trip over. Taps are given as overlay rectangles,
 * which Centre turns into screen points.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Checks;
using Game.Debug;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Tests.Debug;

/// <summary>The debug scenes started on their own, as a developer opens them: the menu's stage jump, the template load, the sleeping monsters.</summary>
public sealed class DebugToolsSceneTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-debug-").FullName;
    /// <summary>
    /// Read when the test object is built, before a test body can change the option, so Dispose has
    /// the earlier values to put back.
    /// </summary>
    private readonly int m_savedStage = StartOptions.DirectStageID;
    private readonly int? m_savedSeed = StartOptions.DirectStageSeed;
    private HeadlessHost? m_host;

    public void Dispose()
    {
        // The host goes first, while its folder still exists; the folder is deleted last, once the
        // scene can no longer use it.
        m_host?.Dispose();
        StartOptions.DirectStageID = m_savedStage;
        StartOptions.DirectStageSeed = m_savedSeed;
        Log.Enabled = true;
        AdService.Reset();
        Directory.Delete(m_folder, recursive: true);
    }

    private HeadlessHost Start(string scene)
    {
        // Folders and scene registration must precede the start, since the scene is looked up by
        // name and may read its files at once. Clearing the diagnostics makes a later check of the
        // errors speak for this run alone.
        Platform.SetFolders(m_folder, Path.Combine(m_folder, "cache"));
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        SmokeScenes.RegisterAll();
        // Kept in the field before the scene starts, so Dispose still closes the host when the
        // start throws. With rethrowing on, an exception in a scene's hook fails the test instead
        // of passing unseen.
        m_host = new HeadlessHost();
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(scene);
        return m_host;
    }

    private static Vector2 Centre(DebugManager overlay, Rect r)
    {
        // Overlay rectangles have their own coordinates, so the rectangle is converted first and
        // its middle taken in screen units, where Tap expects it.
        var s = overlay.ToScreen(r);
        return new Vector2(s.X + s.Width / 2f, s.Y + s.Height / 2f);
    }

    [Fact]
    public void The_debug_menu_jumps_to_a_stage_row_by_taps_as_a_run_the_server_never_hears_of()
    {
        var host = Start(DebugMenuScene.SceneName);
        Assert.True(host.RunUntil(() => DebugManager.Instance is { Mode: DebugManager.EMode.MENU }, 600));
        var overlay = DebugManager.Instance!;
        Assert.Contains(nameof(DebugMenuDebugStageSelect), overlay.MenuNames);
        // the launcher's first drawing comes a frame after the mode
        host.Step(2);

        // The launcher stacks its entries one button height apart, so the entry at index 3 is
        // tapped three heights beyond the first. Looking the index up by name keeps the test right
        // when menus are added or reordered.
        int index = overlay.MenuNames.ToList().IndexOf(nameof(DebugMenuDebugStageSelect));
        var menuRect = DebugManager.DebugMenuRect;
        host.Tap(Centre(overlay, menuRect with { Y = menuRect.Y + index * DebugManager.s_buttonHeight }));
        var select = overlay.CurrentMenuObject?.GetComponent<DebugMenuDebugStageSelect>();
        Assert.NotNull(select);

        // the third world's first page: its second row
        var worlds = DebugMenuDebugStageSelect.Worlds().ToList();
        // Worlds stand three to a row under the heading, so the one at index 2 is the third column
        // of the first row.
        host.Tap(Centre(overlay, new Rect(480f, menuRect.Y + DebugManager.s_buttonHeight, 230f, DebugManager.s_buttonHeight)));
        Assert.Equal(worlds[2], select!.World);
        // every word of the page, the page's own name among them, stays whole within its box
        host.Step();
        var words = host.Context.GetSystem<Engine.UI.DebugGuiSystem>().UIDrawList.Commands.Where(c => c.Kind == Engine.UI.EUIDrawKind.Text).ToList();
        // The page count is a division rounded up: 11 rows at 5 to a page would give (11 + 4) / 5
        // = 3.
        Assert.Contains(words, c => c.Text == $"{worlds[2]} 1/{(DebugMenuDebugStageSelect.RowsOf(worlds[2]).Count + DebugMenuDebugStageSelect.PageSize - 1) / DebugMenuDebugStageSelect.PageSize}");
        Assert.All(words, c => Assert.True(c.Rect.X >= c.Clip.X - 0.5f && c.Rect.XMax <= c.Clip.XMax + 0.5f, $"'{c.Text}' {c.Rect} cut by {c.Clip}"));
        var row = DebugMenuDebugStageSelect.RowsOf(worlds[2])[1];
        // World rows rounded up, plus one for the heading: 7 worlds would take (7 + 2) / 3 = 3
        // rows, so top is 4 and the second stage row is tapped 7 heights down.
        int top = (worlds.Count + 2) / 3 + 1;
        host.Tap(Centre(overlay, new Rect(0f, menuRect.Y + (top + 3) * DebugManager.s_buttonHeight, 350f, DebugManager.s_buttonHeight)));

        // The tap alone must fill in the run, close the overlay and request the dungeon. This is
        // checked before the host runs on, as the scene change would hide what the tap itself did.
        var run = DataManager.Instance!.IngamePlayData;
        Assert.Equal(row.m_id, run.m_stageID);
        Assert.Equal(IngamePlayData.DebugStageCode, run.StageCode);
        Assert.Equal(DebugManager.EMode.NONE, overlay.Mode);
        Assert.False(select.IsAlive());
        Assert.Equal(SequenceManager.ESceneType.DungeonScene, SequenceManager.Instance!.NextScene);
        Assert.True(host.RunUntil(() => GameManager.Instance is { State: GameManager.EState.TURN_PLAYER_ACTION_SELECT }, 3000));
        Assert.Equal(row.m_id, DungeonManager.Instance!.CurrentStageInfo?.m_id);

        // in the stage the overlay's menus reach the player: a status for ten turns, and the menu closes after
        var status = overlay.OpenMenu(nameof(DebugMenuGamePlayerStatus))!;
        // The freshly opened menu gets a frame before it is tapped, and the tap gets one to take
        // effect before the player's statuses are read.
        host.Step();
        host.Tap(Centre(overlay, new Rect(0f, menuRect.Y + DebugManager.s_buttonHeight, 360f, DebugManager.s_buttonHeight)));
        host.Step();
        var player = PlayerManager.Instance!.PlayerClass!;
        // Single fails on two matches as well as on none, so a tap that is handled twice is caught
        // too.
        var added = Assert.Single(player.StatusList, s => s.CharacterStatus == DebugMenuGamePlayerStatus.PlayerStatuses[0]);
        Assert.Equal(DebugMenuGamePlayerStatus.StatusTurns, added.TurnLeft);
        Assert.False(status.IsAlive());
        Assert.Empty(Diagnostics.Errors());
    }

    [Fact]
    public void The_stage_select_offers_every_stage_row_once_and_refuses_an_id_without_a_row()
    {
        var host = Start(DebugMenuScene.SceneName);
        Assert.True(host.RunUntil(() => DebugManager.Instance is { Mode: DebugManager.EMode.MENU }, 600));
        // Both id lists are sorted before comparing, which ignores order but not number: a stage
        // offered twice or left out makes them differ.
        var offered = DebugMenuDebugStageSelect.Worlds().SelectMany(DebugMenuDebugStageSelect.RowsOf).Select(r => r.m_id).ToList();
        Assert.Equal(StageData.s_stageDataList.Select(r => r.m_id).Order(), offered.Order());

        // The refusal must also leave no scene change behind, hence the look at NextScene after
        // the false result.
        Assert.False(DebugMenuDebugStageSelect.StartStage(99999));
        Assert.Equal(SequenceManager.ESceneType.Invalid, SequenceManager.Instance!.NextScene);
    }

    [Fact]
    public void A_test_scene_loads_the_character_templates_itself_before_its_own_start()
    {
        var host = Start(nameof(DebugAnimationCheckScene));
        Assert.True(host.RunUntil(() => Objects.FindFirst<DebugAnimationCheckScene>() is { IsPrepared: true }, 3000));
        var scene = Objects.FindFirst<DebugAnimationCheckScene>()!;
        Assert.True(ResourceManager.Instance!.IsLoadCompletedCharacterPrefab());
        Assert.IsType<Player>(scene.m_characterClass);
        Assert.Equal(EDirection.UP, scene.m_characterClass!.Direction);
        Assert.NotEmpty(scene.m_swdInfos);
        // With no scene change requested, the templates were loaded within the test scene itself
        // and not by a detour through another.
        Assert.Equal(SequenceManager.ESceneType.Invalid, SequenceManager.Instance!.NextScene);
    }

    [Fact]
    public void The_monster_check_puts_every_monster_to_sleep_once_the_player_may_act()
    {
        // Set before the start, because the scene reads its start options while it comes up;
        // Dispose restores the earlier value.
        StartOptions.DirectStageID = 0;
        var host = Start(nameof(DebugMonsterCheckScene));
        Assert.True(host.RunUntil(() => DebugMonsterCheckScene.s_isInit, 3000));
        var monsters = Objects.FindAllWithTag(MonsterBase.ObjectTag).Select(o => o.GetComponent<MonsterBase>()).OfType<MonsterBase>().ToList();
        // Assert.All passes on an empty list, so the sleep check below means something only once a
        // monster is known to exist.
        Assert.NotEmpty(monsters);
        Assert.All(monsters, m => Assert.Contains(m.StatusList, s => s.CharacterStatus == ECharacterStatus.ST_102_MonsterSleep));
        Assert.Equal(IngamePlayData.DebugStageCode, DataManager.Instance!.IngamePlayData.StageCode);
    }

    [Fact]
    public void The_map_bench_shows_its_laid_floor_under_the_rig_with_nothing_opaque_over_it()
    {
        var host = Start(nameof(DebugMapGenerateScene));
        // Waiting for a laid tile as well as for IsPrepared keeps the tile loop below from passing
        // over an empty list.
        Assert.True(host.RunUntil(() => Objects.FindFirst<DebugMapGenerateScene>() is { IsPrepared: true, GroundList.Count: > 0 }, 600));
        var bench = Objects.FindFirst<DebugMapGenerateScene>()!;
        var cameras = Game.IngameUI.CameraManager.Instance!;
        Assert.Equal(Game.IngameUI.CameraManager.ECameraType.Other, cameras.CameraType);
        var camera = cameras.GameCameraClass!.MainCamera!;
        Assert.True(camera.Enabled);
        Assert.Same(camera, Engine.Rendering.Camera.Main);
        // every laid tile is in the rig's view
        var view = camera.Viewport;
        foreach (var tile in bench.GroundList)
        {
            // The viewport is in fractions of the screen, so pixels are divided by the screen
            // size: x = 225 on a screen 450 wide is 0.5.
            var p = camera.WorldToScreenPoint(tile.Pos);
            Assert.InRange(p.X / Screen.Width, view.X, view.X + view.Width);
            Assert.InRange(p.Y / Screen.Height, view.Y, view.Y + view.Height);
        }
        // the interface is painted after the 3-D view: no opaque fill of it may cover the screen's middle
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Collects names rather than a count, so a failure tells which image covers the view.
        // Inactive and see-through images are left out.
        var covering = Objects.FindAll<Engine.UI.UIImage>()
            .Where(g => g.IsActiveAndEnabled && g.Color.A > 0.99f && g.ScreenRect.Contains(middle))
            .Select(g => g.Owner.Name).ToList();
        Assert.Empty(covering);
    }

    [Theory]
    [InlineData("+", DebugEffectCheckScene.OrthSizeMin)]
    [InlineData("-", DebugEffectCheckScene.OrthSizeMax)]
    public void The_effect_check_zoom_buttons_ease_the_main_camera_to_their_size_and_set_the_effect_camera_at_once(string button, float size)
    {
        var host = Start(nameof(DebugEffectCheckScene));
        Assert.True(host.RunUntil(() => DebugManager.Instance != null && Game.IngameUI.CameraManager.Instance is { CameraType: Game.IngameUI.CameraManager.ECameraType.Ingame }, 600));
        host.Step(2);
        var rig = Game.IngameUI.CameraManager.Instance!.GameCameraClass!;
        float before = rig.MainCamera!.OrthographicSize;
        // If the camera already stood at the target size, the checks after the tap would prove
        // nothing about the easing.
        Assert.NotEqual(size, before, 3);
        var rect = button == "+" ? new Rect(560f, 1300f, 80f, 80f) : new Rect(560f, 1460f, 80f, 80f);
        host.Tap(Centre(DebugManager.Instance!, rect));
        Assert.Equal(size, rig.EffectCamera!.OrthographicSize, 3);
        Assert.NotEqual(size, rig.MainCamera.OrthographicSize, 3);
        // Steps are counted at thirty to the second, rounded up with one to spare: an easing of
        // 0.5 seconds would get 15 + 1 = 16.
        host.Step((int)MathF.Ceiling(DebugEffectCheckScene.ZoomSeconds * 30f) + 1);
        Assert.Equal(size, rig.MainCamera.OrthographicSize, 3);
    }
}
