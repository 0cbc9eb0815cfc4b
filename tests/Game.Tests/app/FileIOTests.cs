using System.Text.Json;
using Game.App;

namespace Game.Tests.App;

/// <summary>One object kept in a file as JSON: back as written, none without a file, an error for anything else.</summary>
public sealed class FileIOTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-fileio-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(m_folder, name);

    public sealed class Record
    {
        public int m_count;
        public string m_name = "";
        public List<int> m_ids = new();
    }

    public sealed class Other
    {
        public bool m_flag;
    }

    [Fact]
    public void A_written_record_reads_back_field_by_field_and_a_shorter_rewrite_leaves_nothing_of_the_first()
    {
        string path = PathOf("record.json");
        FileIO.Write(path, new Record { m_count = 3, m_name = "マトギ and \"quotes\"", m_ids = { 7, 9, 11 } });
        var first = FileIO.Read<Record>(path)!;
        Assert.Equal((3, "マトギ and \"quotes\""), (first.m_count, first.m_name));
        Assert.Equal(new[] { 7, 9, 11 }, first.m_ids);
        Assert.Contains("\"m_count\":3", File.ReadAllText(path), StringComparison.Ordinal);

        // bytes left over from the longer text would make the file unreadable
        FileIO.Write(path, new Record { m_count = 1, m_name = "a" });
        var second = FileIO.Read<Record>(path)!;
        Assert.Equal((1, "a"), (second.m_count, second.m_name));
        Assert.Empty(second.m_ids);
    }

    [Fact]
    public void Reading_where_there_is_no_file_gives_none() => Assert.Null(FileIO.Read<Record>(PathOf("missing.json")));

    [Theory]
    // another record's members, another kind of value, nothing, a cut-off text
    [InlineData("{\"m_flag\":true}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"m_count\":")]
    public void A_file_that_holds_anything_but_the_type_asked_for_is_an_error(string text)
    {
        string path = PathOf("other.json");
        File.WriteAllText(path, text);
        Assert.ThrowsAny<JsonException>(() => FileIO.Read<Record>(path));
    }
}
