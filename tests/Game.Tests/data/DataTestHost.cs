/*
 * Gives a test its own engine and save file. The constructor redirects the platform folders before
 * the host starts and before a manager exists, and disposal stops the host before it resets the
 * folders and deletes the directory.
 */
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.Data;

namespace Game.Tests.Data;

/// <summary>A headless engine with the data manager's save folder in a fresh temporary directory.</summary>
internal sealed class DataTestHost : IDisposable
{
    public DataTestHost(bool createDataManager = true)
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        Folder = Directory.CreateTempSubdirectory("zor-data-").FullName;
        Platform.SetFolders(Folder, Path.Combine(Folder, "cache"));
        Host.Context.RethrowHookExceptions = true;
        Host.Start(null);
        if (createDataManager) Data = CreateDataManager();
    }

    public HeadlessHost Host { get; } = new();
    public string Folder { get; }
    /// <summary>
    /// Stays null when the constructor is told not to create a manager; call CreateDataManager
    /// before Restart then, as Restart reads the owner of the current one.
    /// </summary>
    public DataManager Data { get; private set; } = null!;
    public string SavePath => Path.Combine(Folder, DataManager.LocalUserDataSaveFileName);

    public DataManager CreateDataManager() => Data = new SceneObject("DataManager").AddComponent<DataManager>();

    /// <summary>As a restart does: the old manager goes, a new one reads the file.</summary>
    public DataManager Restart()
    {
        Objects.Destroy(Data.Owner);
        // Runs a frame after the destroy request, before the new manager is added.
        Host.Step();
        return CreateDataManager();
    }

    public string ReadSaveText()
    {
        byte[] bytes = File.ReadAllBytes(SavePath);
        // Xor changes the array in place, and applying the same key again restores the text, so
        // reading and writing share it.
        DataManager.Xor(bytes, Encoding.UTF8.GetBytes(DataManager.XorKeyString));
        return Encoding.UTF8.GetString(bytes);
    }

    public void WriteSaveText(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        DataManager.Xor(bytes, Encoding.UTF8.GetBytes(DataManager.XorKeyString));
        File.WriteAllBytes(SavePath, bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        Platform.SetFolders(null, null);
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
