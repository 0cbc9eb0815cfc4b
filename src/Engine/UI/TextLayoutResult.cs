using Engine.Rendering;

namespace Engine.UI;

/// <summary>A piece of one line drawn in one style.</summary>
public sealed class TextRun
{
    public string Text = "";
    /// <summary>Left edge from the text rectangle's left, canvas units.</summary>
    public float X;
    public float Width;
    public float Size;
    /// <summary>A tag colour; null draws in the text's own colour.</summary>
    public Color? Color;
}

public sealed class TextLine
{
    public readonly List<TextRun> Runs = new();
    public float Width;
    public float Height;
    /// <summary>Top of the line below the text rectangle's top, canvas units.</summary>
    public float Top;
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

public sealed class TextLayoutResult
{
    public readonly List<TextLine> Lines = new();
    /// <summary>The base size used (after best fit).</summary>
    public float FontSize;
    public float Width;
    public float Height;
    /// <summary>Lines dropped because they did not fit the height.</summary>
    public bool Truncated;
}
