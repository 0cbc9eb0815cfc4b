using System.Globalization;
using Game.Data;

namespace Game.Debug;

/// <summary>A stage button of the game setting: the stage's world name and floor.</summary>
public sealed class DebugGameSettingStageMenuCell : DebugGameSettingCellBase<StageData.StageInfo>
{
    public static string Label(StageData.StageInfo stageInfo) =>
        StageData.WorldID2WorldName(StageData.StageID2WorldID(stageInfo.m_id)) + " "
        + StageData.StageID2FloorNum(stageInfo.m_id).ToString(CultureInfo.InvariantCulture) + "階";

    public void Create(StageData.StageInfo stageInfo, Action<StageData.StageInfo>? onClickMenuCellCallback) =>
        Bind(stageInfo, onClickMenuCellCallback, Label(stageInfo));
}
