/*
 * Boots the dungeon scene of stage 1 with a fixed seed and measures where marks and bars end up
 * once the camera has come to rest. The constructor sets the static start options, starts the
 * scene and steps it to the player's first action choice. One test projects each item mark to the
 * screen and casts a ray back from that point. The other compares world heights of HP bars and
 * sleep marks with the monster's data row.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using Game.Tests.App;

namespace Game.Tests.IngameUI;

/// <summary>
/// What floats over the floor is drawn over its own cell from the game camera: the heart or star of
/// an item lying there takes a tap to that item's cell, the HP bar hangs at its row's height and a
/// sleeping monster's mark sits just over its bar.
/// </summary>
[Collection("Stage play")]
public sealed class StageMarkPlacementTests : IDisposable
{
    private readonly Booted m_boot = new();

    public StageMarkPlacementTests()
    {
        // The start options are static, so they have to be set before the host starts the scene,
        // and Dispose puts them back for whatever runs next.
        StartOptions.DirectStageID = 1;
        StartOptions.DirectStageSeed = 7;
        GameManager.ResetStageMusic();
        m_boot.Host.Start(nameof(SequenceManager.ESceneType.DungeonScene));
        Assert.True(m_boot.Host.RunUntil(() => GameManager.Instance?.State == GameManager.EState.TURN_PLAYER_ACTION_SELECT, 900));
        // the camera settles on the player
        m_boot.Host.Step(60);
    }

    public void Dispose()
    {
        StartOptions.DirectStageID = 0;
        StartOptions.DirectStageSeed = null;
        m_boot.Dispose();
    }

    [Fact]
    public void A_tap_on_the_mark_over_a_lying_item_reaches_the_items_cell()
    {
        var cam = Camera.Main!;
        var items = DungeonManager.Instance!.ItemClassList.Where(i => i.GlitterEffect.IsAlive() && i.GlitterEffect!.Owner.ActiveInHierarchy).ToList();
        Assert.Contains(items, i => i.ItemInfo?.Category == EItemCategory.MISSION_ITEM);
        int onScreen = 0;
        foreach (var item in items)
        {
            var mark = item.GlitterEffect!.GetComponentsInChildren<EffectShape>(includeInactive: true).Single();
            var at = cam.WorldToScreenPoint(mark.Transform.Position);
            // A mark outside the screen cannot be tapped, so it is skipped; the count after the
            // loop stops the test from passing when every mark was skipped.
            if (at.X < 0 || at.Y < 0 || at.X > Engine.Device.Screen.Width || at.Y > Engine.Device.Screen.Height) continue;
            onScreen++;
            var hit = TouchUtil.GetRaycastHitObject(at);
            Assert.NotNull(hit);
            Assert.Equal(item.Grid, Field.Pos2Grid(hit!.Transform.Position));
        }
        Assert.True(onScreen > 0, "an item lies in view");
    }

    [Fact]
    public void HP_bars_hang_at_their_rows_height_and_sleep_marks_just_over_them()
    {
        var monsters = DungeonManager.Instance!.EnemyClassList;
        Assert.NotEmpty(monsters);
        foreach (var m in monsters)
        {
            var row = MonsterData.GetMonsterInfo(m.GetMonsterID())!;
            float bar = m.HPBarClass!.Transform.Position.Y - m.Transform.Position.Y;
            // The row's height is in the monster's local units, so it is multiplied by the world
            // scale: a height of 2 at scale 0.5 hangs 1 above the feet.
            Assert.Equal(row.m_hpBarHeight * m.Transform.LossyScale.Y, bar, 3);

            // Only a monster that is still awake is put to sleep; the two steps afterwards give
            // the mark time to take its place.
            if (!m.CheckStatus(ECharacterStatus.ST_101_MonsterNap)) m.SetMonsterNap();
            m_boot.Host.Step(2);
            var zed = m.Owner.GetComponentsInChildren<EffectShape>(includeInactive: true)
                .Single(s => s.Part?.Shape == EFxShape.Zed && s.GetComponentInParent<EffectBase>()?.EffectID == EffectBase.EEffect.FX_ST_101_MonsterNap);
            float mark = zed.Transform.Position.Y - m.Transform.Position.Y;
            Assert.InRange(mark, bar + 0.15f, bar + 0.5f);
        }
    }
}
