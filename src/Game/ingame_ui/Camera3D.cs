/*
 * Fits a camera's viewport to a fixed tall aspect on creation, and on request eases its field of
 * view from wherever it stands to the base angle divided by a ratio, so a ratio of 2 ends at 22.5
 * degrees.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>Letterboxes a perspective camera to 9 : 19.5 and zooms it by field of view. No game step uses it.</summary>
public sealed class Camera3D : Component
{
    public static float s_aspectX = 9f;
    public static float s_aspectY = 19.5f;
    public const float BaseFieldOfView = 45f;

    public Camera? m_camera;
    public bool m_isCameraZooming;

    private Routine? m_zoom;

    public Camera? Camera => m_camera;

    public bool IsZooming() => m_isCameraZooming;

    /// <summary>The letterbox rectangle of a screen for the target aspect.</summary>
    public static Rect CalcViewport(int width, int height)
    {
        // Screen aspect over target aspect: below 1 the bars lie above and below, otherwise at the
        // sides. A 1080 × 1920 screen gives 0.5625 / 0.4615 = 1.219, so the rectangle is 0.82 wide
        // and starts at x = 0.09.
        float a = (width / (float)Math.Max(1, height)) / (s_aspectX / s_aspectY);
        return a < 1f ? new Rect(0f, (1f - a) / 2f, 1f, a) : new Rect((1f - 1f / a) / 2f, 0f, 1f / a, 1f);
    }

    protected override void OnCreate()
    {
        m_camera = GetComponent<Camera>();
        if (m_camera != null) m_camera.Viewport = CalcViewport(Screen.Width, Screen.Height);
        m_isCameraZooming = false;
    }

    public void SetZoom(float ratio, float time)
    {
        if (m_camera == null || ratio <= 0f) return;
        m_isCameraZooming = true;
        StopRoutine(m_zoom);
        m_zoom = StartRoutine(Zoom(BaseFieldOfView / ratio, time));
    }

    public void ResetZoom(float time) => SetZoom(1f, time);

    private IEnumerator Zoom(float end, float time)
    {
        var cam = m_camera!;
        float start = cam.FieldOfView, t = 0f;
        while (true)
        {
            if (t > 1f)
            {
                cam.FieldOfView = end;
                m_isCameraZooming = false;
                yield break;
            }
            // A time of zero or less jumps t to 2, which shows the end value this frame; the flag
            // clears only on the next.
            t += time <= 0f ? 2f : Clock.DeltaTime / time;
            cam.FieldOfView = start + (end - start) * Math.Min(t, 1f);
            yield return null;
        }
    }
}
