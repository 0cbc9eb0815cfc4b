/*
 * Turns a drag around a fixed screen point into one of six map directions and shows the matching
 * arrow. Open starts it; from then on OnUpdate feeds each frame's touch to UpdateTouch and lets
 * UpdateMarker redraw and play a sound on a change. The pick is stored as a map direction, so the
 * camera's turn is added when the drag is read and taken off again when the arrow is drawn.
 * Letting go moves the state to Close, while Direction still returns the last pick.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Game.IngameUI;

/// <summary>
/// The six-direction picker opened on a held touch: dragging away from the held point picks the hex direction
/// nearest to the drag, measured against the camera's turn, and the shown arrow stays screen-relative.
/// </summary>
public sealed class UIIngameChangeDirection : Component
{
    public enum EState { None = 0, Open = 1, Close = 2 }

    public const string PrefabPath = "UI/Ingame/ChangeDirection/UI_IngameChangeDirection";
    /// <summary>
    /// In units of a screen 1280 high, not in pixels; UpdateTouch does the conversion.
    /// </summary>
    public const float TouchDistanceRange = 50f;
    public const float ScreenHeight = 1280f;
    public const int CanvasSortOrder = 350;
    public const float ArrowRadius = 150f;

    public static readonly ESound[] ChangeDirectionSEs =
    {
        ESound.SE_IG_ChangeDirectionSelect01, ESound.SE_IG_ChangeDirectionSelect02, ESound.SE_IG_ChangeDirectionSelect03,
        ESound.SE_IG_ChangeDirectionSelect04, ESound.SE_IG_ChangeDirectionSelect05, ESound.SE_IG_ChangeDirectionSelect06,
    };

    public SceneObject?[] m_arrowRawImage = new SceneObject?[6];
    public UIRect? m_centerRect;
    public Vector3 m_centerScreenPos;
    public float m_touchDistance;
    public EDirection m_touchDirection = (EDirection)(-1);
    /// <summary>
    /// Direction held before the latest move. UpdateMarker compares it with m_touchDirection to
    /// notice a change and then levels the two.
    /// </summary>
    public EDirection m_oldTouchDirection = (EDirection)(-1);
    public EState m_state = EState.None;
    public int m_soundCount;

    public EState State => m_state;
    public EDirection Direction => m_touchDirection;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>
    /// Falls back to UP when there is no camera manager or it reports a negative direction, so the
    /// angle and arrow sums start from a usable index.
    /// </summary>
    private static EDirection CameraDirection()
    {
        var dir = CameraManager.Instance?.GetRootCameraDirection() ?? EDirection.UP;
        return (int)dir < 0 ? EDirection.UP : dir;
    }

    public void Open(Vector3 centerScreenPos, EDirection defaultDirection)
    {
        m_centerScreenPos = centerScreenPos;
        m_touchDistance = 0f;
        m_touchDirection = defaultDirection;
        // Both directions start equal, so UpdateMarker stays quiet until the drag picks another
        // one; the first arrow is drawn by the direct call below.
        m_oldTouchDirection = defaultDirection;
        m_state = EState.Open;
        if (m_centerRect != null && m_centerRect.Canvas is { } canvas)
        {
            var p = canvas.ScreenToCanvas(new Vector2(centerScreenPos.X, centerScreenPos.Y));
            m_centerRect.AnchoredPosition = p;
        }
        DrawArrow();
        SoundManager.Instance?.PlaySE(ESound.SE_IG_ChangeDirectionMode);
    }

    public void Close()
    {
        m_state = EState.Close;
        foreach (var arrow in m_arrowRawImage) arrow?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (m_state != EState.Open) return;
        UpdateTouch(TouchUtil.GetTouch(), TouchUtil.GetTouchPosition(), Screen.Height);
        if (m_state == EState.Open) UpdateMarker();
    }

    /// <summary>The touch step for one frame's phase and position (pixels, y up) on a screen of the given height.</summary>
    public void UpdateTouch(TouchUtil.ETouchInfo phase, Vector3 touch, float screenHeight)
    {
        switch (phase)
        {
            case TouchUtil.ETouchInfo.ENDED:
            case TouchUtil.ETouchInfo.CANCELED:
                Close();
                return;
            case TouchUtil.ETouchInfo.MOVED:
                var d = touch - m_centerScreenPos;
                // Scaled to a screen 1280 high, so the needed drag is the same share of the height
                // on each display: 100 pixels on a screen 2560 high count as 50 and just reach the
                // range. Math.Max guards the division against a height of zero.
                m_touchDistance = new Vector2(d.X, d.Y).Length() * ScreenHeight / Math.Max(1f, screenHeight);
                // Inside the range the last pick is kept, so moving back to the centre does not
                // clear it.
                if (m_touchDistance < TouchDistanceRange) return;
                // X goes first in Atan2, which makes 0 point up and the angle grow clockwise: a
                // drag to the right gives 90, one to the left gives -90 and, after the next line,
                // 270.
                float deg = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
                if (deg < 0f) deg += 360f;
                // Adding the camera's angle turns the screen angle into a map angle; the remainder
                // brings a sum such as 300 + 120 = 420 back to 60.
                deg = (deg + Field.GetDirectionDeg(CameraDirection())) % 360f;
                m_oldTouchDirection = m_touchDirection;
                m_touchDirection = Field.GetDirectionDegFirst(deg);
                return;
        }
    }

    public void UpdateMarker()
    {
        if (m_touchDirection == m_oldTouchDirection) return;
        DrawArrow();
        int index = (int)m_touchDirection;
        if (index >= 0 && index < ChangeDirectionSEs.Length) SoundManager.Instance?.PlaySE(ChangeDirectionSEs[index]);
        m_soundCount++;
        // still fingers after a change stay quiet
        m_oldTouchDirection = m_touchDirection;
    }

    /// <summary>The arrow index shown for a direction under a camera turn: screen-relative, 0 pointing up the screen.</summary>
    public static int ArrowIndex(EDirection picked, EDirection camera) => (((int)picked - (int)camera) % 6 + 6) % 6;

    private void DrawArrow()
    {
        // -1 matches no loop index, so all arrows go off when nothing is picked. Otherwise a pick
        // of 1 under camera 4 gives -3, which ArrowIndex lifts to 3, the arrow pointing down.
        int shown = (int)m_touchDirection < 0 ? -1 : ArrowIndex(m_touchDirection, CameraDirection());
        for (int i = 0; i < m_arrowRawImage.Length; i++) m_arrowRawImage[i]?.SetActive(i == shown);
    }

    public int ShownArrowIndex() => Array.FindIndex(m_arrowRawImage, a => a != null && a.ActiveSelf);

    internal static void BuildTemplate(SceneObject root)
    {
        if (!UISprites.Exists("UI/Ingame/ChangeDirection/Dot"))
        {
            UISprites.Register(new UISprite("UI/Ingame/ChangeDirection/Dot")
            {
                Shape = EUIShape.Circle, Size = new(60, 60), Color = new Color(1f, 0.95f, 0.55f), OutlineWidth = 5, OutlineColor = new Color(0.55f, 0.36f, 0.22f),
            });
            UISprites.Register(new UISprite("UI/Ingame/ChangeDirection/Ring")
            {
                Shape = EUIShape.Circle, Size = new(400, 400), Color = new Color(1f, 1f, 1f, 0.12f), OutlineWidth = 6, OutlineColor = new Color(1f, 1f, 1f, 0.5f),
            });
        }
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        root.AddComponent<UIRect>(r => r.Stretch());
        var centre = Objects.Create("Center", root);
        var centreRect = centre.AddComponent<UIImage>(i =>
        {
            // Both anchors sit in the canvas's lower left corner, so Open can assign the canvas
            // point directly as the position.
            i.AnchorMin = Vector2.Zero;
            i.AnchorMax = Vector2.Zero;
            i.SizeDelta = new Vector2(400f, 400f);
            i.Sprite = "UI/Ingame/ChangeDirection/Ring";
            i.RaycastTarget = false;
        });
        var arrows = new SceneObject?[6];
        for (int k = 0; k < 6; k++)
        {
            var arrow = Objects.Create("Arrow" + k, centre);
            arrow.AddComponent<UIRect>(r => r.SizeDelta = Vector2.Zero);
            // Arrow k points k times 60 degrees clockwise from up, the order ArrowIndex counts in:
            // k = 1 gives about (0.87, 0.5), up and to the right.
            float a = k * 60f * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // a chain of growing dots from the centre out: the largest is the tip
            for (int j = 0; j < 4; j++)
            {
                float size = 26f + j * 12f;
                var dot = UIItemIcon.Image(arrow, "Dot" + j, dir * (50f + j * 40f), new Vector2(size, size), "UI/Ingame/ChangeDirection/Dot");
                _ = dot;
            }
            arrow.SetActive(false);
            arrows[k] = arrow;
        }
        root.AddComponent<UIIngameChangeDirection>(c =>
        {
            c.m_arrowRawImage = arrows;
            c.m_centerRect = centreRect;
        });
    }
}
