/*
 * Checks how an item icon shows the state of its item, and what price the cell for an additional
 * bag slot asks. The icon tests open a BagFixture first, build an item and its icon through Item
 * and Icon, then read the icon's texts, marks and colours straight from its fields. The price
 * theory needs no fixture, because PriceFor works on the config it is handed. The alert clocks are
 * static on UIItemIcon and so shared by all icons, which is why the pulse test resets them before
 * it builds anything.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.IngameUI;
using Protocol;

namespace Game.Tests.IngameUI;

public sealed class ItemIconTests
{
    private static UIItemIcon Icon(ItemData.ItemInfo item, bool isMask = false, bool isDispInfo = true)
    {
        var icon = UIItemIcon.RegisterTemplate().Instantiate(null).GetComponent<UIItemIcon>()!;
        icon.Create(item, isDispInfo, null, isMask, false);
        return icon;
    }

    /// <summary>
    /// The master record is cloned, so a test that changes its item does not write to the table
    /// entry that other lookups return. The id must exist in the table, as the lookup result is
    /// used without a null check.
    /// </summary>
    private static ItemData.ItemInfo Item(int id, int endurance = 20, int crack = 5, int plus = 0) =>
        new(ItemData.GetMasterItemData(id)!.Clone(), new ItemData.UserItemData(id, 1, true, 1, EPlayer.Invalid, endurance, crack, plus, false, false, null));

    /// <summary>
    /// The icon holds one plus label per language, so the test has to read the label at the index
    /// of the language in use.
    /// </summary>
    private static UIText Plus(UIItemIcon icon) => icon.m_itemPlusTexts[(int)Game.App.ZorSystem.GetLanguage()]!;

    [Theory]
    [InlineData(2, 0, "", 1f)]        // a plus value of 0 shows nothing
    [InlineData(2, 3, "+3", 1f)]
    [InlineData(2, 5, "MAX", 0.9f)]   // at the plus maximum: the max text at 90 %
    [InlineData(4001, 0, "", 1f)]     // no plus maximum: the plain value
    public void The_plus_text_shows_the_value_or_the_maximum(int id, int plus, string text, float sizeRate)
    {
        using var f = new BagFixture();
        var item = Item(id, plus: plus);
        if (id == 2) item.m_userItemData.m_plus = plus;
        var icon = Icon(item);
        Assert.Equal(text, Plus(icon).Text);
        // The expected size comes from the icon's own stored size, so the test holds for any font
        // size. Both sides are cut to whole numbers: 25 at 90 % is 22.5 and compares as 22.
        Assert.Equal((int)(icon.m_plusTextFontSizeOrg * sizeRate), (int)Plus(icon).FontSize);
    }

    [Theory]
    [InlineData(0, false, true)]   // broken: mask and broken mark whatever the caller asked
    [InlineData(10, true, false)]  // whole: no mask even when asked
    [InlineData(-1, true, false)]  // unbreakable
    public void The_mask_follows_the_items_state(int endurance, bool askedMask, bool masked)
    {
        using var f = new BagFixture();
        var icon = Icon(Item(2, endurance), askedMask);
        // In each row the caller asks for the opposite of the result, so an icon that simply
        // passed the flag through would fail all three.
        Assert.Equal(masked, icon.IsIconMaskEnable());
        Assert.Equal(masked, icon.m_itemBreakImage!.Owner.ActiveSelf);
    }

    [Fact]
    public void Money_has_no_base_picture_and_every_item_model_has_its_own()
    {
        using var f = new BagFixture();
        var gold = Icon(Item(5001, -1, -1));
        Assert.Equal(Color.Clear, gold.m_itemIcon!.Color);
        // Items may share a model, so the names are made distinct first; otherwise a shared
        // picture would break the count compared below.
        var pictures = ItemData.s_masterItemDataList.Select(m => m.m_prefabName).Distinct().ToList();
        foreach (var name in pictures) Assert.NotNull(ItemIconArt.EnsureItemPicture(name));
        // each picture is taken of the item's own model into a texture of its own
        var looks = pictures.Select(n => UISprites.Get(ItemIconArt.EnsureItemPicture(n)!)!.Texture).ToList();
        Assert.All(looks, Assert.NotNull);
        Assert.Equal(pictures.Count, looks.Distinct().Count());
        // A name without a model gives null rather than an exception, so callers have to check the
        // result.
        Assert.Null(ItemIconArt.EnsureItemPicture(""));
        Assert.Null(ItemIconArt.EnsureItemPicture("PP_NO_SUCH_MODEL"));
    }

    [Fact]
    public void Arrows_show_their_count_and_hidden_info_hides_the_texts()
    {
        using var f = new BagFixture();
        int lang = (int)Game.App.ZorSystem.GetLanguage();
        // For arrows the endurance value is the number of pieces: 7 is shown as "x7".
        var arrows = Icon(Item(3001, 7, -1));
        Assert.Equal("x7", arrows.m_itemNumTexts[lang]!.Text);
        Assert.True(arrows.m_itemNumTexts[lang]!.Owner.ActiveSelf);
        var quiet = Icon(Item(3001, 7, -1), isDispInfo: false);
        Assert.False(quiet.m_itemNumTexts[lang]!.Owner.ActiveSelf);
        Assert.False(quiet.m_itemName!.Owner.ActiveSelf);
    }

    [Fact]
    public void Cracked_icons_pulse_in_step_and_the_shared_clocks_wrap()
    {
        using var f = new BagFixture();
        // The clocks are static and may stand anywhere after earlier icons have run, so they are
        // set back before the pulse is compared.
        UIItemIcon.ResetAlertTimer();
        // Endurance 4 and 3 lie below the crack limit of 5 and raise the alert; 20 does not.
        var a = Icon(Item(2, 4, 5));
        var b = Icon(Item(5, 3, 5));
        var whole = Icon(Item(2, 20, 5));
        Assert.True(a.IsCrackAlert);
        Assert.False(whole.IsCrackAlert);
        f.Bag.UpdateItemSlot();
        // The frames let the pulse run, so the colours are compared after the icons have been
        // updated and not as created.
        f.Step(7);
        Assert.Equal(a.m_itemImage!.AddColor, b.m_itemImage!.AddColor);
        Assert.Equal(UIItemIcon.BreakAlertColor, a.m_itemIconCrack!.AddColor);
        Assert.Equal(Color.Black, whole.m_itemImage!.AddColor);
        Assert.InRange(UIItemIcon.BreakAlertColor.R, 0f, 2f / 3f + 1e-5f);

        // a long session: both clocks stay in their cycle
        for (int i = 0; i < 100000; i++) UIItemIcon.UpdateAlertTimer(1f / 30f);
        // The loop adds 100000 times 1/30 second, about 3333 seconds, so a clock that only grew
        // would be far outside both ranges.
        Assert.InRange(UIItemIcon.ShinyTimer, 0f, UIItemIcon.ShinyCycle);
        Assert.InRange(UIItemIcon.BreakAlertTimer, 0f, 2f * MathF.PI);
    }

    /// <summary>
    /// Sizes 10 to 13 are paid in gold at 0, 100, 200 and 300, and sizes 14 and 15 in diamonds at
    /// 10 and 20. Shorter lists leave the limits as they are, which makes sizes without a price.
    /// </summary>
    private static ResponseConfigsData Config(int goldEntries = 4, int diamondEntries = 2) => new()
    {
        INITIAL_MAX_ITEM = 10,
        MAX_ITEM_MAX_NUM_GOLD = 14,
        MAX_ITEM_MAX_NUM_DIAMOND = 16,
        MAX_ITEM_PRICE_LIST_GOLD = Enumerable.Range(0, goldEntries).Select(i => i * 100).ToList(),
        MAX_ITEM_PRICE_LIST_DIAMOND = Enumerable.Range(1, diamondEntries).Select(i => i * 10).ToList(),
    };

    [Theory]
    [InlineData(10, 4, 2, UIItemIconAdd.EAddPriceType.Gold, 0)]
    [InlineData(13, 4, 2, UIItemIconAdd.EAddPriceType.Gold, 300)]
    [InlineData(14, 4, 2, UIItemIconAdd.EAddPriceType.Diamond, 10)]
    [InlineData(15, 4, 2, UIItemIconAdd.EAddPriceType.Diamond, 20)]
    [InlineData(16, 4, 2, null, 0)]  // the largest box: no cell
    [InlineData(12, 2, 2, null, 0)]  // a price list shorter than the sizes: no cell rather than a wrong index
    [InlineData(15, 4, 1, null, 0)]
    public void The_slot_price_follows_the_box_size(int boxSize, int goldEntries, int diamondEntries, UIItemIconAdd.EAddPriceType? type, int price)
    {
        // The index is the distance from the start of the currency's range: 13 - 10 = 3 gives 300
        // gold, 15 - 14 = 1 gives 20 diamonds. With two gold entries, size 12 asks for index 2,
        // which is past the end, and gets null.
        var got = UIItemIconAdd.PriceFor(Config(goldEntries, diamondEntries), boxSize);
        Assert.Equal(type, got?.Type);
        if (type != null) Assert.Equal(price, got!.Value.Price);
    }
}
