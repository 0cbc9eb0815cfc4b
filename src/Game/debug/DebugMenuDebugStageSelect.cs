using System.Globalization;
using Engine.Device;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.Debug;

/// <summary>
/// Jumps to any stage row of the stage table, world by world and a page at a time. The run it
/// starts carries the debug stage code, so the server is never told of it.
/// </summary>
public sealed class DebugMenuDebugStageSelect : DebugMenuBase
{
    public const int PageRows = 16;
    public const int PageSize = PageRows * 2;

    private EWorldID m_world = EWorldID.World_001_JJ;
    private int m_page;

    public EWorldID World => m_world;
    public int Page => m_page;

    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    /// <summary>The rows of one world, in table order; rows of no world come last under Invalid.</summary>
    public static List<StageData.StageInfo> RowsOf(EWorldID world) =>
        StageData.s_stageDataList.Where(r => r.m_worldID == world).OrderBy(r => r.m_id).ToList();

    public static IEnumerable<EWorldID> Worlds() =>
        StageData.s_stageDataList.Select(r => r.m_worldID).Distinct().OrderBy(w => (int)w);

    public static string Label(StageData.StageInfo row) =>
        string.Create(CultureInfo.InvariantCulture, $"#{row.m_id}  {(int)row.m_worldID + 1}-{row.m_floorNum}F{(string.IsNullOrEmpty(row.m_mapDataName) ? "" : " " + row.m_mapDataName)}");

    protected override void DrawMenu(DebugManager gui)
    {
        Heading(gui, "DebugStageSelect");
        int line = 0;
        foreach (var world in Worlds())
        {
            var rect = Row(line / 3, 240f * (line % 3), 230f);
            if (gui.Button(rect, world.ToString()))
            {
                m_world = world;
                m_page = 0;
            }
            line++;
        }
        int top = (line + 2) / 3 + 1;
        var rows = RowsOf(m_world);
        int pages = Math.Max(1, (rows.Count + PageSize - 1) / PageSize);
        m_page = Math.Clamp(m_page, 0, pages - 1);
        // narrow arrows at the ends leave the page's name the middle of the row
        if (gui.Button(Row(top, 0f, 140f), "<") && m_page > 0) m_page--;
        gui.Label(Row(top, 150f, 410f), string.Create(CultureInfo.InvariantCulture, $"{m_world} {m_page + 1}/{pages}"));
        if (gui.Button(Row(top, 570f, 140f), ">") && m_page < pages - 1) m_page++;
        int chosen = 0;
        for (int i = 0; i < PageSize; i++)
        {
            int index = m_page * PageSize + i;
            if (index >= rows.Count) break;
            var rect = Row(top + 1 + i % PageRows, i < PageRows ? 0f : 360f, 350f);
            if (gui.Button(rect, Label(rows[index])) && chosen == 0) chosen = rows[index].m_id;
        }
        if (chosen != 0)
        {
            CloseMenu();
            StartStage(chosen);
        }
    }

    /// <summary>
    /// Starts a run of the stage row with the debug stage code and changes to the row's scene. False
    /// when there is no such row, its scene is not one of the game's, or the system is not up.
    /// </summary>
    public static bool StartStage(int stageID)
    {
        var row = StageData.GetStageInfo(stageID);
        var data = DataManager.Instance;
        var sequence = SequenceManager.Instance;
        if (row == null || data == null || sequence == null)
        {
            Diagnostics.Warning(nameof(DebugMenuDebugStageSelect), $"Stage {stageID} cannot be started here.");
            return false;
        }
        if (!Enum.TryParse<SequenceManager.ESceneType>(row.m_stageSceneName, true, out var scene)
            || scene is SequenceManager.ESceneType.Invalid or SequenceManager.ESceneType.Max)
        {
            Diagnostics.Warning(nameof(DebugMenuDebugStageSelect), $"Stage {stageID} names the scene '{row.m_stageSceneName}', which is not one of the game's.");
            return false;
        }
        StageScene.BeginDirectRun(data, stageID);
        sequence.ChangeScene(scene);
        return true;
    }
}
