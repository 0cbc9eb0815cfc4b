namespace Game.Debug;

/// <summary>A preset button of the game setting.</summary>
public sealed class DebugGameSettingPresetMenuCell : DebugGameSettingCellBase<int>
{
    public void Create(int presetID, string text, Action<int>? onClickCallback) => Bind(presetID, onClickCallback, text);
}
