using Engine.SceneGraph;
using Game.App;

namespace Game.Dungeon;

public sealed class GroundPond : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.WATER;
    protected override void SetPattern(int pattern) => m_waterPattern = (EWaterPattern)pattern;

    protected override Template? MiniMapPointerOf(ResourceManager.MiniMapResource markers, int pattern) =>
        markers.m_waterPointerPrefab;
}
