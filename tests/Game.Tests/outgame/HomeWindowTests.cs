/*
 * Checks the home's windows at two levels: static helpers called directly with numbers and
 * strings, and windows instantiated from their templates and read back through their fields. The
 * user state lives in the shared DataManager and the server settings in a static of ConfigData, so
 * a test writes what it needs there before it creates a window. List and Cell serve the stage
 * select tests; Over and Luminance serve the contrast test. Layout and reel movement advance only
 * when the booted host is stepped, so tests that read positions or wait for an animation step it
 * first.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Outgame;
using Game.Tests.App;
using Protocol;

namespace Game.Tests.Outgame;

/// <summary>The home's windows built from their templates over a user state set by hand.</summary>
public sealed class HomeWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so this boot runs before each
    /// case and Dispose after it.
    /// </summary>
    private readonly Booted m_boot = new Booted().ToTitle();

    public void Dispose()
    {
        // The configs are static and outlive the instance. Clearing them keeps the rows one test
        // sets from reaching the next, which would otherwise depend on run order.
        ConfigData.ServerConfigs = null;
        m_boot.Dispose();
    }

    /// <summary>
    /// Writes the user state first and calls Create last, because callers read the marks and the
    /// list's state straight after this returns, without stepping a frame. A pending ID of 0 means
    /// no effect is waiting, and with no touha arguments the stage records are an empty list.
    /// </summary>
    private UIHomeStageSelect List(int arrive, int currentStage, int pendingUnlock = 0, int pendingTouha = 0, params int[] touha)
    {
        var data = DataManager.Instance!;
        data.UserData.m_arriveStageID = arrive;
        data.UserData.m_stageInfo = touha.Select(s => new UserStageInfo(s, 3, true, 0)).ToList();
        data.UnlockEffectStageID = pendingUnlock;
        data.TouhaEffectStageID = pendingTouha;
        var list = Templates.Get(UIHomeStageSelect.PrefabPath)!.Instantiate(null).GetComponent<UIHomeStageSelect>()!;
        list.Create(null, currentStage);
        return list;
    }

    /// <summary>
    /// The list runs from the highest stage down, so a stage number can't index Cells directly; the
    /// list itself turns the stage into its array index.
    /// </summary>
    private static UIStageMenuCell Cell(UIHomeStageSelect list, int stage) => list.Cells[list.GetStageMenuArrayIndex(stage)]!;

    // stage, clear stamp shown, full-exploration stamp shown, lock value
    public static TheoryData<string, int, int, int, int[], int, bool, bool, int> Marks => new()
    {
        { "cleared", 10, 0, 0, Array.Empty<int>(), 10, true, false, 2 },
        { "next to play", 10, 0, 0, Array.Empty<int>(), 11, false, false, 2 },
        { "beyond reach", 10, 0, 0, Array.Empty<int>(), 12, false, false, 0 },
        { "explored before", 10, 0, 0, new[] { 7 }, 7, true, true, 2 },
        { "cleared just now", 10, 11, 0, Array.Empty<int>(), 10, false, false, 2 },
        { "unlocked just now", 10, 11, 0, Array.Empty<int>(), 11, false, false, 1 },
        { "explored just now", 10, 0, 6, new[] { 6 }, 6, true, false, 2 },
        { "in development", 270, 0, 0, Array.Empty<int>(), 263, true, false, 0 },
    };

    /// <summary>
    /// In the rows, lock value 2 goes with a cleared stage or the next one to play, 1 with a stage
    /// whose unlock effect is still to come, and 0 with one out of reach or in development. A
    /// pending effect holds its stamp back: with arrive 10 and pending unlock 11, stage 10 doesn't
    /// show its clear stamp yet, though the same stage does when nothing is pending.
    /// </summary>
    [Theory]
    [MemberData(nameof(Marks))]
    public void Each_cell_shows_the_marks_of_the_recorded_state(string what, int arrive, int pendingUnlock, int pendingTouha, int[] touha,
        int stage, bool clear, bool touhaShown, int unlock)
    {
        var list = List(arrive, stage, pendingUnlock, pendingTouha, touha);
        var cell = Cell(list, stage);
        // The row's label is passed as the message, so a failure names the case and not just two
        // booleans.
        Assert.True(clear == cell.m_clearImage!.Owner.ActiveSelf, what);
        Assert.True(touhaShown == cell.m_touhaImage!.Owner.ActiveSelf, what);
        Assert.Equal(unlock, cell.Unlock);
        // The mask and the name switch at different values: at 1 the mask is still up but the name
        // is already there, and only 0 leaves the name empty.
        Assert.Equal(unlock < 2, cell.m_maskImage!.Owner.ActiveSelf);
        Assert.Equal(unlock == 0, cell.m_stageNameText!.Text.Length == 0);
        // Stage 263 is the row past the limit: with arrive 270 it keeps its clear stamp, yet it is
        // locked at 0 and shows the development text.
        Assert.Equal(stage > ConfigData.ImplimentsStageIDMax, cell.m_devText!.Owner.ActiveSelf);
        bool effects = pendingUnlock > 0 || pendingTouha > 0;
        // One pending ID of either kind is enough to start the list in the effect state. The
        // pending stages in the rows, 11 and 6, both belong to the list being shown.
        Assert.Equal(effects ? UIHomeStageSelect.EState.ShowMenuEffect : UIHomeStageSelect.EState.ShowMenu, list.State);
    }

    [Fact]
    public void The_first_world_s_list_holds_its_28_stages_highest_on_top_and_scrolls_within_its_content()
    {
        var list = List(10, 11);
        Assert.Equal(28, list.Cells.Count);
        // Stage order and object names run in opposite directions: index 0 holds stage 28 but is
        // named 001, and the last index holds stage 1 but is named 028.
        Assert.Equal(28, list.StageIDs[0]);
        Assert.Equal(1, list.StageIDs[^1]);
        Assert.Equal("UI_StageMenu_001", list.Cells[0]!.Owner.Name);
        Assert.Equal("UI_StageMenu_028", list.Cells[^1]!.Owner.Name);
        // The content is exactly as tall as its cells, 424 units each, so 28 cells make 11872.
        Assert.Equal(424f * 28, list.ContentRect!.SizeDelta.Y);
        // The scroll position is compared only after a few frames, once the list has had time to
        // apply it.
        m_boot.Host.Step(3);
        Assert.Equal(list.ScrollTarget(11), list.ContentRect.AnchoredPosition.Y);
        float top = list.ScrollTarget(28);
        // Half of the height that doesn't fit the view is the furthest the content can move from
        // its centre, so positions run from -half, with the top stage in view, to +half at the
        // bottom. Going beyond either end would show empty space.
        float half = (list.ContentRect.SizeDelta.Y - list.m_scrollViewRT!.Size.Y) / 2f;
        Assert.Equal(-half, top, 0.01f);
        Assert.True(list.ScrollTarget(1) <= half);
    }

    [Fact]
    public void A_list_plays_nothing_for_a_pending_unlock_of_another_world_and_leaves_it_waiting()
    {
        // Stage 31 lies outside the first world's 1 to 28, while the list is opened at stage 5.
        // Its ID has to survive Create, or the effect would be lost before the list that holds
        // stage 31 is opened.
        var list = List(30, 5, pendingUnlock: 31);
        Assert.Equal(UIHomeStageSelect.EState.ShowMenu, list.State);
        Assert.Equal(31, DataManager.Instance!.UnlockEffectStageID);
    }

    // a stage beyond reach and one unlocked just now (its mask stays until the effect plays)
    [Theory]
    [InlineData(10, 0, 12)]
    [InlineData(10, 11, 11)]
    public void A_masked_cell_s_floor_number_still_reads_through_the_mask(int arrive, int pendingUnlock, int stage)
    {
        var cell = Cell(List(arrive, stage, pendingUnlock), stage);
        var mask = cell.m_maskImage!;
        Assert.True(mask.Owner.ActiveSelf);
        var num = cell.m_stageNumText!;
        Assert.Contains(StageData.StageID2FloorNum(stage).ToString(System.Globalization.CultureInfo.InvariantCulture), num.Text);
        // the colours under the number, from the cell down to its plate, then the mask over all of it
        var under = new List<Engine.Rendering.Color>();
        // The walk goes upwards from the number and stops before the cell itself. Inserting at the
        // front turns that around, so the list ends up outermost first, which is the order the
        // layers are painted in.
        for (var t = num.Owner.Transform.Parent; t != null && t.Owner != cell.Owner; t = t.Parent)
            if (t.Owner.GetComponent<Engine.UI.UIImage>() is { } image) under.Insert(0, image.Color);
        // Painting starts on white. Aggregate hands over the accumulated colour first, so it is
        // the one below and the next image is the one on top.
        var plate = under.Aggregate(Engine.Rendering.Color.White, (below, top) => Over(top, below));
        // The mask lies over the plate and the number alike, so it is blended onto both before
        // they are compared; comparing the bare colours would overstate the contrast.
        var seenPlate = Over(mask.Color, plate);
        var seenText = Over(mask.Color, Over(num.Color, plate));
        float lighter = Math.Max(Luminance(seenText), Luminance(seenPlate)), darker = Math.Min(Luminance(seenText), Luminance(seenPlate));
        // This is the WCAG contrast ratio, lighter over darker with 0.05 added to both, which runs
        // from 1 for equal colours to 21 for black on white. The limit of 3 is the one WCAG sets
        // for large text.
        Assert.True((lighter + 0.05f) / (darker + 0.05f) >= 3f, $"floor number {seenText} on {seenPlate} under the mask");
    }

    /// <summary>
    /// Blends by the top colour's alpha and takes the colour below as opaque, which holds here
    /// because the stack starts on white. Black at alpha 0.5 over white gives 0.5 in each channel.
    /// </summary>
    private static Engine.Rendering.Color Over(Engine.Rendering.Color top, Engine.Rendering.Color below) => new(
        top.R * top.A + below.R * (1f - top.A), top.G * top.A + below.G * (1f - top.A), top.B * top.A + below.B * (1f - top.A));

    /// <summary>
    /// WCAG relative luminance: each sRGB channel is made linear, then weighted. The weights add up
    /// to 1, so white gives 1 and black 0. Alpha is ignored, so colours must be blended before they
    /// come here.
    /// </summary>
    private static float Luminance(Engine.Rendering.Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>
    /// Hues need not be unique: sets 001 and 013 both give 185.
    /// </summary>
    [Theory]
    [InlineData(EStageBG.BG_001_ST, 185)]
    [InlineData(EStageBG.BG_002_ST, 79)]
    [InlineData(EStageBG.BG_004_ST, 150)]
    [InlineData(EStageBG.BG_008_ST, 328)]
    [InlineData(EStageBG.BG_013_ST, 185)]
    [InlineData(EStageBG.BG_025_ST, 0)]
    public void A_cell_s_frame_takes_the_hue_of_its_background_set(EStageBG bg, int hue) => Assert.Equal(hue, UIStageMenuCell.HueOf(bg));

    /// <summary>
    /// The result is arrive + 1 with an upper bound for the world: 100 is held to 28 in the first
    /// world and 262 stays 262. There is no matching lower bound, since the second world's button
    /// at arrive 10 gives 11, a stage of the first world.
    /// </summary>
    [Theory]
    [InlineData(EWorldID.World_002_AK, 10, 11)]
    [InlineData(EWorldID.World_001_JJ, 100, 28)]
    [InlineData(EWorldID.World_005_EG, 262, 262)]
    [InlineData(EWorldID.World_001_JJ, 0, 1)]
    [InlineData(EWorldID.World_002_AK, 91, 92)]
    public void A_world_button_opens_the_list_at_the_next_stage_to_play(EWorldID world, int arrive, int stage) =>
        Assert.Equal(stage, HomeMenuManager.WorldButtonStageID(world, arrive));

    /// <summary>
    /// Invalid stands for no dialog, and 0 gives it just as an ordinary stage like 3 does.
    /// </summary>
    [Theory]
    [InlineData(5, UIMessageDialog.EMessageType.UnlockBook)]
    [InlineData(9, UIMessageDialog.EMessageType.UnlockShop)]
    [InlineData(2, UIMessageDialog.EMessageType.UnlockItem)]
    [InlineData(3, UIMessageDialog.EMessageType.Invalid)]
    [InlineData(0, UIMessageDialog.EMessageType.Invalid)]
    public void Only_the_first_clears_that_open_a_menu_show_a_dialog(int unlock, UIMessageDialog.EMessageType dialog) =>
        Assert.Equal(dialog, HomeMenuManager.MenuUnlockDialog(unlock));

    /// <summary>
    /// Days count from 1 and indexes from 0. A day outside 1 to 6 is held to the nearest end and
    /// not wrapped round: 9 gives 5, where wrapping would give 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    [InlineData(0, 0)]
    [InlineData(9, 5)]
    public void A_bonus_day_off_the_six_day_cycle_shows_a_picture_of_the_cycle(int day, int index) =>
        Assert.Equal(index, UILoginBonus.DayIndex(day));

    [Fact]
    public void A_tap_on_the_rolling_reel_itself_reaches_the_touch_area()
    {
        var bonus = Templates.Get(UILoginBonus.PrefabPath)!.Instantiate(null).GetComponent<UILoginBonus>()!;
        bonus.Create();
        // A frame has to run before the reel's screen rectangle is read, so that layout has placed
        // it.
        m_boot.Host.Step();
        var reel = bonus.m_slotRootObject!.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        var hits = Engine.UI.UIEventSystem.Current.ElementsAt(new System.Numerics.Vector2(reel.X + reel.Width / 2f, reel.Y + reel.Height / 2f));
        // The touch area must come first among the hits at the reel's centre; a reel image ahead
        // of it would take the tap that stops the reel.
        Assert.Same(bonus.m_touchArea!.Owner, hits[0].Owner);
    }

    [Fact]
    public void The_reel_stops_on_the_picture_of_the_bonus_day_s_gold_each_day_a_picture_of_its_own()
    {
        // The list is read by day number, so index 0 is a filler and the seven entries cover days
        // 1 to 6.
        ConfigData.ServerConfigs = new ResponseConfigsData { LOGIN_BONUS_GOLD = new List<int> { 0, 100, 150, 200, 250, 300, 400 } };
        var bonus = Templates.Get(UILoginBonus.PrefabPath)!.Instantiate(null).GetComponent<UILoginBonus>()!;
        bonus.Create();
        // Paths are resolved to textures before they are counted, so two different paths to one
        // texture would still fail the check.
        var pictures = bonus.m_reelSprites.Select(p => Engine.UI.UISprites.Get(p!)!.Texture).ToList();
        Assert.Equal(UILoginBonus.DayCount, pictures.Distinct().Count());
        Assert.All(pictures, Assert.NotNull);
        bonus.Open(3);
        bonus.OnClickTouchArea();
        // The frame limit keeps a reel that doesn't settle from hanging the test.
        for (int i = 0; i < 60 && bonus.State == UILoginBonus.EState.ReelStop; i++) m_boot.Host.Step();
        Assert.True(bonus.m_reelImage!.Owner.ActiveSelf);
        // Day 3 is index 2, as DayIndex counts from 0.
        Assert.Equal(UILoginBonus.DayPicture(2), bonus.m_reelImage.Sprite);
    }

    [Fact]
    public void The_bonus_gold_is_the_day_s_entry_times_the_rate_of_the_furthest_stage_and_a_missing_entry_pays_nothing()
    {
        ConfigData.ServerConfigs = new ResponseConfigsData
        {
            LOGIN_BONUS_GOLD = new List<int> { 0, 100, 150, 333 },
            STAGE_GOLD_RATE = new List<ConfigsStageGoldRate> { new() { stage_id = 1, rate = 1f }, new() { stage_id = 29, rate = 1.5f }, new() { stage_id = 93, rate = 2f } },
        };
        // Stage 50 takes the rate of the row starting at 29, because the next starts at 93. That
        // makes 333 * 1.5 = 499.5, and the fraction is dropped.
        Assert.Equal(499, UILoginBonus.BonusGold(3, 50));
        // Stage 0 comes before the first row and still pays at a rate of 1.
        Assert.Equal(100, UILoginBonus.BonusGold(1, 0));
        // Day 7 is past the end of the four entries, so it pays 0 and doesn't throw.
        Assert.Equal(0, UILoginBonus.BonusGold(7, 50));
    }

    /// <summary>
    /// Zero leaves the sign standing alone, without a digit.
    /// </summary>
    [Theory]
    [InlineData(5, "+5")]
    [InlineData(0, "+")]
    [InlineData(12, "+12")]
    public void Ticket_amounts_show_with_a_plus_sign(int value, string text) => Assert.Equal(text, UINoTicket.PlusNumber(value));

    [Fact]
    public void The_contact_mail_carries_the_device_lines_and_the_ten_digit_user_number()
    {
        string body = UIHomeOption.ContactMailBody("Write here.", "Desktop", "Linux", "1.0.0", 12345);
        // The body opens with two line breaks ahead of the prompt, and the user number is padded
        // with zeros to ten digits.
        Assert.Equal("\n\nWrite here.\nDevice: Desktop\nOS: Linux\nVer.: 1.0.0\nUserID: 0000012345\n", body);
        string link = UIHomeOption.ContactMailLink("help@zor.example", "Contact us", body);
        // Subject and body are percent-encoded, a space as %20 and a line break as %0A, because a
        // mailto link can't hold either as it is.
        Assert.StartsWith("mailto:help@zor.example?subject=Contact%20us&body=%0A%0AWrite%20here.", link, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", link, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the heading tags are replaced, by a white colour tag; text without them comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("<T>Art</T>\nThe team", "<color=#ffffff>Art</color>\nThe team")]
    [InlineData("No headings", "No headings")]
    public void Credit_headings_are_drawn_in_white(string text, string shown) => Assert.Equal(shown, UIHomeOptionCredit.CreditBody(text));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_help_heading_and_description_has_its_text_in_every_language(int lang)
    {
        // The language is global state, so the finally block puts language 1 back even when an
        // assertion fails. Without it, later tests would read texts in the wrong language.
        TextData.Init(lang);
        try
        {
            for (int i = 0; i < UIHelp.TitleNumMax; i++) Assert.NotEmpty(TextData.GetText(UIHelp.TitleKey(i)));
            for (int j = 0; j < (int)UIHelp.EHelpDescription.Max; j++) Assert.NotEmpty(TextData.GetText(UIHelp.DescriptionKey(j)));
        }
        finally
        {
            TextData.Init(1);
        }
        Assert.Equal("UI_HELP_TITLE_10", UIHelp.TitleKey(9));
        // Descriptions are numbered straight through across the headings, while keys count from 1
        // within a heading. Index 5 is therefore the fourth description of the second heading,
        // whose own index is 1.
        Assert.Equal("UI_HELP_D_02_04", UIHelp.DescriptionKey(5));
        Assert.Equal(1, UIHelp.TitleOf(5));
    }

    [Theory]
    [InlineData("pack", 300, 0, "300 diamonds")]
    [InlineData("pack", 300, 50, "300 diamonds + 50 bonus")]
    [InlineData("other", 300, 50, "template")]
    public void A_pack_shows_its_diamonds_and_any_bonus(string id, int paid, int free, string text)
    {
        // Two rows share one product ID on purpose: the first match has to win, so the 1 + 1 row
        // must not show. A bonus of 0 drops the second half of the text, and an unknown ID falls
        // back to the template's text.
        ConfigData.ServerConfigs = new ResponseConfigsData
        {
            PURCHASE_PRODUCT = new List<ConfigsPurchaseProduct>
            {
                new() { product_id = "pack", paid_diamond = paid, free_diamond = free },
                new() { product_id = "pack", paid_diamond = 1, free_diamond = 1 },
            },
        };
        Assert.Equal(text, UIDiamondShopCell.PackText(id, "template"));
    }

    [Fact]
    public void The_gold_shop_makes_one_cell_per_exchange_row_and_a_pack_tap_sends_nothing()
    {
        ConfigData.ServerConfigs = new ResponseConfigsData
        {
            EXCHANGE_GOLDS = new List<ConfigsExchangeGolds> { new() { diamond = 10, gold = 1000 }, new() { diamond = 50, gold = 5500 } },
            PURCHASE_PRODUCT = new List<ConfigsPurchaseProduct> { new() { product_id = "pack", paid_diamond = 60 } },
        };
        var gold = UIGoldShop.OpenNew()!;
        var cells = gold.GetComponentsInChildren<UIGoldShopCell>();
        // Comparing the sequences checks the order as well as the count: cells follow the rows of
        // the config.
        Assert.Equal(new[] { 1000, 5500 }, cells.Select(c => c.GoldNum));
        var diamond = UIDiamondShop.OpenNew()!;
        m_boot.Host.Step(2);
        var pack = diamond.GetComponentInChildren<UIDiamondShopCell>()!;
        Assert.Equal("60 diamonds", pack.m_diamondNumText!.Text);
        pack.OnClickBuyButton();
        var dialog = DialogManager.Instance!.UIMessageDialogClass!;
        Assert.Equal(UIMessageDialog.EMessageType.DiamondNotSold, dialog.MessageType);
        // Checked right after the tap with no frame in between, so a request started by the button
        // would still be loading.
        Assert.False(Game.Data.Net.NetManager.Instance!.IsLoading);
    }
}
