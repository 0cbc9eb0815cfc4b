/*
 * Registers every listed name with the same bootstrap and a Runner that carries the name. When the
 * Runner starts, it writes the hand-set user state into the shared DataManager, builds the world
 * map, top menu, hidden player and status bar, waits a frame, and then switches on its name to
 * open one window. The state has to come first, so that it is in place before any of these are
 * created. A new scene needs a name, an entry in the list and a case in the switch; without the
 * case only the backdrop appears.
 */
using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Outgame;
using Protocol;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// Check scenes of the home's item and book windows over the world map, with a user state, a shop lineup and
/// book entries set by hand (no server): the item box, the item shop, synthesis, the book menu, both books'
/// grids and details, and the character viewer.
/// </summary>
public static class HomeItemSmokeScenes
{
    public const string ItemBox = "HomeItemBoxSmoke";
    public const string ItemShop = "HomeItemShopSmoke";
    public const string Synthesis = "HomeSynthesisSmoke";
    public const string BookMenu = "HomeBookMenuSmoke";
    public const string MonsterBook = "HomeMonsterBookSmoke";
    public const string MonsterDetail = "HomeMonsterDetailSmoke";
    public const string ItemBook = "HomeItemBookSmoke";
    public const string ItemDetail = "HomeItemDetailSmoke";
    public const string PlayerView = "HomePlayerViewSmoke";
    public const string BookStar = "HomeBookStarSmoke";

    /// <summary>
    /// Register walks this list, so a name left out of it is neither registered nor listed.
    /// </summary>
    private static readonly string[] s_all = { ItemBox, ItemShop, Synthesis, BookMenu, MonsterBook, MonsterDetail, ItemBook, ItemDetail, PlayerView, BookStar };

    public static void Register()
    {
        // The loop variable is new on each pass, so each stored lambda keeps its own name although
        // it runs only when its scene is built.
        foreach (var name in s_all)
        {
            // the player's view shows the costume the player wears: the character templates are loaded as the loading scene would
            SceneRegistry.Register(name, scene => DebugSceneKit.Bootstrap(scene, root => root.AddComponent<Runner>(r => r.m_name = name), name == PlayerView));
            SmokeScenes.List(name);
        }
        // the windows whose words matter most: each once per language
        SmokeScenes.ListPerLanguage(ItemShop);
        SmokeScenes.ListPerLanguage(MonsterDetail);
    }

    /// <summary>
    /// Builds one item-box entry. An equipped item names as its wearer the same player that the
    /// Runner creates, and others carry Invalid. The serial tells copies apart: item 5 is in the
    /// box three times, as 11, 12 and 13.
    /// </summary>
    private static ItemData.UserItemData Owned(int id, int serial, int endurance, int crack, int plus, bool equipped = false) =>
        new(id, serial, true, -1, equipped ? EPlayer.MTG : EPlayer.Invalid, endurance, crack, plus, false, false, null);

    /// <summary>
    /// Overwrites the live user state in place, so DataManager must already exist when this runs;
    /// the bootstrap comes before the Runner.
    /// </summary>
    private static void SetUp()
    {
        var data = DataManager.Instance!;
        // The tables are static and may still be loaded from an earlier scene, so they are read
        // only when missing.
        if (!ItemData.IsItemDataLoaded()) ItemData.InitCSV();
        string? json = Resources.LoadText("MasterData/ServerConfig");
        // Without the text resource the configuration stays as it was, and the rest of the setup
        // goes on.
        if (json != null) ConfigData.ServerConfigs = ProtocolJson.Deserialize<ResponseConfigsData>(json);
        var user = data.UserData;
        user.m_name = "Mira";
        user.m_userNumber = 4242;
        user.m_arriveStageID = 12;
        user.m_ticket = 3;
        // Set relative to now, so the recovery time lies 17 minutes ahead whenever the scene is
        // started.
        user.m_ticketRecoveryTimeUTC = DateTime.UtcNow.AddMinutes(17);
        user.m_gold = 12_345;
        user.m_freeDiamond = 80;
        user.m_itemBoxNum = 30;
        // Cleared before the fill, so that running a second scene does not add the same serials
        // again.
        user.m_itemBoxInfo.m_itemList.Clear();
        user.m_itemBoxInfo.m_itemList.AddRange(new[]
        {
            Owned(5, 11, 40, 5, 2, true), Owned(5, 12, 40, 5, 1), Owned(5, 13, 40, 5, 0), Owned(1005, 14, 40, 5, 0, true),
            Owned(2004, 15, 0, 5, 0, true), Owned(3002, 16, 12, -1, 0, true), Owned(2, 17, 4, 5, 5), Owned(4006, 18, -1, -1, 0),
        });
        var monsters = data.UserMonsterData.Monsters;
        // Each tuple is the monster's id, its kill count and its three star flags. Entries are
        // changed in place, so the ids must already be present, and monsters not named here keep
        // what they had.
        foreach (var (id, killed, s1, s2, s3) in new[] { (1, 60, 2, 2, 2), (2, 12, 2, 1, 0), (3, 4, 2, 0, 0), (5, 1, 1, 0, 0), (8, 25, 2, 2, 0), (14, 3, 2, 0, 0) })
        {
            monsters[id].killed = killed;
            monsters[id].star_1_flag = s1;
            monsters[id].star_2_flag = s2;
            monsters[id].star_3_flag = s3;
        }
        // Unlike the monsters, the item records are handed over as one set. Item 2004, with all
        // three flags at 2, is the one the item detail scene opens.
        data.UserLibraryItemData.Replace(new[]
        {
            new UserDataLibraryItems { item_id = 2, registered = 6, star_1_flag = 2, star_2_flag = 2 },
            new UserDataLibraryItems { item_id = 5, registered = 1, star_1_flag = 1 },
            new UserDataLibraryItems { item_id = 1005, registered = 2, star_1_flag = 2 },
            new UserDataLibraryItems { item_id = 2004, registered = 21, star_1_flag = 2, star_2_flag = 2, star_3_flag = 2 },
        });
    }

    /// <summary>
    /// The update time is written as UTC text relative to now: at 10:00:00 UTC it reads 12:17:00
    /// with a closing Z. The quoted letters are literals, and the invariant culture keeps the
    /// machine's regional calendar and separators out of the text.
    /// </summary>
    private static ResponseShopData Lineup() => new()
    {
        next_update_time = DateTime.UtcNow.AddHours(2).AddMinutes(17).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
        shop_update = false,
        shops = new List<ShopItems>
        {
            new() { shop_id = 1, item_id = 7, plus = 1 }, new() { shop_id = 2, item_id = 1007, plus = 0 },
            new() { shop_id = 3, item_id = 2005, plus = 2 }, new() { shop_id = 4, item_id = 3002, plus = 0 },
            new() { shop_id = 5, item_id = 4006, plus = 0 },
        },
    };

    /// <summary>Builds the home backdrop, then opens the scene's window and steps it to a telling moment.</summary>
    private sealed class Runner : Component
    {
        /// <summary>
        /// Set when the component is added in Register. The empty default matches no case.
        /// </summary>
        public string m_name = "";

        /// <summary>
        /// Runs as a routine because several scenes have to let frames or seconds pass between
        /// their steps.
        /// </summary>
        protected override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            SetUp();
            var root = Owner;
            var cam = Objects.Create("Main Camera", root);
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>(c => { c.BackgroundColor = new Color(0.10f, 0.12f, 0.22f); c.Depth = -1f; });
            // A missing template or component throws here, so a broken path ends the scene's setup
            // at once instead of leaving a half-built home.
            var map = Templates.Get(HomeMenuManager.WorldMapMenuPrefabPath)!.Instantiate(root.Transform).GetComponent<UIWorldMapMenu>()!;
            // The callback is empty: whatever the map reports through it is ignored.
            map.Create(_ => { });
            map.UpdateWorldUnlock();
            var top = Templates.Get(UIHomeMenuTop.PrefabPath)!.Instantiate(root.Transform).GetComponent<UIHomeMenuTop>()!;
            // as the home does while it builds its windows: the player, wearing the box's equipment, made and hidden
            var players = Objects.Create(nameof(Battle.PlayerManager), root).AddComponent<Battle.PlayerManager>();
            players.Create(EPlayer.MTG, System.Numerics.Vector3.Zero);
            players.PlayerClass?.SetVisible(false);
            top.Open();
            var bar = UIUserStatusManager.Instance!;
            bar.Open(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Top, HomeLayers.StatusBarOverHome, true, true, true, false, false, true, true));
            bar.UpdateUserStatus(false);
            root.AddComponent<SmokeBanner>();
            SequenceManager.Instance?.FadeIn(0f);
            // Gives the backdrop one frame before a window is opened over it.
            yield return null;

            switch (m_name)
            {
                case ItemBox:
                    top.HomeMenuItemClass?.Open();
                    break;
                case ItemShop:
                    // Reuses a manager that already exists and makes one only when there is none.
                    // The sold-out slot and the lineup are both set before the shop opens, so it
                    // opens on the finished state.
                    var manager = ShopItemManager.Instance ?? Objects.Create(nameof(ShopItemManager), root).AddComponent<ShopItemManager>();
                    DataManager.Instance!.LocalUserData.m_isShopItemSoldOutSlots[1] = true;
                    manager.SetShopItemInfo(Lineup());
                    top.HomeMenuShopClass?.Open();
                    break;
                case Synthesis:
                    var box = top.HomeMenuItemClass as UIHomeMenuItem;
                    box?.Open();
                    // The box gets a frame after opening before its slot icons are read.
                    yield return null;
                    var bag = box?.ItemMenuClass;
                    // Serial 11 is the equipped item 5 with plus 2 from SetUp. Changing that
                    // serial there leaves no base icon to hand to the menu.
                    var baseIcon = bag?.ItemSlotItemIcons.FirstOrDefault(i => i.ItemInfo?.SerialNo == 11);
                    var menu = UISynthesisItemMenu.RegisterTemplate().Instantiate(null).GetComponent<UISynthesisItemMenu>()!;
                    menu.Create(bag, baseIcon);
                    menu.Open();
                    // Picks the first material as a tap would, and leaves the menu without a
                    // choice when there are none.
                    if (menu.MaterialIcons.Count > 0) menu.OnClickItemIcon(menu.MaterialIcons[0]);
                    break;
                // The three book scenes share the menu: it is opened first, and the two grids are
                // then reached through the button handlers, as a player would reach them.
                case BookMenu:
                case MonsterBook:
                case ItemBook:
                    var library = top.HomeMenuLibraryClass as UIHomeMenuLibrary;
                    library?.Open();
                    if (m_name == MonsterBook) library?.OnClickMonsterButton();
                    if (m_name == ItemBook) library?.OnClickItemButton();
                    break;
                case MonsterDetail:
                    UILMViewWindow.RegisterTemplate().Instantiate(null).GetComponent<UILMViewWindow>()!.Open(EMonster.MO_001_SSW_001, null);
                    break;
                case BookStar:
                    // a star just taken: its flight into the row, then the diamond notice
                    var starred = UILMViewWindow.RegisterTemplate().Instantiate(null).GetComponent<UILMViewWindow>()!;
                    starred.Open(EMonster.MO_008_TBK_001, null);
                    yield return Wait.Seconds(0.3f);
                    // Index 2 is the third star, and the count and reward below are asked for with
                    // the same 2. When the image is missing the flight is skipped and the notice
                    // still comes.
                    if (starred.m_starImages[2] is { } star)
                    {
                        // Yielding the flight holds the routine until it ends, so the notice does
                        // not cover it.
                        yield return BookLayout.StarFlight(star, starred.m_starEffectRootRT, starred.m_starImageEffectObject);
                    }
                    yield return BookLayout.DiamondNotice(UIMessageDialogDiamond.EType.Monster, MonsterData.GetMonsterInfo(EMonster.MO_008_TBK_001)?.m_nameKey ?? "",
                        ConfigData.GetLibraryMonsterStarKillCounts(2), ConfigData.GetLibraryMonsterStarRewardDiamondNum(2));
                    break;
                case ItemDetail:
                    UILIViewWindow.RegisterTemplate().Instantiate(null).GetComponent<UILIViewWindow>()!.Open(2004, null);
                    break;
                // The waits let each window settle before the next press: the item window opens,
                // 0.6 seconds later the viewer, and after another 0.5 the attack starts. The
                // camera is turned last, once the viewer is up.
                case PlayerView:
                    var items = top.HomeMenuItemClass as UIHomeMenuItem;
                    items?.Open();
                    yield return Wait.Seconds(0.6f);
                    items?.OnClickLookButton();
                    yield return Wait.Seconds(0.5f);
                    items?.PlayerViewWindowClass?.OnClickAttackButton();
                    // as a drag sideways does: the view turned a little off the front
                    CameraManager.Instance?.SetRootCameraRotate(35f);
                    break;
            }
        }
    }
}
