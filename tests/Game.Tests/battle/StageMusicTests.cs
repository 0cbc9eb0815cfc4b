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
}
