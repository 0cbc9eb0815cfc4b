namespace Game.Dungeon;

public sealed class GroundWall : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.WALL;
    public override void Create(int pattern)
    {
        m_wallPattern = (EWallPattern)pattern;
        CreateMiniMapPointer(r => pattern >= 0 && pattern < r.m_wallPointerPrefab.Length ? r.m_wallPointerPrefab[pattern] : null);
    }
}
