using System.Numerics;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Protocol.Rules;

namespace Game.Checks;

/// <summary>
/// What the bot does with its bag, as plain rules read off the stage: eat when hurt, play a card at a
/// monster close by, and wear a sword or shield it carries when none is worn. It only chooses; the bot
/// taps the icon, then the window's button, and swipes the strip when the icon lies out of view.
/// </summary>
public sealed class PlayBotBag
{
    public enum EUse { None, Eat, Card, Equip }

    /// <summary>A card is played at a monster at most this many steps away.</summary>
    public const int CardReach = 2;

    /// <summary>Frames the finger rests at the end of a swipe, so the strip does not glide on after it.</summary>
    private const int SwipeRest = 30;

    private const int SwipeFrames = 12;

    /// <summary>Share of an icon that must show inside the strip for a tap on it.</summary>
    private const float ShownShare = 0.6f;

    /// <summary>The use chosen this turn and the item it is for; the window's answer checks both.</summary>
    public EUse Planned { get; private set; }

    public int PlannedSerial { get; private set; } = -1;

    /// <summary>
    /// The rule that fires this turn, first match wins: food when HP is at or below half, or when the
    /// whole of a food's heal fits under the maximum (the largest that fits, else the smallest);
    /// a card when a monster stands within reach (not the card the game plays itself at zero HP);
    /// a sword or shield when that hand is empty.
    /// </summary>
    public (EUse Use, UIItemIcon? Icon) Choose(Player player, DungeonManager dm, IReadOnlyList<UIItemIcon> icons)
    {
        var items = icons.Where(i => i.IsAlive && i.ItemInfo != null).ToList();
        int hp = player.Params.HP, max = player.Params.HPMax;
        var food = items.Where(i => i.ItemInfo!.Category == EItemCategory.FOOD && i.ItemInfo.Power > 0).ToList();
        var fits = food.Where(i => hp + i.ItemInfo!.Power <= max).OrderByDescending(i => i.ItemInfo!.Power).ThenBy(i => i.ItemInfo!.SlotNo).FirstOrDefault();
        if (fits != null) return (EUse.Eat, fits);
        if (hp * 2 <= max && food.Count > 0) return (EUse.Eat, food.OrderBy(i => i.ItemInfo!.Power).ThenBy(i => i.ItemInfo!.SlotNo).First());
        var card = items.Where(i => i.ItemInfo!.Category == EItemCategory.CARD && !AbilityData.RevivalAbilitys.Contains(i.ItemInfo.Ability))
            .OrderBy(i => i.ItemInfo!.SlotNo).FirstOrDefault();
        if (card != null && MonsterNear(player.Grid, dm)) return (EUse.Card, card);
        var wear = items.Where(i => i.ItemInfo!.EquipPlayer == EPlayer.Invalid && i.ItemInfo.CanEquip && !m_equipTried.Contains(i.ItemInfo.SerialNo)
                && (i.ItemInfo.Category == EItemCategory.SWORD && player.GetEquipmentSwd() == null
                    || i.ItemInfo.Category == EItemCategory.SHIELD && player.GetEquipmentSld() == null))
            .OrderBy(i => i.ItemInfo!.SlotNo).FirstOrDefault();
        return wear != null ? (EUse.Equip, wear) : (EUse.None, null);
    }

    /// <summary>Whether a living monster stands within <see cref="CardReach"/> steps (walls do not matter to a card's aim here).</summary>
    public static bool MonsterNear(GridPos from, DungeonManager dm)
    {
        var ring = new List<GridPos> { from };
        var seen = new HashSet<GridPos> { from };
        for (int step = 0; step < CardReach; step++)
        {
            var next = new List<GridPos>();
            foreach (var g in ring)
            {
                for (int d = 0; d < (int)EDirection.MAX; d++)
                {
                    var n = Field.GetDirectionGrid(g, (EDirection)d);
                    if (seen.Add(n)) next.Add(n);
                }
            }
            if (next.Any(n => dm.GetEnemyClass(n) is { } m && m.IsAlive())) return true;
            ring = next;
        }
        return false;
    }

    // an equip the player refuses would be chosen again every turn: each item is offered once
    private readonly HashSet<int> m_equipTried = new();

    public void Plan(EUse use, UIItemIcon icon)
    {
        Planned = use;
        PlannedSerial = icon.ItemInfo?.SerialNo ?? -1;
    }

    /// <summary>The planned use is being tapped: an equip is not planned for that item again.</summary>
    public void Done()
    {
        if (Planned == EUse.Equip) m_equipTried.Add(PlannedSerial);
        Forget();
    }

    public void Forget()
    {
        Planned = EUse.None;
        PlannedSerial = -1;
    }

    /// <summary>The open dungeon item window, if any.</summary>
    public static UIItemWindow? OpenWindow() =>
        GameManager.Instance?.ItemMenuClass?.ItemWindowClass is { IsOpen: true, Owner.ActiveInHierarchy: true, Mode: UIItemWindow.EMode.Ingame } w ? w : null;

    /// <summary>The window's button for the planned use, when the window shows the planned item and offers it.</summary>
    public UIButton? PlannedButton(UIItemWindow window)
    {
        if (window.ItemIconClass?.ItemInfo?.SerialNo != PlannedSerial) return null;
        var type = Planned switch
        {
            EUse.Eat => UIItemWindow.EButtonType.Eat,
            EUse.Card => UIItemWindow.EButtonType.Use,
            EUse.Equip => UIItemWindow.EButtonType.Equip,
            _ => UIItemWindow.EButtonType.Max,
        };
        return type != UIItemWindow.EButtonType.Max && window.IsButtonShown(type) ? window.m_buttons[(int)type] : null;
    }

    /// <summary>
    /// Where to tap the icon: the middle of its part inside the strip's view, or null when too little
    /// of it shows. Rectangles are the screen's, top-left origin.
    /// </summary>
    public static Vector2? ShownPoint(Rect icon, Rect view)
    {
        float left = Math.Max(icon.X, view.X), right = Math.Min(icon.X + icon.Width, view.X + view.Width);
        float top = Math.Max(icon.Y, view.Y), bottom = Math.Min(icon.Y + icon.Height, view.Y + view.Height);
        if (icon.Width <= 0f || right - left < icon.Width * ShownShare || bottom <= top) return null;
        return new Vector2((left + right) / 2f, (top + bottom) / 2f);
    }

    /// <summary>
    /// A swipe along the strip that brings the icon towards the middle of the view: down at the view's
    /// middle, moved over a few frames (at most to within a tenth of the view's edge), rested, lifted.
    /// </summary>
    public static List<(bool Down, Vector2 At)> Swipe(Rect icon, Rect view)
    {
        float y = view.Y + view.Height / 2f;
        float from = view.X + view.Width / 2f;
        float reach = view.Width * 0.4f;
        float by = Math.Clamp(from - (icon.X + icon.Width / 2f), -reach, reach);
        var samples = new List<(bool, Vector2)> { (true, new Vector2(from, y)) };
        for (int f = 1; f <= SwipeFrames; f++) samples.Add((true, new Vector2(from + by * f / SwipeFrames, y)));
        for (int f = 0; f < SwipeRest; f++) samples.Add((true, new Vector2(from + by, y)));
        samples.Add((false, new Vector2(from + by, y)));
        return samples;
    }

    /// <summary>Whether the topmost element at the point is the bag's own, as a finger would find it (a fade or a window may lie over it).</summary>
    public static bool Uncovered(UIItemMenu bag, Vector2 at)
    {
        var hits = UIEventSystem.Current.ElementsAt(at);
        for (var t = hits.Count > 0 ? hits[0].Transform : null; t != null; t = t.Parent)
        {
            if (t == bag.Transform) return true;
        }
        return false;
    }

    /// <summary>The strip's visible area on the screen (the scroll view's viewport).</summary>
    public static Rect? ViewRect(UIItemMenu bag) =>
        bag.m_content?.Transform.Parent?.Owner.GetComponent<UIRect>()?.ScreenRect;

    public static string Name(ItemData.ItemInfo item) => TextData.GetText(item.NameKey).Replace("\n", " ", StringComparison.Ordinal);
}
