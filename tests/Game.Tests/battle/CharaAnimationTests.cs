/*
 * Checks how characters play, end and hand over animations, how their eyes follow and blink, and
 * whether the clip data covers what the code asks for. The playing tests make a character on a
 * BattleFixture, step frames of 1/30 s and watch the animator's states. The clip tests need no
 * stage: they compare the clip sets with animation names found in the sources and with the monster
 * table.
 */
using System.Text.RegularExpressions;
using Engine.Animation;
using Game.App;
using Game.Battle;
using Game.Dungeon;
using static Game.Battle.CharaAnimation;

namespace Game.Tests.Battle;

public sealed partial class CharaAnimationTests : IDisposable
{
    private readonly BattleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void The_end_is_judged_only_after_01_seconds_and_a_frame()
    {
        var p = m_f.Player(new GridPos(3, 3));
        var anim = p.CharaAnimationClass!;
        m_f.Step();
        p.PlayAnimation(EAnimation.SETUP_001);
        int frames = m_f.FramesUntil(() => anim.IsPlayAnimationCheck);
        // 0.1 s is three frames at 30 per second, then one more
        Assert.Equal(4, frames);
        Assert.True(p.IsPlayAnimation(EAnimation.SETUP_001));
        int toIdle = m_f.FramesUntil(() => !p.IsPlayAnimation(EAnimation.SETUP_001));
        // Counted from the frame where the check turned true, so the whole animation lasts 4 + 13
        // to 15, or 17 to 19 frames.
        Assert.InRange(toIdle, 13, 15);
        m_f.Step();
        Assert.Equal(EAnimation.IDLE_001, p.GetCurrentAnimation());
    }

    [Fact]
    public void A_one_shot_returns_to_idle_through_TO_IDLE_and_to_dizziness_when_confused()
    {
        var m = m_f.Monster(new GridPos(3, 3));
        m_f.Step();
        m.PlayAnimation(EAnimation.ATTACK_001);
        var seen = new List<string>();
        // Subscribed after the attack has been started, so the list holds only the states that
        // follow it.
        m.CharaAnimationClass!.AnimatorClass!.StateEntered += seen.Add;
        m_f.Step(25);
        // the idle state is entered from inside the pass-through state's own entry
        Assert.Equal(new[] { "IDLE_001", IgnoreAnimationName }, seen);
        Assert.Equal(EAnimation.IDLE_001, m.GetCurrentAnimation());
        m.AddStatus(ECharacterStatus.ST_003_Confusion, 3, 0, 0);
        m.PlayAnimation(EAnimation.DAMAGE_001);
        m_f.Step(20);
        Assert.Equal(EAnimation.PIYORI_001, m.GetCurrentAnimation());
    }

    [Fact]
    public void The_transition_watch_follows_a_hand_over_and_sets_its_eyes()
    {
        var p = m_f.Player(new GridPos(3, 3));
        var anim = p.CharaAnimationClass!;
        var eyes = p.GetComponent<EyeAnimation>()!;
        m_f.Step();
        p.PlayAnimation(EAnimation.SLEEP_004);
        Assert.Equal(EyeAnimation.EEyeType.CLOSE, eyes.EyeType);
        m_f.Step(20);
        // Nothing here plays SLEEP_001: SLEEP_004 hands over to it by itself, and the recorded
        // hash has to follow.
        Assert.Equal(GetAnimationHash("SLEEP_001"), anim.CurrentAnimationHash);
        p.PlayAnimation(EAnimation.DAMAGE_001);
        Assert.Equal(EyeAnimation.EEyeType.BATTEN, eyes.EyeType);
        m_f.Step(20);
        Assert.Equal(EyeAnimation.EEyeType.NORMAL, eyes.EyeType);
    }

    [Fact]
    public void Idle_is_not_restarted_and_running_has_no_cross_fade()
    {
        var p = m_f.Player(new GridPos(3, 3));
        var animator = p.CharaAnimationClass!.AnimatorClass!;
        m_f.Step(10);
        float t = animator.CurrentSeconds;
        p.PlayAnimation(EAnimation.IDLE_001);
        // No frame passes between the two readings, so the times are equal unless the call
        // restarted the clip; the ten steps before make sure that a restart would show.
        Assert.Equal(t, animator.CurrentSeconds);
        p.PlayAnimation(EAnimation.RUN_001);
        Assert.False(animator.IsInTransition);
        p.PlayAnimation(EAnimation.ATTACK_001);
        Assert.True(animator.IsInTransition);
        p.PlayerAnimPattern = EPlayerAnimPattern.None_None;
        p.PlayAnimation(EAnimation.ATTACK_002);
        // Under the None_None pattern the request for ATTACK_002 changes nothing and the attack
        // already playing goes on.
        Assert.Equal("ATTACK_001", animator.CurrentStateName);
    }

    [Fact]
    public void Eyes_blink_after_the_drawn_interval_and_a_double_blink_never_becomes_three()
    {
        // Installed before the player exists, so that the eyes cannot draw from elsewhere. The
        // values give a first blink after 2 s, a low draw that makes it a double, and a pause of 3
        // s. The 120 frames watched are 4 s, so the blink after that pause falls outside them.
        using var cosmetic = DrawScript.Cosmetic(new[] { 2f, 0.05f, 3f });
        var p = m_f.Player(new GridPos(3, 3));
        var eyes = p.GetComponent<EyeAnimation>()!;
        m_f.Step();
        eyes.SetEyeType(EyeAnimation.EEyeType.NORMAL);
        var states = new List<EyeAnimation.EBlinkState>();
        int firstClose = -1;
        for (int i = 0; i < 120; i++)
        {
            m_f.Step();
            if (firstClose < 0 && eyes.BlinkState == EyeAnimation.EBlinkState.CLOSE) firstClose = i + 1;
            // Records changes only, so the list gives the order of the states however many frames
            // each one lasts.
            if (states.Count == 0 || states[^1] != eyes.BlinkState) states.Add(eyes.BlinkState);
        }
        // two seconds of 1/30 s frames, give or take the rounding of their sum
        Assert.InRange(firstClose, 60, 61);
        // the interval, the double-blink draw, the next interval: the second blink of a pair draws nothing
        Assert.Equal(3, cosmetic.FloatCalls);
        Assert.Equal(new[] { EyeAnimation.EBlinkState.OPEN, EyeAnimation.EBlinkState.CLOSE, EyeAnimation.EBlinkState.OPEN, EyeAnimation.EBlinkState.CLOSE, EyeAnimation.EBlinkState.OPEN }, states);
        Assert.InRange(eyes.NextBlinkTimer, 0f, 3f);
        Assert.Equal(EyeAnimation.PlayerEyeUVs[(int)EyeAnimation.EEyeType.NORMAL], eyes.EyeMaterial!.TextureOffset);
    }

    [Theory]
    [InlineData(EyeAnimation.EEyeType.NORMAL, true)]
    [InlineData(EyeAnimation.EEyeType.ANGER, true)]
    [InlineData(EyeAnimation.EEyeType.SAD, true)]
    [InlineData(EyeAnimation.EEyeType.CLOSE, false)]
    [InlineData(EyeAnimation.EEyeType.SPINNING, false)]
    [InlineData(EyeAnimation.EEyeType.BATTEN, false)]
    public void Only_open_angry_and_sad_eyes_blink(EyeAnimation.EEyeType type, bool blinks)
    {
        var m = m_f.Monster(new GridPos(3, 3));
        var eyes = m.GetComponent<EyeAnimation>()!;
        eyes.SetEyeType(type);
        // Read without a step in between, so the eye type alone decides: types that blink start at
        // OPEN, the others stay at NONE.
        Assert.Equal(blinks ? EyeAnimation.EBlinkState.OPEN : EyeAnimation.EBlinkState.NONE, eyes.BlinkState);
        // Players and monsters have separate offset tables, both indexed by eye type.
        Assert.Equal(EyeAnimation.MonsterEyeUVs[(int)type], eyes.EyeMaterial!.TextureOffset);
    }

    [Fact]
    public void Idle_variation_plays_now_and_then_without_touching_the_game_sequence()
    {
        ZorRandom.SetRandomSeed(77);
        // The first five draws after seed 77. The seed is set again before 600 frames are run, so
        // a single shared draw made by the idle variation would shift the five taken at the end.
        var expected = Enumerable.Range(0, 5).Select(_ => ZorRandom.RandomRate()).ToArray();
        ZorRandom.SetRandomSeed(77);
        var p = m_f.Player(new GridPos(3, 3));
        var seen = new HashSet<string>();
        // A lambda is needed because HashSet.Add returns a bool, which does not fit the event's
        // void handler as List.Add does.
        p.CharaAnimationClass!.AnimatorClass!.StateEntered += s => seen.Add(s);
        m_f.Step(600);
        Assert.Contains(seen, s => s is "IDLE_002" or "IDLE_003");
        Assert.Equal(expected, Enumerable.Range(0, 5).Select(_ => ZorRandom.RandomRate()).ToArray());
    }

    [GeneratedRegex(@"EAnimation\.([A-Z_0-9]+)")]
    private static partial Regex PlayedAnimation();

    [Fact]
    public void Every_state_the_code_plays_has_a_clip_for_every_pattern_and_the_monster_set()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Zor.slnx"))) root = Path.GetDirectoryName(root)!;
        var played = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in PlayedAnimation().Matches(File.ReadAllText(file)))
            {
                // The pattern also matches the bounds INVALID and MAX and names that are no
                // members; parsing and the range test drop them.
                if (Enum.TryParse<EAnimation>(m.Groups[1].Value, out var a) && a > EAnimation.INVALID && a < EAnimation.MAX) played.Add(a.ToString());
            }
        }
        var player = CharaClipData.Get(CharaClipData.PlayerKind);
        var monster = CharaClipData.Get(CharaClipData.MonsterKind);
        var missing = new List<string>();
        foreach (var name in played)
        {
            var a = Enum.Parse<EAnimation>(name);
            for (var pattern = EPlayerAnimPattern.Swd_Sld; pattern < EPlayerAnimPattern.Max; pattern++)
            {
                string state = StateName(a, pattern);
                // An empty name means the pattern has no state for this animation, which is not a
                // missing clip.
                if (state.Length > 0 && player.Get(state) == null) missing.Add($"player {state}");
            }
            // eating, the third idle and the clear scene's step-up are the player's alone
            if (monster.Get(name) == null && a is not (EAnimation.EAT_001 or EAnimation.IDLE_003 or EAnimation.STEP_UP_001)) missing.Add($"monster {name}");
        }
        Assert.Empty(missing);
        Assert.All(new[] { player, monster }, d => Assert.NotNull(d.Get(IgnoreAnimationName)));
        // The pass-through state must exist in both sets and also carry its own name as a tag.
        Assert.All(new[] { player, monster }, d => Assert.Contains(IgnoreAnimationName, d.Get(IgnoreAnimationName)!.Tags));
    }

    [Fact]
    public void Clip_lengths_leave_room_for_the_hit_frames_and_the_bow_release()
    {
        var player = CharaClipData.Get(CharaClipData.PlayerKind);
        var monster = CharaClipData.Get(CharaClipData.MonsterKind);
        var rows = File.ReadAllLines(Path.Combine(Engine.Assets.Resources.AssetsRoot, "MasterData", "MonsterData.csv"));
        // The column is found by its heading, so others may be moved or added; a renamed heading
        // gives -1 and the next line throws.
        int col = Array.IndexOf(rows[0].Split(','), "hit frame");
        int maxFrame = rows.Skip(1).Select(r => r.Split(',')).Where(c => c.Length > col && int.TryParse(c[col], out _)).Max(c => int.Parse(c[col]));
        // Hit frames count at 30 per second: a hit on frame 15 would need a clip longer than 0.5
        // s. The highest frame in the table is held against every attack clip tested, whichever
        // monster it belongs to.
        Assert.True(monster.Get("ATTACK_001")!.Length > maxFrame / 30f);
        Assert.All(new[] { "ATTACK_001", "ATTACK_005", "ATTACK_007" }, s => Assert.True(player.Get(s)!.Length > maxFrame / 30f));
        // The arrow leaves at a fraction of the clip, which must come later than the 0.1 s and one
        // frame that pass before an animation's end is judged.
        Assert.True(player.Get("BOW_001")!.Length * CharacterBase.ShotReleaseTime > 0.1f + 1f / 30f);
        Assert.Contains(player.Get("STEP_UP_005")!.Events, e => e.Name == nameof(EAnimationEvent.ClearImageDisplay));
        // An exit target is looked up in the player's set and then in the monster's, so it is
        // enough that one of them has it.
        Assert.All(player.States.Concat(monster.States).Where(s => !s.Loop && s.ExitTarget != null), s => Assert.NotNull((player.Get(s.ExitTarget!) ?? monster.Get(s.ExitTarget!))));
    }
}
