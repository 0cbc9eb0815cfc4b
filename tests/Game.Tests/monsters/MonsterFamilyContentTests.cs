using Game.Battle;
using Game.Data;
using Game.Monsters;

namespace Game.Tests.Monsters;

/// <summary>The shipped rows and clips the species rely on.</summary>
public sealed class MonsterFamilyContentTests
{
    public static IEnumerable<object[]> HitTimes() => new[]
    {
        new object[] { nameof(Monster042KMT), Monster042KMT.SkillHitTime },
        new object[] { nameof(Monster041GYA), Monster041GYA.SkillHitTime },
        new object[] { nameof(Monster045TNY), Monster045TNY.SkillHitTime },
        new object[] { nameof(Monster044WGK), Monster044WGK.SkillHitTimes[^1] },
    };

    [Theory]
    [MemberData(nameof(HitTimes))]
    public void The_skill_clip_outlasts_the_species_hit_times(string species, float hitTime)
    {
        var clip = CharaClipData.Get(CharaClipData.MonsterKind).Get(nameof(CharaAnimation.EAnimation.SKILL_001));
        Assert.NotNull(clip);
        Assert.True(clip!.Length > hitTime, $"{species}: the clip of {clip.Length} s ends before its hit at {hitTime} s");
    }

    [Fact]
    public void The_confusing_species_rows_keep_the_players_view_and_no_other_row_does()
    {
        MonsterData.Init();
        foreach (var row in MonsterData.s_monsterDataList)
        {
            bool isConfuser = MonsterRegistry.GetReportedID(row.m_id) == EMonster.MO_031_DRM_001;
            Assert.Equal(isConfuser ? "D" : "N", row.MonsterMovePattern);
        }
        Assert.Equal(3, MonsterData.s_monsterDataList.Count(r => r.MonsterMovePattern == "D"));
    }
}
