// Stand-in: the least of the user status bar that the dungeon scene calls; delete it when the real one lands.
using Game.App;

namespace Game.Outgame;

public sealed class UIUserStatusManager : SingletonComponent<UIUserStatusManager>
{
    public bool m_isVisible = true;

    public void SetVisible(bool visible) => m_isVisible = visible;
}
