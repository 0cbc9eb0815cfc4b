/*
 * Supplies the corridor tile, keeping its pattern in the same field that floor tiles use.
 */
namespace Game.Dungeon;

public sealed class GroundPath : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.PATHWAY;
    public override void Create(int pattern)
    {
        m_groundPattern = (EGroundPattern)pattern;
        CreateMiniMapPointer(pattern, static (r, _) => r.m_groundPointerPrefab);
    }
}
