using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// A banner at a position in points (top-left origin, like the phone's), drawn as a strip over
/// the interface once loaded. Its loaded size in pixels is its size in points times the pixels
/// per point.
/// </summary>
public sealed class BannerAd
{
    public static readonly Vector2 StandardSize = new(320, 50);
    public const int SortOrder = 31000;

    private SceneObject? m_view;
    private int m_loadTicket;

    public BannerAd(string unitId, Vector2 sizePoints, Vector2 positionPoints)
    {
        UnitId = unitId ?? "";
        SizePoints = sizePoints;
        PositionPoints = positionPoints;
    }

    public string UnitId { get; }
    public Vector2 SizePoints { get; }
    public Vector2 PositionPoints { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The loaded banner's size in pixels; zero until loaded.</summary>
    public Vector2 SizeInPixels => IsLoaded ? AdService.PointsToPixels(SizePoints) : Vector2.Zero;

    public event Action<BannerAd>? Loaded;
    public event Action<BannerAd, string>? LoadFailed;

    public void Load()
    {
        if (IsDestroyed) return;
        int ticket = ++m_loadTicket;
        EngineContext.Current.GetSystem<AdSystem>().After(AdService.Settings.LoadLatency, () =>
        {
            if (ticket != m_loadTicket || IsDestroyed) return;
            string? failure = AdService.DrawLoadFailure();
            if (failure != null)
            {
                Diagnostics.Info("Ads", $"Banner '{UnitId}' did not load: {failure}.");
                LoadFailed?.Invoke(this, failure);
                return;
            }
            IsLoaded = true;
            ShowStrip();
            Loaded?.Invoke(this);
        });
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        m_loadTicket++;
        if (m_view.IsAlive()) Objects.Destroy(m_view);
        m_view = null;
    }

    private void ShowStrip()
    {
        if (m_view.IsAlive()) return;
        m_view = Objects.Create("BannerAd");
        Objects.SurviveLoads(m_view);
        m_view.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        m_view.AddComponent<UIRect>(r => r.Stretch());
        var strip = Objects.Create("Strip", m_view);
        var image = strip.AddComponent<UIImage>(i => { i.Color = new Color(0.95f, 0.95f, 0.9f); i.RaycastTarget = true; });
        var label = Objects.Create("Label", strip);
        var texts = AdService.Texts();
        label.AddComponent<UIText>(t => { t.Stretch(); t.Text = texts.Banner; t.FontKey = texts.FontKey; t.Color = new Color(0.2f, 0.2f, 0.25f); });
        m_view.AddComponent<BannerPlacement>(p => { p.Banner = this; p.Strip = image; p.Label = label.GetComponent<UIText>(); });
    }

    /// <summary>Keeps the strip at its place in points as the window's size changes.</summary>
    internal sealed class BannerPlacement : Component
    {
        public BannerAd? Banner { get; set; }
        public UIImage? Strip { get; set; }
        public UIText? Label { get; set; }

        protected override void OnCreate() => Place();
        protected override void OnLateUpdate() => Place();

        private void Place()
        {
            var canvas = GetComponent<Canvas>();
            if (Banner == null || Strip == null || canvas == null) return;
            float scale = canvas.ScaleFactor;
            var size = AdService.PointsToPixels(Banner.SizePoints) / scale;
            var pos = AdService.PointsToPixels(Banner.PositionPoints) / scale;
            Strip.AnchorMin = Strip.AnchorMax = new Vector2(0, 1);
            Strip.Pivot = new Vector2(0, 1);
            Strip.AnchoredPosition = new Vector2(pos.X, -pos.Y);
            Strip.SizeDelta = size;
            if (Label == null) return;
            // the words fit the strip's width on a narrow window rather than run off its edges
            // (a glyph is taken as 0.7 of the size wide)
            float fitsWidth = size.X * 0.85f / (0.7f * Math.Max(1, Label.Text.Length));
            Label.FontSize = Math.Min(size.Y * 0.4f, fitsWidth);
        }
    }
}
