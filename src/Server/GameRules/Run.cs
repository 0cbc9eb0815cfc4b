namespace Server.GameRules;

internal enum ERunState
{
    Open = 0,
    Ended = 1,
    Lost = 2,
}

/// <summary>One stage run, named by the code its start issued.</summary>
internal sealed record Run(string Code, int StageId, ERunState State, int Continues);
