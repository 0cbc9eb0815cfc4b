using Engine.Device;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Monsters;
using Game.Tests.Monsters;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>A card chosen as the player chooses it, by its icon in the bag and the item window's Use button, on a real stage.</summary>
[Collection("Stage play")]
public sealed class CardUseTests
{
    /// <summary>Frames the card use may take before the next choice; the mimic's card, the longest, takes some 650.</summary>
    private const int CardFrames = 3000;

    // the mimic's card calls the card monster of a species the stage offers, which plays its own card inside it;
    // the self-buff card and the first species (the mimic's fallback) are among the longest it can draw
    [Theory]
    [InlineData(EMonster.MO_001_SSW_001, EMonster.INVALID)]
    [InlineData(EMonster.MO_033_TNK_001, EMonster.MO_032_ASR_001)]
    [InlineData(EMonster.MO_033_TNK_001, EMonster.MO_001_SSW_001)]
    public void A_card_used_from_the_item_window_ends_and_hands_the_turn_back(EMonster species, EMonster drawn)
    {
        var saved = new Dictionary<MonsterData.MonsterInfo, int>();
        try
        {
            using var run = new StageRun(1, 7).ToFirstChoice();
            if (drawn != EMonster.INVALID)
            {
                // the stage offers only the drawn species, or none at all for the fallback
                foreach (var row in MonsterData.s_monsterDataList)
                {
                    saved[row] = row.m_firstAppearStage;
                    row.m_firstAppearStage = row.m_id == drawn && drawn != Monster033TNK.TransMonsterFallbackID ? 0 : 999;
                }
            }
            var bag = run.Game!.ItemMenuClass!;
            var card = ItemData.GetItemInfoNew(MonsterFixture.Row(species).m_dropCardID)!;
            var icon = bag.GetItemSlotItemIconClass(bag.AddItemSlot(card, true, false))!;
            var window = bag.ItemWindowClass!;
            icon.OnClickItemIcon();
            Assert.True(window.IsOpen && window.IsButtonShown(UIItemWindow.EButtonType.Use));
            window.OnClickButtons((int)UIItemWindow.EButtonType.Use);

            var player = run.Player!;
            Monster033TNK? mimic = null;
            int turn = run.Play.Turn;
            bool back = run.StepUntil(() =>
            {
                mimic ??= player.Owner.GetComponentInChildren<Monster033TNK>();
                return run.Play.Turn > turn && run.IsChoosing;
            }, CardFrames);

            Assert.True(back, $"the card never ended: state {run.Game.State}, player {player.State}, card {player.CardUseState}; "
                + string.Join(" | ", Diagnostics.Snapshot().Where(e => e.Level != DiagnosticLevel.Info).Select(e => e.Source + ": " + e.Message)));
            Assert.Equal(CharacterBase.ECardUseState.NONE, player.CardUseState);
            Assert.DoesNotContain(bag.ItemSlotItemIcons, i => ReferenceEquals(i.ItemInfo, card));
            Assert.True(player.IsVisible);
            if (species == EMonster.MO_033_TNK_001)
            {
                Assert.NotNull(mimic);
                Assert.Equal(drawn, mimic!.m_skillTransMonsterClass?.GetMonsterID());
                Assert.False(mimic.IsAlive);
            }
            Assert.Empty(Diagnostics.Errors());
        }
        finally
        {
            foreach (var (row, stage) in saved) row.m_firstAppearStage = stage;
        }
    }
}
