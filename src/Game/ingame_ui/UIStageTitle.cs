/*
 * Shows a stage banner that plays once and removes itself. Create makes sure the template is
 * registered, then instantiates it under the given parent and returns the banner component.
 * OnCreate reads the current run's stage, fills both texts and starts a tween sequence on the
 * canvas group. When that sequence completes it destroys the owning object, so a caller needs no
 * further call; OnDestroy stops the sequence if the object goes earlier.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.IngameUI;

/// <summary>The banner with the world, floor and stage name that fades in and out once as a stage starts.</summary>
public sealed class UIStageTitle : Component
{
    public const string PrefabPath = "UI/Ingame/StageTitle/UI_StageTitle";
    public const float FadeTime = 0.5f;
    public const float HoldTime = 2f;

    public UICanvasGroup? m_rootGroup;
    public UIText? m_stageNumText;
    public UIText? m_stageTitleText;
    /// <summary>
    /// Both sizes pass through TextEx.GetFontSize before they reach the text, so they are inputs to
    /// the language scaling and not final sizes.
    /// </summary>
    public int m_stageNumTextBaseSize = 80;
    public int m_stageNumTextStageNumSize = 96;
    private Sequence? m_sequence;

    public static void RegisterTemplate()
    {
        // Registering only when the path is empty lets Create call this each time and keeps a
        // template that is already stored there.
        if (Templates.Get(PrefabPath) == null) Templates.Register(PrefabPath, BuildTemplate);
    }

    public static UIStageTitle Create(Transform? parent)
    {
        RegisterTemplate();
        return Templates.Get(PrefabPath)!.Instantiate(parent).GetComponent<UIStageTitle>()!;
    }

    /// <summary>
    /// The world name, a blank and the floor ("UI_STAGE_NUM" with its two sizes, scaled for the
    /// language, and the floor number).
    /// </summary>
    public static string FloorText(int stageID, int baseSize, int numSize)
    {
        string world = StageData.WorldID2WorldName(StageData.StageID2WorldID(stageID));
        // The localised string carries the markers <SIZE1>, <SIZE2> and <N>; a translation decides
        // their order, and one that omits a marker simply loses that value.
        string floor = TextData.GetText("UI_STAGE_NUM")
            .Replace("<SIZE1>", TextEx.GetFontSize(baseSize).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<SIZE2>", TextEx.GetFontSize(numSize).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<N>", StageData.StageID2FloorNum(stageID).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return world + " " + floor;
    }

    private static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 60);
        root.AddComponent<UIRect>(r => r.Stretch());
        // The banner lies over the stage at sort order 60, so it must not catch input while it
        // shows.
        var group = root.AddComponent<UICanvasGroup>(g => g.BlocksRaycasts = false);
        var band = UIBuild.Box(root, "Band", new Vector2(0f, 280f), new Vector2(1125f, 340f), new Color(0f, 0f, 0f, 0.55f));
        // With the X anchors at 0 and 1 the band's width follows its parent, and a SizeDelta X of
        // 0 adds nothing to it. This replaces the 1125 passed above, while 340 stays the height
        // because both Y anchors are 0.5.
        band.AnchorMin = new Vector2(0f, 0.5f);
        band.AnchorMax = new Vector2(1f, 0.5f);
        band.SizeDelta = new Vector2(0f, 340f);
        var num = UIBuild.Text(root, "StageNum", new Vector2(0f, 350f), new Vector2(1000f, 130f), 80f, new Color(1f, 0.92f, 0.6f));
        var title = UIBuild.Text(root, "StageTitle", new Vector2(0f, 200f), new Vector2(1000f, 120f), 84f, Color.White);
        root.AddComponent<UIStageTitle>(t =>
        {
            t.m_rootGroup = group;
            t.m_stageNumText = num;
            t.m_stageTitleText = title;
        });
    }

    protected override void OnCreate()
    {
        var run = DataManager.Instance?.IngamePlayData;
        // With no run in progress the stage ID falls back to 0; a stage without info gets an empty
        // title.
        int stageID = run?.m_stageID ?? 0;
        if (m_stageNumText != null) m_stageNumText.Text = FloorText(stageID, m_stageNumTextBaseSize, m_stageNumTextStageNumSize);
        var info = StageData.GetStageInfo(stageID);
        if (m_stageTitleText != null) m_stageTitleText.Text = info == null ? "" : TextData.GetText(info.m_stageNameKey);
        // Without a group there is nothing to fade, so m_sequence stays null, which OnDestroy
        // allows for.
        if (m_rootGroup == null) return;
        m_rootGroup.Alpha = 0f;
        // The steps run one after another: 0.5 s in, 2 s held, 0.5 s out, 3 s in all. The alive
        // check keeps the callback from touching a banner that is already gone.
        m_sequence = Tweens.Sequence();
        m_sequence.Append(m_rootGroup.FadeTo(1f, FadeTime).SetEase(EEase.Linear))
            .AppendInterval(HoldTime)
            .Append(m_rootGroup.FadeTo(0f, FadeTime).SetEase(EEase.Linear))
            .OnComplete(() => { if (this.IsAlive()) Objects.Destroy(Owner); });
        m_sequence.Play();
    }

    protected override void OnDestroy() => m_sequence?.Kill();
}
