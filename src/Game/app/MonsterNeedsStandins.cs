// Stand-in: the attack guide of the effect service, until the effects land; delete it when the real one is on main.
using Game.Dungeon;

namespace Game.App;

public sealed partial class EffectManager
{
    /// <summary>The cells the last guide flashed on.</summary>
    public readonly List<GridPos> m_lastAttackGuideGrids = new();

    public void CreateAttackGuide(List<GridPos> grids, float delay = 0f)
    {
        _ = delay;
        m_lastAttackGuideGrids.Clear();
        m_lastAttackGuideGrids.AddRange(grids);
    }
}
