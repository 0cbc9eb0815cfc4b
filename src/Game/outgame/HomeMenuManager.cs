/*
 * Runs the home as a state machine: ChangeState records a state and starts its work, and each
 * piece of work names the next state when it ends. From OnStart the chain fetches monsters, items
 * and user data, loads the windows, then plays a pending menu or world unlock and arrives at
 * ShowMenu. From there control moves out to the stage list or the login bonus, and OnUpdate polls
 * those two windows and brings the state back to ShowMenu once they are gone. The routines share
 * the window fields, the chosen stage ID and a flag that lets the normal fade-in run once.
 */
using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Battle;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The home's controller on the world map: fetches the books and the user state, builds the
/// windows, shows a just-unlocked menu's dialog and a world unlock, then reopens the stage list
/// of the stage just played or opens the login bonus; afterwards it opens a world's stage list
/// when its button is pressed.
/// </summary>
public sealed class HomeMenuManager : SingletonComponent<HomeMenuManager>
{
    public enum EState
    {
        None = 0, GetUserLibraryMonsters = 1, GetUserLibraryItems = 2, GetUserData = 3, Load = 4, MenuUnlock = 5,
        WorldUnlock = 6, LoginBonus = 7, ShowMenu = 8, StageSelect = 9, HomeMenuItem = 10,
    }

    public const string WorldMapMenuPrefabPath = "UI/Home/WorldMapMenu/UI_WorldMapMenu";
    public const string SynthesisItemMenuPrefabPath = "UI/Home/ItemSynthesis/UI_SynthesisItemMenu";

    public SceneObject? m_uiRootObject;
    private EState m_state = EState.None;
    /// <summary>
    /// Set by the first FadeInOnce; several states may be the first with something to show, and the
    /// later ones must not fade again.
    /// </summary>
    private bool m_isFadeInDone;
    /// <summary>
    /// The stage the next list opens on. ShowMenu or a world button writes it just before entering
    /// StageSelect; -1 until then.
    /// </summary>
    private int m_currentStageID = -1;
    private Template? m_uiStageSelectPrefab;
    /// <summary>
    /// Kept as a template because a new stage list is instantiated for each opening and destroyed
    /// afterwards, while the other windows are built once and hidden.
    /// </summary>
    private Template? m_uiHomeMenuTopPrefab;
    private Template? m_uiSynthesisItemMenuPrefab;
    private UIHomeStageSelect? m_uiStageSelectClass;
    private UIHomeStageSelect2? m_uiStageSelect2Class;
    private UIHomeMenuTop? m_uiHomeMenuTopClass;
    private UIWorldMapMenu? m_uiWorldMapMenuClass;
    private UINoTicket? m_uiNoTicketClass;
    private UILoginBonus? m_uiLoginBonusClass;
    private UIHomeOption? m_uiHomeOptionClass;

    public EState State => m_state;
    public int CurrentStageID => m_currentStageID;
    public UIHomeMenuTop? UIHomeMenuTopClass => m_uiHomeMenuTopClass;
    public UINoTicket? UINoTicketClass => m_uiNoTicketClass;
    public Template? UISynthesisItemMenuPrefab => m_uiSynthesisItemMenuPrefab;
    public UIHomeStageSelect2? UIHomeStageSelect2Class => m_uiStageSelect2Class;
    public UIHomeOption? UIHomeOptionClass => m_uiHomeOptionClass;
    public UIHomeStageSelect? UIHomeStageSelectClass => m_uiStageSelectClass;
    public UIWorldMapMenu? UIWorldMapMenuClass => m_uiWorldMapMenuClass;
    public UILoginBonus? UILoginBonusClass => m_uiLoginBonusClass;

    protected override void OnStart()
    {
        m_isFadeInDone = false;
        CameraManager.Instance?.Init(CameraManager.ECameraType.HomeBook);
        SoundManager.Instance?.ChangeBGM(ESound.BGM_WorldMap, 0f, SoundManager.EBgmFadeSpeed.Normal);
        ChangeState(EState.GetUserLibraryMonsters);
    }

    public void UpdateTopMenuItemBatchIcon() => m_uiHomeMenuTopClass?.UpdateItemBatchVisible();

    public void UpdateTopMenuLibraryBatchIcon() => m_uiHomeMenuTopClass?.UpdateBookBatchVisible();

    /// <summary>
    /// Entering a state starts its work again, even when it is already the current one. None and
    /// HomeMenuItem have no case, so they only change the recorded value.
    /// </summary>
    public void ChangeState(EState state)
    {
        // Written before the switch because ShowMenu runs inline and may call ChangeState itself;
        // written afterwards, the outer call would put ShowMenu back over StageSelect or
        // LoginBonus.
        m_state = state;
        switch (state)
        {
            case EState.GetUserLibraryMonsters:
                StartRoutine(Fetch(() => NetManager.Instance?.GetLibraryMonsters(), EState.GetUserLibraryItems, null));
                break;
            case EState.GetUserLibraryItems:
                StartRoutine(Fetch(() => NetManager.Instance?.GetLibraryItems(), EState.GetUserData, null));
                break;
            case EState.GetUserData:
                // The status bar is refreshed from the success callback, which Fetch runs before
                // it moves on to Load.
                StartRoutine(Fetch(() => NetManager.Instance?.GetUserData(), EState.Load,
                    () => UIUserStatusManager.Instance?.UpdateUserStatus(false)));
                break;
            case EState.Load:
                StartRoutine(LoadRoutine());
                break;
            case EState.MenuUnlock:
                StartRoutine(MenuUnlock());
                break;
            case EState.WorldUnlock:
                StartRoutine(WorldUnlock());
                break;
            case EState.LoginBonus:
                StartRoutine(LoginBonus());
                break;
            case EState.ShowMenu:
                ShowMenu();
                break;
            case EState.StageSelect:
                StartRoutine(StageSelect());
                break;
        }
    }

    private void FadeInOnce()
    {
        if (m_isFadeInDone) return;
        m_isFadeInDone = true;
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
    }

    /// <summary>
    /// Sends one request under the loading overlay and enters the next state only on success. On
    /// failure no state follows, so the chain stops at the failed fetch with the title-return
    /// dialog open.
    /// </summary>
    private IEnumerator Fetch(Func<bool?> send, EState next, Action? onSuccess)
    {
        OutgameRequest.ShowLoading(true);
        // The returned value is ignored; the outcome is read from OutgameRequest once the wait is
        // over.
        send();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        if (!OutgameRequest.Succeeded)
        {
            // Fetches run before any state calls FadeInOnce, so the failure path fades in itself
            // to make the error dialog visible.
            SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
            OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
            yield break;
        }
        onSuccess?.Invoke();
        ChangeState(next);
    }

    /// <summary>
    /// An unregistered path gives null instead of a lookup, so a window may be absent; that is why
    /// its users go through null checks.
    /// </summary>
    private static Template? Load(string path) => Resources.IsRegistered(path) ? Templates.Get(path) : null;

    private T? Make<T>(string path) where T : class
    {
        var o = Load(path)?.Instantiate(m_uiRootObject?.Transform);
        return o?.GetComponent<T>();
    }

    /// <summary>
    /// Contains no waiting yield, so all windows are built in one step before MenuUnlock begins.
    /// The top menu must exist by then, as ShowMenu updates its badges and StageSelect hands it to
    /// the list.
    /// </summary>
    private IEnumerator LoadRoutine()
    {
        m_uiStageSelectPrefab = Load(UIHomeStageSelect.PrefabPath);
        m_uiHomeMenuTopPrefab = Load(UIHomeMenuTop.PrefabPath);
        m_uiSynthesisItemMenuPrefab = Load(SynthesisItemMenuPrefabPath);

        m_uiWorldMapMenuClass = Make<UIWorldMapMenu>(WorldMapMenuPrefabPath);
        m_uiWorldMapMenuClass?.Create(OnlClickWorldButton);
        m_uiHomeMenuTopClass = m_uiHomeMenuTopPrefab?.Instantiate(m_uiRootObject?.Transform).GetComponent<UIHomeMenuTop>();

        m_uiNoTicketClass = Make<UINoTicket>(UINoTicket.PrefabPath);
        m_uiNoTicketClass?.Create(null);
        m_uiNoTicketClass?.Owner.SetActive(false);
        m_uiLoginBonusClass = Make<UILoginBonus>(UILoginBonus.PrefabPath);
        m_uiLoginBonusClass?.Create();
        // Hidden until its turn; OnUpdate takes an inactive login bonus window as closed.
        m_uiLoginBonusClass?.Owner.SetActive(false);
        m_uiStageSelect2Class = Make<UIHomeStageSelect2>(UIHomeStageSelect2.PrefabPath);
        m_uiStageSelect2Class?.Owner.SetActive(false);
        m_uiHomeOptionClass = Make<UIHomeOption>(UIHomeOption.PrefabPath);
        m_uiHomeOptionClass?.Owner.SetActive(false);

        var players = PlayerManager.Instance;
        players?.Create(EPlayer.MTG, Vector3.Zero);
        players?.PlayerClass?.SetVisible(false);

        m_uiHomeMenuTopClass?.Open();
        var bar = UIUserStatusManager.Instance;
        // Order 40 puts the bar above the top menu (15) and the stage list (20) but below the
        // option window (50).
        bar?.Open(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Top, HomeLayers.StatusBarOverHome,
            true, true, true, false, false, true, true));
        bar?.UpdateUserStatus(false);
        ChangeState(EState.MenuUnlock);
        yield break;
    }

    /// <summary>The dialog a first clear's unlock shows at the home, if any.</summary>
    public static UIMessageDialog.EMessageType MenuUnlockDialog(int unlockEffectStageID) => unlockEffectStageID switch
    {
        ConfigData.UnlockBookStageID + 1 => UIMessageDialog.EMessageType.UnlockBook,
        ConfigData.UnlockShopStageID + 1 => UIMessageDialog.EMessageType.UnlockShop,
        2 => UIMessageDialog.EMessageType.UnlockItem,
        _ => UIMessageDialog.EMessageType.Invalid,
    };

    private IEnumerator MenuUnlock()
    {
        var data = DataManager.Instance;
        var type = MenuUnlockDialog(data?.UnlockEffectStageID ?? 0);
        if (type == UIMessageDialog.EMessageType.Invalid)
        {
            yield return null;
            ChangeState(EState.WorldUnlock);
            yield break;
        }
        // Clears the stage to return to, so after an unlock dialog ShowMenu stays on the map
        // instead of reopening the stage list.
        if (data != null) data.IngamePlayData.ReturnStageMenuCurrentID = -1;
        FadeInOnce();
        bool answered = false;
        // Any result counts as an answer; the callback only sets the flag that the loop below
        // checks once a frame.
        OutgameRequest.OpenDialog(type, onResult: _ => answered = true);
        while (!answered) yield return null;
        ChangeState(EState.WorldUnlock);
    }

    private IEnumerator WorldUnlock()
    {
        var menu = m_uiWorldMapMenuClass;
        menu?.UpdateWorldUnlock();
        var world = DataManager.Instance?.UnlockEffectWorldID ?? EWorldID.Invalid;
        if (world != EWorldID.Invalid && menu != null)
        {
            // The fade comes before the effect so that the player sees it. The wait then lasts
            // until the map menu reports Show, or ends early if the menu is destroyed.
            FadeInOnce();
            menu.UnlockWorldEffect(world);
            while (menu.IsAlive && menu.State != UIWorldMapMenu.EState.Show) yield return null;
        }
        ChangeState(EState.ShowMenu);
    }

    /// <summary>
    /// The hub state, entered again after each list or bonus closes, so the badges are refreshed
    /// each time. A stage to return to takes precedence over the login bonus.
    /// </summary>
    private void ShowMenu()
    {
        UpdateTopMenuItemBatchIcon();
        UpdateTopMenuLibraryBatchIcon();
        var data = DataManager.Instance;
        var run = data?.IngamePlayData;
        if (run != null && StageData.IsWorldStage(run.ReturnStageMenuCurrentID))
        {
            m_currentStageID = run.ReturnStageMenuCurrentID;
            // Used up here; otherwise closing the list would come back to ShowMenu and open it
            // again.
            run.ReturnStageMenuCurrentID = -1;
            ChangeState(EState.StageSelect);
            return;
        }
        FadeInOnce();
        // The bonus waits until the map menu is idle and is dropped while a change to the title
        // scene is running.
        if (!WorldMapScene.IsChangeTitleSceneRunning() && m_uiWorldMapMenuClass is { State: UIWorldMapMenu.EState.Show }
            && data is { UserData.m_loginBonusDays: > 0 })
        {
            ChangeState(EState.LoginBonus);
        }
    }

    private IEnumerator StageSelect()
    {
        // Instantiated without a parent, unlike the windows made under the UI root, so OnUpdate
        // has to destroy it explicitly.
        var o = m_uiStageSelectPrefab?.Instantiate(null);
        m_uiStageSelectClass = o?.GetComponent<UIHomeStageSelect>();
        m_uiStageSelectClass?.Create(m_uiHomeMenuTopClass, m_currentStageID);
        m_uiStageSelectClass?.Open();
        FadeInOnce();
        yield break;
    }

    private IEnumerator LoginBonus()
    {
        var user = DataManager.Instance?.UserData;
        if (user != null && user.m_loginBonusDays != 0)
        {
            m_uiLoginBonusClass?.Open(user.m_loginBonusDays);
            // Zeroed once handed to the window; ShowMenu tests for more than 0, so a remaining
            // count would open the bonus again after each close.
            user.m_loginBonusDays = 0;
        }
        yield break;
    }

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case EState.StageSelect:
                var list = m_uiStageSelectClass;
                // A list that was never created counts as closed too, so a missing prefab leads
                // back to ShowMenu instead of leaving the home stuck.
                bool closed = list == null || !list.IsAlive || !list.Owner.ActiveSelf;
                // True when the list is idle, bonus days are pending, and the ticket window is
                // either absent or itself in Show. The open list is then removed so that ShowMenu
                // can start the bonus.
                bool bonusWaits = list is { State: UIHomeStageSelect.EState.ShowMenu }
                    && UIUserStatusManager.Instance?.UserTicketClass is not { State: not UIUserTicket.EState.Show }
                    && DataManager.Instance is { UserData.m_loginBonusDays: > 0 };
                if (!closed && !bonusWaits) return;
                if (list != null && list.IsAlive) Objects.Destroy(list.Owner);
                m_uiStageSelectClass = null;
                ChangeState(EState.ShowMenu);
                break;
            case EState.LoginBonus:
                if (m_uiLoginBonusClass == null || !m_uiLoginBonusClass.IsAlive || !m_uiLoginBonusClass.Owner.ActiveSelf) ChangeState(EState.ShowMenu);
                break;
        }
    }

    /// <summary>The stage whose list a world button opens: the next stage to play when it lies before the world's last.</summary>
    public static int WorldButtonStageID(EWorldID worldID, int arriveStageID)
    {
        // With a world starting at 11 and holding 10 stages, last is 20: arriving at 14 opens 15,
        // while 19 or 40 opens 20. Below the last stage the result also stays within the
        // implemented stages, so with a maximum of 15, arriving at 15 opens 15 again.
        int last = StageData.GetWorldStartStageID(worldID) + StageData.GetWorldStageNum(worldID) - 1;
        if (arriveStageID + 1 >= last) return last;
        return arriveStageID + 1 > ConfigData.ImplimentsStageIDMax ? arriveStageID : arriveStageID + 1;
    }

    public void OnlClickWorldButton(EWorldID worldID)
    {
        // only while the home is idle on the map: a press under an open list would make a second one
        if (m_state != EState.ShowMenu) return;
        // Without loaded data the arrived stage counts as 0. The ID must be set before the state
        // changes, since StageSelect reads it to create the list.
        m_currentStageID = WorldButtonStageID(worldID, DataManager.Instance?.UserData.m_arriveStageID ?? 0);
        ChangeState(EState.StageSelect);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }
}
