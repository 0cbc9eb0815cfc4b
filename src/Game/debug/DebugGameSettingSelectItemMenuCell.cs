using Game.Data;

namespace Game.Debug;

/// <summary>A chosen item's button of the game setting, labelled with the item's name.</summary>
public sealed class DebugGameSettingSelectItemMenuCell : DebugGameSettingCellBase<ItemData.ItemInfo>
{
    public void Create(ItemData.ItemInfo itemInfo, Action<ItemData.ItemInfo>? onClickCallback) =>
        Bind(itemInfo, onClickCallback, TextData.GetText(itemInfo.NameKey));
}
