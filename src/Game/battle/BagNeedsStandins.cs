// Stand-ins for the player's equipment calls and the current item icon that the item bag, the item window and
// the action buttons use. Delete each member here once the real turn flow and player are on main; the extension
// methods give way by themselves to instance methods of the same name.
using System.Runtime.CompilerServices;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Battle;

public static class CharacterBaseBagStandins
{
    private sealed class Holder
    {
        public UIItemIcon? Icon;
    }

    private static readonly ConditionalWeakTable<CharacterBase, Holder> s_icons = new();

    public static void SetCurrentItemIcon(this CharacterBase chara, UIItemIcon? icon) => s_icons.GetOrCreateValue(chara).Icon = icon;

    public static UIItemIcon? GetCurrentItemIcon(this CharacterBase chara) => s_icons.TryGetValue(chara, out var h) ? h.Icon : null;
}

/// <summary>The player's equipment read from and written to the item box records.</summary>
public static class PlayerBagStandins
{
    private static UserItemBoxInfo? Box => DataManager.Instance?.UserData.m_itemBoxInfo;

    private static ItemData.ItemInfo? Equipped(EItemCategory category) => Box?.GetEquipItem(EPlayer.MTG, category);

    public static ItemData.ItemInfo? GetEquipmentSwd(this Player player) => Equipped(EItemCategory.SWORD);
    public static ItemData.ItemInfo? GetEquipmentSld(this Player player) => Equipped(EItemCategory.SHIELD);
    public static ItemData.ItemInfo? GetEquipmentClt(this Player player) => Equipped(EItemCategory.CLOTH);
    public static ItemData.ItemInfo? GetEquipmentArw(this Player player) => Equipped(EItemCategory.ARROW);

    public static void AttachEquipmentItem(this Player player, ItemData.ItemInfo item, bool isEquipSE)
    {
        ArgumentNullException.ThrowIfNull(item);
        var box = Box;
        if (box == null) return;
        var worn = Equipped(item.Category);
        if (worn != null) box.DetachEquipItem(worn, EPlayer.MTG);
        box.AttachEquipItem(item, EPlayer.MTG);
        if (isEquipSE) SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    public static void DetachEquipmentItem(this Player player, ItemData.ItemInfo item, bool isEquipSE)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.EquipPlayer == EPlayer.Invalid) return;
        Box?.DetachEquipItem(item, EPlayer.MTG);
        if (isEquipSE) SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    private static bool Detach(EItemCategory category)
    {
        var worn = Equipped(category);
        if (worn == null) return false;
        Box!.DetachEquipItem(worn, EPlayer.MTG);
        return true;
    }

    public static bool DetachEquipmentSwd(this Player player, bool isBreak) => Detach(EItemCategory.SWORD);
    public static bool DetachEquipmentSld(this Player player, bool isBreak) => Detach(EItemCategory.SHIELD);
    public static bool DetachEquipmentClt(this Player player, bool isBreak) => Detach(EItemCategory.CLOTH);
    public static bool DetachEquipmentArw(this Player player) => Detach(EItemCategory.ARROW);
}
