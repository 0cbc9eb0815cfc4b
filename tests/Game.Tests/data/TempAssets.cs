
using Engine.Assets;
using Engine.Device;
using Game.App;

namespace Game.Tests.Data;

/// <summary>A throw-away assets folder for one test; the shipped assets and their tables come back on dispose.</summary>
internal sealed class TempAssets : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "zor-assets-" + Guid.NewGuid().ToString("N"));

    public TempAssets()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "MasterData"));
        Resources.AssetsRoot = m_dir;
        Diagnostics.EchoToStderr = false;
    }

    public TempAssets With(string path, string text)
    {
        File.WriteAllText(Path.Combine(m_dir, path), text);
        return this;
    }

    public void Dispose()
    {
        Resources.AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        Diagnostics.EchoToStderr = true;
        // the tables read from these files go with them
        ShippedTables.Load();
        try
        {
            Directory.Delete(m_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A scripted game generator: returns the queued draws in order.</summary>
internal sealed class ScriptedSource : ZorRandom.IRandomSource, IDisposable
{
    private readonly Queue<int> m_values;

    public ScriptedSource(params int[] values)
    {
        m_values = new Queue<int>(values);
        ZorRandom.SetSourceForTests(this);
    }

    public int Range(int min, int maxExclusive) => m_values.Dequeue();

    public float Range(float min, float max) => min;

    public void Dispose() => ZorRandom.SetSourceForTests(null);
}
