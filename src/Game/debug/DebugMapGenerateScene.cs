using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Debug;

/// <summary>
/// The floor generator's bench: six inputs, a generate button that lays the generator's layout in
/// the first background set and counts its tiles, and an export button that writes the last layout
/// as a grid file of the fixed-map layout, which the fixed-map reader takes as it is.
/// </summary>
public sealed class DebugMapGenerateScene : DebugSceneBase
{
    /// <summary>The generator's inputs of one generation.</summary>
    public readonly record struct ExportMapInfo(int width, int height, int roomWidth, int roomHeight, int maxThick, int bigRoomRate);

    /// <summary>One input: its label, range and value (a whole number the steppers move by one).</summary>
    public sealed class Slider
    {
        public Slider(string label, float min, float max, float value)
        {
            Label = label;
            Min = min;
            Max = max;
            Value = value;
        }

        public string Label { get; }
        public float Min { get; }
        public float Max { get; }
        private float m_value;
        public float Value { get => m_value; set => m_value = Math.Clamp(value, Min, Max); }
    }

    public static readonly Vector2 CanvasSize = new(720, 1280);
    public const int MapWidthMax = 35;
    public const int MapHeightMax = 45;
    public const string ExportPrefix = "MAP_";
    public const string ExportExtension = ".csv";

    /// <summary>The export folder, under the game's data folder.</summary>
    public const string DefaultOutputPath = "MapExport";

    // defaults of the first stages' rows
    public readonly Slider m_stageWidthSlider = new("Width", 5, 60, 15);
    public readonly Slider m_stageHeightSlider = new("Height", 5, 60, 17);
    public readonly Slider m_roomMinWidthSlider = new("Room min W", 2, 12, 4);
    public readonly Slider m_roomMinHeightSlider = new("Room min H", 2, 12, 4);
    public readonly Slider m_maxThickSlider = new("Wall max", 1, 6, 2);
    public readonly Slider m_bigRoomRateSlider = new("Big room %", 0, 100, 15);

    public string m_outputPath = DefaultOutputPath;
    private SceneObject? m_rootObject;
    private UIText? m_countText;
    private Field? m_fieldData;
    private readonly List<GroundBase> m_groundList = new();
    private ExportMapInfo m_exportMapInfo;
    private int[,]? m_mapArray;
    private int m_groundCount;
    private int m_pathCount;
    private string m_lastExport = "";

    public IReadOnlyList<GroundBase> GroundList => m_groundList;
    public int GroundCount => m_groundCount;
    public int PathCount => m_pathCount;
    public int[,]? MapArray => m_mapArray;
    public ExportMapInfo LastInfo => m_exportMapInfo;
    public string LastExport => m_lastExport;

    private Slider[] Sliders => new[] { m_stageWidthSlider, m_stageHeightSlider, m_roomMinWidthSlider, m_roomMinHeightSlider, m_maxThickSlider, m_bigRoomRateSlider };

    protected override bool NeedsCharacterTemplates => false;

    /// <summary>The folder exports go to: the output folder inside the game's data folder.</summary>
    public string OutputFolder => Path.Combine(Platform.PersistentDataPath, m_outputPath);

    protected override void OnSceneCreate()
    {
        Log.Info(nameof(DebugMapGenerateScene));
        m_groundList.Clear();
    }

    protected override void OnSceneStart()
    {
        m_rootObject = Objects.Create("GroundRoot", Owner);
        var canvas = Objects.Create("Counts", Owner);
        canvas.AddComponent<Canvas>(c => c.SortOrder = 50);
        canvas.AddComponent<UIRect>(r => r.Stretch());
        m_countText = Objects.Create("CountText", canvas).AddComponent<UIText>(t =>
        {
            t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(1f, 1f);
            t.AnchoredPosition = new Vector2(-30f, -120f);
            t.SizeDelta = new Vector2(420f, 200f);
            t.FontKey = "JP";
            t.FontSize = 44f;
            t.Alignment = TextAnchor.UpperRight;
            t.Color = Color.White;
        });
        var light = Objects.Create("Light", Owner);
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
        QuietStart(CameraManager.ECameraType.Other);
        OnClickGenerate();
    }

    protected override void OnSceneUpdate()
    {
        var gui = DebugManager.Ensure();
        var sliders = Sliders;
        for (int i = 0; i < sliders.Length; i++)
        {
            var s = sliders[i];
            float y = 40f + i * 55f;
            gui.Label(new Rect(10f, y, 240f, 50f), s.Label + ": " + ((int)s.Value).ToString(CultureInfo.InvariantCulture));
            if (gui.RepeatButton(new Rect(255f, y, 50f, 50f), "-")) s.Value -= 1f;
            if (gui.RepeatButton(new Rect(310f, y, 50f, 50f), "+")) s.Value += 1f;
        }
        if (gui.Button(new Rect(10f, 380f, 170f, 50f), "Generate")) OnClickGenerate();
        if (gui.Button(new Rect(190f, 380f, 170f, 50f), "Export")) OnClickExport();
        gui.Label(new Rect(10f, 435f, 700f, 40f), "Output: " + m_outputPath + "/ " + m_lastExport);
    }

    public void OnClickGenerate()
    {
        foreach (var tile in m_groundList)
        {
            if (tile.IsAlive()) Objects.Destroy(tile.Owner);
        }
        m_groundList.Clear();
        m_exportMapInfo = new ExportMapInfo((int)m_stageWidthSlider.Value, (int)m_stageHeightSlider.Value, (int)m_roomMinWidthSlider.Value,
            (int)m_roomMinHeightSlider.Value, (int)m_maxThickSlider.Value, (int)m_bigRoomRateSlider.Value);
        var info = m_exportMapInfo;
        m_fieldData = new Field();
        try
        {
            m_mapArray = m_fieldData.CreateFieldAuto(info.width, info.height, info.roomWidth, info.roomHeight, info.bigRoomRate, info.maxThick);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Diagnostics.Warning(nameof(DebugMapGenerateScene), $"The generator refused {info}: {ex.Message}");
            m_mapArray = null;
            m_fieldData = null;
            return;
        }
        LayTiles();
    }

    private void LayTiles()
    {
        m_groundCount = 0;
        m_pathCount = 0;
        if (m_fieldData == null) return;
        var cells = new List<Field.ChipInfo>();
        m_fieldData.GetChipDataGroundAll(cells);
        GroundBase.LoadPrefab(EStageBG.BG_001_ST);
        float maxX = 0f, maxZ = 0f;
        foreach (var cell in cells)
        {
            var tile = SpawnGround(cell);
            if (tile == null) continue;
            m_groundList.Add(tile);
            maxX = Math.Max(maxX, tile.Pos.X);
            maxZ = Math.Max(maxZ, -tile.Pos.Z);
        }
        if (m_countText != null)
        {
            m_countText.Text = "地面：" + m_groundCount.ToString(CultureInfo.InvariantCulture) + "\n通路：" + m_pathCount.ToString(CultureInfo.InvariantCulture)
                + "\n合計：" + (m_groundCount + m_pathCount).ToString(CultureInfo.InvariantCulture);
        }
        FrameLayout(maxX, maxZ);
    }

    /// <summary>The camera's tilt over the bench's floor.</summary>
    public const float CameraAngle = 60f;

    /// <summary>The share of the view under the bench's controls, where the layout is framed.</summary>
    public const float FreeViewShare = 0.62f;

    /// <summary>
    /// The rig over the layout, seen from its bottom edge, zoomed so the whole layout fits the part
    /// of the game's portrait view below the controls, with a cell to spare around it.
    /// </summary>
    private static void FrameLayout(float width, float depth)
    {
        var cameras = CameraManager.Instance;
        if (cameras?.GameCameraClass is not { } rig) return;
        float sin = MathF.Sin(CameraAngle * MathF.PI / 180f);
        float aspect = ZorSystem.GameScreenSize.X / ZorSystem.GameScreenSize.Y;
        float across = (width + 2f) / 2f / aspect;
        float along = (depth + 2f) * sin / 2f / FreeViewShare;
        float size = Math.Max(Math.Max(across, along), 2f);
        // the layout's middle sits in the middle of the free part: lower on the screen by the half of
        // the view the controls take, which is further up the floor for the tilted camera
        float lower = (1f - FreeViewShare) * size / sin;
        cameras.SetRootPosition(new Vector3(width / 2f, 0f, -depth / 2f + lower), false);
        cameras.SetRootCameraRotate(0f);
        cameras.SetPlayerCameraAngle(CameraAngle);
        rig.OrthoSize = size;
    }

    /// <summary>A cell's tile from the background set's templates, counted by kind; walls are not counted.</summary>
    public GroundBase? SpawnGround(Field.ChipInfo chip)
    {
        var tile = FloorGroundBuilder.SpawnGround(chip, m_rootObject?.Transform);
        if (tile == null) return null;
        if (chip.GroundType == EGroundType.FLOOR) m_groundCount++;
        else if (chip.GroundType == EGroundType.PATHWAY) m_pathCount++;
        return tile;
    }

    public void OnClickExport()
    {
        if (m_mapArray == null) return;
        string? path = ExportCSV(m_mapArray, OutputFolder, DateTime.Now);
        m_lastExport = path == null ? "(not written)" : Path.GetFileName(path);
    }

    /// <summary>
    /// The layout centred in the fixed maps' grid of 35 columns and 45 rows, all else wall. The
    /// column offset is kept even, so every column keeps its half-cell drop. Null when the layout
    /// does not fit.
    /// </summary>
    public static int[,]? BuildExportGrid(int[,] layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        int w = layout.GetLength(0), h = layout.GetLength(1);
        if (w > MapWidthMax || h > MapHeightMax) return null;
        int c0 = 17 - w / 2;
        if (c0 % 2 != 0) c0--;
        int r0 = 22 - h / 2;
        var grid = new int[MapWidthMax, MapHeightMax];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) grid[c0 + x, r0 + y] = layout[x, y];
        }
        return grid;
    }

    /// <summary>The grid file's text: a line per row, codes split by commas, CR LF between lines and one line end after the last.</summary>
    public static string ExportText(int[,] grid)
    {
        var sb = new StringBuilder();
        for (int y = 0; y < grid.GetLength(1); y++)
        {
            if (y > 0) sb.Append("\r\n");
            for (int x = 0; x < grid.GetLength(0); x++)
            {
                if (x > 0) sb.Append(',');
                sb.Append(grid[x, y].ToString(CultureInfo.InvariantCulture));
            }
        }
        sb.Append(Environment.NewLine);
        return sb.ToString();
    }

    /// <summary>
    /// Writes the layout as a new grid file "MAP_" + the local time + ".csv" in the folder, or with
    /// "_2", "_3"... when a file of that second is there already, so an export never adds to another
    /// one. Returns the path, or null when the layout does not fit or the file could not be written.
    /// </summary>
    public static string? ExportCSV(int[,] layout, string folder, DateTime localTime)
    {
        var grid = BuildExportGrid(layout);
        if (grid == null)
        {
            Diagnostics.Warning(nameof(DebugMapGenerateScene), $"A {layout.GetLength(0)} x {layout.GetLength(1)} layout does not fit the {MapWidthMax} x {MapHeightMax} grid; nothing written.");
            return null;
        }
        byte[] bytes = new UTF8Encoding(false).GetBytes(ExportText(grid));
        string stem = ExportPrefix + localTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            for (int n = 1; n < 1000; n++)
            {
                string path = Path.Combine(folder, stem + (n == 1 ? "" : "_" + n.ToString(CultureInfo.InvariantCulture)) + ExportExtension);
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(bytes);
                    file.Flush();
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }
                Log.Info("出力成功 " + path);
                return path;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Warning(nameof(DebugMapGenerateScene), "The map export was not written: " + ex.Message);
            return null;
        }
        Diagnostics.Warning(nameof(DebugMapGenerateScene), $"Too many exports named {stem} already; nothing written.");
        return null;
    }
}
