/*
 * Collects one tap, button press or wheel direction at a time and holds it as flags until
 * ClearAllOperation runs. OnUpdate steps m_mode: MoveTouch passes to MoveTouchUpdate, where
 * UpdateTouchInput reads the touch and GetInputResult turns a finished tap into an attack or a
 * touched object. A hold during the player's choice moves the mode to the direction wheel, whose
 * direction is copied out frame by frame until it closes and the mode returns to MoveTouch. The
 * flags stay set after the frame that made them, so a reader has to have them cleared before the
 * next choice.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Battle;

/// <summary>
/// Turns touches on the field and the attack and arrow buttons into input flags that the
/// player's choice reads; a long hold opens the change-direction wheel, and touches it does not
/// use go to the camera rig.
/// </summary>
public sealed class GameInputManager : SingletonComponent<GameInputManager>
{
    public enum EMode { MoveTouch = 0, MoveTouchUpdate = 1, UI_ChangeDirection = 2, UI_ChangeDirectionUpdate = 3 }

    public const float ChangeDirectionModeTransitionTime = 0.5f;
    public const string ChangeDirectionPath = UIIngameChangeDirection.PrefabPath;

    private EMode m_mode = EMode.MoveTouch;
    private bool m_isInputEnable = true;
    /// <summary>
    /// Makes the next UpdateTouchInput drop its whole frame of touch, then resets itself there.
    /// </summary>
    public bool m_isInputDisableOneShot;
    /// <summary>
    /// Zero stands for "no touch has begun", so an ENDED without a recorded BEGAN gives no result.
    /// </summary>
    private Vector3 m_touchStartPos;
    private Vector3 m_touchEndPos;
    private UIIngameChangeDirection? m_uiChangeDirectiionClass;
    /// <summary>
    /// Seconds the finger has been down during the player's choice.
    /// </summary>
    private float m_uiChangeDirectionOpenTimer;
    private Vector2 m_uiChangeDirectionCenterScreenPos;
    private EDirection m_inputDirection = EDirection.NONE;
    private bool m_inputAttack;
    private bool m_inputArrow;
    private UIItemIcon? m_inputArrowIconClass;
    private SceneObject? m_inputTouchObject;

    public EMode Mode => m_mode;
    public EDirection InputDirection => m_inputDirection;
    public bool InputAttack => m_inputAttack;
    public bool InputArrow => m_inputArrow;
    public UIItemIcon? InputArrowItemIconClass => m_inputArrowIconClass;
    public SceneObject? InputTouchObject => m_inputTouchObject;
    public bool IsInputEnable => m_isInputEnable;

    protected override void OnCreate()
    {
        base.OnCreate();
        var template = Templates.Get(ChangeDirectionPath);
        var wheel = template?.Instantiate(Owner.Transform);
        if (wheel != null)
        {
            // The search includes inactive objects, so the wheel is found even if its prefab is
            // stored switched off. Without a template the field stays null, and a long hold then
            // falls back to MoveTouch.
            m_uiChangeDirectiionClass = wheel.GetComponentInChildren<UIIngameChangeDirection>(includeInactive: true);
            wheel.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        m_mode = EMode.MoveTouch;
        ClearAllOperation();
    }

    /// <summary>
    /// Resets the recorded input but leaves the mode, the enable flag and the hold timer alone, so
    /// it can run in the middle of a touch.
    /// </summary>
    public void ClearAllOperation()
    {
        m_touchStartPos = Vector3.Zero;
        m_touchEndPos = Vector3.Zero;
        m_inputArrow = false;
        m_inputAttack = false;
        m_inputDirection = EDirection.NONE;
        m_inputArrowIconClass = null;
        m_inputTouchObject = null;
    }

    public void OnClickAttackButton()
    {
        // Clearing first drops an earlier tap or arrow, so the attack is the one request left
        // standing.
        ClearAllOperation();
        m_inputAttack = true;
    }

    public void OnClickArrowButton(UIItemIcon? arwIcon)
    {
        ClearAllOperation();
        m_inputArrow = true;
        m_inputArrowIconClass = arwIcon;
    }

    /// <summary>
    /// Disabling acts at once, while enabling goes through a routine and takes effect a frame
    /// later.
    /// </summary>
    public void SetInputEnable(bool isEnable)
    {
        if (!isEnable)
        {
            m_isInputEnable = false;
            return;
        }
        StartRoutine(EnableNextFrame());
    }

    private IEnumerator EnableNextFrame()
    {
        yield return null;
        m_isInputEnable = true;
    }

    public void SetInputDisableOneShot()
    {
        m_isInputDisableOneShot = true;
        // The camera gets the same one-shot, since it reads touches on its own.
        CameraManager.Instance?.SetInputDisableOneShot();
    }

    protected override void OnUpdate()
    {
        if (!m_isInputEnable) return;
        switch (m_mode)
        {
            case EMode.MoveTouch:
                m_mode = EMode.MoveTouchUpdate;
                break;
            case EMode.MoveTouchUpdate:
                var cam = CameraManager.Instance;
                if (cam == null) break;
                // Touches are read here while the camera has no operation of its own running. This
                // comes before the camera update, so a tap that picks an object in this frame
                // already keeps the camera from using it.
                if (cam.m_currentOparateType == CameraManager.EOparateType.NONE) UpdateTouchInput();
                if (m_inputTouchObject == null) cam.UpdateGameCameraInput();
                break;
            case EMode.UI_ChangeDirection:
                if (m_uiChangeDirectiionClass != null)
                {
                    m_uiChangeDirectiionClass.Owner.SetActive(true);
                    // The wheel opens on the player's present direction, or DOWN when there is no
                    // player.
                    var facing = PlayerManager.Instance?.PlayerClass?.Direction ?? EDirection.DOWN;
                    m_uiChangeDirectiionClass.Open(new Vector3(m_uiChangeDirectionCenterScreenPos, 0f), facing);
                    m_mode = EMode.UI_ChangeDirectionUpdate;
                }
                else m_mode = EMode.MoveTouch;
                break;
            case EMode.UI_ChangeDirectionUpdate:
                if (m_uiChangeDirectiionClass == null)
                {
                    m_mode = EMode.MoveTouch;
                    break;
                }
                // Copied before the Close test, so the direction held in the closing frame is kept
                // after the wheel is hidden.
                m_inputDirection = m_uiChangeDirectiionClass.m_touchDirection;
                if (m_uiChangeDirectiionClass.m_state == UIIngameChangeDirection.EState.Close)
                {
                    m_uiChangeDirectiionClass.Owner.SetActive(false);
                    m_mode = EMode.MoveTouch;
                }
                break;
        }
    }

    private void UpdateTouchInput()
    {
        if (m_isInputDisableOneShot)
        {
            m_isInputDisableOneShot = false;
            return;
        }
        var touch = TouchUtil.GetTouch();
        switch (touch)
        {
            case TouchUtil.ETouchInfo.NONE:
                m_touchStartPos = Vector3.Zero;
                break;
            case TouchUtil.ETouchInfo.BEGAN:
                m_touchStartPos = TouchUtil.GetTouchPosition();
                break;
            case TouchUtil.ETouchInfo.ENDED:
                // A press whose BEGAN was dropped or came while input was off leaves the start at
                // zero, and its release is ignored.
                if (m_touchStartPos != Vector3.Zero)
                {
                    m_touchEndPos = TouchUtil.GetTouchPosition();
                    GetInputResult();
                }
                break;
        }
        // Taps above are recorded in any turn phase, but the hold timer runs in the player's
        // choice alone. A missing GameManager also returns here.
        if (GameManager.Instance?.State != GameManager.EState.TURN_PLAYER_ACTION_SELECT) return;
        switch (touch)
        {
            case TouchUtil.ETouchInfo.ENDED:
            case TouchUtil.ETouchInfo.CANCELED:
                m_uiChangeDirectionOpenTimer = 0f;
                break;
            case TouchUtil.ETouchInfo.BEGAN:
                // The first frame counts too: at 0.125 s a frame the timer reads 0.125, 0.25,
                // 0.375 and 0.5, so the wheel is asked for on the fourth frame.
                m_uiChangeDirectionOpenTimer = Clock.DeltaTime;
                break;
            case TouchUtil.ETouchInfo.MOVED:
            case TouchUtil.ETouchInfo.STATIONARY:
                m_uiChangeDirectionOpenTimer += Clock.DeltaTime;
                break;
        }
        if (m_uiChangeDirectionOpenTimer >= ChangeDirectionModeTransitionTime)
        {
            // Zeroed so that the same hold does not ask for the wheel again once the mode is back
            // at MoveTouch.
            m_uiChangeDirectionOpenTimer = 0f;
            var at = TouchUtil.GetTouchPosition();
            m_uiChangeDirectionCenterScreenPos = new Vector2(at.X, at.Y);
            m_mode = EMode.UI_ChangeDirection;
        }
    }

    private void GetInputResult()
    {
        if (m_touchStartPos == Vector3.Zero) return;
        var hit = TouchUtil.GetRaycastHitObject(m_touchEndPos);
        // A tap on the player means attack and replaces earlier input; a tap on something else is
        // stored for the player's choice to judge. A tap on nothing changes no flag.
        if (hit != null)
        {
            var player = PlayerManager.Instance?.PlayerObject;
            if (player != null && IsUnder(hit.Transform, player.Transform))
            {
                ClearAllOperation();
                m_inputAttack = true;
            }
            else m_inputTouchObject = hit;
        }
        TouchUtil.Clear();
    }

    /// <summary>
    /// Climbs the parents from t, t itself included, so a hit on a part nested two levels below the
    /// player still counts as the player. A null t gives false.
    /// </summary>
    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
        {
            if (t == root) return true;
        }
        return false;
    }

    /// <summary>Records a tapped object as the field touch would; for scripted play.</summary>
    public void SetInputTouchObject(SceneObject? touched) => m_inputTouchObject = touched;
}
