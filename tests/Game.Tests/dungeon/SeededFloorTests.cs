using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Game.App;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

/// <summary>
/// A seed must give the same floor on every build: a replay, a saved run and a fixed map cut from a
/// generated one all rely on it. These digests were taken from the generator as it stands; a change to
/// a grid constant, a parity rule or the degree factor of a bearing moves them.
/// </summary>
public class SeededFloorTests
{
    // Sizes and room settings of two generated stage rows: the first stage and a full-size late one.
    private static readonly (int W, int H, MapGenerator.RoomInfo Room)[] s_rows =
    {
        (15, 17, new MapGenerator.RoomInfo(4, 4, 15, 2)),
        (35, 45, new MapGenerator.RoomInfo(5, 5, 35, 3)),
    };

    [Theory]
    [InlineData(0, 0, "41047033A1ABCA8F")]
    [InlineData(0, 7, "CC974B1188977154")]
    [InlineData(1, 0, "5785A2338647EE3D")]
    [InlineData(1, 2024, "FBBA11926F239347")]
    public void A_seeded_floor_stays_byte_identical(int row, int seed, string digest)
    {
        var (w, h, room) = s_rows[row];
        ZorRandom.SetRandomSeed(seed);
        var field = new Field();
        int[,] layout = field.CreateFieldAuto(w, h, room.minWidth, room.minHeight, room.bigRoomRate, room.maxWallThicknessInArea);

        var sb = new StringBuilder();
        sb.Append(field.GetFieldAreaMax()).Append('|');
        foreach (int code in layout) sb.Append(code).Append(',');
        sb.Append('|');
        for (int y = 0; y < field.FieldSize.y; y++)
        {
            for (int x = 0; x < field.FieldSize.x; x++)
            {
                var chip = field.GetChipData(x, y)!;
                sb.Append((int)chip.GroundType).Append(':').Append(chip.GroundPattern).Append(':').Append((int)chip.Direction).Append(';');
            }
        }
        Assert.Equal(digest, Digest(sb.ToString()));
    }

    [Fact]
    public void Grid_positions_and_bearings_stay_bit_identical()
    {
        var sb = new StringBuilder();
        for (int x = -3; x <= 12; x++)
        {
            for (int y = -3; y <= 12; y++)
            {
                var grid = new GridPos(x, y);
                var pos = Field.Grid2Pos(grid);
                sb.Append(Bits(pos.X)).Append(Bits(pos.Z));
                sb.Append(Bits(Field.GetTargetDirectionDeg(new GridPos(4, 5), grid)));
                sb.Append(Bits(Field.GetTargetDirectionDeg(new GridPos(5, 4), grid)));
                sb.Append(Bits(MathEx.GetAngle(new Vector2(0.5f, -1f), new Vector2(x, y))));
            }
        }
        Assert.Equal("1D8CAB54D12391DF", Digest(sb.ToString()));
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    private static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
