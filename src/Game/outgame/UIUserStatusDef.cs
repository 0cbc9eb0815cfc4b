/*
 * Supplies the defence numbers to the shared power display, which polls these overrides on each
 * update and composes the text from them.
 */
using System.Numerics;
using Engine.SceneGraph;
using Game.Battle;

namespace Game.Outgame;

/// <summary>The player's defence on the status bar.</summary>
public sealed class UIUserStatusDef : UIUserStatusPower
{
    protected override string LabelKey => "UI_PLAYER_PARAM_DEF";
    protected override int Value(UIUserStatusManager.PlayerParamInfo info) => info.def;
    protected override int After(UIUserStatusManager.PlayerParamInfo info) => info.afterDef;
    /// <summary>
    /// Taken from the living player at each update, so a buff shows without a new UpdateParams
    /// call.
    /// </summary>
    protected override float Multiplier(Player player) => player.ExtParams.m_defensePower;

    internal static UIUserStatusDef Build(SceneObject parent, Vector2 position) => Build<UIUserStatusDef>(parent, "UI_UserStatusDef", position);
}
