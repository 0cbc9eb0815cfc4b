/*
 * Shows the equipped player character in a window by pointing the home book camera at the real
 * player object and displaying that camera's render texture. Open borrows or creates the player,
 * places it, sets up the camera and decides whether the arrow button is offered. The attack button
 * plays the sword's animation and sound, while the arrow button runs the ArrowShot coroutine,
 * which swaps the visible equipment and launches an arrow object. m_playAnimation and
 * m_isArrowAnimation keep these actions from overlapping. Close undoes the status bar change,
 * hides the player and destroys the window together with any arrow still around.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The character viewer of the item box: the player with its equipment under the book camera (turned and tilted by
/// dragging), the user's name, the sword's attack and, with arrows equipped, one arrow shot. Destroyed when closed.
/// </summary>
public sealed class UIPlayerViewWindow : Component
{
    /// <summary>
    /// Init lasts while Open is preparing, Show accepts the close button, and Close makes further
    /// clicks on it do nothing.
    /// </summary>
    public enum EState { Init = 0, Show = 1, Close = 2 }

    /// <summary>Where the character stands in the home scene: far below the map, where nothing else is drawn.</summary>
    public static readonly Vector3 DefaultPlayerRoot = new(0f, -200f, 0f);

    public Vector3 m_playerRoot = DefaultPlayerRoot;
    public Canvas? m_canvas;
    public UIButton? m_closeButton;
    public UIButton? m_attackButton;
    public UIButton? m_arrowButton;
    public UIText? m_closeButtonText;
    public UIText? m_attackButtonText;
    public UIText? m_arrowButtonText;
    public UIText? m_playerNameText;
    public UIRawImage? m_playerRawImage;
    /// <summary>
    /// Raises the camera's pivot above the player's root: with the defaults it lies at (0, -199.5,
    /// 0).
    /// </summary>
    public Vector3 m_cameraPivotOffset = new(0f, 0.5f, 0f);
    public float m_cameraOrthoSize = 1f;
    public float m_defaultCameraAngle = 20f;
    private EState m_state = EState.Init;
    /// <summary>
    /// The animation last started by a button here, INVALID before the first. A new attack waits
    /// until it has stopped playing.
    /// </summary>
    private CharaAnimation.EAnimation m_playAnimation = CharaAnimation.EAnimation.INVALID;
    /// <summary>
    /// Read once in Open; null hides the arrow button and makes its handler do nothing.
    /// </summary>
    private ItemData.ItemInfo? m_equipArw;
    /// <summary>
    /// True from the start of a shot until its arrow object is gone, which is longer than the bow
    /// animation alone.
    /// </summary>
    private bool m_isArrowAnimation;
    private Tween? m_sequence;
    /// <summary>
    /// The button whose scale the current tween is changing, remembered so that EndPunch can reset
    /// it.
    /// </summary>
    private UIButton? m_punchedButton;
    /// <summary>
    /// Created without a parent, so destroying the window does not take it along; Close destroys it
    /// separately.
    /// </summary>
    private SceneObject? m_arrowObject;
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;

    public EState State => m_state;
    public bool IsArrowButtonShown => m_arrowButton?.Owner.ActiveSelf ?? false;
    public bool IsArrowAnimation => m_isArrowAnimation;
    public CharaAnimation.EAnimation PlayAnimation => m_playAnimation;

    protected override void OnCreate()
    {
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        if (m_attackButton != null) m_attackButton.Clicked += OnClickAttackButton;
        if (m_arrowButton != null) m_arrowButton.Clicked += OnClickArrowButton;
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_attackButtonText != null) m_attackButtonText.Text = TextData.GetText("UI_PLAYER_VIEW_ATTACK");
        if (m_arrowButtonText != null) m_arrowButtonText.Text = TextData.GetText("UI_PLAYER_VIEW_ARROW");
    }

    /// <summary>
    /// Creates the manager and the player when they are missing. A player that is alive already is
    /// returned where it stands and the position is not applied, which is why Open places it again.
    /// </summary>
    private static Player? ThePlayer(Vector3 at)
    {
        var manager = PlayerManager.Instance ?? new SceneObject(nameof(PlayerManager)).AddComponent<PlayerManager>();
        if (!manager.PlayerClass.IsAlive()) manager.Create(EPlayer.MTG, at);
        return manager.PlayerClass;
    }

    public void Open()
    {
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu,
            HomeLayers.BarOver(m_canvas?.SortOrder ?? HomeLayers.Synthesis), false, false, false, true, true, false, false), m_oldUIUserStatusDispStatusInfo);
        UIUserStatusManager.Instance?.PlayerParams.UpdateParams();
        m_state = EState.Init;
        var camera = CameraManager.Instance;
        camera?.Init(CameraManager.ECameraType.HomeBook);
        // Read after the camera has been initialised for the book view, so the picture shows what
        // that camera draws.
        if (m_playerRawImage != null) m_playerRawImage.Texture = camera?.m_homeBookCameraRenderTexture;
        // Hidden until the end of Open, when the state is Show and a click would be accepted.
        m_closeButton?.Owner.SetActive(false);
        if (m_playerNameText != null) m_playerNameText.Text = DataManager.Instance?.UserData.m_name ?? "";
        var player = ThePlayer(m_playerRoot);
        if (player != null)
        {
            // A reused player may be hidden, elsewhere or in another pose, so position, direction,
            // visibility and animation are all set anew.
            player.SetPosition(m_playerRoot);
            player.SetDirection(EDirection.DOWN);
            player.SetVisible(true);
            player.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        }
        camera?.SetRootPosition(m_playerRoot + m_cameraPivotOffset, false);
        camera?.SetRootCameraRotate(0f);
        camera?.SetPlayerCameraAngle(m_defaultCameraAngle);
        // Comes after position, turn and tilt are set, so that the camera aims from its final
        // pose.
        camera?.LookAtBookCameraTarget();
        camera?.SetBookCameraOrthoSize(m_cameraOrthoSize);
        UIUserStatusManager.Instance?.PlayerParams.UpdateParams();
        // With no player this is null as well, and the arrow button is hidden just as it is
        // without arrows.
        m_equipArw = player?.GetEquipmentArw();
        m_arrowButton?.Owner.SetActive(m_equipArw != null);
        m_state = EState.Show;
        m_closeButton?.Owner.SetActive(true);
    }

    /// <summary>
    /// Handles the dragging; it runs at each update, whatever the window's state.
    /// </summary>
    protected override void OnUpdate() => CameraManager.Instance?.UpdateBookCameraInput();

    public void OnClickCloseButton()
    {
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        // Set before closing so that another click stops at the check above.
        m_state = EState.Close;
        Close();
    }

    /// <summary>
    /// The player is hidden rather than destroyed, so ThePlayer can reuse it next time. The button
    /// tween is ended before its target goes away with the window.
    /// </summary>
    public void Close()
    {
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
        PlayerManager.Instance?.PlayerClass?.SetVisible(false);
        EndPunch();
        if (m_arrowObject.IsAlive()) Objects.Destroy(m_arrowObject!);
        Objects.Destroy(Owner);
    }

    /// <summary>The attack sound of a sword: its own, one of three variants for the one that has them, or the plain swing.</summary>
    public static ESound AttackSound(ItemData.ItemInfo? sword, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(range);
        // -1 stands for "no sound of its own", and a missing sword is given the same value.
        var se = sword?.AttackSEID ?? (ESound)(-1);
        if (sword == null || (int)se == -1) return ESound.SE_PP_SWD_Attack_001;
        if (se != ESound.SE_PP_SWD_017) return se;
        // The random source is passed in, so a caller can fix the result. 0 and 1 pick the first
        // two variants and any other value picks the third.
        return range(0, 3) switch
        {
            0 => ESound.SE_PP_SWD_017,
            1 => ESound.SE_PP_SWD_017_002,
            _ => ESound.SE_PP_SWD_017_003,
        };
    }

    public void OnClickAttackButton()
    {
        // The button reacts even when the attack itself is refused below.
        Punch(m_attackButton);
        var player = PlayerManager.Instance?.PlayerClass;
        if (player == null) return;
        // Covers the bow too, because ArrowShot records BOW_001 in the same field; an attack
        // cannot cut into a bow animation that is still playing.
        if (m_playAnimation != CharaAnimation.EAnimation.INVALID && player.IsPlayAnimation(m_playAnimation)) return;
        var sword = player.GetEquipmentSwd();
        var anim = sword != null && !string.IsNullOrEmpty(sword.AttackAnimation)
            ? CharaAnimation.Name2EAnimation(sword.AttackAnimation)
            : CharaAnimation.EAnimation.ATTACK_001;
        // An animation name that maps to INVALID falls back to the plain attack, as a missing name
        // does. Storing INVALID would also switch off the check for a running animation.
        if (anim == CharaAnimation.EAnimation.INVALID) anim = CharaAnimation.EAnimation.ATTACK_001;
        player.PlayAnimation(anim);
        m_playAnimation = anim;
        SoundManager.Instance?.PlaySE(AttackSound(sword, ZorRandom.Random), 0f);
    }

    public void OnClickArrowButton()
    {
        Punch(m_arrowButton);
        // Refuses a second shot while the first arrow still exists.
        if (m_isArrowAnimation || m_equipArw == null) return;
        StartRoutine(ArrowShot());
    }

    /// <summary>
    /// Plays one shot in three stages: draw the bow with the arrow in hand, release it at the right
    /// moment of the animation, then wait until the arrow is gone.
    /// </summary>
    private IEnumerator ArrowShot()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player == null) yield break;
        m_isArrowAnimation = true;
        // Sword and shield make way for the bow while it is drawn and come back at the release.
        player.SetEquipmentSwdVisible(false);
        player.SetEquipmentSldVisible(false);
        player.SetEquipmentArwVisible(true);
        player.PlayAnimation(CharaAnimation.EAnimation.BOW_001);
        m_playAnimation = CharaAnimation.EAnimation.BOW_001;
        // the arrow that flies is a floor item of the equipped arrows, held in the sword hand until the release
        var info = m_equipArw == null ? null : ItemData.GetItemInfoNew(m_equipArw.ID);
        // If the item or its prefab is missing, the arrow stays null: the bow animation still
        // plays, and the final wait ends at once.
        var template = info == null ? null : PropItemBase.GetPrefab(info.PrefabName, info.Category);
        m_arrowObject = template?.Instantiate(null, player.Transform.Position);
        var arrow = m_arrowObject?.GetComponent<PropItemBase>();
        if (arrow != null)
        {
            arrow.Create(info!);
            if (player.RootSwdTransform != null) arrow.AttachArrowShotParent(player.RootSwdTransform);
        }
        // At least 0.3 seconds pass before the animation is examined. The loop then ends at the
        // release time, or earlier if the animation stops or the player is gone.
        yield return Wait.Seconds(0.3f);
        while (player.IsAlive && player.IsPlayAnimation(CharaAnimation.EAnimation.BOW_001) && player.GetCurrentAnimationTime() < CharacterBase.ShotReleaseTime) yield return null;
        if (!player.IsAlive) yield break;
        player.SetEquipmentSwdVisible(true);
        player.SetEquipmentSldVisible(true);
        player.SetEquipmentArwVisible(false);
        // The arrow may have been destroyed during the wait, so it is checked again before use.
        if (arrow.IsAlive())
        {
            // Detached from the hand first, so the flight does not follow the player's movement;
            // it then flies the way the player faces.
            arrow!.DetachArrowShotParent();
            arrow.WorldMapShowArrow(Field.GetDirectionDeg(player.Direction));
        }
        // the arrow removes itself at the end of its flight
        while (m_arrowObject.IsAlive()) yield return null;
        m_isArrowAnimation = false;
    }

    /// <summary>
    /// Stops the running tween and puts the scale back to one, since a tween stopped halfway could
    /// leave the button at an odd size. Does no harm when nothing is running.
    /// </summary>
    private void EndPunch()
    {
        m_sequence?.Kill(true);
        m_sequence = null;
        if (m_punchedButton.IsAlive()) m_punchedButton!.Transform.LocalScale = Vector3.One;
    }

    private void Punch(UIButton? button)
    {
        // One tween is shared by both buttons, so pressing one ends the effect on the other.
        EndPunch();
        if (button == null) return;
        // The punch has to start from normal size, or quick presses could add up.
        button.Transform.LocalScale = Vector3.One;
        m_punchedButton = button;
        m_sequence = button.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.33f, 20, 1f);
        // The button may have been destroyed by the time the tween completes, hence the check.
        m_sequence.OnComplete(() => { if (button.IsAlive()) button.Transform.LocalScale = Vector3.One; });
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = UIBuild.ModalRoot(root, HomeLayers.Synthesis, 0.8f).GetComponent<Canvas>();
        var view = UIBuild.Child(root, "PlayerView");
        // The picture is no pointer target; turning the character is left to
        // UpdateBookCameraInput.
        var raw = view.AddComponent<UIRawImage>(i => { i.AnchoredPosition = new Vector2(0f, 150f); i.SizeDelta = new Vector2(1040f, 1040f); i.RaycastTarget = false; });
        var nameText = UIBuild.Text(root, "PlayerNameText", new Vector2(0f, 760f), new Vector2(900f, 110f), 64f, Color.White);
        // Attack and arrow sit mirrored at -250 and 250; without arrows the attack button keeps
        // its place on the left.
        var attack = UIBuild.Button(root, "AttackButton", new Vector2(-250f, -550f), new Vector2(420f, 150f), UIBuild.YesColor);
        var arrow = UIBuild.Button(root, "ArrowButton", new Vector2(250f, -550f), new Vector2(420f, 150f), new Color(0.42f, 0.72f, 0.38f));
        var close = HomeWindowLayout.CloseButton(root, new Vector2(0f, -760f));
        // OnCreate subscribes to the buttons set here and passes over missing ones, so they must
        // be assigned before it runs.
        root.AddComponent<UIPlayerViewWindow>(w =>
        {
            w.m_canvas = canvas;
            w.m_playerRawImage = raw;
            w.m_playerNameText = nameText;
            w.m_attackButton = attack.Button;
            w.m_attackButtonText = attack.Caption;
            w.m_arrowButton = arrow.Button;
            w.m_arrowButtonText = arrow.Caption;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
