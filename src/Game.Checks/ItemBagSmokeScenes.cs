/*
 * Sets up three check scenes for the item UI: a board of icons, the dungeon bag, and the direction
 * picker over that bag. The board is static apart from a clock component that keeps the icon
 * alerts running. The other two share one build, which fills the user's item box, creates the bag
 * from it and hands the bag and player to a coroutine component. That coroutine adds finds to the
 * bag and then either selects the new sword or sweeps the picker round without end. Both builds
 * load the item table first, since items are made from its master rows.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// Window checks of the item screens: every item picture and icon state on one board; the dungeon bag with
/// its foot slot, a picked-up item hovering before it flies in, the action buttons and the item window; and
/// the direction picker held open over the bag.
/// </summary>
public static class ItemBagSmokeScenes
{
    public const string IconGallery = "ItemIconGallery";
    public const string BagWindow = "ItemBagSmoke";
    public const string Picker = "DirectionPickerSmoke";

    public static void Register()
    {
        SceneRegistry.Register(IconGallery, scene => DebugSceneKit.Bootstrap(scene, BuildGallery));
        SmokeScenes.List(IconGallery);
        SceneRegistry.Register(BagWindow, scene => DebugSceneKit.Bootstrap(scene, root => BuildStage(root, false)));
        SmokeScenes.List(BagWindow);
        SceneRegistry.Register(Picker, scene => DebugSceneKit.Bootstrap(scene, root => BuildStage(root, true)));
        SmokeScenes.List(Picker);
    }

    /// <summary>
    /// May be called repeatedly: the table is loaded only if it is not loaded yet, and a server
    /// configuration that is already set is kept. The fallback sets just the arrow limit of 99.
    /// </summary>
    private static void EnsureItems()
    {
        if (!ItemData.IsItemDataLoaded()) ItemData.InitCSV();
        ConfigData.ServerConfigs ??= new Protocol.ResponseConfigsData { ARROW_ENDURANCE_LIMIT = 99 };
    }

    /// <summary>
    /// Makes an item from a copy of its master row, so changes to the item do not reach the shared
    /// table. The id must exist in the table, or the Clone call fails on null. A negative slot also
    /// makes the user item's second argument -1 instead of 1; the finds added to the bag below are
    /// made that way. Callers pass -1 for both endurance and crack on items such as 4003.
    /// </summary>
    private static ItemData.ItemInfo Item(int id, int endurance, int crack = 5, int plus = 0, bool equipped = false, int slot = 1) =>
        new(ItemData.GetMasterItemData(id)!.Clone(),
            new ItemData.UserItemData(id, slot < 0 ? -1 : 1, true, slot, equipped ? EPlayer.MTG : EPlayer.Invalid, endurance, crack, plus, false, false, null));

    // ---- the board of pictures and states ----

    private static void BuildGallery(SceneObject root)
    {
        EnsureItems();
        var canvas = DebugSceneKit.Canvas(root, "Gallery", 10, new Color(0.14f, 0.13f, 0.17f));
        root.AddComponent<AlertClock>();
        DebugSceneKit.Label(canvas, "Title", new Vector2(0f, 1f), new Vector2(560f, -60f), new Vector2(1080f, 80f), 52f, Color.White).Text = "Item icons";
        // One entry per icon state. Most states come from the item's own values, for example
        // endurance 4 against crack 5 for "cracked" and endurance 0 for "broken"; only "swap" and
        // "charm" need the two flags, which are applied after the icon is created.
        var states = new (string Label, ItemData.ItemInfo Item, bool Change, bool Charm)[]
        {
            ("plus", Item(5, 30, plus: 3), false, false),
            ("max", Item(2, 30, plus: 5), false, false),
            ("worn", Item(1002, 30, equipped: true), false, false),
            ("cracked", Item(2001, 4, crack: 5, equipped: true), false, false),
            ("broken", Item(3, 0), false, false),
            ("arrows", Item(3002, 12, -1), false, false),
            ("swap", Item(4003, -1, -1), true, false),
            ("charm", Item(6005, -1, -1), false, true),
            ("gold", Item(5001, -1, -1), false, false),
            ("mission", Item(8001, -1, -1), false, false),
            ("shop", Item(7001, -1, -1), false, false),
            ("food", Item(4006, -1, -1), false, false),
        };
        for (int i = 0; i < states.Length; i++)
        {
            var (label, item, change, charm) = states[i];
            // Four icons to a row, 272 apart across and 300 down. Index 5 is column 1, row 1, so
            // it sits at (427, -530), with its label 135 lower at -665.
            var icon = Place(canvas, item, new Vector2(155f + (i % 4) * 272f, -230f - (i / 4) * 300f));
            icon.SetChangeIcon(change);
            icon.SetCharmIcon(charm);
            DebugSceneKit.Label(canvas, "State " + label, new Vector2(0f, 1f), new Vector2(155f + (i % 4) * 272f, -365f - (i / 4) * 300f),
                new Vector2(260f, 40f), 30f, new Color(0.85f, 0.85f, 0.9f)).Text = label;
        }
        // Several items can share a model, so the first item of each prefab name stands for the
        // group and no picture is drawn twice.
        var models = ItemData.s_masterItemDataList.GroupBy(m => m.m_prefabName).Select(g => g.First()).ToList();
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            // Nine tiles to a row, starting below the last state label at -965. Index 10 lands at
            // (201, -1275), and the 121 step leaves a gap of 9 between tiles 112 wide.
            Tile(canvas, m, new Vector2(80f + (i % 9) * 121f, -1150f - (i / 9) * 125f));
        }
    }

    /// <summary>A model's picture on its category base, small enough for every model to fit the board.</summary>
    private static void Tile(SceneObject canvas, ItemData.MasterItemData m, Vector2 topLeftOffset)
    {
        int category = (int)m.m_category;
        // A category outside the table gives an empty name, which below means no sprite and a
        // clear colour, so the picture is still drawn but without a base.
        string baseName = category >= 0 && category < UIItemIcon.IconBaseNameTable.Length ? UIItemIcon.IconBaseNameTable[category] : "";
        var tile = Objects.Create("Model " + m.m_prefabName, canvas);
        tile.AddComponent<UIImage>(i =>
        {
            // Both anchors are the canvas's top-left corner, which is why the offsets have a
            // positive x and a negative y.
            i.AnchorMin = i.AnchorMax = new Vector2(0f, 1f);
            i.AnchoredPosition = topLeftOffset;
            i.SizeDelta = new Vector2(112f, 112f);
            i.Sprite = baseName.Length > 0 ? UIItemIcon.TexturePath + baseName : null;
            i.Color = baseName.Length > 0 ? Color.White : Color.Clear;
        });
        UIItemIcon.Image(tile, "Picture", Vector2.Zero, new Vector2(76f, 76f), ItemIconArt.EnsureItemPicture(m.m_prefabName));
    }

    /// <summary>
    /// Instantiates the icon template, pins it to the top-left corner and fills it. The icon is
    /// returned so the caller can set the change and charm marks, which come after Create.
    /// </summary>
    private static UIItemIcon Place(SceneObject canvas, ItemData.ItemInfo item, Vector2 topLeftOffset)
    {
        var icon = UIItemIcon.RegisterTemplate().Instantiate(canvas.Transform).GetComponent<UIItemIcon>()!;
        var rect = icon.GetComponent<UIRect>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.AnchoredPosition = topLeftOffset;
        icon.Create(item, true, null, false, false);
        return icon;
    }

    /// <summary>Drives the shared shine and crack clocks on a board with no bag.</summary>
    private sealed class AlertClock : Component
    {
        /// <summary>
        /// The timer is static and shared by the icons, so one of these components per board is
        /// enough.
        /// </summary>
        protected override void OnUpdate() => UIItemIcon.UpdateAlertTimer();
    }

    // ---- the dungeon's bag, window, buttons and picker ----

    private static void BuildStage(SceneObject root, bool picker)
    {
        EnsureItems();
        DebugSceneKit.Canvas(root, "Field", 0, new Color(0.24f, 0.36f, 0.3f));
        var game = root.AddComponent<GameManager>();
        game.m_state = GameManager.EState.TURN_PLAYER_ACTION_SELECT;
        // held on the player's choice: the check scene lays out its own field, so no turn loop runs
        game.Enabled = false;
        game.m_uiIngameLogClass = root.AddComponent<UIIngameLog>();
        var players = root.AddComponent<PlayerManager>();
        root.AddComponent<GameInputManager>();
        var player = Objects.Create("Player", root).AddComponent<Player>();
        player.ChangeState(CharacterBase.EState.INIT);
        players.m_playerClass = player;

        var user = DataManager.Instance!.UserData;
        // Six slots against the five items added below leave exactly one free, which the
        // coroutine's first find takes. Changing either number changes which find ends up at the
        // feet.
        user.m_itemBoxNum = 6;
        var box = user.m_itemBoxInfo.m_itemList;
        box.Clear();
        // Shared by the calls to Own, which take 1 to 5 in turn, so each owned item gets a
        // distinct serial.
        int serial = 1;
        void Own(int id, int endurance, int crack = 5, int plus = 0, bool equip = false) =>
            box.Add(new ItemData.UserItemData(id, serial++, true, -1, equip ? EPlayer.MTG : EPlayer.Invalid, endurance, crack, plus, false, false, null));
        Own(5, 30, plus: 2, equip: true);
        Own(1002, 4, equip: true);
        Own(2001, 30, equip: true);
        Own(3002, 14, -1, equip: true);
        Own(4004, -1, -1);

        var bag = UIItemMenu.RegisterTemplate(UIItemMenu.EType.Ingame).Instantiate(root.Transform).GetComponent<UIItemMenu>()!;
        game.m_uiItemMenuClass = bag;
        // Fills the slots from the item box, so it must come after the Own calls.
        bag.UpdateItemSlot();
        UIActionButton.RegisterTemplate().Instantiate(root.Transform);
        // Added last, with its fields set in the callback, so the bag and player are in place
        // before the coroutine uses them.
        root.AddComponent<StageShow>(s => { s.m_bag = bag; s.m_isPicker = picker; s.m_player = player; });
    }

    private sealed class StageShow : Component
    {
        public UIItemMenu? m_bag;
        public Player? m_player;
        public bool m_isPicker;

        protected override void OnStart() => StartRoutine(Show());

        private IEnumerator Show()
        {
            var bag = m_bag!;
            // Waits a frame so the bag and buttons can start before items are added.
            yield return null;
            // a new sword fills the bag; the next find stays at the feet
            bag.AddItemSlotWithGetEffect(Item(13, 40, slot: -1), true, true, false);
            bag.AddItemSlotWithGetEffect(Item(4002, -1, -1, slot: -1), true, true, false);
            if (!m_isPicker)
            {
                yield return Wait.Seconds(0.6f);
                // The other sword, item 5, is worn, so looking for one without an equip player
                // finds the sword just added. First throws if there is none, so this depends on
                // that add having worked.
                var sword = bag.ItemSlotItemIcons.First(i => i.ItemInfo!.Category == EItemCategory.SWORD && i.ItemInfo.EquipPlayer == EPlayer.Invalid);
                bag.OnClickItemIconIngameCallback(sword);
                // The bag scene ends here with the item selected; what follows is for the picker
                // scene only.
                yield break;
            }
            // the bag has room again: a find hovers at the feet on its way in while the picker is held
            bag.RemoveItemSlot(bag.ItemSlotItemIcons.First(i => i.ItemInfo!.Category == EItemCategory.FOOD));
            var picker = UIIngameChangeDirection.RegisterTemplate().Instantiate(Owner.Transform).GetComponent<UIIngameChangeDirection>()!;
            // The middle of the screen across and 60 percent of its height, used both to open the
            // picker and as the centre of the simulated drag.
            var centre = new Vector3(Engine.Device.Screen.Width * 0.5f, Engine.Device.Screen.Height * 0.6f, 0f);
            picker.Open(centre, EDirection.DOWN);
            float turn = 0f;
            // Has no exit, so the picker keeps turning for as long as the routine runs.
            while (true)
            {
                turn += 60f;
                // Puts the touch on a circle of 200 around the centre, with the angle measured
                // from the positive y axis. The first step, 60 degrees, gives an offset of about
                // (173, 100), and six steps make a full round.
                var p = centre + new Vector3(MathF.Sin(turn * MathF.PI / 180f), MathF.Cos(turn * MathF.PI / 180f), 0f) * 200f;
                // The touch is fed in first, then the marker is refreshed and the direction read,
                // so the player turns to the direction of this step and not the previous one.
                picker.UpdateTouch(TouchUtil.ETouchInfo.MOVED, p, Engine.Device.Screen.Height);
                picker.UpdateMarker();
                m_player?.SetDirection(picker.Direction);
                // First possible on the fourth step, at 240 degrees, after three waits or about
                // 1.8 seconds. The count check stops further adds once the bag holds six.
                if (turn >= 240f && bag.ItemSlotItemNum < 6) bag.AddItemSlotWithGetEffect(Item(1005, 30, slot: -1), true, true, true);
                yield return Wait.Seconds(0.6f);
            }
        }
    }
}
