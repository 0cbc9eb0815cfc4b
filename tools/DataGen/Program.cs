using System.Globalization;
using DataGen;

// Generates the big regular master tables from the balance curves below and the hand-written names
// under Names/, or prints one stage's settings as the game reads them.
//   dotnet run --project tools/DataGen -- gen
//   dotnet run --project tools/DataGen -- check   (exit 1 when gen would change the shipped tables)
//   dotnet run --project tools/DataGen -- stage 28
string root = Paths.FindRoot();
string verb = args.Length > 0 ? args[0] : "gen";
switch (verb)
{
    case "gen":
        new Generator(root).Run();
        return 0;
    case "check":
        return GeneratedTablesCheck.Run(root, Console.Out);
    case "stage" when args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id):
        return StageInfoPrinter.Print(root, id, Console.Out);
    default:
        Console.Error.WriteLine("usage: DataGen gen | DataGen check | DataGen stage <id>");
        return 2;
}
