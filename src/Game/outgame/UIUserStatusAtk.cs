/*
 * Feeds attack into the shared power display, whose frame update asks these overrides for the
 * value, its preview and its multiplier and writes the text.
 */
using System.Numerics;
using Engine.SceneGraph;
using Game.Battle;

namespace Game.Outgame;

/// <summary>The player's attack on the status bar.</summary>
public sealed class UIUserStatusAtk : UIUserStatusPower
{
    protected override string LabelKey => "UI_PLAYER_PARAM_ATK";
    protected override int Value(UIUserStatusManager.PlayerParamInfo info) => info.atk;
    protected override int After(UIUserStatusManager.PlayerParamInfo info) => info.afterAtk;
    /// <summary>
    /// Comes from the live player, while the value and preview come from the manager's
    /// PlayerParamInfo.
    /// </summary>
    protected override float Multiplier(Player player) => player.ExtParams.m_attackPower;

    internal static UIUserStatusAtk Build(SceneObject parent, Vector2 position) => Build<UIUserStatusAtk>(parent, "UI_UserStatusAtk", position);
}
