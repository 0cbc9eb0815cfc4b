// Stand-in only: the least of the user status bar that the stage calls; delete it when the real bar lands.
using Engine.SceneGraph;
using Game.App;

namespace Game.Outgame;

public sealed class UIUserStatusManager : SingletonComponent<UIUserStatusManager>
{
    public sealed class PlayerParamInfo
    {
        public int m_atk;
        public int m_def;

        public void UpdateParams()
        {
            var player = Game.Battle.PlayerManager.Instance?.PlayerClass;
            if (player == null) return;
            m_atk = (int)player.TotalAtkDisp;
            m_def = (int)player.TotalDefDisp;
        }
    }

    public readonly PlayerParamInfo m_playerParamInfo = new();
    public bool m_isVisible = true;

    public void SetVisible(bool visible) => m_isVisible = visible;
}
