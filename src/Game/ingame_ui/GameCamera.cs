/*
 * Creates two cameras under its own transform when the component is created, then forwards each
 * change of position, size or aim to both so their pictures stay aligned. The main camera leaves
 * the Effect layer out, and the effect camera draws that layer alone. Getters read the main camera
 * only. The letterbox is checked in each late update but written only when the screen size has
 * changed. While the camera fields are still null, setters do nothing and getters return zero.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;

namespace Game.IngameUI;

/// <summary>
/// The rig's root: two cameras that always move, aim and zoom together, the main camera and the
/// effect camera with the spotlight, both letterboxed to the game's portrait aspect.
/// </summary>
public sealed class GameCamera : Component
{
    /// <summary>How far behind the rig's root the cameras sit, along its view.</summary>
    public const float ViewDistance = 30f;

    /// <summary>
    /// Either prefab may stay null, in which case OnCreate uses the matching default template. A
    /// prefab assigned after OnCreate has no effect.
    /// </summary>
    public Template? m_mainCameraPrefab;
    public Template? m_effectCameraPrefab;
    public SceneObject? m_mainCameraObject;
    public SceneObject? m_effectCameraObject;
    public Camera? m_mainCamera;
    public Camera? m_effectCamera;
    public CameraRenderTexture? m_effectCameraRenderTexture;

    /// <summary>
    /// The size the viewports were last computed for. It starts at (0, 0), so the first real screen
    /// size always counts as a change.
    /// </summary>
    private (int W, int H) m_screen;

    public Camera? MainCamera => m_mainCamera;
    public Camera? EffectCamera => m_effectCamera;

    /// <summary>
    /// World position of the cameras themselves, not of the rig's root, which stays where it is
    /// when this is set.
    /// </summary>
    public Vector3 Pos
    {
        get => m_mainCamera?.Transform.Position ?? Vector3.Zero;
        set
        {
            if (m_mainCamera != null) m_mainCamera.Transform.Position = value;
            if (m_effectCamera != null) m_effectCamera.Transform.Position = value;
        }
    }

    public float OrthoSize
    {
        get => m_mainCamera?.OrthographicSize ?? 0f;
        set
        {
            if (m_mainCamera != null) m_mainCamera.OrthographicSize = value;
            if (m_effectCamera != null) m_effectCamera.OrthographicSize = value;
        }
    }

    public float EffectCameraSpotRadius
    {
        get => m_effectCameraRenderTexture?.Radius ?? 0f;
        set
        {
            if (m_effectCameraRenderTexture != null) m_effectCameraRenderTexture.Radius = value;
        }
    }

    /// <summary>The orthographic size that shows this many hex columns (0.75 units each) across the screen.</summary>
    public static float CalcOrthographicSize(float horizontalGridNum) => CalcOrthographicSize(horizontalGridNum, Screen.Width, Screen.Height);

    /// <summary>
    /// Divides half the screen height by the pixels per world unit. For 8 columns on 720 x 1560,
    /// the width covers 8 * 0.75 = 6 units, so a unit is 120 pixels and the result is 780 / 120 =
    /// 6.5.
    /// </summary>
    public static float CalcOrthographicSize(float horizontalGridNum, int width, int height) =>
        height * 0.5f / (Math.Max(1, width) / (horizontalGridNum * 0.75f));

    /// <summary>The game's viewport on a screen: full width, the 720 : 1559 height share, centred.</summary>
    public static Rect CalcViewport(int width, int height)
    {
        // With a game size of 720 x 1559, a 720 x 1800 screen gives 1559 / 1800, about 0.866,
        // which leaves a bar of about 0.067 at the top and at the bottom. Math.Max keeps a
        // zero-sized window from dividing by zero.
        float h = ZorSystem.GameScreenSize.Y / (ZorSystem.GameScreenSize.X / Math.Max(1, width) * Math.Max(1, height));
        return new Rect(0f, (1f - h) / 2f, 1f, h);
    }

    public static Template DefaultMainCamera { get; } = new("MainCamera", o =>
    {
        o.Tag = "MainCamera";
        o.Transform.LocalPosition = new Vector3(0f, 0f, -ViewDistance);
        o.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.NearClip = 0.3f;
            c.FarClip = 200f;
            c.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
            c.CullingMask = Layers.AllBut("Effect", "UI", "MiniMap", "MiniMapWide", "MiniMapPointer", "MiniMapPointerLove", "MiniMapPointerPlayer");
        });
    });

    public static Template DefaultEffectCamera { get; } = new("EffectCamera", o =>
    {
        o.Transform.LocalPosition = new Vector3(0f, 0f, -ViewDistance);
        o.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.NearClip = 0.3f;
            c.FarClip = 200f;
            // Clearing only depth keeps the colours the main camera has drawn, so the effects lie
            // over the scene instead of replacing it.
            c.Clear = CameraClear.DepthOnly;
            c.Depth = 1f;
            c.CullingMask = 1 << Layers.Effect;
        });
        o.AddComponent<CameraRenderTexture>();
    });

    protected override void OnCreate()
    {
        m_mainCameraObject = (m_mainCameraPrefab ?? DefaultMainCamera).Instantiate(Transform);
        m_effectCameraObject = (m_effectCameraPrefab ?? DefaultEffectCamera).Instantiate(Transform);
        m_mainCamera = m_mainCameraObject.GetComponent<Camera>();
        m_effectCamera = m_effectCameraObject.GetComponent<Camera>();
        m_effectCameraRenderTexture = m_effectCameraObject.GetComponent<CameraRenderTexture>();
        // Must follow the camera lookups: ApplyLetterbox remembers the size even when the cameras
        // are null, and would then skip them until the next resize.
        ApplyLetterbox();
    }

    // the window can be resized at any time; the bars follow
    protected override void OnLateUpdate() => ApplyLetterbox();

    public void ApplyLetterbox()
    {
        var size = (Screen.Width, Screen.Height);
        // A camera swapped in later at an unchanged size does not get its viewport from here.
        if (size == m_screen) return;
        m_screen = size;
        var viewport = CalcViewport(size.Width, size.Height);
        if (m_mainCamera != null) m_mainCamera.Viewport = viewport;
        if (m_effectCamera != null) m_effectCamera.Viewport = viewport;
        // Runs after the viewport is set, as the spotlight's centre has to be refreshed for the
        // new picture area.
        m_effectCameraRenderTexture?.RefreshCenter();
    }

    public void LookAt(Vector3 lookAtPos)
    {
        m_mainCamera?.Transform.LookAt(lookAtPos);
        m_effectCamera?.Transform.LookAt(lookAtPos);
    }
}
