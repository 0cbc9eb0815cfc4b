/*
 * Builds the shared status bar, slides it between two resting places and passes new values to its
 * counters. Create assembles the canvas, the moving root and the five widgets, then hands them to
 * the manager component; OnCreate records the laid-out position and OnStart hides the root. A
 * window then fills a DispStatusInfo and calls Open, which sets the visible parts, works out the
 * target and starts the slide. Diamonds and gold are pushed through UpdateUserStatus, whereas the
 * attack and defence widgets poll the shared PlayerParams object and the ticket widget reads the
 * user data itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// The one strip of counters every scene shares: tickets with the time to the next one, diamonds,
/// gold, and the player's attack and defence. Windows ask for a display and the bar slides there.
/// </summary>
public sealed class UIUserStatusManager : SingletonComponent<UIUserStatusManager>
{
    public const string ObjectName = "UI_UserStatus";

    /// <summary>
    /// Top is the laid-out place below the safe area and Menu a fixed lower one. Invalid has no
    /// place: Open applies the rest of such a request, then returns without showing or moving the
    /// bar.
    /// </summary>
    public enum EDispMode { Invalid = -1, Top = 0, Menu = 1 }

#pragma warning disable IDE1006 // the record keeps the field names windows fill in
    /// <summary>One display request: where the bar goes, its drawing order and which parts show.</summary>
    public struct DispStatusInfo
    {
        public EDispMode dispMode;
        public int order;
        public bool isTicket;
        public bool isDiamond;
        public bool isGold;
        public bool isUserStatusAtk;
        public bool isUserStatusDef;
        /// <summary>
        /// The plus flags are separate from isDiamond and isGold, so a counter can be shown without
        /// its shop button.
        /// </summary>
        public bool isDiamondPlusButton;
        public bool isGoldPlusButton;

        public DispStatusInfo(EDispMode dispMode, int order, bool isTicket, bool isDiamond, bool isGold, bool isUserStatusAtk,
            bool isUserStatusDef, bool isDiamondPlusButton, bool isGoldPlusButton)
        {
            this.dispMode = dispMode;
            this.order = order;
            this.isTicket = isTicket;
            this.isDiamond = isDiamond;
            this.isGold = isGold;
            this.isUserStatusAtk = isUserStatusAtk;
            this.isUserStatusDef = isUserStatusDef;
            this.isDiamondPlusButton = isDiamondPlusButton;
            this.isGoldPlusButton = isGoldPlusButton;
        }

        /// <summary>
        /// Not the same as default(DispStatusInfo), whose dispMode would be 0, which is Top.
        /// </summary>
        public static DispStatusInfo ResetValue => new(EDispMode.Invalid, 0, false, false, false, false, false, false, false);
    }

    /// <summary>The player's shown attack and defence, with an optional preview ("after") of each; -1 shows none.</summary>
    public sealed class PlayerParamInfo
    {
        public int atk;
        public int afterAtk = -1;
        public int def;
        public int afterDef = -1;

        /// <summary>
        /// Takes a snapshot that lasts until the next call, Reset or direct write. It also drops a
        /// running preview, so afterAtk and afterDef must be set after this call, not before it.
        /// </summary>
        public void UpdateParams()
        {
            // A dead player counts as no player, which gives 0 for both values.
            var player = PlayerManager.Instance?.PlayerClass is { } p && p.IsAlive() ? p : null;
            atk = player == null ? 0 : (int)player.TotalAtkDisp;
            def = player == null ? 0 : (int)player.TotalDefDisp;
            afterAtk = -1;
            afterDef = -1;
        }

        public void Reset()
        {
            atk = 0;
            afterAtk = -1;
            def = 0;
            afterDef = -1;
        }
    }
#pragma warning restore IDE1006

    public Canvas? m_canvas;
    public UIUserTicket? m_uiUserTicketClass;
    public UIUserDiamond? m_uiUserDiamondClass;
    public UIUserGold? m_uiUserGoldClass;
    public UIUserStatusAtk? m_uiUserStatusAtkClass;
    public UIUserStatusDef? m_uiUserStatusDefClass;
    public SceneObject? m_rootObject;
    public UIRect? m_rootObjectRectTransform;
    /// <summary>
    /// An anchored position like the Top one, but the safe area does not shift it. Open uses X and
    /// Y and drops Z.
    /// </summary>
    public Vector3 m_rootObjectMenuPosition;
    /// <summary>
    /// Length of the slide in seconds.
    /// </summary>
    public float m_rootObjectAnimationTime = 0.5f;
    /// <summary>
    /// The position before any inset. It is kept apart from the adjusted one so that repeated safe
    /// area updates do not add up.
    /// </summary>
    private Vector2 m_topRootObjectAnchoredPositionOrg;
    private Vector3 m_topRootObjectPosition;
    private DispStatusInfo m_currentDispStatusInfo = DispStatusInfo.ResetValue;
    private PlayerParamInfo m_playerParamInfo = new();

    /// <summary>
    /// Returns a copy of the struct: a window can keep it and pass it to Open later to restore the
    /// bar, but changing the copy does nothing.
    /// </summary>
    public DispStatusInfo CurrentDispStatusInfo => m_currentDispStatusInfo;
    /// <summary>
    /// Returns the shared object itself, so a preview written into it appears at the next update of
    /// the power widgets.
    /// </summary>
    public PlayerParamInfo PlayerParams => m_playerParamInfo;
    public UIUserTicket? UserTicketClass => m_uiUserTicketClass;
    public bool IsVisible => m_rootObject?.ActiveSelf ?? false;
    public Vector3 TopPosition => m_topRootObjectPosition;

    protected override void OnCreate()
    {
        if (!CheckInstance()) return;
        // The rect must be assigned by now, otherwise the Top position falls back to zero.
        m_topRootObjectAnchoredPositionOrg = m_rootObjectRectTransform?.AnchoredPosition ?? Vector2.Zero;
        m_topRootObjectPosition = new Vector3(m_topRootObjectAnchoredPositionOrg, 0f);
        m_currentDispStatusInfo = DispStatusInfo.ResetValue;
        m_playerParamInfo = new PlayerParamInfo();
    }

    protected override void OnStart() => SetVisible(false);

    /// <summary>
    /// Applies the request before sliding, so the parts change at once while the position takes
    /// m_rootObjectAnimationTime to arrive.
    /// </summary>
    public void Open(DispStatusInfo dispInfo)
    {
        SetStatusDisp(dispInfo);
        // Must come before the switch, because the Top case reads the position computed here and
        // the inset may differ from the last call.
        UpdateTopRootPositionSafeArea();
        Vector3 target;
        switch (dispInfo.dispMode)
        {
            case EDispMode.Menu: target = m_rootObjectMenuPosition; break;
            case EDispMode.Top: target = m_topRootObjectPosition; break;
            default: return;
        }
        SetVisible(true);
        if (m_rootObjectRectTransform == null) return;
        // A slide still under way would keep writing the same position, so it is stopped and the
        // new one starts from where the bar is now.
        Tweens.System.KillTarget(m_rootObjectRectTransform);
        m_rootObjectRectTransform.MoveAnchoredTo(new Vector2(target.X, target.Y), m_rootObjectAnimationTime).SetEase(EEase.InOutBack);
    }

    /// <summary>
    /// Changes the parts and drawing order without moving the bar or touching its visibility; Open
    /// does both afterwards.
    /// </summary>
    public void SetStatusDisp(DispStatusInfo dispInfo)
    {
        m_currentDispStatusInfo = dispInfo;
        SetSortingOrder(dispInfo.order);
        m_uiUserTicketClass?.Owner.SetActive(dispInfo.isTicket);
        m_uiUserDiamondClass?.Owner.SetActive(dispInfo.isDiamond);
        m_uiUserGoldClass?.Owner.SetActive(dispInfo.isGold);
        m_uiUserStatusAtkClass?.Owner.SetActive(dispInfo.isUserStatusAtk);
        m_uiUserStatusDefClass?.Owner.SetActive(dispInfo.isUserStatusDef);
        m_uiUserDiamondClass?.SetPlusButtonActive(dispInfo.isDiamondPlusButton);
        m_uiUserGoldClass?.SetPlusButtonActive(dispInfo.isGoldPlusButton);
    }

    /// <summary>The laid-out position moved down by the top inset (and a banner shown there).</summary>
    public void UpdateTopRootPositionSafeArea()
    {
        var safe = ZorSystem.GetUISafeArea(true);
        // Y grows upwards from the top anchor, so subtracting lowers the bar: a laid-out Y of -24
        // with an inset of 60 gives -84.
        m_topRootObjectPosition = new Vector3(m_topRootObjectAnchoredPositionOrg.X, m_topRootObjectAnchoredPositionOrg.Y - safe.Y, 0f);
    }

    /// <summary>
    /// Switches the Root child and not this component's own object, so the manager stays active
    /// while the bar is hidden.
    /// </summary>
    public void SetVisible(bool isVisible) => m_rootObject?.SetActive(isVisible);

    public void SetSortingOrder(int order)
    {
        if (m_canvas != null) m_canvas.SortOrder = order;
    }

    /// <summary>
    /// With isLerp the counters go through their lerp setters, otherwise they are set directly.
    /// Tickets are absent because UIUserTicket reads its count from the user data while in its Show
    /// state.
    /// </summary>
    public void UpdateUserStatus(bool isLerp)
    {
        var user = DataManager.Instance?.UserData;
        // Without user data the counters keep what they show.
        if (user == null) return;
        int diamond = user.Diamond;
        int gold = user.m_gold;
        if (isLerp)
        {
            m_uiUserDiamondClass?.SetDiamondNumLerp(diamond);
            m_uiUserGoldClass?.SetGoldNumLerp(gold);
        }
        else
        {
            m_uiUserDiamondClass?.SetDiamondNum(diamond);
            m_uiUserGoldClass?.SetGoldNum(gold);
        }
    }

    /// <summary>
    /// Puts the ticket counter back to Show, which also gets it out of the ServerConnecting state a
    /// failed request leaves it in.
    /// </summary>
    public void Init() => m_uiUserTicketClass?.ResetState();

    /// <summary>Builds the bar under the system root (hidden until a scene asks for it).</summary>
    internal static UIUserStatusManager Create(Scene scene, SceneObject parent)
    {
        var o = scene.Create(ObjectName, parent);
        // Starting order, in force until SetStatusDisp replaces it with the order of a request.
        var canvas = o.AddComponent<Canvas>(c => c.SortOrder = 100);
        o.AddComponent<UIRect>(r => r.Stretch());
        var root = scene.Create("Root", o);
        // Anchored to the top centre. The -24 becomes the Top position that OnCreate records.
        var rootRect = root.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1125f, 250f)));
        var ticket = UIUserTicket.Build(root, new Vector2(-355f, -70f));
        var diamond = UIUserDiamond.Build(root, new Vector2(20f, -70f));
        var gold = UIUserGold.Build(root, new Vector2(365f, -70f));
        var atk = UIUserStatusAtk.Build(root, new Vector2(-200f, -190f));
        var def = UIUserStatusDef.Build(root, new Vector2(200f, -190f));
        // Added last because its callback needs the canvas, root and widgets made above.
        return o.AddComponent<UIUserStatusManager>(m =>
        {
            m.m_canvas = canvas;
            m.m_rootObject = root;
            m.m_rootObjectRectTransform = rootRect;
            // 212 units below the laid-out Y of -24, before any inset is taken off the Top
            // position.
            m.m_rootObjectMenuPosition = new Vector3(0f, -236f, 0f);
            m.m_uiUserTicketClass = ticket;
            m.m_uiUserDiamondClass = diamond;
            m.m_uiUserGoldClass = gold;
            m.m_uiUserStatusAtkClass = atk;
            m.m_uiUserStatusDefClass = def;
        });
    }

    /// <summary>A rounded plate for one counter, with its icon at the left.</summary>
    internal static SceneObject Plate(SceneObject parent, string name, Vector2 position, Vector2 size, Color iconColor, string iconSprite)
    {
        var o = Objects.Create(name, parent);
        o.AddComponent<UIImage>(i =>
        {
            i.AnchorMin = i.AnchorMax = new Vector2(0.5f, 1f);
            i.AnchoredPosition = position;
            i.SizeDelta = size;
            i.Color = new Color(0.07f, 0.06f, 0.12f, 0.82f);
            i.Roundness = 0.5f;
            // The plate is decoration and must not catch taps meant for what lies behind it.
            i.RaycastTarget = false;
        });
        var icon = Objects.Create("Icon", o);
        icon.AddComponent<UIImage>(i =>
        {
            // Keeps the icon 50 units in from the left edge whatever the width: a plate 380 wide
            // gives -190 + 50 = -140.
            i.AnchoredPosition = new Vector2(-size.X / 2f + 50f, 0f);
            i.SizeDelta = new Vector2(72f, 72f);
            i.Color = iconColor;
            i.Sprite = iconSprite;
            i.RaycastTarget = false;
        });
        return o;
    }
}
