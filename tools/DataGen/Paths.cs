/*
 * Finds the repository by walking up from the working directory, then from the program's own
 * folder, until a directory holds Zor.slnx. The remaining methods join fixed folder names onto the
 * root they are given and do not check that the result exists.
 */
namespace DataGen;

internal static class Paths
{
    public static string FindRoot()
    {
        string? dir = Directory.GetCurrentDirectory();
        while (dir != null)
        {
            if (File.Exists(Path.Combine(dir, "Zor.slnx"))) return dir;
            // GetDirectoryName gives null at a drive's root, which ends the walk.
            dir = Path.GetDirectoryName(dir);
        }
        dir = AppContext.BaseDirectory;
        while (dir != null)
        {
            if (File.Exists(Path.Combine(dir, "Zor.slnx"))) return dir;
            dir = Path.GetDirectoryName(dir);
        }
        throw new DirectoryNotFoundException("run from inside the repository (Zor.slnx not found)");
    }

    public static string Assets(string root) => Path.Combine(root, "src", "Game", "Assets");
    public static string MasterData(string root) => Path.Combine(Assets(root), "MasterData");
    public static string Names(string root) => Path.Combine(root, "tools", "DataGen", "Names");
}
