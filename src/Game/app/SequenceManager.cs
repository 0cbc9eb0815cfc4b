using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>
/// Every scene change goes through here: fade to black, load the next scene in the background,
/// switch at 90 %, and let the new scene fade itself in.
/// </summary>
public sealed class SequenceManager : SingletonComponent<SequenceManager>
{
    public enum EState { STANDBY = 0, FADE_OUT = 1, LOADING = 2, CHANGE_SCENE = 3 }

    /// <summary>The scene list; each name is the scene it loads.</summary>
    public enum ESceneType
    {
        Invalid = -1,
        LoadingScene = 0,
        TitleScene = 1,
        MovieScene = 2,
        NameInputScene = 3,
        WorldMapScene = 4,
        DungeonScene = 5,
        Dungeon_001_100 = 6,
        Dungeon_001_099 = 7,
        Dungeon_001_098 = 8,
        EventClearScene = 9,
        Max = 10,
    }

    public enum EAdditiveSceneType { CardCutinAddScene = 0, Max = 1 }

    public const float DefaultFadeSeconds = 0.25f;

    public Template? m_fadePrefab;
    private EState m_state = EState.STANDBY;
    private ESceneType m_currentScene = ESceneType.Invalid;
    private ESceneType m_nextSceneName = ESceneType.Invalid;
    private SceneLoadOperation? m_async;
    private Fade? m_fadeClass;
    private readonly bool[] m_isSceneLoaded = new bool[(int)ESceneType.Max];
    private readonly bool[] m_isAdditiveSceneLoaded = new bool[(int)EAdditiveSceneType.Max];
    // The target the running load read; a request made while it loads waits for it to finish.
    private ESceneType m_loadingScene = ESceneType.Invalid;
    private Action<Scene>? m_unloadHandler;

    public EState State => m_state;
    public ESceneType CurrentScene => m_currentScene;
    /// <summary>The latest requested target.</summary>
    public ESceneType NextScene => m_nextSceneName;
    public Fade? FadeClass => m_fadeClass;

    public bool IsLoadedScene(ESceneType type) => type >= 0 && type < ESceneType.Max && m_isSceneLoaded[(int)type];

    public bool IsLoadedAddScene(EAdditiveSceneType type) => type >= 0 && type < EAdditiveSceneType.Max && m_isAdditiveSceneLoaded[(int)type];

    protected override void OnCreate()
    {
        base.OnCreate();
        var template = m_fadePrefab ?? Templates.Get(Fade.TemplatePath);
        if (template != null)
        {
            var panel = template.Instantiate(Transform);
            m_fadeClass = panel.GetComponent<Fade>();
        }
        else
        {
            Diagnostics.Error("SequenceManager", $"The fade panel template '{Fade.TemplatePath}' is not registered.");
        }
        Array.Clear(m_isSceneLoaded);
        m_unloadHandler = OnSceneUnloaded;
        Scenes.SceneUnloaded += m_unloadHandler;
    }

    protected override void OnDestroy()
    {
        if (m_unloadHandler != null && EngineContext.HasCurrent) Scenes.SceneUnloaded -= m_unloadHandler;
    }

    /// <summary>
    /// Requests a change. During the fade-out a new request retargets the fade; once the load has
    /// started, the load finishes and the change then goes on to the latest target.
    /// </summary>
    public void ChangeScene(ESceneType sceneType)
    {
        if (sceneType < 0 || sceneType >= ESceneType.Max)
        {
            Diagnostics.Error("SequenceManager", $"ChangeScene with no scene ({sceneType}).");
            return;
        }
        m_nextSceneName = sceneType;
        m_isSceneLoaded[(int)sceneType] = true;
        if (m_state is EState.LOADING or EState.CHANGE_SCENE) return;
        m_state = EState.FADE_OUT;
        m_fadeClass?.FadeOut(DefaultFadeSeconds);
    }

    /// <summary>Fades the black cover away; ignored while a load is under way, as the screen must stay black until the switch.</summary>
    public void FadeIn(float seconds)
    {
        if (m_state is EState.LOADING or EState.CHANGE_SCENE) return;
        m_fadeClass?.FadeIn(seconds);
    }

    public void FadeOut(float seconds) => m_fadeClass?.FadeOut(seconds);

    public void AddScene(EAdditiveSceneType type)
    {
        if (type < 0 || type >= EAdditiveSceneType.Max) return;
        Scenes.LoadAsync(type.ToString(), SceneLoadMode.Additive);
        m_isAdditiveSceneLoaded[(int)type] = true;
    }

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case EState.FADE_OUT:
                if (m_fadeClass == null || m_fadeClass.State == Fade.EState.NONE)
                {
                    StartLoad();
                }
                break;
            case EState.CHANGE_SCENE:
                m_state = EState.STANDBY;
                m_currentScene = m_loadingScene;
                if (m_async != null) m_async.AllowSceneActivation = true;
                AdMobManager.Instance?.RetryAllLoadRewardedAd();
                if (m_nextSceneName != m_loadingScene)
                {
                    // A request came while loading: the screen is still black, so load it straight away.
                    StartLoad();
                }
                break;
        }
    }

    private void StartLoad()
    {
        m_state = EState.LOADING;
        m_loadingScene = m_nextSceneName;
        StartRoutine(LoadRoutine(m_loadingScene));
    }

    private IEnumerator LoadRoutine(ESceneType target)
    {
        var op = Scenes.LoadAsync(target.ToString(), SceneLoadMode.Single);
        op.AllowSceneActivation = false;
        m_async = op;
        while (op.Progress < 0.9f) yield return null;
        m_state = EState.CHANGE_SCENE;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        for (int i = 0; i < (int)ESceneType.Max; i++)
        {
            if (scene.Name == ((ESceneType)i).ToString())
            {
                m_isSceneLoaded[i] = false;
                return;
            }
        }
        if (scene.Name == nameof(EAdditiveSceneType.CardCutinAddScene)) m_isAdditiveSceneLoaded[(int)EAdditiveSceneType.CardCutinAddScene] = false;
    }
}
