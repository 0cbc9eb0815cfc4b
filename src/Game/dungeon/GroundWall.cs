using Engine.SceneGraph;
using Game.App;

namespace Game.Dungeon;

public sealed class GroundWall : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.WALL;
    protected override void SetPattern(int pattern) => m_wallPattern = (EWallPattern)pattern;

    protected override Template? MiniMapPointerOf(ResourceManager.MiniMapResource markers, int pattern) =>
        pattern >= 0 && pattern < markers.m_wallPointerPrefab.Length ? markers.m_wallPointerPrefab[pattern] : null;
}
