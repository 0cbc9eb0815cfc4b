namespace Protocol;

/// <summary>Ids and codes that both sides treat specially.</summary>
public static class SharedIds
{
    /// <summary>The last stage that can be played; progress never passes it.</summary>
    public const int StageIdMax = 262;

    /// <summary>Monster ids on the wire run from 1 to this.</summary>
    public const int MonsterIdMax = 129;

    /// <summary>The starting weapon: never registered in the item book.</summary>
    public const int UmbrellaItemId = 1;

    /// <summary>The starting shield: never registered in the item book.</summary>
    public const int BagItemId = 1001;

    /// <summary>The stage code of a run opened by the debug tools; the server never issues it.</summary>
    public const string DebugStageCode = "debug";

    /// <summary>Whether a code can name a run the server issued (and so has to hear the end of).</summary>
    public static bool IsRunStageCode(string? stageCode) =>
        !string.IsNullOrEmpty(stageCode) && stageCode != DebugStageCode;
}
