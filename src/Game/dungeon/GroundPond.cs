/*
 * Supplies the pond tile, whose pattern goes to the water field; its marker ignores the pattern.
 */
namespace Game.Dungeon;

public sealed class GroundPond : GroundBase
{
    public override EGroundType GetGroundType() => EGroundType.WATER;
    public override void Create(int pattern)
    {
        m_waterPattern = (EWaterPattern)pattern;
        CreateMiniMapPointer(pattern, static (r, _) => r.m_waterPointerPrefab);
    }
}
