namespace DataGen;

/// <summary>
/// Regenerates the master tables into a scratch copy of the shipped folder and compares the two, so a
/// hand edit of a generated table, or a generator change whose tables were not written, fails the build.
/// </summary>
internal static class GeneratedTablesCheck
{
    public static int Run(string root, TextWriter output)
    {
        string shipped = Paths.MasterData(root);
        string scratch = Directory.CreateTempSubdirectory("zor-datagen-").FullName;
        try
        {
            // the text tables keep their hand-written lines around the generated block: start from the shipped files
            foreach (var file in Directory.GetFiles(shipped)) File.Copy(file, Path.Combine(scratch, Path.GetFileName(file)));
            new Generator(root, scratch).Run();
            var changed = Directory.GetFiles(scratch).Select(Path.GetFileName).OfType<string>()
                .Where(name => !File.Exists(Path.Combine(shipped, name))
                               || !File.ReadAllBytes(Path.Combine(shipped, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(scratch, name))))
                .Order(StringComparer.Ordinal).ToList();
            if (changed.Count == 0)
            {
                output.WriteLine($"the generated tables in {shipped} are as the generator writes them");
                return 0;
            }
            output.WriteLine($"'DataGen gen' would change {string.Join(", ", changed)} in {shipped}: run it and commit the tables, or undo the hand edit");
            return 1;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }
}
