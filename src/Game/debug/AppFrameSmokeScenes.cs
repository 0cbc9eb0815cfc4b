using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Debug;

/// <summary>
/// Check scenes of the app frame's services: a sound board that plays every sound by kind, and
/// a gallery that opens every dialog in turn.
/// </summary>
public static class AppFrameSmokeScenes
{
    public const string SoundBoard = "SoundBoardSmoke";
    public const string DialogGallery = "DialogGallerySmoke";

    public static void Register()
    {
        // so that the check program's WAV export writes the game's own sounds too
        SoundRecipes.EnsureRegistered();
        SceneRegistry.Register(SoundBoard, scene => Bootstrap(scene, SoundBoardView.Build));
        SmokeScenes.List(SoundBoard);
        SceneRegistry.Register(DialogGallery, scene => Bootstrap(scene, DialogGalleryView.Build));
        SmokeScenes.List(DialogGallery);
    }

    /// <summary>A check scene starts on its own: it brings up the system first, then builds its view.</summary>
    private static void Bootstrap(Scene scene, Action<SceneObject> build)
    {
        var root = scene.Create("SmokeRoot");
        root.AddComponent<SystemBootstrap>(b => b.Build = build);
    }

    internal sealed class SystemBootstrap : Component
    {
        public Action<SceneObject>? Build { get; set; }

        protected override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            ZorSystem.CreateSystem();
            while (ZorSystem.Instance is not { IsPrepared: true }) yield return null;
            Build?.Invoke(Owner);
        }
    }

    internal static SceneObject Canvas(SceneObject parent, string name, int sortOrder, Color background)
    {
        var o = Objects.Create(name, parent);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<UIRect>(r => r.Stretch());
        var bg = Objects.Create("Background", o);
        bg.AddComponent<UIImage>(i => { i.Stretch(); i.Color = background; i.RaycastTarget = false; });
        return o;
    }

    internal static UIText Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Objects.Create(name, parent);
        return o.AddComponent<UIText>(t =>
        {
            t.AnchorMin = t.AnchorMax = anchor;
            t.AnchoredPosition = position;
            t.SizeDelta = size;
            t.FontSize = fontSize;
            t.FontKey = UIFonts.KeyForLanguage(Platform.DeviceLanguage);
            t.Color = color;
            t.Alignment = align;
        });
    }
}

/// <summary>Every sound id, by kind, as a button that plays it; a short demo plays on its own.</summary>
internal sealed class SoundBoardView : Component
{
    private UIText? m_nowPlaying;
    private string m_last = "";

    public static void Build(SceneObject root)
    {
        var canvas = AppFrameSmokeScenes.Canvas(root, "SoundBoard", 10, new Color(0.1f, 0.12f, 0.18f));
        var view = Objects.Create("List", canvas);
        view.AddComponent<UIImage>(r => { r.Stretch(); r.SizeDelta = new Vector2(-40f, -460f); r.AnchoredPosition = new Vector2(0f, -150f); r.Color = new Color(1f, 1f, 1f, 0.04f); });
        view.AddComponent<UIMask>(m => m.ShowMaskGraphic = true);
        var content = Objects.Create("Content", view);
        var contentRect = content.AddComponent<UIRect>(r => { r.AnchorMin = new Vector2(0f, 1f); r.AnchorMax = new Vector2(1f, 1f); r.Pivot = new Vector2(0.5f, 1f); r.SizeDelta = new Vector2(0f, 100f); });
        content.AddComponent<UIVerticalLayout>(l => { l.Spacing = 12f; l.FitHeight = true; l.Padding = UIPadding.All(10f); });
        view.AddComponent<UIScrollView>(s => { s.Content = contentRect; s.Vertical = true; });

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
                g.ColumnCount = 2;
                g.FitHeight = true;
            });
            foreach (var row in rows)
            {
                var id = row.ID;
                var cell = Objects.Create(id.ToString(), grid);
                cell.AddComponent<UIImage>(i => { i.Color = KindColor(kind); i.Roundness = 0.3f; });
                cell.AddComponent<UIButton>().Clicked += () => board.Play(id);
                var label = Objects.Create("Label", cell);
                label.AddComponent<UIText>(t =>
                {
                    t.Stretch();
                    t.SizeDelta = new Vector2(-16f, 0f);
                    t.Text = ShortName(id);
                    t.FontSize = 32f;
                    t.Color = Color.White;
                    t.BestFit = true;
                    t.BestFitMinSize = 18f;
                    t.BestFitMaxSize = 32f;
                });
            }
        }

        AppFrameSmokeScenes.Label(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1000f, 100f), 64f, Color.White).Text = "Sound board";
        board.m_nowPlaying = AppFrameSmokeScenes.Label(canvas, "NowPlaying", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(1040f, 80f), 40f, new Color(0.7f, 0.9f, 1f));
        var stop = Objects.Create("StopButton", canvas);
        stop.AddComponent<UIImage>(i => { i.AnchorMin = i.AnchorMax = new Vector2(0.5f, 0f); i.AnchoredPosition = new Vector2(0f, 90f); i.SizeDelta = new Vector2(400f, 110f); i.Color = new Color(0.8f, 0.3f, 0.3f); i.Roundness = 0.4f; });
        stop.AddComponent<UIButton>().Clicked += () => { SoundManager.Instance?.StopBGM(SoundManager.EBgmFadeSpeed.Fast); SoundManager.Instance?.StopLoopSE(); };
        AppFrameSmokeScenes.Label(stop, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 100f), 44f, Color.White).Text = "Stop music";
        board.StartRoutine(board.Demo());
    }

    private static Color KindColor(ESoundType kind) => kind switch
    {
        ESoundType.Bgm => new Color(0.25f, 0.45f, 0.75f),
        ESoundType.Jingle => new Color(0.7f, 0.45f, 0.2f),
        _ => new Color(0.3f, 0.55f, 0.4f),
    };

    private static string ShortName(ESound id)
    {
        string n = id.ToString();
        int cut = n.IndexOf('_', StringComparison.Ordinal);
        return cut > 0 && !n.StartsWith("SE_", StringComparison.Ordinal) ? n[(cut + 1)..] : n[3..];
    }

    public void Play(ESound id)
    {
        var sound = SoundManager.Instance;
        var info = SoundData.GetSoundInfo(id);
        if (sound == null || info == null) return;
        switch (info.Type)
        {
            case ESoundType.Bgm: sound.ChangeBGM(id, 0f, SoundManager.EBgmFadeSpeed.Fast); break;
            case ESoundType.Jingle: sound.PlayJingle(id); break;
            default: sound.PlaySE(id, 0f); break;
        }
        m_last = id.ToString();
    }

    // What a check run hears without anyone pressing a button.
    private IEnumerator Demo()
    {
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
        if (m_nowPlaying == null || sound == null) return;
        string bgm = sound.PlayingBgmID == ESound.Invalid ? "no music" : sound.PlayingBgmID + string.Create(CultureInfo.InvariantCulture, $" {sound.GetPlayTimeBGM():0.0} s");
        m_nowPlaying.Text = $"{bgm} | last: {m_last}";
    }
}

/// <summary>Opens every message type, the legal texts, the book reward notice and the review dialog, one a second.</summary>
internal sealed class DialogGalleryView : Component
{
    public const int FramesPerItem = 30;

    private UIText? m_caption;

    public static void Build(SceneObject root)
    {
        var canvas = AppFrameSmokeScenes.Canvas(root, "Gallery", 10, new Color(0.36f, 0.55f, 0.42f));
        for (int i = 0; i < 6; i++)
        {
            var stripe = Objects.Create("Stripe" + i, canvas);
            stripe.AddComponent<UIImage>(im => { im.AnchorMin = im.AnchorMax = new Vector2(0.5f, 0f); im.AnchoredPosition = new Vector2(0f, 200f + i * 400f); im.SizeDelta = new Vector2(1125f, 120f); im.Color = new Color(0.42f, 0.62f, 0.48f); });
        }
        var view = root.AddComponent<DialogGalleryView>();
        var top = AppFrameSmokeScenes.Canvas(root, "GalleryCaption", 990, new Color(0f, 0f, 0f, 0f));
        view.m_caption = AppFrameSmokeScenes.Label(top, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1100f, 80f), 36f, Color.White);
        view.StartRoutine(view.Tour());
    }

    private static string? SampleValue(UIMessageDialog.EMessageType type, int n) => (type, n) switch
    {
        (UIMessageDialog.EMessageType.InheritRestartRimitDay, 1) => "7",
        (UIMessageDialog.EMessageType.InheritRestartRimitDay, 2) => "2026/01/03",
        (UIMessageDialog.EMessageType.GoldShopExchange, 1) => "10",
        (_, 1) when type.ToString().StartsWith("Network", StringComparison.Ordinal) => "9000",
        (_, 1) => "1,500",
        _ => "",
    };

    private static bool IsQuestion(UIMessageDialog.EMessageType type) => type is UIMessageDialog.EMessageType.IngameEnd
        or UIMessageDialog.EMessageType.ItemSlotAddGold or UIMessageDialog.EMessageType.ItemSlotAddDiamond
        or UIMessageDialog.EMessageType.ItemSlotAddFirst or UIMessageDialog.EMessageType.GoldShopExchange
        or UIMessageDialog.EMessageType.ItemShopUpdate or UIMessageDialog.EMessageType.ItemAllRefresh
        or UIMessageDialog.EMessageType.LibraryItemReturn or UIMessageDialog.EMessageType.NetworkErrorRetry
        or UIMessageDialog.EMessageType.InheritNewGame;

    private void Show(int index, string what)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{index}: {what} (frame {Clock.FrameCount})");
        if (m_caption != null) m_caption.Text = line;
        Diagnostics.Info("DialogGallery", line);
    }

    private IEnumerator Tour()
    {
        var dialogs = DialogManager.Instance;
        var shared = dialogs?.UIMessageDialogClass;
        if (dialogs == null || shared == null) yield break;
        int index = 0;
        foreach (var type in Enum.GetValues<UIMessageDialog.EMessageType>())
        {
            if (UIMessageDialog.InfoOf(type) == null) continue;
            Show(index++, type.ToString());
            shared.Open(new UIMessageDialog.Param
            {
                m_messageType = type,
                m_dialogType = IsQuestion(type) ? UIMessageDialog.EDialogType.YesNoButton : UIMessageDialog.EDialogType.CloseOnly,
                m_messageValue1 = SampleValue(type, 1),
                m_messageValue2 = SampleValue(type, 2),
            });
            yield return Wait.Frames(FramesPerItem);
        }
        shared.Close();

        foreach (var (type, mode) in new[]
        {
            (UIMessageDialogKiyaku.EType.Terms, UIMessageDialogKiyaku.EMode.Agree),
            (UIMessageDialogKiyaku.EType.Terms, UIMessageDialogKiyaku.EMode.View),
            (UIMessageDialogKiyaku.EType.Policy, UIMessageDialogKiyaku.EMode.Agree),
            (UIMessageDialogKiyaku.EType.Tokutei, UIMessageDialogKiyaku.EMode.View),
            (UIMessageDialogKiyaku.EType.Shikin, UIMessageDialogKiyaku.EMode.View),
        })
        {
            Show(index++, $"Kiyaku {type} {mode}");
            var kiyaku = dialogs.UIMessageDialogKiyakuPrefab?.Instantiate(Owner.Transform).GetComponent<UIMessageDialogKiyaku>();
            kiyaku?.Open(type, mode, null);
            yield return Wait.Frames(FramesPerItem);
            if (kiyaku.IsAlive()) kiyaku!.Close();
        }

        Show(index++, "Diamond");
        var diamond = dialogs.CreateMessageDialogDiamond();
        diamond?.Open(UIMessageDialogDiamond.EType.Monster, "MO_N_001_SSW_001", 30, 5);
        yield return Wait.Frames(FramesPerItem);
        diamond?.Close();
        yield return Wait.Frames(20);

        Show(index++, "Review");
        var review = dialogs.CreateMessageDialogReview();
        review?.Open(_ => { });
        yield return Wait.Frames(FramesPerItem * 2);
        Show(index, "done");
    }
}
