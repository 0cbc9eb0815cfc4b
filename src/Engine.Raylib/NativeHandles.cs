using System.Globalization;
using Engine.Rendering;

namespace Engine.RaylibHost;

/// <summary>What the window layer holds in raylib: each kind is loaded and freed through <see cref="NativeHandles"/>.</summary>
public enum ENativeHandle
{
    Texture,
    RenderTexture,
    /// <summary>A baked font: its atlas texture, glyph pictures and rectangles.</summary>
    Font,
    Mesh,
    Shader,
    /// <summary>Pixels in main memory (a screenshot).</summary>
    Image,
    AudioStream,
}

/// <summary>
/// The one place the window layer reports each native object it loads and frees. It keeps the
/// live counts of <see cref="GpuHandles"/> (font atlases count as textures) and, on for
/// ZOR_NATIVE_LOG=1, writes every load and free to stderr as "native: load|free KIND ID detail".
/// A free of something not live, a second load of a live id, a font bake that placed a glyph
/// outside its atlas and a call from another thread than the window's are flagged with
/// "native: FAULT"; what is still live when the window closes is listed. Off, it only counts.
/// </summary>
internal static class NativeHandles
{
    public const string Variable = "ZOR_NATIVE_LOG";

    private static readonly object s_lock = new();
    private static readonly Dictionary<(ENativeHandle Kind, ulong Id), string> s_live = new();
    private static int s_windowThread = -1;

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Faults seen since the window opened (tests read it).</summary>
    public static int Faults { get; private set; }

    /// <summary>Where the lines go (tests catch them).</summary>
    public static Action<string> Writer { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>The kind as the log writes it.</summary>
    public static string Name(ENativeHandle kind) => kind switch
    {
        ENativeHandle.Texture => "texture",
        ENativeHandle.RenderTexture => "render-texture",
        ENativeHandle.Font => "font",
        ENativeHandle.Mesh => "mesh",
        ENativeHandle.Shader => "shader",
        ENativeHandle.Image => "image",
        ENativeHandle.AudioStream => "audio-stream",
        _ => kind.ToString(),
    };

    /// <summary>The live count a kind belongs to; null for those not counted.</summary>
    private static EGpuHandle? Counted(ENativeHandle kind) => kind switch
    {
        ENativeHandle.Texture or ENativeHandle.Font => EGpuHandle.Texture,
        ENativeHandle.RenderTexture => EGpuHandle.RenderTarget,
        ENativeHandle.Mesh => EGpuHandle.Mesh,
        _ => null,
    };

    /// <summary>The thread that opened the window: every later native call must come from it.</summary>
    public static void BindWindowThread()
    {
        lock (s_lock)
        {
            s_windowThread = Environment.CurrentManagedThreadId;
            s_live.Clear();
            Faults = 0;
        }
        if (Enabled) Write($"window thread {s_windowThread}{(Thread.CurrentThread.IsThreadPoolThread ? " (a thread-pool thread)" : "")}");
    }

    public static void Loaded(ENativeHandle kind, ulong id, string detail = "")
    {
        if (Counted(kind) is { } counted) GpuHandles.Created(counted);
        if (!Enabled) return;
        lock (s_lock)
        {
            CheckThread(Name(kind), id);
            if (s_live.TryGetValue((kind, id), out var old)) Fault($"load {Name(kind)} {id} while still live ({old})");
            s_live[(kind, id)] = detail;
        }
        Write($"load {Name(kind)} {id} {detail}");
    }

    public static void Freed(ENativeHandle kind, ulong id)
    {
        if (Counted(kind) is { } counted) GpuHandles.Freed(counted);
        if (!Enabled) return;
        lock (s_lock)
        {
            CheckThread(Name(kind), id);
            if (!s_live.Remove((kind, id))) Fault($"free {Name(kind)} {id} not live (freed twice or never loaded)");
        }
        Write($"free {Name(kind)} {id}");
    }

    /// <summary>Any native call that is not a load or free, checked for its thread only.</summary>
    public static void Used(string what)
    {
        if (!Enabled) return;
        lock (s_lock) CheckThread(what, 0);
    }

    /// <summary>Something native went wrong that the loads and frees cannot show (e.g. a bake that wrote past its atlas).</summary>
    public static void Report(string message)
    {
        if (!Enabled) return;
        lock (s_lock) Fault(message);
    }

    /// <summary>
    /// Called after the window's last free. What is still live is listed as left (a leak, or freed by
    /// raylib itself at close), which is not a fault: it cannot crash.
    /// </summary>
    public static void Closed()
    {
        if (!Enabled) return;
        int left;
        lock (s_lock)
        {
            left = s_live.Count;
            foreach (var ((kind, id), detail) in s_live.OrderBy(p => Name(p.Key.Kind), StringComparer.Ordinal).ThenBy(p => p.Key.Id))
            {
                Write($"left at close: {Name(kind)} {id} ({detail})");
            }
            s_live.Clear();
        }
        Write($"closed, {Faults} fault(s), {left} left");
    }

    public static string Hex(nint pointer) => "0x" + ((ulong)pointer).ToString("x", CultureInfo.InvariantCulture);

    private static void CheckThread(string what, ulong id)
    {
        int t = Environment.CurrentManagedThreadId;
        if (s_windowThread >= 0 && t != s_windowThread) Fault($"{what} {id} on thread {t}, the window's is {s_windowThread}");
    }

    private static void Fault(string message)
    {
        Faults++;
        Write("FAULT " + message);
    }

    private static void Write(string line) => Writer("native: " + line);
}
