/*
 * Keeps a single-line string that the player edits while the field has focus, and mirrors it into
 * a text element with a blinking caret. A click or a call to Focus starts the edit; OnUpdate then
 * handles presses elsewhere, typed text, backspace and enter, in that order. Typing and backspace
 * go through the Text setter, which cleans, limits, redraws and notifies. Finish closes the edit,
 * also when the component is disabled while focused.
 */
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A one-line text entry: typed characters and pastes go in while it has focus, up to the
/// character limit (0 = none); backspace takes the last character; enter or a press elsewhere
/// ends the edit. What was typed is shown literally, never read for tags.
/// </summary>
public class UIInputField : Component, IUIClick
{
    private string m_text = "";
    private bool m_focused;

    public UIText? TextComponent { get; set; }
    public UIText? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public bool IsFocused => m_focused;

    public string Text
    {
        get => m_text;
        set
        {
            string v = Limit(Clean(value ?? ""));
            // Compared after cleaning and limiting, so typing into a full field raises no event.
            if (v == m_text) return;
            m_text = v;
            Refresh();
            ValueChanged?.Invoke(m_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        m_text = Limit(Clean(value ?? ""));
        Refresh();
    }

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        m_focused = true;
        Refresh();
    }

    public void OnPointerClick(UIPointerEvent e) => Focus();

    protected override void OnCreate() => Refresh();

    protected override void OnDisable()
    {
        if (m_focused) Finish();
    }

    protected override void OnUpdate()
    {
        if (!m_focused) return;
        var input = EngineContext.Current.Input;
        // a press that lands anywhere but this field ends the edit
        foreach (var t in input.Current)
        {
            if (t.Phase != TouchPhase.Began) continue;
            var hits = UIEventSystem.Current.ElementsAt(t.Position);
            if (hits.Count == 0 || !IsInside(hits[0].Owner)) { Finish(); return; }
        }
        string typed = input.TypedText;
        bool end = false;
        if (typed.Length > 0)
        {
            int cut = typed.IndexOfAny(new[] { '\n', '\r' });
            // Text before the first line break is kept and the rest dropped: "ab", a break, then
            // "cd" adds "ab" and ends the edit.
            if (cut >= 0) { typed = typed[..cut]; end = true; }
            Text = m_text + typed;
        }
        if (input.BackspacePressed && m_text.Length > 0)
        {
            // Counts text elements, not chars, so an emoji stored as a surrogate pair goes in one
            // press instead of leaving half a character.
            var info = new StringInfo(m_text);
            Text = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        }
        if (end || input.EnterPressed) Finish();
        else Refresh();
    }

    private bool IsInside(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.Owner == Owner) return true;
        }
        return false;
    }

    private void Finish()
    {
        // Focus is cleared before the event, so an EndEdit handler that disables this field does
        // not make OnDisable finish a second time.
        m_focused = false;
        Refresh();
        EndEdit?.Invoke(m_text);
    }

    private static string Clean(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private string Limit(string s)
    {
        if (CharacterLimit <= 0) return s;
        var info = new StringInfo(s);
        return info.LengthInTextElements <= CharacterLimit ? s : info.SubstringByTextElements(0, CharacterLimit);
    }

    private void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            TextComponent!.RichText = false;
            // Shown in even half-seconds: at 1.2 s the product truncates to 2 and the caret shows,
            // at 1.7 s to 3 and it hides. The caret goes only into the displayed text, never into
            // m_text.
            bool caret = m_focused && ((int)(Clock.UnscaledTime * 2.0) & 1) == 0;
            TextComponent.Text = m_text + (caret ? "|" : "");
        }
        if (Placeholder.IsAlive()) Placeholder!.Enabled = m_text.Length == 0 && !m_focused;
    }
}
