/*
 * Loads the clip JSON on first need and turns each kind in it into an AnimatorData registered with
 * AnimatorLibrary. Get calls EnsureRegistered before its lookup, so a caller needs no set-up step.
 * Missing text, a JSON null or an unknown kind each end in an InvalidOperationException.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Assets;

namespace Game.Battle;

/// <summary>The characters' animation clips, read from their text asset and registered once by model kind.</summary>
public static class CharaClipData
{
    public const string FilePath = "Animation/CharaClips";
    public const string PlayerKind = "Player";
    public const string MonsterKind = "Monster";

    private static bool s_registered;

    private sealed record EventRow(float Time, string Name);
    private sealed record StateRow(string Name, float Length, bool Loop, string? Exit, EventRow[]? Events, string[]? Tags);
    private sealed record KindRow(string Default, StateRow[] States);

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        string json = Resources.LoadText(FilePath) ?? throw new InvalidOperationException(FilePath + ": clip data not found");
        var kinds = JsonSerializer.Deserialize<Dictionary<string, KindRow>>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
            ?? throw new InvalidOperationException(FilePath + ": no kinds");
        foreach (var (kind, row) in kinds)
        {
            var data = new AnimatorData(kind);
            foreach (var s in row.States)
            {
                var events = s.Events?.Select(e => new AnimationEventData(e.Time, e.Name));
                var state = new AnimationStateData(s.Name, s.Length, s.Loop, s.Exit, events);
                // Tags may be absent in the JSON, which counts as none. The TO_IDLE tag that
                // CharaAnimationStateMachineTO_IDLE looks for reaches the state through this loop.
                foreach (var tag in s.Tags ?? Array.Empty<string>()) state.Tags.Add(tag);
                data.Add(state);
            }
            data.DefaultState = row.Default;
            AnimatorLibrary.Register(data);
        }
        // Set last, so a load that throws halfway leaves it false and the next call reads the
        // asset again.
        s_registered = true;
    }

    public static AnimatorData Get(string kind)
    {
        EnsureRegistered();
        return AnimatorLibrary.Get(kind) ?? throw new InvalidOperationException($"{FilePath}: no kind '{kind}'");
    }
}
