using Game.App;

namespace Game.Dungeon;

/// <summary>How an autotile choice turns the cell's tile.</summary>
public enum EAutotileTurn
{
    /// <summary>The direction comes from the pattern's table (NONE when no row matched).</summary>
    TABLE,
    /// <summary>A closed or lone cell looks the same every way: draw a random turn.</summary>
    RANDOM,
    /// <summary>A fully surrounded cell keeps the turn it has.</summary>
    KEEP,
}

/// <summary>The tile pattern and turn a wall or pond cell gets from its neighbours; Found false keeps both.</summary>
public readonly record struct AutotileChoice(bool Found, int Pattern, EDirection Direction, EAutotileTurn Turn)
{
    public static AutotileChoice None => new(false, 0, EDirection.NONE, EAutotileTurn.KEEP);
}

public sealed partial class Field
{
    // Row d of table k lists the open sides, in direction order, of pattern k - 1 turned to direction d.
    public static readonly byte[,] s_hex02 = Rows("100000", "010000", "001000", "000100", "000010", "000001");
    public static readonly byte[,] s_hex03 = Rows("110000", "011000", "001100", "000110", "000011", "100001");
    public static readonly byte[,] s_hex04 = Rows("111000", "011100", "001110", "000111", "100011", "110001");
    public static readonly byte[,] s_hex05 = Rows("111100", "011110", "001111", "100111", "110011", "111001");
    public static readonly byte[,] s_hex06 = Rows("111110", "011111", "101111", "110111", "111011", "111101");
    public static readonly byte[,] s_hex08 = Rows("010001", "101000", "010100", "001010", "000101", "100010");
    public static readonly byte[,] s_hex09 = Rows("010101", "101010", "000000", "000000", "000000", "000000");
    public static readonly byte[,] s_hex10 = Rows("010011", "101001", "110100", "011010", "001101", "100110");
    public static readonly byte[,] s_hex11 = Rows("011001", "101100", "010110", "001011", "100101", "110010");
    public static readonly byte[,] s_hex12 = Rows("011011", "101101", "110110", "000000", "000000", "000000");
    public static readonly byte[,] s_hex13 = Rows("101110", "010111", "101011", "110101", "111010", "011101");
    public static readonly byte[,] s_hex14 = Rows("100100", "010010", "001001", "000000", "000000", "000000");

    // The same tables as side masks (bit d = direction d), matched in the hot loop.
    private static readonly int[] s_mask02 = Masks(s_hex02);
    private static readonly int[] s_mask03 = Masks(s_hex03);
    private static readonly int[] s_mask04 = Masks(s_hex04);
    private static readonly int[] s_mask05 = Masks(s_hex05);
    private static readonly int[] s_mask06 = Masks(s_hex06);
    private static readonly int[] s_mask08 = Masks(s_hex08);
    private static readonly int[] s_mask09 = Masks(s_hex09);
    private static readonly int[] s_mask10 = Masks(s_hex10);
    private static readonly int[] s_mask11 = Masks(s_hex11);
    private static readonly int[] s_mask12 = Masks(s_hex12);
    private static readonly int[] s_mask13 = Masks(s_hex13);
    private static readonly int[] s_mask14 = Masks(s_hex14);

    private static readonly (int Pattern, int[] Table)[] s_twoOpen = { (2, s_mask03), (7, s_mask08), (13, s_mask14) };
    private static readonly (int Pattern, int[] Table)[] s_threeOpen = { (3, s_mask04), (8, s_mask09), (9, s_mask10), (10, s_mask11) };
    private static readonly (int Pattern, int[] Table)[] s_fourOpen = { (4, s_mask05), (11, s_mask12), (12, s_mask13) };

    private static byte[,] Rows(params string[] rows)
    {
        var table = new byte[(int)EDirection.MAX, (int)EDirection.MAX];
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            for (int i = 0; i < (int)EDirection.MAX; i++) table[d, i] = (byte)(rows[d][i] - '0');
        }
        return table;
    }

    private static int[] Masks(byte[,] table)
    {
        var masks = new int[(int)EDirection.MAX];
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            for (int i = 0; i < (int)EDirection.MAX; i++)
            {
                if (table[d, i] != 0) masks[d] |= 1 << i;
            }
        }
        return masks;
    }

    /// <summary>The open-side mask of one row of a 6 × 6 table.</summary>
    public static int TableRowMask(byte[,] table, int row)
    {
        int mask = 0;
        for (int i = 0; i < (int)EDirection.MAX; i++)
        {
            if (table[row, i] != 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The 6 × 6 table of a pattern with open sides (1..13 except 6), or null.</summary>
    public static byte[,]? GetPatternTable(int pattern) => pattern switch
    {
        1 => s_hex02,
        2 => s_hex03,
        3 => s_hex04,
        4 => s_hex05,
        5 => s_hex06,
        7 => s_hex08,
        8 => s_hex09,
        9 => s_hex10,
        10 => s_hex11,
        11 => s_hex12,
        12 => s_hex13,
        13 => s_hex14,
        _ => null,
    };

    private static EDirection MatchRow(int[] table, int sides)
    {
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            if (table[d] == sides) return (EDirection)d;
        }
        return EDirection.NONE;
    }

    private static AutotileChoice FirstMatch((int Pattern, int[] Table)[] candidates, int sides)
    {
        foreach (var (pattern, table) in candidates)
        {
            var dir = MatchRow(table, sides);
            if (dir != EDirection.NONE) return new AutotileChoice(true, pattern, dir, EAutotileTurn.TABLE);
        }
        return AutotileChoice.None;
    }

    /// <summary>
    /// Wall pattern from the number of floor, corridor and pond neighbours and the side mask
    /// (bit d set when the neighbour in direction d exists and is not a wall).
    /// </summary>
    public static AutotileChoice GetWallAutotile(int adjacentFloorNum, int sides) => adjacentFloorNum switch
    {
        0 => new AutotileChoice(true, 0, EDirection.NONE, EAutotileTurn.RANDOM),
        1 => new AutotileChoice(true, 1, MatchRow(s_mask02, sides), EAutotileTurn.TABLE),
        2 => FirstMatch(s_twoOpen, sides),
        3 => FirstMatch(s_threeOpen, sides),
        4 => FirstMatch(s_fourOpen, sides),
        5 => new AutotileChoice(true, 5, MatchRow(s_mask06, sides), EAutotileTurn.TABLE),
        6 => new AutotileChoice(true, 6, EDirection.NONE, EAutotileTurn.KEEP),
        _ => AutotileChoice.None,
    };

    /// <summary>
    /// Pond pattern from the number of pond neighbours and the side mask (bit d set when the
    /// neighbour in direction d exists and is not water); a pond's open sides are its shores.
    /// </summary>
    public static AutotileChoice GetWaterAutotile(int adjacentWaterNum, int sides) => adjacentWaterNum switch
    {
        0 => new AutotileChoice(true, 6, EDirection.NONE, EAutotileTurn.RANDOM),
        1 => new AutotileChoice(true, 5, MatchRow(s_mask06, sides), EAutotileTurn.TABLE),
        2 => FirstMatch(s_fourOpen, sides),
        3 => FirstMatch(s_threeOpen, sides),
        4 => FirstMatch(s_twoOpen, sides),
        5 => new AutotileChoice(true, 1, MatchRow(s_mask02, sides), EAutotileTurn.TABLE),
        6 => new AutotileChoice(true, 0, EDirection.NONE, EAutotileTurn.KEEP),
        _ => AutotileChoice.None,
    };

    /// <summary>Gives every wall and pond cell its pattern and turn from its neighbours.</summary>
    public void ReplaceGroundWall()
    {
        int w = m_fieldSize.x;
        int h = m_fieldSize.y;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var chip = m_chipArray[x + w * y];
                if (chip.m_groundType == EGroundType.WATER) SetWaterPattern(chip);
                else if (chip.m_groundType == EGroundType.WALL) SetGroundPattern(chip);
            }
        }
    }

    public void SetGroundPattern(ChipInfo chip)
    {
        int n = GetAdjacentFloorNum(chip.m_grid);
        Apply(chip, GetWallAutotile(n, GetSideBits(EGroundType.WALL, chip.m_grid)));
    }

    public void SetWaterPattern(ChipInfo chip)
    {
        int n = GetAdjacentWaterNum(chip.m_grid);
        Apply(chip, GetWaterAutotile(n, GetSideBits(EGroundType.WATER, chip.m_grid)));
    }

    private static void Apply(ChipInfo chip, AutotileChoice choice)
    {
        if (!choice.Found) return;
        chip.m_groundPattern = choice.Pattern;
        switch (choice.Turn)
        {
            case EAutotileTurn.TABLE:
                chip.m_direction = choice.Direction;
                break;
            case EAutotileTurn.RANDOM:
                chip.m_direction = GetRandomDirection();
                break;
        }
    }

    /// <summary>Bit d is set when the neighbour in direction d exists and its ground is not the given type.</summary>
    public int GetSideBits(EGroundType type, GridPos grid)
    {
        int bits = 0;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var chip = GetChipData(GetDirectionGrid(grid, (EDirection)d));
            if (chip != null && chip.m_groundType != type) bits |= 1 << d;
        }
        return bits;
    }

    /// <summary>Existing neighbours that are floor, corridor or pond.</summary>
    public int GetAdjacentFloorNum(GridPos grid)
    {
        int n = 0;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var chip = GetChipData(GetDirectionGrid(grid, (EDirection)d));
            if (chip != null && chip.m_groundType is EGroundType.FLOOR or EGroundType.PATHWAY or EGroundType.WATER) n++;
        }
        return n;
    }

    public int GetAdjacentWaterNum(GridPos grid)
    {
        int n = 0;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var chip = GetChipData(GetDirectionGrid(grid, (EDirection)d));
            if (chip != null && chip.m_groundType == EGroundType.WATER) n++;
        }
        return n;
    }

    /// <summary>The first row of the table equal to the cell's side bits for the type, or NONE.</summary>
    public EDirection GetPatternDirection(EGroundType type, GridPos grid, byte[,] table)
    {
        int sides = GetSideBits(type, grid);
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            if (TableRowMask(table, d) == sides) return (EDirection)d;
        }
        return EDirection.NONE;
    }
}
