using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Dungeon;

namespace Game.App;

/// <summary>A text in the game language's font; Vietnamese also takes its size rate.</summary>
public class TextEx : UIText
{
    protected override void OnCreate()
    {
        base.OnCreate();
        var system = ZorSystem.Instance;
        if (system == null) return;
        var lang = ZorSystem.GetLanguage();
        FontKey = system.GetFontData(lang);
        if (lang == ZorSystem.ELanguage.VN) FontSize = GetFontSize((int)FontSize);
    }

    /// <summary>The size times the current language's size rate, truncated.</summary>
    public static int GetFontSize(int size)
    {
        float rate = ZorSystem.Instance?.GetFontSizeRate(ZorSystem.GetLanguage()) ?? 1f;
        return (int)(size * rate);
    }

    /// <summary>Undoes the language's size rate on a text.</summary>
    public static void ResetFontSize(UIText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        float rate = ZorSystem.Instance?.GetFontSizeRate(ZorSystem.GetLanguage()) ?? 1f;
        if (rate <= 0f) return;
        text.FontSize = (int)(text.FontSize / rate);
    }
}

/// <summary>An image whose sprite follows the game language.</summary>
public sealed class ImageLocalization : Component
{
    /// <summary>Sprite paths by language: JP, EN, VN.</summary>
    public string?[] m_images = new string?[3];

    protected override void OnCreate()
    {
        var image = GetComponent<UIImage>();
        int lang = (int)ZorSystem.GetLanguage();
        if (image == null || lang < 0 || lang >= m_images.Length) return;
        image.Sprite = m_images[lang];
        image.SetNativeSize();
    }
}

/// <summary>Keeps the layout's width on screens taller than the reference canvas.</summary>
public sealed class CanvasEx : Component
{
    public static float s_baseAspect;
    public static float s_modelAspect;

    public static bool IsAspectMorePortrait() => IsAspectMorePortrait(Screen.Width, Screen.Height);

    internal static bool IsAspectMorePortrait(float screenWidth, float screenHeight)
    {
        s_baseAspect = ZorSystem.CanvasScreenSize.Y / ZorSystem.CanvasScreenSize.X;
        s_modelAspect = screenWidth <= 0f ? s_baseAspect : screenHeight / screenWidth;
        return s_baseAspect < s_modelAspect;
    }

    protected override void OnCreate()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !IsAspectMorePortrait()) return;
        var reference = canvas.ReferenceResolution;
        canvas.MatchWidthOrHeight = s_baseAspect - reference.Y / reference.X;
    }
}

/// <summary>
/// A scroll view that settles on whole pages. A quick flick that ends on the page it started
/// from still turns one page.
/// </summary>
public sealed class ScrollRectSnap : UIScrollView
{
    public const float SnapSpeed = 10f;
    public const float SnapDist = 0.00009f;
    public const float FlickVelocity = 100f;

    public int m_horizontalPageMax = 1;
    public int m_verticalPageMax = 100;
    public bool m_forcePositionUpdate;
    public int m_hIndex;
    public int m_vIndex;
    public Vector2 m_targetPosition;
    public float m_hPerPage;
    public float m_vPerPage;
    public bool m_dragging;

    public int HorizontalPage => m_hIndex;
    public int VerticalPage => m_vIndex;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_hIndex = 0;
        m_vIndex = 0;
        m_targetPosition = Vector2.Zero;
        m_dragging = false;
        m_hPerPage = PerPage(m_horizontalPageMax);
        m_vPerPage = PerPage(m_verticalPageMax);
    }

    // One page has no distance between pages; the view then simply stays at its start.
    private static float PerPage(int pages) => pages > 1 ? 1f / (pages - 1) : 0f;

    private bool PagedH => Horizontal && m_horizontalPageMax > 1;
    private bool PagedV => Vertical && m_verticalPageMax > 1;

    protected override void OnStart()
    {
        base.OnStart();
        m_targetPosition = SnapPosition();
    }

    public void SetCurrentPage(int page) => m_vIndex = page;

    public override void OnBeginDrag(UIPointerEvent e)
    {
        m_dragging = true;
        base.OnBeginDrag(e);
    }

    public override void OnEndDrag(UIPointerEvent e)
    {
        base.OnEndDrag(e);
        UpdatePageIndex();
        m_targetPosition = SnapPosition();
        m_dragging = false;
    }

    internal void UpdatePageIndex()
    {
        var n = NormalizedPosition;
        if (PagedH)
        {
            m_hIndex = Math.Clamp((int)MathF.Round(n.X / m_hPerPage), 0, m_horizontalPageMax - 1);
        }
        if (PagedV)
        {
            int v = (int)MathF.Round(n.Y / m_vPerPage);
            if (v == m_vIndex && Velocity.Length() > FlickVelocity)
            {
                if (Velocity.Y > 0f) v--;
                else if (Velocity.Y < 0f) v++;
            }
            m_vIndex = Math.Clamp(v, 0, m_verticalPageMax - 1);
        }
    }

    internal Vector2 SnapPosition()
    {
        var n = NormalizedPosition;
        if (PagedH) n.X = m_hPerPage * m_hIndex;
        if (PagedV) n.Y = m_vPerPage * m_vIndex;
        return n;
    }

    protected override void OnUpdate()
    {
        if (!m_dragging)
        {
            // the view's own glide would fight the snap
            StopMovement();
            var pos = NormalizedPosition;
            if (Vector2.DistanceSquared(pos, m_targetPosition) > 1e-10f)
            {
                var next = pos + (m_targetPosition - pos) * Math.Min(1f, Clock.DeltaTime * SnapSpeed);
                if (Vector2.Distance(next, m_targetPosition) < SnapDist) next = m_targetPosition;
                NormalizedPosition = next;
            }
            if (m_forcePositionUpdate)
            {
                m_forcePositionUpdate = false;
                m_targetPosition = SnapPosition();
            }
        }
        base.OnUpdate();
    }
}

/// <summary>Shows a scroll bar's handle while the view scrolls and fades it out a moment after.</summary>
public sealed class ScrollViewEx : Component
{
    public const float FadeSeconds = 0.25f;
    public const float ShownAlpha = 0.5f;

    public UIImage? m_scrollBarHandle;
    public bool m_isVisible = true;
    public float m_timer;

    public bool IsVisible => m_isVisible;

    public void OnChangedScrollbar()
    {
        if (m_scrollBarHandle == null) return;
        if (!m_isVisible) Fade(ShownAlpha);
        m_isVisible = true;
        m_timer = FadeSeconds;
    }

    protected override void OnUpdate()
    {
        if (!m_isVisible) return;
        m_timer -= Clock.DeltaTime;
        if (m_timer > 0f) return;
        Fade(0f);
        m_isVisible = false;
        m_timer = 0f;
    }

    private void Fade(float alpha)
    {
        if (m_scrollBarHandle == null) return;
        Engine.Tweening.TweenExtensions.FadeTo(m_scrollBarHandle, alpha, FadeSeconds).SetUnscaled();
    }
}

/// <summary>Scrolls a background image's texture slowly and diagonally.</summary>
public sealed class UIBGScroll : Component
{
    public UIImage? m_bgImage;

    protected override void OnUpdate()
    {
        if (m_bgImage == null) return;
        double u = Clock.Time * 0.05;
        float t = (float)(u - Math.Floor(u));
        m_bgImage.TextureOffset = new Vector2(t, -t);
    }
}

/// <summary>Labels an array field with an enumeration's value names in editor tooling; nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumLabelAttribute : Attribute
{
    public EnumLabelAttribute(Type enumType)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        EnumNames = Enum.GetNames(enumType);
    }

    public string[] EnumNames { get; }
}
