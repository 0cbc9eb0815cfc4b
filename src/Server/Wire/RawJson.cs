namespace Server.Wire;

/// <summary>A reply already written as JSON, sent unchanged.</summary>
internal sealed class RawJson(string text)
{
    public string Text { get; } = text;
}
