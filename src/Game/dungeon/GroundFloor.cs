/*
 * Supplies the floor tile: it stores its pattern, while one marker template serves any pattern.
 */
namespace Game.Dungeon;

public sealed class GroundFloor : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.FLOOR;
    public override void Create(int pattern)
    {
        m_groundPattern = (EGroundPattern)pattern;
        CreateMiniMapPointer(pattern, static (r, _) => r.m_groundPointerPrefab);
    }
}
