/*
 * Runs a rewarded ad from the moment RewardedAd.Show builds it until the player closes it or the
 * ad is destroyed. The constructor builds the panel and draws its first state through Update;
 * after that each Step refreshes the display and then looks for a tap on the close button. Time is
 * measured from one start stamp on the unscaled clock, so changing the time scale neither slows
 * nor pauses the countdown. Reward and close reach the ad's events through AdSystem.After with
 * zero delay, not by direct calls from here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// The rewarded ad on screen: a full-screen panel over every canvas, a countdown and a close
/// button. It takes every touch while it shows. Closing early forfeits the reward.
/// </summary>
internal sealed class RewardedAdOverlay
{
    public const int SortOrder = 32000;
    private readonly float m_seconds;
    private readonly double m_start;
    private readonly SceneObject m_root;
    private readonly UIText m_countdown;
    private readonly UIImage m_close;
    private readonly UIImage m_bar;
    private readonly UIImage m_ball;
    private readonly AdTexts m_texts;
    private bool m_rewarded;
    private bool m_closing;

    public RewardedAdOverlay(RewardedAd ad, float seconds)
    {
        Ad = ad;
        // A negative duration becomes 0, which makes the reward due at the first Update, inside
        // this constructor.
        m_seconds = Math.Max(0f, seconds);
        var ctx = EngineContext.Current;
        m_start = ctx.Clock.UnscaledTime;
        m_texts = AdService.Texts();
        m_root = Objects.Create("RewardedAdOverlay");
        Objects.SurviveLoads(m_root);
        m_root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        m_root.AddComponent<UIRect>(r => r.Stretch());
        Add<UIImage>("Backdrop", i => { i.Stretch(); i.Color = new Color(0.05f, 0.06f, 0.1f, 1f); });
        Add<UIImage>("Screen", i =>
        {
            i.AnchorMin = new Vector2(0.06f, 0.3f);
            i.AnchorMax = new Vector2(0.94f, 0.7f);
            i.SizeDelta = Vector2.Zero;
            i.Color = new Color(0.16f, 0.3f, 0.5f);
            i.Roundness = 0.08f;
        });
        m_ball = Add<UIImage>("Ball", i => { i.SizeDelta = new Vector2(160, 160); i.Color = new Color(1f, 0.75f, 0.25f); i.Roundness = 1f; });
        Add<UIText>("Title", t => Label(t, m_texts.Title, 0.82f, 90f));
        Add<UIText>("Note", t => Label(t, m_texts.Note, 0.77f, 44f));
        m_countdown = Add<UIText>("Countdown", t => Label(t, "", 0.22f, 70f));
        Add<UIImage>("BarBack", i => BarRect(i, 1f, new Color(1f, 1f, 1f, 0.2f)));
        m_bar = Add<UIImage>("Bar", i => BarRect(i, 0f, new Color(0.4f, 0.9f, 0.5f)));
        m_close = Add<UIImage>("Close", i =>
        {
            // Anchor and pivot are both the top right corner, so the button covers 50 to 200 units
            // in from the right edge and 140 to 290 down from the top.
            i.AnchorMin = i.AnchorMax = new Vector2(1, 1);
            i.Pivot = new Vector2(1, 1);
            i.AnchoredPosition = new Vector2(-50, -140);
            i.SizeDelta = new Vector2(150, 150);
            i.Color = new Color(1f, 1f, 1f, 0.9f);
            i.Roundness = 1f;
        });
        var x = Objects.Create("Label", m_close.Owner);
        x.AddComponent<UIText>(t => { t.Stretch(); t.Text = "X"; t.FontSize = 80f; t.Color = new Color(0.1f, 0.1f, 0.15f); });
        Update(ctx);
    }

    public RewardedAd Ad { get; }
    public SceneObject Root => m_root;

    /// <summary>The close button in screen pixels (bottom-left origin).</summary>
    public Rect CloseButtonScreenRect => m_close.ScreenRect;

    private T Add<T>(string name, Action<T> configure) where T : Component, new()
    {
        var o = Objects.Create(name, m_root);
        return o.AddComponent(configure);
    }

    /// <summary>
    /// Both anchors share one height, so SizeDelta alone sets the line's height: size 90 gives 144.
    /// </summary>
    private void Label(UIText t, string text, float y, float size)
    {
        t.FontKey = m_texts.FontKey;
        t.AnchorMin = new Vector2(0, y);
        t.AnchorMax = new Vector2(1, y);
        t.SizeDelta = new Vector2(-80, size * 1.6f);
        t.Text = text;
        t.FontSize = size;
        t.Color = Color.White;
    }

    private static void BarRect(UIImage i, float fill, Color color)
    {
        i.AnchorMin = new Vector2(0.1f, 0.16f);
        i.AnchorMax = new Vector2(0.1f + 0.8f * fill, 0.16f);
        i.Pivot = new Vector2(0, 0.5f);
        i.SizeDelta = new Vector2(0, 24);
        i.Color = color;
    }

    public void Step(EngineContext ctx)
    {
        // Stops a closed overlay from earning the reward late or raising Closed twice if it is
        // stepped again.
        if (m_closing) return;
        // Must precede the touch check: a tap in the very frame the time runs out then still earns
        // the reward, queued ahead of the close.
        Update(ctx);
        for (int i = 0; i < ctx.Input.Current.Count; i++)
        {
            var t = ctx.Input.Current[i];
            // Only the release point counts, wherever the touch began.
            if (t.Phase == TouchPhase.Ended && CloseButtonScreenRect.Contains(t.Position))
            {
                Close(ctx);
                return;
            }
        }
    }

    private void Update(EngineContext ctx)
    {
        double elapsed = ctx.Clock.UnscaledTime - m_start;
        // With no duration the division would be 0/0 at the start and put NaN into the bar's
        // anchor.
        float k = m_seconds <= 0 ? 1f : (float)Math.Clamp(elapsed / m_seconds, 0, 1);
        m_bar.AnchorMax = new Vector2(0.1f + 0.8f * k, 0.16f);
        float phase = (float)(elapsed * 1.3);
        m_ball.AnchorMin = m_ball.AnchorMax = new Vector2(0.5f + 0.3f * MathF.Sin(phase * 2.1f), 0.5f + 0.12f * MathF.Cos(phase * 3.3f));
        // The flag lets the reward go out once; the tiny margin absorbs rounding when elapsed
        // lands just short of the duration.
        if (!m_rewarded && elapsed + 1e-9 >= m_seconds)
        {
            m_rewarded = true;
            var reward = AdService.Settings.Reward;
            ctx.GetSystem<AdSystem>().After(0, () => Ad.RaiseReward(reward));
        }
        // Rounds up, so with 0.2 s left it still shows 1.
        int left = (int)Math.Ceiling(Math.Max(0, m_seconds - elapsed));
        m_countdown.Text = m_rewarded ? m_texts.Earned : m_texts.Countdown(left);
    }

    private void Close(EngineContext ctx)
    {
        m_closing = true;
        var sys = ctx.GetSystem<AdSystem>();
        Dismiss();
        if (sys.Overlay == this) sys.Overlay = null;
        // The ad's IsShowing stays true until this callback runs, so Show on the same ad is
        // refused until then.
        sys.After(0, Ad.RaiseClosed);
    }

    /// <summary>
    /// Removes the panel without raising an event or clearing AdSystem.Overlay; Close and
    /// RewardedAd.Destroy clear that themselves.
    /// </summary>
    public void Dismiss()
    {
        if (m_root.IsAlive) Objects.Destroy(m_root);
    }
}
