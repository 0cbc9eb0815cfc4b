/*
 * Builds and drives the home's scrolling map, where each per-world array is indexed by the numeric
 * value of EWorldID. BuildTemplate makes the objects and hands them to the component's fields,
 * which OnCreate reads to write the button names and hook the clicks. Create stores the click
 * callback, hides the world pictures and sets the scroll position, so UpdateWorldUnlock, which
 * shows the reached worlds, has to come after it. UnlockWorldEffect enters the UnlockEffect state
 * and starts a routine that goes back to Show at its end.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The scrolling world map: five world buttons, the clouds over locked worlds, the world unlock
/// effect and the buttons that replay a world's movie.
/// </summary>
public sealed class UIWorldMapMenu : Component
{
    public enum EState { Show = 0, UnlockEffect = 1 }

    public delegate void OnClickWorldButtonCallback(EWorldID worldID);

    /// <summary>
    /// Indexed by EWorldID in OnCreate, so the order must follow the enum and there must be a key
    /// for each of the WorldCount worlds.
    /// </summary>
    public static readonly string[] ButtonTextKeys = { "WORLD_N_001_JJ", "WORLD_N_002_AK", "WORLD_N_003_OS", "WORLD_N_004_HS", "WORLD_N_005_EG" };

    /// <summary>
    /// Content positions that bring a world into view: a negative value moves the map down past the
    /// view's bottom edge. World_001_JJ stands at 1750 on the content, so at -1218 its centre is
    /// 1750 - 1218 = 532 above that edge.
    /// </summary>
    public static readonly IReadOnlyDictionary<EWorldID, float> ScrollViewDefaultPosYs = new Dictionary<EWorldID, float>
    {
        [EWorldID.World_001_JJ] = -1218f,
        [EWorldID.World_002_AK] = -1218f,
        [EWorldID.World_003_OS] = -1400f,
        [EWorldID.World_004_HS] = -1782f,
        [EWorldID.World_005_EG] = -1782f,
    };

    /// <summary>Height of the map content; its bottom edge sits on the view's bottom at position 0.</summary>
    public const float ContentHeight = 4800f;

    /// <summary>
    /// Sizes the arrays and bounds the loops. A new world also needs an entry in ButtonTextKeys and
    /// WorldPositions, which are indexed up to this count; ScrollViewDefaultPosYs has a fallback
    /// instead.
    /// </summary>
    private const int WorldCount = (int)EWorldID.Max;

    public Canvas? m_canvas;
    public UIRect? m_worldScrollViewContentRectTransform;
    public UIButton?[] m_worldButtons = new UIButton?[WorldCount];
    public WorldMapCloud?[] m_hideCloudClass = new WorldMapCloud?[WorldCount];
    public SceneObject?[] m_animationWorldImages = new SceneObject?[WorldCount];
    public SceneObject?[] m_worldRoots = new SceneObject?[WorldCount];
    public UIButton?[] m_movieButtons = new UIButton?[WorldCount];
    /// <summary>
    /// One row of language texts per world. The rows are null until they are assigned, hence the
    /// null check in OnCreate.
    /// </summary>
    public UIText?[][] m_worldButtonTexts = new UIText?[WorldCount][];
    private EState m_state = EState.Show;
    private EWorldID m_unlockWorldID = EWorldID.Invalid;
    private OnClickWorldButtonCallback? m_onClickWorldButtonCallback;

    public EState State => m_state;
    public int CanvasSortOrder => m_canvas?.SortOrder ?? 0;
    /// <summary>
    /// Keeps the last world passed to UnlockWorldEffect even after the effect has ended; State
    /// tells whether one is running.
    /// </summary>
    public EWorldID UnlockWorldID => m_unlockWorldID;

    protected override void OnCreate()
    {
        for (int i = 0; i < WorldCount; i++)
        {
            var texts = m_worldButtonTexts[i];
            if (texts != null)
            {
                var shown = OutgameLayout.ShowDeviceLanguage(texts);
                if (shown != null) shown.Text = TextData.GetText(ButtonTextKeys[i]);
            }
            // A copy made in each pass, because the click handlers run later: a captured i would
            // be shared by them all and would read WorldCount by then.
            var world = (EWorldID)i;
            if (m_worldButtons[i] != null) m_worldButtons[i]!.Clicked += () => OnClickWorldButton((int)world);
            if (m_movieButtons[i] != null) m_movieButtons[i]!.Clicked += () => OnClickMovieButton((int)world);
        }
        m_state = EState.Show;
        m_unlockWorldID = EWorldID.Invalid;
    }

    public void Create(OnClickWorldButtonCallback onClickWorldButton)
    {
        m_onClickWorldButtonCallback = onClickWorldButton;
        // The movie buttons are children of these pictures, so they disappear with them.
        foreach (var image in m_animationWorldImages) image?.SetActive(false);
        if (m_worldScrollViewContentRectTransform == null) return;
        // The map opens at the world of the next stage to play, not of the last one reached: with
        // the first stage of a world still ahead, that new world is already the one in view.
        var world = WorldOfStage(ArriveStageID + 1);
        float y = ScrollViewDefaultPosYs.TryGetValue(world, out var v) ? v : ScrollViewDefaultPosYs[EWorldID.World_005_EG];
        var pos = m_worldScrollViewContentRectTransform.AnchoredPosition;
        m_worldScrollViewContentRectTransform.AnchoredPosition = new Vector2(pos.X, y);
    }

    /// <summary>
    /// Without a DataManager this is 0, so the callers work with stage 1.
    /// </summary>
    private static int ArriveStageID => DataManager.Instance?.UserData.m_arriveStageID ?? 0;

    // past the last stage there is no world: the map stays on the last one
    private static EWorldID WorldOfStage(int stageID)
    {
        var world = StageData.StageID2WorldID(stageID);
        return world == EWorldID.Invalid ? EWorldID.World_005_EG : world;
    }

    /// <summary>Uncovers every world the player has reached.</summary>
    public void UpdateWorldUnlock()
    {
        // The cap keeps the next stage within the implemented ones. Without it, an id past the
        // last stage would come back from WorldOfStage as World_005_EG and uncover the whole map.
        var last = WorldOfStage(Math.Min(ArriveStageID + 1, ConfigData.ImplimentsStageIDMax));
        // Only takes clouds away and never puts one back, so repeated calls do no harm.
        for (int i = 0; i <= (int)last && i < WorldCount; i++)
        {
            m_hideCloudClass[i]?.Owner.SetActive(false);
            m_animationWorldImages[i]?.SetActive(true);
        }
    }

    /// <summary>Plays the unlock of one world; the caller waits while <see cref="State"/> is not Show.</summary>
    public void UnlockWorldEffect(EWorldID worldID)
    {
        // Must be set before ChangeState, which passes this field to the routine.
        m_unlockWorldID = worldID;
        ChangeState(EState.UnlockEffect);
    }

    /// <summary>
    /// Each call with UnlockEffect starts another UnlockRoutine; a call with Show only sets the
    /// state and does not stop a running one.
    /// </summary>
    public void ChangeState(EState state)
    {
        m_state = state;
        if (state == EState.UnlockEffect) StartRoutine(UnlockRoutine(m_unlockWorldID));
    }

    /// <summary>
    /// Holds the cloud for 0.5 s, fades it for 0.5 s, then at 1.0 s starts the burst and its sound,
    /// and waits until the effect object is gone. The world's picture is not touched here;
    /// UpdateWorldUnlock switches that on.
    /// </summary>
    private IEnumerator UnlockRoutine(EWorldID worldID)
    {
        int i = (int)worldID;
        // An id outside the array leaves the cloud null: both waits are then skipped and the
        // routine goes straight to its closing steps, so the state still returns to Show.
        var cloud = i >= 0 && i < WorldCount ? m_hideCloudClass[i] : null;
        SceneObject? effect = null;
        bool faded = false;
        if (cloud != null)
        {
            // The cloud may already be hidden by UpdateWorldUnlock, so it is shown again at full
            // alpha to have something to fade. Its breathing is stopped first, as that loop has no
            // end of its own.
            cloud.Owner.SetActive(true);
            cloud.KillScaleEffect();
            var group = cloud.Group;
            if (group != null) group.Alpha = 1f;
            var sequence = Tweens.Sequence();
            sequence.AppendInterval(0.5f);
            if (group != null) sequence.Append(group.FadeTo(0f, 0.5f));
            else sequence.AppendInterval(0.5f);
            sequence.AppendCallback(() =>
            {
                var root = m_worldRoots[i];
                var screen = root != null ? OutgameLayout.ScreenCentre(root) : Vector3.Zero;
                // The effect is assigned before faded is set, so once the first wait ends the
                // second one sees the object. If the sequence dies before this callback, effect
                // stays null and the second wait is skipped.
                effect = EffectManager.CreateOnCanvas(EffectBase.EEffect.FX_UI_003_WorldUnlock, screen, null, 0f).Owner;
                SoundManager.Instance?.PlaySE(ESound.SE_UI_WorldUnlock, 0f);
                cloud.Owner.SetActive(false);
                faded = true;
            });
            sequence.SetTarget(this);
            sequence.Play();
            // a sequence killed with the scene must not hold the routine
            while (!faded && sequence.IsActive) yield return null;
        }
        while (effect != null && effect.IsAlive) yield return null;
        // The stored unlock is cleared before the state changes, so a caller waiting for Show
        // finds it already gone.
        var data = DataManager.Instance;
        if (data != null) data.UnlockEffectWorldID = EWorldID.Invalid;
        ChangeState(EState.Show);
    }

    public void OnClickWorldButton(int worldID)
    {
        // World clicks are dropped while the unlock effect plays.
        if (m_state != EState.Show) return;
        m_onClickWorldButtonCallback?.Invoke((EWorldID)worldID);
    }

    public void OnClickMovieButton(int worldID)
    {
        // The movie id is set before the scene change is asked for, so it is in place when the
        // movie scene starts.
        MovieScene.SetMovieID(MovieScene.GetMovieID((EWorldID)worldID), SequenceManager.ESceneType.WorldMapScene);
        SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.MovieScene);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    /// <summary>Where each world sits on the map content, from the content's bottom centre.</summary>
    public static readonly Vector2[] WorldPositions =
    {
        new(-200f, 1750f), new(210f, 2600f), new(-210f, 3050f), new(220f, 3520f), new(0f, 4130f),
    };

    /// <summary>The menu's template: its canvas with the scrolling map.</summary>
    internal static void BuildTemplate(SceneObject o)
    {
        var canvas = o.AddComponent<Canvas>(c => c.SortOrder = HomeLayers.WorldMap);
        o.AddComponent<UIRect>(r => r.Stretch());
        var view = Objects.Create("WorldScrollView", o);
        view.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0.2f, 0.45f, 0.7f); });
        view.AddComponent<UIMask>(m => m.ShowMaskGraphic = true);
        var contentObj = Objects.Create("Content", view);
        // Anchored to the middle of the view's bottom edge, the origin that ScrollViewDefaultPosYs
        // is measured from.
        var content = contentObj.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1125f, ContentHeight)));
        view.AddComponent<UIScrollView>(s => { s.Content = content; s.Vertical = true; s.Horizontal = false; });
        // Goes on the view itself and after the UIScrollView, because its OnCreate looks for that
        // component on its own object.
        view.AddComponent<UIWheelScroll>();
        OutgameArt.WorldMapGround(contentObj, ContentHeight);

        var buttons = new UIButton?[WorldCount];
        var clouds = new WorldMapCloud?[WorldCount];
        var pictures = new SceneObject?[WorldCount];
        var roots = new SceneObject?[WorldCount];
        var movies = new UIButton?[WorldCount];
        var texts = new UIText?[WorldCount][];
        for (int i = 0; i < WorldCount; i++)
        {
            var world = (EWorldID)i;
            // Object names count from 1 with three digits: index 0 becomes World_001.
            var spot = Objects.Create("World_" + (i + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture), contentObj);
            spot.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0.5f, 0f), WorldPositions[i], new Vector2(560f, 480f)));
            OutgameArt.WorldIsland(spot, world);
            pictures[i] = OutgameArt.WorldPicture(spot, world);
            var button = UIBuild.Child(spot, "WorldButton");
            button.AddComponent<UIImage>(im =>
            {
                im.AnchoredPosition = new Vector2(0f, -200f);
                im.SizeDelta = new Vector2(460f, 100f);
                im.Color = new Color(0.99f, 0.96f, 0.89f);
                im.Sprite = "UI/Common/PanelFrame";
                im.ImageType = EImageType.Sliced;
            });
            buttons[i] = button.AddComponent<UIButton>();
            texts[i] = OutgameLayout.LanguageTexts(button, "Name", Vector2.Zero, new Vector2(430f, 90f), 44f, UIBuild.Ink);
            // Parented to the picture rather than the spot, so a world's movie can be replayed
            // only while its picture is shown.
            var movie = UIBuild.Button(pictures[i]!, "MovieButton", new Vector2(230f, 170f), new Vector2(96f, 96f), new Color(0.85f, 0.3f, 0.3f));
            movie.Caption.Text = "▶";
            movie.Caption.FontKey = "EN";
            movies[i] = movie.Button;
            // A point without size, 30 above the spot's centre, that marks where UnlockRoutine
            // places the burst on the screen.
            var root = Objects.Create("WorldRoot", spot);
            root.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 30f); r.SizeDelta = Vector2.Zero; });
            roots[i] = root;
            clouds[i] = OutgameArt.Cloud(spot);
        }
        // Each array is filled in the same world order, so one index picks the parts of the same
        // world.
        o.AddComponent<UIWorldMapMenu>(m =>
        {
            m.m_canvas = canvas;
            m.m_worldScrollViewContentRectTransform = content;
            m.m_worldButtons = buttons;
            m.m_hideCloudClass = clouds;
            m.m_animationWorldImages = pictures;
            m.m_worldRoots = roots;
            m.m_movieButtons = movies;
            m.m_worldButtonTexts = texts;
        });
    }
}
