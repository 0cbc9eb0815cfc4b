/*
 * Runs the native handle log through short sequences of loads, frees, uses, reports and closes,
 * then checks the lines it writes, its fault total and the live counts in GpuHandles. The log is
 * static state, so the constructor turns it on, sends its lines to a list of the test's own and
 * binds the window thread to the thread running the test; Dispose puts the earlier switch and
 * writer back. Each sequence ends with Closed, which writes the summary line the assertions read
 * last.
 */
using Engine.Rendering;

namespace Engine.RaylibHost.Tests;

/// <summary>The native handle log: what it flags in a window's life of loads and frees.</summary>
public sealed class NativeHandlesTests : IDisposable
{
    private readonly List<string> m_lines = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the test changes them.
    /// </summary>
    private readonly bool m_wasEnabled = NativeHandles.Enabled;
    private readonly Action<string> m_wasWriter = NativeHandles.Writer;

    public NativeHandlesTests()
    {
        NativeHandles.Enabled = true;
        NativeHandles.Writer = m_lines.Add;
        // The off-thread cases depend on this binding: calls made from the test body count as the
        // window's thread, and those inside OffThread do not.
        NativeHandles.BindWindowThread();
    }

    public void Dispose()
    {
        NativeHandles.Enabled = m_wasEnabled;
        NativeHandles.Writer = m_wasWriter;
    }

    private static void OffThread(Action action)
    {
        // Join makes the call finish before the test reads the log. An exception inside the action
        // would go unhandled on that thread and end the process, so actions passed here must not
        // throw.
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Each row is a name for the failure message, the calls to make, and a fragment of the one
    /// expected fault, or null for none. In the row that loads render-texture 2 twice, the second
    /// load is the fault and the single free that follows adds no other.
    /// </summary>
    public static TheoryData<string, Action, string?> Cases => new()
    {
        { "loaded and freed", () => { NativeHandles.Loaded(ENativeHandle.Texture, 4); NativeHandles.Freed(ENativeHandle.Texture, 4); }, null },
        // the same id in another kind is another object
        { "two kinds, one id", () => { NativeHandles.Loaded(ENativeHandle.Texture, 4); NativeHandles.Loaded(ENativeHandle.Shader, 4); NativeHandles.Freed(ENativeHandle.Shader, 4); NativeHandles.Freed(ENativeHandle.Texture, 4); }, null },
        { "freed twice", () => { NativeHandles.Loaded(ENativeHandle.Font, 6); NativeHandles.Freed(ENativeHandle.Font, 6); NativeHandles.Freed(ENativeHandle.Font, 6); }, "free font 6 not live" },
        { "never loaded", () => NativeHandles.Freed(ENativeHandle.Mesh, 9), "free mesh 9 not live" },
        { "loaded over a live one", () => { NativeHandles.Loaded(ENativeHandle.RenderTexture, 2); NativeHandles.Loaded(ENativeHandle.RenderTexture, 2); NativeHandles.Freed(ENativeHandle.RenderTexture, 2); }, "load render-texture 2 while still live" },
        { "freed off the window's thread", () => { NativeHandles.Loaded(ENativeHandle.Texture, 5); OffThread(() => NativeHandles.Freed(ENativeHandle.Texture, 5)); }, "texture 5 on thread" },
        { "drawn off the window's thread", () => OffThread(() => NativeHandles.Used("font")), "font 0 on thread" },
        { "a bake that wrote past its atlas", () => NativeHandles.Report("font 3 (JP): 1 glyph(s) placed outside the 512x256 atlas"), "placed outside" },
        // a leak is listed, and is no fault: it cannot crash
        { "left at close", () => NativeHandles.Loaded(ENativeHandle.Mesh, 3, "38 vertices"), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_misuse_is_one_fault_and_a_clean_life_is_none(string what, Action life, string? fault)
    {
        life();
        NativeHandles.Closed();

        // Only fault lines are kept, so a handle listed as left at close does not count against a
        // row that expects null.
        var faults = m_lines.Where(l => l.StartsWith("native: FAULT ", StringComparison.Ordinal)).ToList();
        if (fault == null) Assert.True(faults.Count == 0, what + ": " + string.Join("; ", faults));
        else Assert.True(faults.Count == 1 && faults[0].Contains(fault, StringComparison.Ordinal), what + ": " + string.Join("; ", faults));
        // The counter is static while the list belongs to this test, so equality also shows that
        // no faults from an earlier case are included.
        Assert.Equal(faults.Count, NativeHandles.Faults);
        Assert.Contains($"closed, {faults.Count} fault(s)", m_lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void What_is_live_at_close_is_listed_once_and_forgotten()
    {
        NativeHandles.Loaded(ENativeHandle.Texture, 4, "dot");
        NativeHandles.Loaded(ENativeHandle.Mesh, 3, "38 vertices");
        NativeHandles.Freed(ENativeHandle.Texture, 4);
        NativeHandles.Closed();
        // The second close shows that the first one emptied the list: the mesh is not listed again
        // and the last line says 0 left.
        NativeHandles.Closed();

        Assert.Equal(new[] { "native: left at close: mesh 3 (38 vertices)" }, m_lines.Where(l => l.Contains("left at", StringComparison.Ordinal)));
        Assert.Equal("native: closed, 0 fault(s), 0 left", m_lines[^1]);
    }

    [Fact]
    public void Off_it_writes_nothing_and_flags_nothing_but_still_counts()
    {
        NativeHandles.Enabled = false;
        // Drops anything written while the constructor still had the log on, so the final check
        // covers only the time it was off.
        m_lines.Clear();
        // Counts are static and may not start at zero, so the test compares against this reading.
        int textures = GpuHandles.LiveTextures;
        NativeHandles.Loaded(ENativeHandle.Font, 1);
        Assert.Equal(textures + 1, GpuHandles.LiveTextures);
        NativeHandles.Freed(ENativeHandle.Font, 1);
        NativeHandles.Freed(ENativeHandle.Texture, 1);
        OffThread(() => NativeHandles.Loaded(ENativeHandle.Texture, 1));
        NativeHandles.Report("a bake wrote past its atlas");
        NativeHandles.Closed();
        Assert.Empty(m_lines);
        Assert.Equal(0, NativeHandles.Faults);
        // The calls balance: the font adds one and takes one away, then texture 1 is freed once
        // and loaded once.
        Assert.Equal(textures, GpuHandles.LiveTextures);
    }

    /// <summary>
    /// Pairs each native kind with the live count it moves; null means that it moves none.
    /// </summary>
    public static TheoryData<ENativeHandle, EGpuHandle?> Counts => new()
    {
        { ENativeHandle.Texture, EGpuHandle.Texture },
        // a font's atlas is a texture
        { ENativeHandle.Font, EGpuHandle.Texture },
        { ENativeHandle.RenderTexture, EGpuHandle.RenderTarget },
        { ENativeHandle.Mesh, EGpuHandle.Mesh },
        { ENativeHandle.Shader, null },
        { ENativeHandle.Image, null },
        { ENativeHandle.AudioStream, null },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Each_load_and_free_moves_the_live_count_of_its_kind(ENativeHandle kind, EGpuHandle? counted)
    {
        var before = Enum.GetValues<EGpuHandle>().ToDictionary(k => k, GpuHandles.Live);
        NativeHandles.Loaded(kind, 77);
        // Checks the other counts too, so a load charged to a second kind fails. With a null
        // expectation the comparison is false for each kind, and nothing may move.
        foreach (var k in Enum.GetValues<EGpuHandle>()) Assert.Equal(before[k] + (k == counted ? 1 : 0), GpuHandles.Live(k));
        NativeHandles.Freed(kind, 77);
        foreach (var k in Enum.GetValues<EGpuHandle>()) Assert.Equal(before[k], GpuHandles.Live(k));
        Assert.Equal(0, NativeHandles.Faults);
    }
}
