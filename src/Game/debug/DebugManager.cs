using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Debug;

/// <summary>
/// The developer overlay: a frame-rate readout, the launcher of the debug menus, a few switches
/// and a reboot per language. Positions are in the game view's reference size (720 wide, top-left
/// origin) and scaled to the screen. It only exists while the debug switch is on or a debug scene
/// runs; the player's game never makes one.
/// </summary>
public sealed class DebugManager : SingletonComponent<DebugManager>
{
    public enum EMode { NONE = 0, PERFORMANCE = 1, MENU = 2, MAX = 3 }

    public const string ObjectName = nameof(DebugManager);

    // Switches of the overlay; the game itself reads none of them.
    public static ZorSystem.ELanguage s_virtualLang = ZorSystem.ELanguage.Invalid;
    public static bool s_isMonsterNotGenerateEnable;
    public static bool s_isTouchEffectEnable = true;
    public static bool s_isAdBannerEnable = true;
    public static bool s_isStatusBarEnable = true;

    public static Vector2 s_targetScreenSize = ZorSystem.GameScreenSize;
    public const int s_fontSize = 24;
    public const int s_buttonHeight = 50;

    private static readonly List<(string Name, Func<SceneObject, DebugMenuBase> Make)> s_menus = new();

    private bool m_isDebugMenuOpen;
    private readonly List<string> m_debugMenuObjectNameList = new();
    private SceneObject? m_currentMenuObject;
    private SceneObject? m_bgObject;
    private Vector2 m_screenScale = Vector2.One;
    private EMode m_mode;
    private bool m_isActive = true;
    private float m_fontScale = 1f;
    private int m_frameCount;
    private double m_prevTime;
    private float m_fps;

    /// <summary>Whether a small "Debug" button opens the launcher from any scene (the debug switch's overlay).</summary>
    public bool m_showLauncherButton;

    public static Vector2 TargetScreenSize => s_targetScreenSize;
    public bool IsDebugMenuOpen => m_isDebugMenuOpen;
    public EMode Mode => m_mode;
    public bool IsActive => m_isActive;
    public int FontSize => (int)(m_fontScale * s_fontSize);
    public float FontScale { get => m_fontScale; set => m_fontScale = value; }
    public float LineHeight => m_fontScale * (s_fontSize + 2);
    public static int MenuHeight => s_buttonHeight;
    public float Fps => m_fps;
    public SceneObject? CurrentMenuObject => m_currentMenuObject.IsAlive() ? m_currentMenuObject : null;
    public IReadOnlyList<string> MenuNames => m_debugMenuObjectNameList;

    public static Rect DebugButtonRect => new(0f, SafeTop + 150f, 100f, s_buttonHeight);
    public static Rect DebugMenuRect => new(0f, DebugButtonRect.Y + 100f, 360f, s_buttonHeight);

    /// <summary>Top of the safe area in reference units.</summary>
    private static float SafeTop => Screen.Height <= 0 ? 0f : ZorSystem.GetScreenSafeArea().Y * s_targetScreenSize.Y / Screen.Height;

    /// <summary>
    /// Adds a menu to the launcher, in the order added; a second menu of the same name replaces the
    /// first. Other debug tools add theirs the same way.
    /// </summary>
    public static void RegisterMenu(string name, Func<SceneObject, DebugMenuBase> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        int at = s_menus.FindIndex(m => m.Name == name);
        if (at >= 0) s_menus[at] = (name, make);
        else s_menus.Add((name, make));
    }

    public static void RegisterMenu<T>() where T : DebugMenuBase, new() => RegisterMenu(typeof(T).Name, o => o.AddComponent<T>());

    public static IReadOnlyList<string> RegisteredMenuNames => s_menus.Select(m => m.Name).ToList();

    /// <summary>The overlay, made on its own object that outlives scene changes when there is none yet.</summary>
    public static DebugManager Ensure()
    {
        if (Instance is { } live) return live;
        var o = Objects.Create(ObjectName);
        Objects.SurviveLoads(o);
        return o.AddComponent<DebugManager>();
    }

    protected override void OnCreate()
    {
        if (!CheckInstance()) return;
        m_screenScale = ScreenScale();
        m_bgObject = Objects.Create("DebugBackground", Owner);
        m_bgObject.AddComponent<Canvas>(c => c.SortOrder = 900);
        m_bgObject.AddComponent<UIRect>(r => r.Stretch());
        var shade = Objects.Create("Shade", m_bgObject);
        shade.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0.05f, 0.06f, 0.1f, 0.92f); i.RaycastTarget = false; });
        m_bgObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        m_debugMenuObjectNameList.Clear();
        foreach (var m in s_menus) m_debugMenuObjectNameList.Add(m.Name);
        m_frameCount = 0;
        m_prevTime = Clock.UnscaledTime;
        SetMode(EMode.NONE);
    }

    public void SetMode(EMode mode)
    {
        m_mode = mode;
        m_bgObject?.SetActive(mode == EMode.MENU);
        m_isDebugMenuOpen = mode == EMode.PERFORMANCE;
    }

    public void SetActive(bool isActive) => m_isActive = isActive;

    protected override void OnUpdate()
    {
        m_screenScale = ScreenScale();
        if (!m_isActive) return;
        if (m_mode is EMode.PERFORMANCE or EMode.MENU)
        {
            m_frameCount++;
            double now = Clock.UnscaledTime;
            if (now - m_prevTime > 0.5)
            {
                m_fps = (float)(m_frameCount / (now - m_prevTime));
                m_frameCount = 0;
                m_prevTime = now;
            }
        }
        // an open menu draws itself; the launcher steps aside for it
        if (CurrentMenuObject != null) return;
        switch (m_mode)
        {
            case EMode.MENU:
                DrawMenuButton();
                DrawPerformance();
                break;
            case EMode.PERFORMANCE:
                DrawPerformance();
                break;
            default:
                if (m_showLauncherButton && Button(DebugButtonRect, "Debug")) SetMode(EMode.MENU);
                break;
        }
    }

    private static Vector2 ScreenScale() =>
        Screen.Width <= 0 || Screen.Height <= 0 ? Vector2.One : new Vector2(Screen.Width / s_targetScreenSize.X, Screen.Height / s_targetScreenSize.Y);

    /// <summary>A reference-size rectangle (top-left origin) as screen pixels (bottom-left origin).</summary>
    public Rect ToScreen(Rect r) =>
        new(r.X * m_screenScale.X, Screen.Height - (r.Y + r.Height) * m_screenScale.Y, r.Width * m_screenScale.X, r.Height * m_screenScale.Y);

    // one row of the immediate-mode panel fills the rectangle
    private float RowScale(Rect r) => r.Height * m_screenScale.Y / 28f;

    /// <summary>An immediate-mode button; true on the frame it is pressed.</summary>
    public bool Button(Rect rect, string text) => DebugGui.Begin(ToScreen(rect), RowScale(rect)).Button(text);

    public void Label(Rect rect, string text) => DebugGui.Begin(ToScreen(rect), RowScale(rect) * m_fontScale).Label(text);

    /// <summary>A button that reports true every frame it is held down.</summary>
    public bool RepeatButton(Rect rect, string text)
    {
        var screen = ToScreen(rect);
        DebugGui.Begin(screen, RowScale(rect)).Button(text);
        var gui = EngineContext.Current.GetSystem<DebugGuiSystem>();
        return gui.PointerHeld && screen.Contains(gui.PressStart) && screen.Contains(gui.PointerPosition);
    }

    /// <summary>The launcher: a button per menu, the switches, the reboot per language and the screen's numbers.</summary>
    public void DrawMenuButton()
    {
        var rect = DebugMenuRect;
        foreach (var name in m_debugMenuObjectNameList)
        {
            if (Button(rect, ShortName(name))) OpenMenu(name);
            rect = rect with { Y = rect.Y + s_buttonHeight };
        }

        var column = new Rect(360f, DebugButtonRect.Y, 360f, s_buttonHeight);
        if (Button(column, "Debug Menu Desable"))
        {
            SetMode(EMode.NONE);
            SetActive(false);
        }
        column = column with { Y = column.Y + s_buttonHeight };
        if (Button(column, "Status Bar: " + s_isStatusBarEnable))
        {
            s_isStatusBarEnable = !s_isStatusBarEnable;
            StatusBarControllerAndroid.SetStatusBarEnabled(s_isStatusBarEnable);
        }
        column = column with { Y = column.Y + s_buttonHeight };
        if (Button(column, "Touch Effect: " + s_isTouchEffectEnable)) s_isTouchEffectEnable = !s_isTouchEffectEnable;
        column = column with { Y = column.Y + s_buttonHeight };
        if (Button(column, "AdBanner: " + s_isAdBannerEnable)) s_isAdBannerEnable = !s_isAdBannerEnable;
        column = column with { Y = column.Y + s_buttonHeight * 2 };
        Label(new Rect(360f, column.Y, 100f, s_buttonHeight), "Reboot: ");
        for (int i = 0; i < (int)ZorSystem.ELanguage.Max; i++)
        {
            var lang = (ZorSystem.ELanguage)i;
            if (Button(new Rect(460f, column.Y, 250f, s_buttonHeight), lang.ToString())) Reboot(lang);
            column = column with { Y = column.Y + s_buttonHeight };
        }

        var info = new Rect(0f, 1000f, 720f, FontSize + 4);
        Label(info, string.Create(CultureInfo.InvariantCulture, $"Screen: {Screen.Width}x{Screen.Height} dpi: {Screen.Dpi}"));
        info = info with { Y = info.Y + FontSize + 4 };
        var safe = ZorSystem.GetScreenSafeArea();
        Label(info, string.Create(CultureInfo.InvariantCulture, $"ZorSaceArea: ({safe.X}, {safe.Y}, {safe.Width}, {safe.Height})"));
        info = info with { Y = info.Y + FontSize + 4 };
        var ui = Screen.SafeArea;
        Label(info, string.Create(CultureInfo.InvariantCulture, $"UISaceArea: ({ui.X}, {ui.Y}, {ui.Width}, {ui.Height})"));
    }

    public void DrawPerformance()
    {
        float y = s_targetScreenSize.Y - LineHeight;
        Label(new Rect(0f, y, 360f, LineHeight), "FPS:" + m_fps.ToString("f2", CultureInfo.InvariantCulture));
        Label(new Rect(360f, y, 360f, LineHeight), "UseMemory:" + 0 + "MB");
    }

    // the launcher's buttons leave off the common prefix, so the names fit
    private static string ShortName(string name) =>
        name.StartsWith("DebugMenu", StringComparison.Ordinal) && name.Length > "DebugMenu".Length ? name["DebugMenu".Length..] : name;

    /// <summary>Makes the named menu as a child of the overlay; a menu already open is closed first.</summary>
    public DebugMenuBase? OpenMenu(string name)
    {
        int at = s_menus.FindIndex(m => m.Name == name);
        if (at < 0) return null;
        if (CurrentMenuObject is { } open) Objects.Destroy(open);
        var o = Objects.Create(name, Owner);
        m_currentMenuObject = o;
        return s_menus[at].Make(o);
    }

    /// <summary>Starts the game over in another language, from the boot scene.</summary>
    public void Reboot(ZorSystem.ELanguage lang)
    {
        s_virtualLang = lang;
        StartOptions.TrySetLanguage(lang.ToString());
        Objects.Destroy(Objects.Find(ZorSystem.RootName));
        Scenes.LoadAsync(BootScene.SceneName);
        SetMode(EMode.NONE);
    }
}
