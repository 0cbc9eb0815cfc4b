/*
 * Hands the command line to Cli.RunAsync, whose result becomes the process exit code.
 */
namespace Server;

internal static class Program
{
    static Task<int> Main(string[] args) => Cli.RunAsync(args);
}
