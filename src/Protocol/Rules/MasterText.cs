using System.Globalization;

namespace Protocol.Rules;

/// <summary>A master table that does not parse: which file, which line (1-based) and which cell (0-based).</summary>
public sealed class MasterDataException : Exception
{
    public MasterDataException(string file, int line, int column, string problem)
        : base(Format(file, line, column, problem))
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public MasterDataException() : base("master data error") { File = ""; Problem = ""; }

    public MasterDataException(string message) : base(message) { File = ""; Problem = message; }

    public MasterDataException(string message, Exception inner) : base(message, inner) { File = ""; Problem = message; }

    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; }

    private static string Format(string file, int line, int column, string problem)
    {
        if (line <= 0) return $"{file}: {problem}";
        if (column < 0) return $"{file}:{line}: {problem}";
        return $"{file}:{line}: column {column}: {problem}";
    }
}

/// <summary>One data line of a master table: its cells and where it came from.</summary>
public sealed class MasterRow
{
    public MasterRow(string file, int line, string[] cells)
    {
        File = file;
        Line = line;
        Cells = cells;
    }

    public string File { get; }
    public int Line { get; }
    public string[] Cells { get; }
    public int Count => Cells.Length;

    public MasterDataException Fail(int column, string problem) => new(File, Line, column, problem);

    public string Cell(int column)
    {
        if (column >= Cells.Length) throw Fail(column, $"missing column (the row has {Cells.Length} cells)");
        return Cells[column];
    }

    public string Text(int column) => Cell(column);

    /// <summary>Decimal 32-bit integer; a sign and surrounding white space are fine, nothing else.</summary>
    public int Int(int column)
    {
        string cell = Cell(column);
        if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            throw Fail(column, $"'{cell}' is not an integer");
        }
        return value;
    }

    /// <summary>32-bit float with a point as decimal separator.</summary>
    public float Float(int column)
    {
        string cell = Cell(column);
        if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw Fail(column, $"'{cell}' is not a decimal number");
        }
        return value;
    }

    public bool Flag(int column) => Int(column) != 0;

    /// <summary>Required enumeration: any case, but it must name a value (numbers are not names).</summary>
    public T EnumRequired<T>(int column) where T : struct, Enum
    {
        string cell = Cell(column);
        if (!EnumNames<T>.TryParseIgnoreCase(cell, out T value))
        {
            throw Fail(column, $"'{cell}' is not a {typeof(T).Name} name");
        }
        return value;
    }

    /// <summary>Optional enumeration: the exact name, or the fallback.</summary>
    public T EnumOptional<T>(int column, T fallback) where T : struct, Enum =>
        EnumNames<T>.ParseExact(Cell(column), fallback);
}

/// <summary>Enumeration values by name, exactly as the tables write them.</summary>
public static class EnumNames<T> where T : struct, Enum
{
    private static readonly Dictionary<string, T> s_exact = Build(StringComparer.Ordinal);
    private static readonly Dictionary<string, T> s_ignoreCase = Build(StringComparer.OrdinalIgnoreCase);

    private static Dictionary<string, T> Build(StringComparer comparer)
    {
        var names = new Dictionary<string, T>(comparer);
        foreach (var name in Enum.GetNames<T>())
        {
            names.TryAdd(name, Enum.Parse<T>(name));
        }
        return names;
    }

    public static bool IsName(string name) => s_exact.ContainsKey(name);

    public static T ParseExact(string name, T fallback) => s_exact.TryGetValue(name, out T value) ? value : fallback;

    public static bool TryParseIgnoreCase(string name, out T value) => s_ignoreCase.TryGetValue(name, out value);
}

/// <summary>
/// The common shape of every master table: lines, split at one separator, no quoting, rows whose
/// first cell is empty skipped.
/// </summary>
public static class MasterText
{
    public static IEnumerable<(int Line, string Text)> Lines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int line = 1;
        int start = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n' || c == '\r')
            {
                yield return (line, text[start..i]);
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                i++;
                start = i;
                line++;
                continue;
            }
            i++;
        }
        if (start < text.Length) yield return (line, text[start..]);
    }

    public static List<MasterRow> ReadRows(string text, char separator, string file)
    {
        var rows = new List<MasterRow>();
        foreach (var (line, content) in Lines(text))
        {
            string[] cells = content.Split(separator);
            if (cells[0].Length == 0) continue;
            rows.Add(new MasterRow(file, line, cells));
        }
        return rows;
    }

    /// <summary>
    /// A matrix of integers read by columns: the first row's cells are the table ids, the next
    /// <paramref name="rowCount"/> rows the values of each column.
    /// </summary>
    public static List<(int Id, int[] Values)> ReadCountTables(string text, int rowCount, string file)
    {
        var rows = ReadRows(text, ',', file);
        if (rows.Count == 0) throw new MasterDataException(file, 0, -1, "no table id row");
        var ids = rows[0];
        int tableCount = ids.Count;
        if (rows.Count - 1 < rowCount)
        {
            throw new MasterDataException(file, rows[^1].Line, -1, $"{rows.Count - 1} value rows, {rowCount} needed");
        }
        var tables = new List<(int, int[])>(tableCount);
        var values = new int[tableCount][];
        for (int c = 0; c < tableCount; c++) values[c] = new int[rowCount];
        // Every kept cell must parse, including those of the ignored rows after the last value row.
        foreach (var row in rows)
        {
            for (int c = 0; c < row.Count; c++) row.Int(c);
        }
        for (int r = 0; r < rowCount; r++)
        {
            var row = rows[r + 1];
            if (row.Count < tableCount) throw row.Fail(row.Count, $"row has {row.Count} cells, {tableCount} tables");
            for (int c = 0; c < tableCount; c++) values[c][r] = row.Int(c);
        }
        var seen = new HashSet<int>();
        for (int c = 0; c < tableCount; c++)
        {
            int id = ids.Int(c);
            if (!seen.Add(id)) throw ids.Fail(c, $"table id {id} repeated");
            tables.Add((id, values[c]));
        }
        return tables;
    }
}
