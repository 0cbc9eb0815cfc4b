using Engine.Rendering;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

/// <summary>
/// Every background set lets a player tell where he may walk at the game camera's distance: the room
/// floor and the path are lighter than the wall tops and the wall faces, and differ from each other.
/// </summary>
public sealed class FloorPaletteTests
{
    public static TheoryData<int> Sets()
    {
        var data = new TheoryData<int>();
        for (int bg = 0; bg < GroundBase.StageBGMax; bg++) data.Add(bg);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Floor_path_and_walls_read_apart(int bg)
    {
        var pal = DungeonTemplates.GetPalette(bg);
        foreach (var (walkName, walk) in new[] { ("floor", pal.Floor), ("path", pal.Path) })
        foreach (var (wallName, wall) in new[] { ("wall top", pal.Wall), ("outer top", pal.Top), ("wall face", pal.Edge) })
            Assert.True(Luma(walk) - Luma(wall) >= 0.15f, $"set {bg}: the {walkName} ({Luma(walk):0.00}) is not clearly lighter than the {wallName} ({Luma(wall):0.00})");
        Assert.True(Distance(pal.Floor, pal.Path) >= 0.2f, $"set {bg}: floor and path look alike ({Distance(pal.Floor, pal.Path):0.00})");
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
