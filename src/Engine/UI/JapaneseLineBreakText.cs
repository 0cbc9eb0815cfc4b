using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Puts the Japanese line-breaking rules on the text of the same object: no line starts with
/// closing punctuation or a small kana, and none ends with an opening bracket.
/// </summary>
public sealed class JapaneseLineBreakText : Component
{
    public UIText? Target => GetComponent<UIText>();

    protected override void OnCreate()
    {
        if (Target is { } t) t.LineBreak = ELineBreakRules.Japanese;
    }

    /// <summary>Sets the text and makes sure it breaks by the Japanese rules.</summary>
    public void SetText(string text)
    {
        if (Target is not { } t) return;
        t.LineBreak = ELineBreakRules.Japanese;
        t.Text = text;
    }

    protected override void OnDestroy()
    {
        if (Target is { } t) t.LineBreak = ELineBreakRules.Standard;
    }
}
