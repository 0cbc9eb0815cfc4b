using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>
/// The home scene's controller: prepares the scene and watches the app going away. Back after
/// more than an hour, the player returns to the title so that the whole log-in runs again.
/// </summary>
public sealed class WorldMapScene : SceneBase
{
    public const int ResumeReturnTitleTimeSEC = 3600;

    public enum EState { Show = 0, ChangeTitleScene = 1 }

    /// <summary>True from the moment the return to the title begins until the scene next starts.</summary>
    public static bool s_isChangeTitleSceneRunning;

    /// <summary>The wall clock the absence is measured on (UTC, never game time); tests shift it.</summary>
    public static TimeProvider WallClock { get; set; } = TimeProvider.System;

    private EState m_state = EState.Show;
    private DateTime m_pauseStartTime;
    private bool m_isAway;

    public EState State => m_state;

    public static bool IsChangeTitleSceneRunning() => s_isChangeTitleSceneRunning;

    private static DateTime UtcNow => WallClock.GetUtcNow().UtcDateTime;

    protected override void OnStart()
    {
        StartSceneBase();
        // what the stage just left loaded and nothing holds any more
        AssetCatalogue.UnloadUnusedAssets();
        ZorSystem.Instance?.SetFrameRate(ZorSystem.EFrameRate.FPS_60);
        AdMobManager.Instance?.RequestBanner();
        m_pauseStartTime = UtcNow;
        s_isChangeTitleSceneRunning = false;
        m_state = EState.Show;
    }

    // The desktop has no pause notice: losing the window's focus stands for going to the background.
    protected override void OnApplicationFocus(bool focused) => OnPauseNotice(!focused);

    protected override void OnApplicationPause(bool paused) => OnPauseNotice(paused);

    private void OnPauseNotice(bool away)
    {
        if (away)
        {
            if (m_isAway) return;
            m_isAway = true;
            m_pauseStartTime = UtcNow;
            return;
        }
        if (!m_isAway) return;
        m_isAway = false;
        double seconds = (UtcNow - m_pauseStartTime).TotalSeconds;
        LocalNotificationManager.ClearAll();
        if (seconds > ResumeReturnTitleTimeSEC && m_state == EState.Show) ChangeState(EState.ChangeTitleScene);
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        if (state == EState.ChangeTitleScene) StartRoutine(ReturnToTitle());
    }

    private static IEnumerator ReturnToTitle()
    {
        s_isChangeTitleSceneRunning = true;
        yield return null;
        while (UIUserStatusManager.Instance?.UserTicketClass is { State: not UIUserTicket.EState.Show }) yield return null;
        while (NetManager.Instance is { IsLoading: true }) yield return null;
        OutgameRequest.ReturnToTitle();
    }

    internal static void Build(Scene scene)
    {
        var root = scene.Create(scene.Name);
        root.AddComponent<WorldMapScene>();
        var cam = scene.Create("Main Camera", root);
        cam.Tag = "MainCamera";
        cam.AddComponent<Engine.Rendering.Camera>(c => c.BackgroundColor = OutgameLayout.Night);
        var windows = scene.Create("UIRoot", root);
        // the home keeps the player character, hidden, for the item box's character view
        scene.Create("Managers", root).AddComponent<Battle.PlayerManager>();
        root.AddComponent<HomeMenuManager>(h => h.m_uiRootObject = windows);
    }
}
