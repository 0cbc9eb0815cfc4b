using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>The frame the three account-transfer windows share: a modal paper window that destroys itself on close.</summary>
public abstract class DataInheritWindow : Component
{
    public SceneObject? m_windowRoot;
    public UIText? m_titleText;

    public void Close() => Objects.Destroy(Owner);

    protected void CloseWithSound(ESound sound)
    {
        SoundManager.Instance?.PlaySE(sound, 0f);
        Close();
    }

    /// <summary>The windows that open one frame after they start.</summary>
    protected IEnumerator ShowNextFrame(Action show)
    {
        yield return null;
        show();
    }

    protected static void Write(UIText? text, string key)
    {
        if (text != null) text.Text = TextData.GetText(key);
    }

    protected static void Caption(UIButton? button, string key) => Write(button?.GetComponentInChildren<UIText>(), key);

    /// <summary>Reads a date text from the server as UTC; the minimum date when it cannot be read.</summary>
    protected static DateTime ParseDate(string? text) => ServerDate.TryParseUtc(text, out var utc) ? utc : DateTime.MinValue;

    /// <summary>A date in a text table's custom date format, in the player's own time zone.</summary>
    public static string FormatDate(DateTime date, string format) =>
        (date.Kind == DateTimeKind.Utc ? date.ToLocalTime() : date).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The window's paper under a modal backdrop; returns the paper.</summary>
    internal static SceneObject BuildFrame(SceneObject root, Vector2 size, out SceneObject window, out TextEx title)
    {
        UIBuild.ModalRoot(root, 700);
        window = UIBuild.Child(root, "Window");
        var paper = UIBuild.Window(window, Vector2.Zero, size);
        title = UIBuild.Text(paper.Owner, "TitleText", new Vector2(0f, size.Y / 2f - 90f), new Vector2(size.X - 80f, 110f), 58f, UIBuild.Frame);
        return paper.Owner;
    }

    /// <summary>The frame with a body text and two buttons side by side at its foot.</summary>
    internal static SceneObject BuildTextWindow(SceneObject root, out SceneObject window, out TextEx title, out TextEx text,
        string leftName, string rightName, out UIButton left, out UIButton right)
    {
        var paper = BuildFrame(root, new Vector2(1000f, 1100f), out window, out title);
        text = UIBuild.Text(paper, "InheritText", new Vector2(0f, 60f), new Vector2(880f, 640f), 42f, UIBuild.Ink, TextAnchor.UpperLeft);
        left = UIBuild.Button(paper, leftName, new Vector2(-220f, -420f), new Vector2(400f, 130f), UIBuild.YesColor).Button;
        right = UIBuild.Button(paper, rightName, new Vector2(220f, -420f), new Vector2(400f, 130f), UIBuild.NoColor).Button;
        return paper;
    }
}
