using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>
/// The words for a start that cannot go on as it is: the account kept on this computer is damaged,
/// or the place it is kept cannot be written, or its disk is full. Shown in the game's window, in the
/// game's language, before anything else starts. A damaged account goes on once the player has read
/// the message and confirmed; the others end the game when the player closes the message.
/// </summary>
public sealed class StartupProblemScene : Component
{
    public const string SceneName = "StartupProblemScene";

    public enum EProblem { Invalid = -1, DamagedAccount = 0, ReadOnly = 1, DiskFull = 2, Max = 3 }

    /// <summary>A problem and the path its message names: the damaged file's new name, or the place that cannot be written.</summary>
    public readonly record struct Problem(EProblem Kind, string Path);

    public static readonly string[] MessageKeys = { "UI_STARTUP_ACCOUNT_DAMAGED", "UI_STARTUP_FOLDER_READONLY", "UI_STARTUP_DISK_FULL" };
    public const string ConfirmTextKey = "UI_BUTTON_OK";
    public const string CloseTextKey = "UI_BUTTON_CLOSE";

    private static Problem s_problem;
    private static string s_nextScene = BootScene.SceneName;
    private static Func<Problem?>? s_confirm;
    private static bool s_isClosed;
    private static bool s_hasGoneOn;

    public UIText? m_messageText;
    public UIText? m_buttonText;
    public UIButton? m_button;

    /// <summary>The player closed a message that ends the game.</summary>
    public static bool IsClosed => s_isClosed;

    /// <summary>The player confirmed and the game went on to its first scene.</summary>
    public static bool HasGoneOn => s_hasGoneOn;

    /// <summary>The problem on screen now.</summary>
    public static Problem Shown => s_problem;

    /// <summary>
    /// Sets the problem the scene shows and registers the scene. For a damaged account,
    /// <paramref name="confirm"/> runs when the player confirms: it sets the file aside and starts
    /// anew, answering null when that worked (the scene then loads <paramref name="nextScene"/>), or
    /// the problem it met instead, which is shown in its place.
    /// </summary>
    public static void Prepare(Problem problem, string nextScene, Func<Problem?>? confirm)
    {
        if (problem.Kind is <= EProblem.Invalid or >= EProblem.Max) throw new ArgumentOutOfRangeException(nameof(problem));
        s_problem = problem;
        s_nextScene = nextScene;
        s_confirm = confirm;
        s_isClosed = false;
        s_hasGoneOn = false;
        SceneRegistry.Register(SceneName, Build);
    }

    /// <summary>The message of a problem in the language whose texts are loaded.</summary>
    public static string MessageOf(Problem problem) =>
        TextData.GetText(MessageKeys[(int)problem.Kind]).Replace("<N>", problem.Path, StringComparison.Ordinal);

    protected override void OnCreate()
    {
        if (m_button != null) m_button.Clicked += OnClickButton;
        Show();
    }

    private void Show()
    {
        if (m_messageText != null)
        {
            m_messageText.LineBreak = ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP ? ELineBreakRules.Japanese : ELineBreakRules.Standard;
            m_messageText.Text = MessageOf(s_problem);
        }
        if (m_buttonText != null) m_buttonText.Text = TextData.GetText(s_problem.Kind == EProblem.DamagedAccount ? ConfirmTextKey : CloseTextKey);
    }

    private void OnClickButton()
    {
        if (m_button == null || !m_button.Interactable) return;
        if (s_problem.Kind != EProblem.DamagedAccount)
        {
            m_button.Interactable = false;
            s_isClosed = true;
            return;
        }
        if (s_confirm?.Invoke() is { } other)
        {
            s_problem = other;
            Show();
            return;
        }
        m_button.Interactable = false;
        s_hasGoneOn = true;
        Scenes.LoadAsync(s_nextScene);
    }

    internal static void Build(Scene scene)
    {
        // the game's texts are not loaded yet: this scene comes before the system
        TextData.Init((int)ZorSystem.GetLanguage());
        var root = scene.Create("StartupProblem");
        var canvas = scene.Create("Canvas", root);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>(r => r.Stretch());
        var back = scene.Create("Background", canvas);
        back.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0f, 0f, 0f); i.RaycastTarget = false; });
        var window = scene.Create("Window", canvas);
        var paper = UIBuild.Window(window, Vector2.Zero, new Vector2(1000f, 1300f));
        var message = UIBuild.Text(paper.Owner, "MessageText", new Vector2(0f, 90f), new Vector2(880f, 940f), 46f, UIBuild.Ink);
        message.LineSpacing = 1.15f;
        var button = UIBuild.Button(paper.Owner, "Button", new Vector2(0f, -500f), new Vector2(440f, 130f), UIBuild.YesColor);
        root.AddComponent<StartupProblemScene>(s =>
        {
            s.m_messageText = message;
            s.m_buttonText = button.Caption;
            s.m_button = button.Button;
        });
    }
}
