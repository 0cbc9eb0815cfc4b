using Game.Data;

namespace Game.Debug;

/// <summary>An item button of the game setting, labelled with the item's name; its callback also gets the cell.</summary>
public sealed class DebugGameSettingItemMenuCell : DebugGameSettingCellBase<ItemData.ItemInfo>
{
    public void Create(ItemData.ItemInfo itemInfo, Action<ItemData.ItemInfo, DebugGameSettingItemMenuCell>? onClickCallback) =>
        Bind(itemInfo, onClickCallback == null ? null : item => onClickCallback(item, this), TextData.GetText(itemInfo.NameKey));
}
