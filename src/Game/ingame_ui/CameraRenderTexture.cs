using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>
/// The spotlight over the effect camera's image: everything outside a circle around the view's
/// centre is dimmed. The rig ties the circle's radius to the zoom.
/// </summary>
public sealed class CameraRenderTexture : Component
{
    public const string RadiusName = "_Radius";
    public const string SharpnessName = "_Sharpness";
    public const string CenterYName = "_CenterY";

    /// <summary>The spotlight material's parameters; the component keeps its own copy.</summary>
    public Dictionary<string, float> m_spotLightMatSrc = new() { [RadiusName] = 0.35f, [SharpnessName] = 6f, [CenterYName] = 0.5f };
    public Dictionary<string, float> m_spotLightMat = new();

    /// <summary>What the unlit part is covered with.</summary>
    public Color m_outsideColor = new(0f, 0f, 0.02f, 0.55f);

    private (int W, int H) m_screen;

    public float Radius
    {
        get => m_spotLightMat.TryGetValue(RadiusName, out var v) ? v : 0f;
        set => m_spotLightMat[RadiusName] = Math.Clamp(value, 0.01f, 0.5f);
    }

    public float Sharpness
    {
        get => m_spotLightMat.TryGetValue(SharpnessName, out var v) ? v : 1f;
        set => m_spotLightMat[SharpnessName] = Math.Clamp(value, 1f, 20f);
    }

    public float CenterY => m_spotLightMat.TryGetValue(CenterYName, out var v) ? v : 0f;

    /// <summary>The circle's height in the screen: half the height, written in units of two screen widths.</summary>
    public static float CalcCenterY(int width, int height) => height * 0.5f / (Math.Max(1, width) * 2f);

    protected override void OnCreate()
    {
        m_spotLightMat = new Dictionary<string, float>(m_spotLightMatSrc);
        RefreshCenter();
        var cam = GetComponent<Camera>();
        if (cam != null) cam.PostEffect = Draw;
    }

    protected override void OnLateUpdate() => RefreshCenter();

    /// <summary>Follows the window's size: the centre stays in the middle of the view.</summary>
    public void RefreshCenter()
    {
        var size = (Screen.Width, Screen.Height);
        if (size == m_screen && m_spotLightMat.ContainsKey(CenterYName)) return;
        m_screen = size;
        m_spotLightMat[CenterYName] = CalcCenterY(size.Width, size.Height);
    }

    private void Draw(Camera camera, IPostEffectPainter painter)
    {
        var t = painter.Target;
        if (t.Width <= 0 || t.Height <= 0) return;
        // the centre is kept in units of two widths; the painter wants a share of the viewport's height
        float cy = (CenterY * 2f * Screen.Width - t.Y) / t.Height;
        painter.CircleMask(new Vector2(0.5f, Math.Clamp(cy, 0f, 1f)), Radius, Sharpness, m_outsideColor);
    }
}
