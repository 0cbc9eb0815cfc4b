using System.Globalization;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Dungeon;

// Prints a generated floor for a stage row (--stage N) or for a size, room settings and seed, to
// eyeball the generator or keep a layout as a fixed map (--csv); with --population, builds the stage
// row's whole floor headless from the seed and prints what the population rules placed.
const string Usage =
    "usage: FloorPrint [--stage N] [--width 35] [--height 45] [--room-width 4] [--room-height 4] [--big-room 10] [--thickness 2] [--seed 0] [--csv]\n" +
    "       FloorPrint --population --stage N [--seed 0]";

var settings = new Dictionary<string, int>(StringComparer.Ordinal)
{
    ["--width"] = 35,
    ["--height"] = 45,
    ["--room-width"] = 4,
    ["--room-height"] = 4,
    ["--big-room"] = 10,
    ["--thickness"] = 2,
    ["--seed"] = 0,
    ["--stage"] = 0,
};
bool csv = false, population = false;
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    if (arg == "--csv")
    {
        csv = true;
    }
    else if (arg == "--population")
    {
        population = true;
    }
    else if (arg is "-h" or "--help")
    {
        Console.WriteLine(Usage);
        return 0;
    }
    else if (settings.ContainsKey(arg) && i + 1 < args.Length &&
             int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
    {
        settings[arg] = value;
        i++;
    }
    else
    {
        Console.Error.WriteLine($"unknown or incomplete argument \"{arg}\"");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

if (population && settings["--stage"] == 0)
{
    Console.Error.WriteLine("--population needs --stage N");
    Console.Error.WriteLine(Usage);
    return 2;
}

if (settings["--stage"] != 0)
{
    // the stage row's own size and room settings replace the flags
    Engine.Device.Log.Enabled = false;
    StageData.Init();
    var stage = StageData.GetStageInfo(settings["--stage"]);
    if (stage == null)
    {
        Console.Error.WriteLine($"no stage {settings["--stage"]}");
        return 2;
    }
    if (population) return PopulationPrint.Run(stage, settings["--seed"]);
    settings["--width"] = stage.Width;
    settings["--height"] = stage.Height;
    settings["--room-width"] = stage.RoomWidthMin;
    settings["--room-height"] = stage.RoomHeightMin;
    settings["--big-room"] = stage.RoomBigRoomRate;
    settings["--thickness"] = stage.RoomThicknessMax;
}

int width = settings["--width"], height = settings["--height"];
var room = new MapGenerator.RoomInfo(settings["--room-width"], settings["--room-height"], settings["--big-room"], settings["--thickness"]);
// The generator accepts anything the stage table could hold; refuse settings outside that range instead of printing a broken floor.
if (width < room.minWidth + 2 || height < room.minHeight + 2 || room.minWidth < 1 || room.minHeight < 1 ||
    room.maxWallThicknessInArea < 1 || room.bigRoomRate < 0 || room.bigRoomRate > 100 || width > 1000 || height > 1000)
{
    Console.Error.WriteLine("settings out of range: the map must be at least room size + 2 (and at most 1000), thickness at least 1, big-room rate 0..100");
    return 2;
}

Engine.Device.Log.Enabled = false;
ZorRandom.SetRandomSeed(settings["--seed"]);
var generator = new MapGenerator();
int[,] layout = generator.Generate(width, height, room);
if (csv)
{
    Console.Write(FloorText.FormatCsv(layout));
}
else
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{width} x {height}, rooms {room.minWidth} x {room.minHeight}, big-room {room.bigRoomRate} %, thickness {room.maxWallThicknessInArea}, seed {settings["--seed"]}: {generator.GetMapAreaMax()} rooms, {generator.Passages.Count} corridors"));
    Console.Write(FloorText.Format(layout));
}
return 0;
