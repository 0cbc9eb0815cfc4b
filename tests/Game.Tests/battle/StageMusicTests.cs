using Game.App;
using Game.Battle;
using Game.Data;
using static Game.Battle.GameManager;

namespace Game.Tests.Battle;

/// <summary>The stage music across stage entries and through a death.</summary>
[Collection("Stage play")]
public sealed class StageMusicTests
{
    private static float MiddleStart(ESound id) => SoundData.GetSoundInfo(id)!.m_middleStartTime;

    [Fact]
    public void Stages_with_the_same_music_in_a_row_start_it_alternately_at_its_middle_and_its_top()
    {
        // stages 1 and 2 share a track, stage 7 has another
        var stages = new[] { 1, 2, 1, 7, 7, 1 };
        var middle = new[] { false, true, false, false, true, false };
        using var tracks = new SilentTracks();
        ResetStageMusic();
        for (int i = 0; i < stages.Length; i++)
        {
            using var run = new StageRun(stages[i], 3, keepMusic: true).ToFirstChoice();
            var id = run.Play.StageInfo!.BgmID;
            var sound = SoundManager.Instance!;
            Assert.Equal(id, PlayBgmID);
            Assert.Equal(middle[i], IsMiddleStartBgm);
            Assert.True(sound.IsPlayBGM(id), $"stage {stages[i]}: {sound.PlayingBgmID} playing");
            float at = sound.GetPlayTimeBGM();
            Assert.True(middle[i] ? at >= MiddleStart(id) : at < MiddleStart(id), $"stage {stages[i]} (entry {i}) starts its music at {at:0.00} s");
        }
    }

    /// <summary>Strikes forward and steps to the next turn's choice.</summary>
    private static void TakeTurn(StageRun run)
    {
        int turn = run.Play.Turn;
        run.Input.OnClickAttackButton();
        Assert.True(run.StepUntil(() => run.IsChoosing && run.Play.Turn > turn, 2000), $"no next turn; state {run.Game?.State}");
    }

    [Theory]
    // hit points at a third of the maximum or below bring the low-hit-point track; above it the stage track resumes where it was replaced
    [InlineData(false)]
    // a boss on the floor brings its track; once it is gone the stage track returns
    [InlineData(true)]
    public void At_turn_end_the_music_follows_the_hit_points_and_the_bosses(bool boss)
    {
        using var tracks = new SilentTracks();
        using var run = new StageRun(1, 3).ToFirstChoice();
        var dm = run.Dungeon;
        var player = run.Player!;
        foreach (var m in dm.EnemyClassList.ToList()) dm.RemoveEnemy(m);
        var sound = SoundManager.Instance!;
        var stage = run.Play.StageInfo!.BgmID;
        Assert.True(run.StepUntil(() => sound.IsPlayBGM(stage), 300));
        sound.m_bgmSource!.Time = 12.5;
        player.Params.HPMax = player.Params.HP = 30;

        ProbeMonster? theBoss = null;
        if (boss) theBoss = ProbeMonster.Place(dm, player, 3f, ProbeMonster.EPlan.Idle, new List<string>(), EMonster.MO_035_MGT_001);
        else player.Params.HP = 10;
        TakeTurn(run);
        var trouble = boss ? ESound.BGM_MonsterHouse : ESound.BGM_LateLove;
        // the track is loaded, then changed to, within a few frames of the turn end
        Assert.True(run.StepUntil(() => sound.IsPlayBGM(trouble), 60), $"{sound.PlayingBgmID} playing");
        // only the low-hit-point track keeps the place of the track it replaced
        if (!boss) Assert.InRange(StopBgmTime, 12.5f, 17.5f);
        float resumeAt = StopBgmTime;

        if (boss) dm.RemoveEnemy(theBoss!);
        else player.Params.HP = 11;
        TakeTurn(run);
        Assert.True(run.StepUntil(() => sound.IsPlayBGM(stage), 60), $"{sound.PlayingBgmID} playing");
        // the change fades the old track out before the new one starts at its place
        run.StepUntil(() => false, 150);
        Assert.InRange(sound.GetPlayTimeBGM(), resumeAt - 0.01f, resumeAt + 5f);
    }
}
