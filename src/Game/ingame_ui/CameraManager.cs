/*
 * Drives a camera rig from touch, wheel and tween input. OnCreate builds the rig and Init resets
 * it for a camera type; after that UpdateGameCameraInput is the dungeon's step and
 * UpdateBookCameraInput the viewers'. The current operation type decides which gesture may act, so
 * a pinch and a turn don't mix, while the state hands the rig's position to either the follow or
 * the shake. Zoom requests only set start, end and timer, and the easing step in the dungeon's
 * update carries them out. Late update repeats the follow and adapts the zoom to a resized window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.App;
using Game.Dungeon;

namespace Game.IngameUI;

/// <summary>
/// The one camera rig of the game, set up per scene by a camera type. In the dungeon it follows a
/// target, turns by sixth-turns when dragged, zooms between two steps, shakes on request and ties
/// the spotlight to the zoom; in the home viewers it turns freely and tilts.
/// </summary>
public sealed class CameraManager : SingletonComponent<CameraManager>
{
    /// <summary>
    /// The values index RotateTouchSpeeds and TiltAngleLimits, so a new type needs an entry at the
    /// same place in both.
    /// </summary>
    public enum ECameraType { NoUse = 0, Ingame = 1, HomeBook = 2, HomeLibraryItem = 3, Other = 4, Max = 5 }
    public enum EState { PLAYER_WATCH = 0, SHAKE = 1 }
    public enum EOparateType { NONE = 0, TILT = 1, ROTATE = 2, ZOOM = 3, ZOOMING = 4, MAX = 5 }
    public enum EZoomType { NEAR = 0, FAR = 1, MAX = 2 }
    public enum EShakeType { Small = 0, Medium = 1, Large = 2, Test = 3, Max = 4 }

    public sealed record ShakeCameraParam(float m_duration, float m_strength, int m_vibrate);

    public static readonly ShakeCameraParam[] ShakeCameraParams =
    {
        new(0.1f, 0.25f, 10), new(0.2f, 0.5f, 20), new(0.3f, 0.5f, 30), new(1.0f, 0.25f, 20),
    };

    public static readonly Vector3 s_lookAtOffset = new(0f, 0.5f, 0f);
    public static readonly float s_cameraMoveSpeed = 0.15f;
    public static readonly float s_pinchZoomSpeed2D = 0.01f;
    /// <summary>
    /// Columns visible across the screen, indexed by EZoomType: 3 for NEAR, 6.5 for FAR. The
    /// spotlight radius table below uses the same index, and the pinch limits of 2.5 and 7 columns
    /// lie just outside these steps.
    /// </summary>
    public static readonly float[] s_zoomHorizontalGridNumTable = { 3f, 6.5f };
    public static readonly float[] EffectCameraSpotRadiusSizeTable = { 0.45f, 0.35f };
    public static readonly float s_zoomHorizontalGridNumMin = 2.5f;
    public static readonly float s_zoomHorizontalGridNumMax = 7f;
    public static readonly float[] RotateTouchSpeeds = { 0.5f, 0.5f, 3f, 3f, 0.5f };
    public static readonly (float Min, float Max)[] TiltAngleLimits = { (10f, 89f), (10f, 89f), (10f, 89f), (-89f, 89f), (10f, 89f) };
    public const float DefaultAngle = 45f;
    public const float HexTurnTime = 0.3f;
    public const float DefaultHexTurnTime = 0.5f;

    public GameCamera? m_gameCameraClass;
    public EState m_state;
    public ECameraType m_cameraType;
    public bool m_isInputDisableOneShot;
    public SceneObject? m_targetObject;
    public Vector3 m_cameraPos;
    public Vector3 m_smoothVelocity;
    public float m_cameraAngle = DefaultAngle;
    public float m_cameraAngleMin = 10f;
    public float m_cameraAngleMax = 89f;
    /// <summary>
    /// The direction last settled on or being turned to. A free drag leaves it alone, so that
    /// DragStep can count one sixth-turn from it or go back to it on release.
    /// </summary>
    public EDirection m_hexRotDirection = EDirection.UP;
    public EOparateType m_currentOparateType;
    public bool m_isTiltMove;
    public int m_rotateMoveVec;
    public Vector3 m_touchStartPos;
    public Vector3 m_touchEndPos;
    public float m_rotateStartDeg;
    public float m_rotateEndDeg;
    public bool m_isRotateSequenceRunning;
    public Tween? m_cameraSequence;
    public float m_cameraZoomOrthoSizeMin;
    public float m_cameraZoomOrthoSizeMax;
    public float m_cameraZoomOrthoSizeTableMin;
    public float m_cameraZoomOrthoSizeTableMax;
    public float m_cameraZoomOrthoSizeTableRate;
    public EZoomType m_currentZoomType = EZoomType.FAR;
    public float m_zoomStartSize;
    public float m_zoomEndSize;
    public float m_zoomStartRadius;
    public float m_zoomEndRadius;
    /// <summary>
    /// Progress of the zoom easing from 0 to 1; at 1 or more ZoomEasingStep does nothing, so
    /// setting it to 1 cancels an easing and setting it to 0 starts one.
    /// </summary>
    public float m_zoomTimer = 1f;
    public Template? m_ingameCameraPrefab;
    public RenderTexture? m_homeBookCameraRenderTexture;

    /// <summary>
    /// The screen size the zoom sizes were last worked out for; OnLateUpdate compares it to notice
    /// a resize.
    /// </summary>
    private (int W, int H) m_zoomScreen;

    public Vector3 Pos => m_cameraPos;
    public ECameraType CameraType => m_cameraType;
    public EOparateType OparateType => m_currentOparateType;
    public SceneObject? GameCameraObject => m_gameCameraClass?.Owner;
    public GameCamera? GameCameraClass => m_gameCameraClass;
    public float Angle => m_cameraAngle;

    public static Template DefaultRig { get; } = new("GameCamera", o => o.AddComponent<GameCamera>());

    /// <summary>
    /// The render texture and the rig must exist before Init runs, because Init assigns the texture
    /// to the main camera and poses the rig.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        m_homeBookCameraRenderTexture ??= new RenderTexture(720, 720) { Name = "HomeBookCameraRenderTexture" };
        var rig = (m_ingameCameraPrefab ?? DefaultRig).Instantiate(Transform, Vector3.Zero, Quaternion.Identity);
        m_gameCameraClass = rig.GetComponent<GameCamera>();
        m_currentZoomType = EZoomType.FAR;
        m_zoomTimer = 1f;
        Init(ECameraType.NoUse);
    }

    /// <summary>
    /// Null before the rig is made and once its camera object is no longer alive, so callers test
    /// it before each use.
    /// </summary>
    private Transform? Rig => m_gameCameraClass.IsAlive() ? m_gameCameraClass!.Transform : null;

    // ---- set-up ----

    public void Init(ECameraType type)
    {
        // The order matters further down: the tilt limits are set before the default angle is
        // clamped to them, and the zoom sizes are refreshed before the FAR step is read from them.
        // That last call also puts the zoom timer back to 1, so no easing is pending afterwards.
        m_state = EState.PLAYER_WATCH;
        m_cameraType = type;
        m_targetObject = null;
        m_cameraPos = Vector3.Zero;
        m_smoothVelocity = Vector3.Zero;
        var limits = TiltAngleLimits[Math.Clamp((int)type, 0, TiltAngleLimits.Length - 1)];
        m_cameraAngleMin = limits.Min;
        m_cameraAngleMax = limits.Max;
        m_rotateMoveVec = 0;
        m_isTiltMove = false;
        m_hexRotDirection = EDirection.UP;
        m_currentOparateType = EOparateType.NONE;
        m_touchStartPos = m_touchEndPos = Vector3.Zero;
        m_rotateStartDeg = m_rotateEndDeg = 0f;
        RefreshZoomSizes();
        m_currentZoomType = EZoomType.FAR;
        m_zoomStartSize = m_zoomEndSize = m_zoomStartRadius = m_zoomEndRadius = 0f;
        m_zoomTimer = 0f;
        m_cameraSequence = null;
        m_isRotateSequenceRunning = false;
        ApplyCameras(type);
        if (Rig != null) Rig.Position = Vector3.Zero;
        SetRootCameraRotate(0f);
        SetPlayerCameraAngle(DefaultAngle);
        SetPlayerCameraZoomType(EZoomType.FAR);
    }

    private void RefreshZoomSizes()
    {
        m_zoomScreen = (Screen.Width, Screen.Height);
        m_cameraZoomOrthoSizeMin = GameCamera.CalcOrthographicSize(s_zoomHorizontalGridNumMin);
        m_cameraZoomOrthoSizeMax = GameCamera.CalcOrthographicSize(s_zoomHorizontalGridNumMax);
        m_cameraZoomOrthoSizeTableMin = GameCamera.CalcOrthographicSize(s_zoomHorizontalGridNumTable[0]);
        m_cameraZoomOrthoSizeTableMax = GameCamera.CalcOrthographicSize(s_zoomHorizontalGridNumTable[1]);
        // Change of spotlight radius per unit of orthographic size, from 0.45 at the NEAR size to
        // 0.35 at the FAR size. PinchStep uses it to give sizes between and beyond the two steps a
        // matching radius.
        m_cameraZoomOrthoSizeTableRate = (EffectCameraSpotRadiusSizeTable[1] - EffectCameraSpotRadiusSizeTable[0])
            / (m_cameraZoomOrthoSizeTableMax - m_cameraZoomOrthoSizeTableMin);
    }

    private void ApplyCameras(ECameraType type)
    {
        var main = m_gameCameraClass?.MainCamera;
        var fx = m_gameCameraClass?.EffectCamera;
        // Both viewer types draw the main camera into the shared texture instead of the screen;
        // the effect camera with the spotlight runs in the dungeon alone.
        bool book = type is ECameraType.HomeBook or ECameraType.HomeLibraryItem;
        if (main != null)
        {
            main.Enabled = type != ECameraType.NoUse;
            main.TargetTexture = book ? m_homeBookCameraRenderTexture : null;
        }
        if (fx != null)
        {
            fx.Enabled = type == ECameraType.Ingame;
            fx.TargetTexture = null;
        }
    }

    // ---- queries and direct settings ----

    public void SetPlayerCameraTarget(SceneObject? target) => m_targetObject = target;

    /// <summary>
    /// With isLerp only the stored position changes here, and the rig takes it up when Follow next
    /// damps from it. Without it the rig moves at once.
    /// </summary>
    public void SetRootPosition(Vector3 pos, bool isLerp)
    {
        m_cameraPos = pos;
        if (!isLerp && Rig != null) Rig.Position = pos;
    }

    /// <summary>
    /// Replaces the yaw and keeps pitch and roll, then records the matching direction so that later
    /// sixth-turns count from the new heading.
    /// </summary>
    public void SetRootCameraRotate(float degY)
    {
        var rig = Rig;
        if (rig == null) return;
        var e = EngineMath.ToEuler(rig.Rotation);
        rig.Rotation = EngineMath.FromEuler(e.X, degY, e.Z);
        m_hexRotDirection = Field.GetDirectionDegFirst(degY);
    }

    public Quaternion GetRootCameraRotate() => Rig?.Rotation ?? Quaternion.Identity;

    public EDirection GetRootCameraDirection() => Field.GetDirectionDegFirst(RigYaw);

    private float RigYaw => Rig == null ? 0f : EngineMath.Wrap360(EngineMath.ToEuler(Rig.Rotation).Y);

    /// <summary>
    /// The clamped angle is stored even without a rig. HexTurn uses the stored value as its target
    /// pitch, so a tilt survives the next turn.
    /// </summary>
    public void SetPlayerCameraAngle(float angle)
    {
        m_cameraAngle = Math.Clamp(angle, m_cameraAngleMin, m_cameraAngleMax);
        var rig = Rig;
        if (rig == null) return;
        var e = EngineMath.ToEuler(rig.Rotation);
        rig.Rotation = EngineMath.FromEuler(m_cameraAngle, e.Y, e.Z);
    }

    public void SetPlayerCameraAngleDelta(float delta) => SetPlayerCameraAngle(m_cameraAngle + delta);

    public float ZoomStepSize(EZoomType zoomType) => zoomType == EZoomType.NEAR ? m_cameraZoomOrthoSizeTableMin : m_cameraZoomOrthoSizeTableMax;

    /// <summary>
    /// Snaps to a step: start and end are made equal and the timer is full, so a running easing
    /// can't pull the size away again.
    /// </summary>
    public void SetPlayerCameraZoomType(EZoomType zoomType)
    {
        m_currentZoomType = zoomType;
        m_zoomStartSize = m_zoomEndSize = ZoomStepSize(zoomType);
        m_zoomStartRadius = m_zoomEndRadius = EffectCameraSpotRadiusSizeTable[(int)zoomType];
        m_zoomTimer = 1f;
        ApplyZoom(m_zoomEndSize, m_zoomEndRadius);
    }

    /// <summary>
    /// Starts from the size and radius now on screen rather than from the old step, so that
    /// changing the step halfway through an easing causes no jump. ZoomEasingStep does the moving.
    /// </summary>
    public void SetPlayerCameraZoomTypeLerp(EZoomType zoomType)
    {
        m_currentZoomType = zoomType;
        m_zoomStartSize = m_gameCameraClass?.OrthoSize ?? m_zoomEndSize;
        m_zoomStartRadius = m_gameCameraClass?.EffectCameraSpotRadius ?? m_zoomEndRadius;
        m_zoomEndSize = ZoomStepSize(zoomType);
        m_zoomEndRadius = EffectCameraSpotRadiusSizeTable[(int)zoomType];
        m_zoomTimer = 0f;
    }

    public bool IsPlayerCameraZooming() => false;

    public void SetBookCameraOrthoSize(float size)
    {
        if (m_gameCameraClass != null) m_gameCameraClass.OrthoSize = size;
    }

    public void LookAtBookCameraTarget()
    {
        if (Rig != null) m_gameCameraClass?.LookAt(Rig.Position);
    }

    private void ApplyZoom(float size, float radius)
    {
        if (m_gameCameraClass == null) return;
        m_gameCameraClass.OrthoSize = size;
        m_gameCameraClass.EffectCameraSpotRadius = radius;
    }

    public void ShakePlayerCamera(EShakeType type)
    {
        var rig = Rig;
        if (rig == null || type is < EShakeType.Small or >= EShakeType.Max) return;
        var p = ShakeCameraParams[(int)type];
        // While this state lasts neither update calls Follow, which would otherwise overwrite the
        // position the shake tween is moving. Input is not read either, but a zoom easing goes on.
        m_state = EState.SHAKE;
        var shake = rig.ShakePosition(p.m_duration, p.m_strength, p.m_vibrate, 90f, true);
        shake.OnComplete(() => m_state = EState.PLAYER_WATCH);
    }

    public void SetInputDisableOneShot() => m_isInputDisableOneShot = true;

    // ---- the in-game step ----

    public bool UpdateGameCameraInput()
    {
        // The one-shot block skips the whole step, including follow and zoom easing, and clears
        // itself. False is returned only on the frame where a long enough drag or a pinch ends;
        // the easing step is skipped on that frame too.
        if (m_isInputDisableOneShot)
        {
            m_isInputDisableOneShot = false;
            return true;
        }
        if (m_state == EState.PLAYER_WATCH)
        {
            if (!m_targetObject.IsAlive()) return true;
            Follow();
            if (m_currentOparateType == EOparateType.TILT)
            {
            }
            else if (m_currentOparateType == EOparateType.ZOOM)
            {
                // Once a pinch has begun, drags are ignored until PinchStep sees the fingers lift
                // and clears the operation.
                if (!PinchStep()) return false;
            }
            else
            {
                if (!DragStep()) return false;
                // DragStep may have just begun a turn; the pinch and the wheel then wait until the
                // release sets the operation back to NONE.
                if (m_currentOparateType is not (EOparateType.TILT or EOparateType.ROTATE) && !PinchStep()) return false;
            }
        }
        ZoomEasingStep();
        return true;
    }

    protected override void OnLateUpdate()
    {
        // the window may have been resized: the zoom steps are measured in columns across it
        if (m_zoomScreen != (Screen.Width, Screen.Height))
        {
            // How far the present size is from its step, kept across the resize: a view pinched to
            // 1.1 times the old step size becomes 1.1 times the new one. A running easing isn't
            // touched but heads for the new end size.
            float rate = m_gameCameraClass == null || m_zoomEndSize <= 0f ? 1f : m_gameCameraClass.OrthoSize / m_zoomEndSize;
            RefreshZoomSizes();
            m_zoomEndSize = ZoomStepSize(m_currentZoomType);
            if (m_zoomTimer >= 1f) ApplyZoom(m_zoomEndSize * rate, m_gameCameraClass?.EffectCameraSpotRadius ?? m_zoomEndRadius);
        }
        if (m_cameraType == ECameraType.Ingame && m_state == EState.PLAYER_WATCH && m_targetObject.IsAlive()
            && Rig != null && m_gameCameraClass?.MainCamera != null && m_gameCameraClass.EffectCamera != null)
        {
            Follow();
        }
    }

    /// <summary>Critically damped towards the target; once settled both cameras look at it.</summary>
    private void Follow()
    {
        var rig = Rig;
        if (rig == null || !m_targetObject.IsAlive()) return;
        var target = m_targetObject!.Transform.Position;
        m_cameraPos = SmoothDamp(m_cameraPos, target, ref m_smoothVelocity, s_cameraMoveSpeed, Clock.DeltaTime);
        rig.Position = m_cameraPos;
        // The limit is a squared speed, so the cameras are aimed once the rig moves slower than
        // 0.01 units a second. Aiming during the chase would swing the view.
        if (m_smoothVelocity.LengthSquared() < 0.0001f) m_gameCameraClass?.LookAt(target + s_lookAtOffset);
    }

    /// <summary>A critically damped spring: reaches the target in about the smoothing time, keeping its velocity between calls.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        // Without elapsed time there is nothing to advance, and the division by deltaTime further
        // down would fail to give a usable velocity.
        if (deltaTime <= 0f) return current;
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // never overshoot
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            // A positive product means the result lies beyond the target as seen from the old
            // position. Output is set first, so the velocity becomes zero.
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }

    private bool DragStep()
    {
        var phase = TouchUtil.GetTouch();
        switch (phase)
        {
            case TouchUtil.ETouchInfo.NONE:
            case TouchUtil.ETouchInfo.BEGAN:
                // Runs on idle frames as well, so the start position and yaw are fresh whenever a
                // drag begins.
                m_rotateMoveVec = 0;
                m_touchStartPos = phase == TouchUtil.ETouchInfo.BEGAN ? TouchUtil.TouchStartPosition : TouchUtil.GetTouchPosition();
                m_rotateStartDeg = RigYaw;
                return true;
            case TouchUtil.ETouchInfo.MOVED:
            {
                float d = RotateTouchSpeeds[(int)m_cameraType] * TouchUtil.GetTouchDeltaPosition().X * Clock.DeltaTime;
                // Turns under 0.2 degrees a frame are dropped as jitter. At speed 0.5 and 60
                // frames a second that takes a horizontal delta of about 24.
                if (Math.Abs(d) < 0.2f) return true;
                // The sign flips at half the screen height, so the view turns like a disc pushed
                // on either side of its centre.
                float h = TouchUtil.GetTouchPosition().Y < Screen.Height * 0.5f ? 1f : -1f;
                TurnBy(d * h);
                m_rotateMoveVec = Math.Sign(d * h);
                m_currentOparateType = EOparateType.ROTATE;
                return true;
            }
            case TouchUtil.ETouchInfo.ENDED:
            case TouchUtil.ETouchInfo.CANCELED:
            {
                if (m_isTiltMove)
                {
                    HexTurn(Field.GetDirectionDegFirst(RigYaw), HexTurnTime);
                    m_isTiltMove = false;
                    return true;
                }
                m_touchEndPos = phase == TouchUtil.ETouchInfo.ENDED ? TouchUtil.TouchEndPosition : TouchUtil.GetTouchPosition();
                m_rotateEndDeg = RigYaw;
                // Measures the drag in game-screen units, so the threshold of 20 means the same
                // share of the width in any window.
                float scale = ZorSystem.GameScreenSize.X / Math.Max(1, Screen.Width);
                float dist = Math.Abs(m_touchEndPos.X * scale - m_touchStartPos.X * scale);
                if (dist >= 20f)
                {
                    float a = Field.DeltaAngle(m_rotateStartDeg, m_rotateEndDeg);
                    // A turn between 1 and 60 degrees moves on by one direction, the way the
                    // finger last went, even if it covered only 10 degrees. Larger or negligible
                    // turns settle on the direction of the present yaw.
                    if (Math.Abs(a) > 1f && Math.Abs(a) < 60f && m_rotateMoveVec != 0)
                    {
                        // Adding 6 before the second remainder keeps the index in 0..5: from 0 a
                        // step of −1 gives −1, then 5, and from 5 a step of +1 gives 0.
                        int dir = (((int)m_hexRotDirection + m_rotateMoveVec) % 6 + 6) % 6;
                        HexTurn((EDirection)dir, HexTurnTime);
                    }
                    else
                    {
                        HexTurn(Field.GetDirectionDegFirst(RigYaw), HexTurnTime);
                    }
                    m_currentOparateType = EOparateType.NONE;
                    return false;
                }
                // Too short to count as a drag, so the rig returns to the direction it had before.
                HexTurn(m_hexRotDirection, HexTurnTime);
                m_currentOparateType = EOparateType.NONE;
                return true;
            }
            default:
                return true;
        }
    }

    private void TurnBy(float degrees)
    {
        var rig = Rig;
        if (rig == null) return;
        // A running turn must be stopped first, or its tween would overwrite the dragged rotation.
        // The yaw is multiplied on the left, so it turns about the world's vertical axis and
        // leaves the tilt as it is.
        StopHexTurn();
        rig.Rotation = EngineMath.Yaw(degrees) * rig.Rotation;
    }

    private void StopHexTurn()
    {
        m_cameraSequence?.Kill();
        m_cameraSequence = null;
        m_isRotateSequenceRunning = false;
    }

    /// <summary>Turns the rig to a direction's yaw the shortest way (−1 s means the default half second).</summary>
    public void HexTurn(EDirection direction, float time = -1f)
    {
        var rig = Rig;
        if (rig == null) return;
        // Recorded before the tween has moved anything, so a drag that ends mid-turn counts from
        // the goal, whereas GetRootCameraDirection reports the yaw actually reached.
        m_hexRotDirection = direction;
        StopHexTurn();
        var e = EngineMath.ToEuler(rig.Rotation);
        var tween = rig.RotateTo(new Vector3(m_cameraAngle, Field.GetDirectionDeg(direction), e.Z), time < 0f ? DefaultHexTurnTime : time);
        tween.SetEase(EEase.OutQuint);
        tween.OnComplete(() => m_isRotateSequenceRunning = false);
        m_cameraSequence = tween;
        m_isRotateSequenceRunning = true;
    }

    private bool PinchStep()
    {
        // a mouse wheel notch steps between the two zoom steps
        float wheel = Touches.Wheel;
        if (wheel != 0f)
        {
            SetPlayerCameraZoomTypeLerp(wheel > 0f ? EZoomType.NEAR : EZoomType.FAR);
            m_currentOparateType = EOparateType.NONE;
            return true;
        }
        if (TouchUtil.GetTouchCount() == 2)
        {
            float p = TouchUtil.GetPinchDeltaMagnitudeDiff();
            if (p != 0f && m_gameCameraClass != null)
            {
                float size = Math.Clamp(m_gameCameraClass.OrthoSize + s_pinchZoomSpeed2D * p, m_cameraZoomOrthoSizeMin, m_cameraZoomOrthoSizeMax);
                // At the NEAR size the radius is 0.45 and at the FAR size 0.35. Filling the timer
                // below stops an easing that would fight the fingers and replace the ZOOM
                // operation.
                ApplyZoom(size, (size - m_cameraZoomOrthoSizeTableMin) * m_cameraZoomOrthoSizeTableRate + EffectCameraSpotRadiusSizeTable[0]);
                m_currentOparateType = EOparateType.ZOOM;
                m_zoomTimer = 1f;
            }
            return true;
        }
        if (m_currentOparateType == EOparateType.ZOOM)
        {
            float size = m_gameCameraClass?.OrthoSize ?? 0f;
            // The fingers have lifted, so the free size eases to the closer step; a tie goes to
            // NEAR. The false result puts off the first easing frame to the next update.
            var nearest = Math.Abs(size - m_cameraZoomOrthoSizeTableMin) <= Math.Abs(size - m_cameraZoomOrthoSizeTableMax) ? EZoomType.NEAR : EZoomType.FAR;
            SetPlayerCameraZoomTypeLerp(nearest);
            m_currentOparateType = EOparateType.NONE;
            return false;
        }
        return true;
    }

    private void ZoomEasingStep()
    {
        if (m_zoomTimer >= 1f) return;
        // A rate of 4 a second makes every easing last a quarter of a second, whatever the
        // distance.
        m_zoomTimer += Clock.DeltaTime * 4f;
        float size, radius;
        if (m_zoomTimer >= 1f)
        {
            m_zoomTimer = 1f;
            size = m_zoomEndSize;
            radius = m_zoomEndRadius;
            m_currentOparateType = EOparateType.NONE;
        }
        else
        {
            // OutBack rises above 1 before it settles, so size and radius briefly pass their end
            // values; the last frame above sets them exactly.
            float k = Easing.Evaluate(EEase.OutBack, m_zoomTimer);
            size = m_zoomStartSize + (m_zoomEndSize - m_zoomStartSize) * k;
            radius = m_zoomStartRadius + (m_zoomEndRadius - m_zoomStartRadius) * k;
            float d = size - m_zoomEndSize;
            // Within 0.1 of the end size the zoom already counts as finished, although the easing
            // runs on until the timer is full.
            m_currentOparateType = d * d < 0.01f ? EOparateType.NONE : EOparateType.ZOOMING;
        }
        ApplyZoom(size, radius);
    }

    // ---- the viewers' step ----

    public void UpdateBookCameraInput()
    {
        var phase = TouchUtil.GetTouch();
        var delta = phase == TouchUtil.ETouchInfo.MOVED ? TouchUtil.GetTouchDeltaPosition() : Vector2.Zero;
        float dt = Clock.DeltaTime;
        if (phase == TouchUtil.ETouchInfo.MOVED)
        {
            // A strongly vertical move is left to the tilt below, which in turn rejects strongly
            // horizontal ones. Moderate diagonal drags can turn and tilt in the same frame.
            if (Math.Abs(delta.Y * dt) > 5f)
            {
                m_currentOparateType = EOparateType.NONE;
            }
            else
            {
                float d = RotateTouchSpeeds[(int)m_cameraType] * delta.X * dt;
                if (Math.Abs(d) >= 0.2f) TurnBy(d);
            }
        }
        // A running turn tween also writes the pitch, so tilting waits for it. A TurnBy just above
        // has already stopped the tween and cleared this flag.
        if (m_isRotateSequenceRunning) return;
        switch (phase)
        {
            case TouchUtil.ETouchInfo.NONE:
            case TouchUtil.ETouchInfo.BEGAN:
                m_isTiltMove = false;
                break;
            case TouchUtil.ETouchInfo.MOVED:
                if (Math.Abs(delta.X * dt) > 5f || Math.Abs(delta.Y * dt) < 0.2f)
                {
                    m_currentOparateType = EOparateType.NONE;
                }
                else
                {
                    SetPlayerCameraAngle(m_cameraAngle - delta.Y * dt);
                    m_currentOparateType = EOparateType.TILT;
                    m_isTiltMove = true;
                }
                break;
        }
    }
}
