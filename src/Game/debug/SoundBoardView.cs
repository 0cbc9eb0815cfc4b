/*
 * Builds a scrolling board of sound buttons with a live status line above it. Build lays out the
 * whole canvas once, adds this component to the root and subscribes to the Played event of each
 * cell, which stores the id text in m_last. OnUpdate then combines m_last with the state of the
 * sound service and rewrites the status label. When the demo is asked for, a routine presses cells
 * through Play, which finds them by object name, so a cell's name must stay equal to its id text.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Debug;

/// <summary>Every sound id, by kind, as a button that plays it; on a check run a short demo plays on its own.</summary>
internal sealed class SoundBoardView : Component
{
    private UIText? m_nowPlaying;
    /// <summary>
    /// Stays empty until a cell reports its first played sound.
    /// </summary>
    private string m_last = "";

    // canvas units kept free above and below the list
    private const float ListTop = 380f;
    private const float ListBottom = 180f;

    public static void Build(SceneObject root, bool playDemo)
    {
        var canvas = DebugSceneKit.Canvas(root, "SoundBoard", 10, new Color(0.1f, 0.12f, 0.18f));
        // the list runs from below the title lines down to above the stop button, which has the bottom to itself
        var view = Objects.Create("List", canvas);
        view.AddComponent<UIImage>(r =>
        {
            r.Stretch();
            // The rect is 380 + 180 = 560 units shorter than the canvas and its centre moves by
            // (180 - 380) / 2 = -100. Half of 560 is 280, so the gap is 280 + 100 = 380 above and
            // 280 - 100 = 180 below.
            r.SizeDelta = new Vector2(-40f, -(ListTop + ListBottom));
            r.AnchoredPosition = new Vector2(0f, (ListBottom - ListTop) / 2f);
            r.Color = new Color(1f, 1f, 1f, 0.04f);
        });
        view.AddComponent<UIMask>(m => m.ShowMaskGraphic = true);
        var content = Objects.Create("Content", view);
        // Anchors and pivot sit on the top edge, so the content extends downward as its height
        // changes and the first header keeps its place.
        var contentRect = content.AddComponent<UIRect>(r => { r.AnchorMin = new Vector2(0f, 1f); r.AnchorMax = new Vector2(1f, 1f); r.Pivot = new Vector2(0.5f, 1f); r.SizeDelta = new Vector2(0f, 100f); });
        content.AddComponent<UIVerticalLayout>(l => { l.Spacing = 12f; l.FitHeight = true; l.Padding = UIPadding.All(10f); });
        view.AddComponent<UIScrollView>(s => { s.Content = contentRect; s.Vertical = true; });

        // Created before the cells because their Played handlers capture it. Its m_nowPlaying is
        // still null at this point, which OnUpdate checks for.
        var board = root.AddComponent<SoundBoardView>();
        foreach (var kind in new[] { ESoundType.Bgm, ESoundType.Jingle, ESoundType.GameSE })
        {
            var rows = SoundData.GetSoundInfos(kind);
            var header = Objects.Create("Header " + kind, content);
            header.AddComponent<UIText>(t =>
            {
                t.SizeDelta = new Vector2(0f, 80f);
                t.Text = string.Create(CultureInfo.InvariantCulture, $"{kind} ({rows.Count})");
                t.FontSize = 52f;
                t.Color = new Color(1f, 0.85f, 0.45f);
                t.Alignment = TextAnchor.MiddleLeft;
            });
            var grid = Objects.Create("Grid " + kind, content);
            grid.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(0f, 100f));
            grid.AddComponent<UIGridLayout>(g =>
            {
                g.CellSize = new Vector2(520f, 76f);
                g.Spacing = new Vector2(16f, 10f);
                g.Constraint = EGridConstraint.FixedColumnCount;
                // Two columns of 520 with one gap of 16 take 1056 units of width.
                g.ColumnCount = 2;
                g.FitHeight = true;
            });
            foreach (var row in rows)
            {
                var id = row.ID;
                // Play looks the cell up by this name, so renaming it would silence the demo.
                var cell = Objects.Create(id.ToString(), grid);
                cell.AddComponent<UIImage>(i => { i.Color = KindColor(kind); i.Roundness = 0.3f; });
                var menuCell = cell.AddComponent<DebugSoundMenuCell>();
                menuCell.Played += played => board.m_last = played.ToString();
                cell.AddComponent<UIButton>().Clicked += menuCell.OnClickButton;
                var label = Objects.Create("Label", cell);
                // The text has to be assigned before Create below, which writes the label into it.
                menuCell.m_buttonText = label.AddComponent<UIText>(t =>
                {
                    t.Stretch();
                    t.SizeDelta = new Vector2(-16f, 0f);
                    t.FontSize = 32f;
                    t.Color = Color.White;
                    t.BestFit = true;
                    t.BestFitMinSize = 18f;
                    t.BestFitMaxSize = 32f;
                });
                menuCell.Create(kind, id, ShortName(id));
            }
        }

        DebugSceneKit.Label(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1000f, 100f), 64f, Color.White).Text = "Sound board";
        board.m_nowPlaying = DebugSceneKit.Label(canvas, "NowPlaying", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(1040f, 80f), 40f, new Color(0.7f, 0.9f, 1f));
        var stop = Objects.Create("StopButton", canvas);
        stop.AddComponent<UIImage>(i => { i.AnchorMin = i.AnchorMax = new Vector2(0.5f, 0f); i.AnchoredPosition = new Vector2(0f, 90f); i.SizeDelta = new Vector2(400f, 110f); i.Color = new Color(0.8f, 0.3f, 0.3f); i.Roundness = 0.4f; });
        // The service is looked up at each press, so a press without one does nothing.
        stop.AddComponent<UIButton>().Clicked += () => SoundManager.Instance?.StopBGM(SoundManager.EBgmFadeSpeed.Normal);
        DebugSceneKit.Label(stop, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 100f), 44f, Color.White).Text = "Stop music";
        // Started last, once the cells that it searches for by name exist.
        if (playDemo) board.StartRoutine(board.Demo());
    }

    /// <summary>
    /// GameSE has no arm of its own and takes the default colour.
    /// </summary>
    private static Color KindColor(ESoundType kind) => kind switch
    {
        ESoundType.Bgm => new Color(0.25f, 0.45f, 0.75f),
        ESoundType.Jingle => new Color(0.7f, 0.45f, 0.2f),
        _ => new Color(0.3f, 0.55f, 0.4f),
    };

    /// <summary>
    /// Drops the kind prefix to shorten the label. In BGM_Stage_001_001 the first underscore is at
    /// index 3, so the text from index 4 on remains: Stage_001_001. SE_UI_Touch takes the fixed cut
    /// of three characters and becomes UI_Touch.
    /// </summary>
    private static string ShortName(ESound id)
    {
        string n = id.ToString();
        int cut = n.IndexOf('_', StringComparison.Ordinal);
        return cut > 0 && !n.StartsWith("SE_", StringComparison.Ordinal) ? n[(cut + 1)..] : n[3..];
    }

    /// <summary>Presses the cell of a sound, as a tap on it would.</summary>
    public void Play(ESound id) => Objects.Find(id.ToString())?.GetComponent<DebugSoundMenuCell>()?.OnClickButton();

    // What a check run hears without anyone pressing a button.
    private IEnumerator Demo()
    {
        // The presses go through the cells themselves, so the status line follows them too. An id
        // that has no cell is passed over without an error, because Play chains null-conditional
        // calls.
        Play(ESound.BGM_Stage_001_001);
        yield return Wait.Seconds(0.5f);
        Play(ESound.SE_UI_Touch);
        yield return Wait.Seconds(0.5f);
        Play(ESound.JIN_StageClear);
        yield return Wait.Seconds(0.5f);
        Play(ESound.SE_IG_Damage);
    }

    protected override void OnUpdate()
    {
        var sound = SoundManager.Instance;
        // Without a label or a sound service the line keeps its previous text.
        if (m_nowPlaying == null || sound == null) return;
        // The invariant culture keeps a decimal point on every device, as in "BGM_Stage_001_001
        // 12.3 s".
        string bgm = sound.PlayingBgmID == ESound.Invalid ? "no music" : sound.PlayingBgmID + string.Create(CultureInfo.InvariantCulture, $" {sound.GetPlayTimeBGM():0.0} s");
        m_nowPlaying.Text = $"{bgm} | last: {m_last}";
    }
}
