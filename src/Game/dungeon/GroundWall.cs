/*
 * Supplies the wall tile, whose marker is picked by pattern, with none for a pattern outside the
 * marker array.
 */
namespace Game.Dungeon;

public sealed class GroundWall : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.WALL;
    public override void Create(int pattern)
    {
        m_wallPattern = (EWallPattern)pattern;
        CreateMiniMapPointer(pattern, static (r, p) => p >= 0 && p < r.m_wallPointerPrefab.Length ? r.m_wallPointerPrefab[p] : null);
    }
}
