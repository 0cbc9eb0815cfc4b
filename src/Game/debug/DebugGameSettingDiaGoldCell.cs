using System.Globalization;

namespace Game.Debug;

/// <summary>A "+N" button of the diamond and gold setting.</summary>
public sealed class DebugGameSettingDiaGoldCell : DebugGameSettingCellBase<int>
{
    public void Create(int value, Action<int>? onClickDiaGoldCellCallback) =>
        Bind(value, onClickDiaGoldCellCallback, "+" + value.ToString(CultureInfo.InvariantCulture));
}
