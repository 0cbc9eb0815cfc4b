using Engine.SceneGraph;
using Game.App;

namespace Game.Dungeon;

public sealed class GroundFloor : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.FLOOR;
    protected override void SetPattern(int pattern) => m_groundPattern = (EGroundPattern)pattern;

    protected override Template? MiniMapPointerOf(ResourceManager.MiniMapResource markers, int pattern) =>
        markers.m_groundPointerPrefab;
}
