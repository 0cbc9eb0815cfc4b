using Game.Battle;
using Game.Data;
using Game.Checks;
using Game.Debug;
using Game.Tests.Battle;
using static Game.Checks.PlayBotBag;

namespace Game.Tests.Debug;

/// <summary>The bot's bag rules on the first stage's first choice, with the bag and the player's HP set per case.</summary>
public sealed class PlayBotBagTests
{
    private const int Umbrella = 1, WoodenSword = 2, Bag = 1001, Cloth = 2001, RiceBall = 4001, Dumplings = 4002, Hamburger = 4003;
    private const int SootPuffCard = 6001, RevivalCard = 6014;

    /// <summary>HP lost from the maximum (or, below 0, HP left), monster beside, worn sword, bag; the use and the item chosen.</summary>
    public static TheoryData<int, bool, bool, int[], EUse, int> Cases => new()
    {
        { 0, false, false, new[] { Dumplings }, EUse.None, 0 },
        { 9, false, false, new[] { Dumplings }, EUse.None, 0 },
        { 10, false, false, new[] { Dumplings }, EUse.Eat, Dumplings },
        // the largest heal that fits, not the first in the bag
        { 12, false, false, new[] { RiceBall, Dumplings, Hamburger }, EUse.Eat, Dumplings },
        // at half HP even a heal that does not fit
        { -15, false, false, new[] { Hamburger }, EUse.Eat, Hamburger },
        { -16, false, false, new[] { Hamburger }, EUse.None, 0 },
        { 0, true, false, new[] { SootPuffCard }, EUse.Card, SootPuffCard },
        { 0, false, false, new[] { SootPuffCard }, EUse.None, 0 },
        // the card the game plays itself at zero HP is kept
        { 0, true, false, new[] { RevivalCard }, EUse.None, 0 },
        // eating comes before the card
        { 10, true, false, new[] { SootPuffCard, Dumplings }, EUse.Eat, Dumplings },
        { 0, false, false, new[] { Cloth, Umbrella }, EUse.Equip, Umbrella },
        { 0, false, true, new[] { Cloth, Umbrella, Bag }, EUse.Equip, Bag },
        { 0, false, true, new[] { Cloth, Umbrella }, EUse.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bag_rule_that_fires_picks_its_item(int hpLost, bool monsterBeside, bool swordWorn, int[] bag, EUse use, int itemID)
    {
        using var run = new StageRun(1, 7).ToFirstChoice();
        var player = run.Player!;
        var menu = run.Game!.ItemMenuClass!;
        Assert.False(MonsterNear(player.Grid, run.Dungeon), "a monster is near at the start");
        foreach (var icon in menu.ItemSlotItemIcons.ToList()) menu.RemoveItemSlot(icon);
        if (player.GetEquipmentSwd() is { } worn) player.DetachEquipmentItem(worn, false);
        if (player.GetEquipmentSld() is { } shield) player.DetachEquipmentItem(shield, false);
        if (monsterBeside)
        {
            Assert.NotNull(IngameDebugCommands.SpawnMonsterWithCard(EMonster.MO_001_SSW_001));
            // the spawn's own card is not one of the case's
            menu.RemoveItemSlot(menu.ItemSlotItemIcons.Single());
        }
        if (swordWorn)
        {
            menu.AddItemSlot(ItemData.GetItemInfoNew(WoodenSword)!, true, false);
            player.AttachEquipmentItem(menu.ItemSlotItemIcons.Single().ItemInfo!, false);
            Assert.NotNull(player.GetEquipmentSwd());
        }
        foreach (int id in bag) menu.AddItemSlot(ItemData.GetItemInfoNew(id)!, true, false);
        player.Params.HPMax = 30;
        player.Params.HP = hpLost >= 0 ? 30 - hpLost : -hpLost;

        var (chosen, chosenIcon) = new PlayBotBag().Choose(player, run.Dungeon, menu.ItemSlotItemIcons);

        Assert.Equal((use, itemID), (chosen, chosenIcon?.ItemInfo?.ID ?? 0));
    }

    [Fact]
    public void An_item_once_tapped_to_wear_is_not_chosen_again()
    {
        using var run = new StageRun(1, 7).ToFirstChoice();
        var menu = run.Game!.ItemMenuClass!;
        foreach (var icon in menu.ItemSlotItemIcons.ToList()) menu.RemoveItemSlot(icon);
        if (run.Player!.GetEquipmentSwd() is { } worn) run.Player.DetachEquipmentItem(worn, false);
        menu.AddItemSlot(ItemData.GetItemInfoNew(Umbrella)!, true, false);
        var rules = new PlayBotBag();
        var (use, umbrella) = rules.Choose(run.Player, run.Dungeon, menu.ItemSlotItemIcons);
        Assert.Equal(EUse.Equip, use);
        rules.Plan(use, umbrella!);
        rules.Done();
        // the player refused it: the hand is still empty, yet the bot moves on
        Assert.Equal(EUse.None, rules.Choose(run.Player, run.Dungeon, menu.ItemSlotItemIcons).Use);
    }

    /// <summary>Icon and view rectangles on the screen: the point tapped, or none when too little shows.</summary>
    [Theory]
    [InlineData(100f, 150f)]    // wholly inside
    [InlineData(-30f, 35f)]     // 70 of 100 show on the left
    [InlineData(-50f, null)]    // half is not enough
    [InlineData(530f, 565f)]    // 70 show on the right
    [InlineData(700f, null)]    // beyond the view
    public void An_icon_is_tapped_in_the_middle_of_its_shown_part(float iconX, float? tapX)
    {
        var view = new Engine.Device.Rect(0f, 500f, 600f, 120f);
        var icon = new Engine.Device.Rect(iconX, 510f, 100f, 100f);
        Assert.Equal(tapX, ShownPoint(icon, view)?.X);
        var swipe = Swipe(icon, view);
        // a swipe ends with the finger lifted where it rested, moved towards the icon's side at most 0.4 of the view
        Assert.True(swipe[0].Down && !swipe[^1].Down && swipe[^1].At == swipe[^2].At);
        float by = swipe[^1].At.X - swipe[0].At.X;
        Assert.True(Math.Abs(by) <= 240f && Math.Sign(by) == Math.Sign(300f - (iconX + 50f)), $"swipe by {by}");
    }
}
