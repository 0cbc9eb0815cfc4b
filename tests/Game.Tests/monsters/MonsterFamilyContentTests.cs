/*
 * Compares the shipped monster table and the shared monster clips with the timing constants of the
 * species classes, so that a hit never falls after the end of its animation. Clip lengths come
 * from CharaClipData and rows from MonsterData.Init; no monster is spawned and the rows are only
 * read. A last test ties the move pattern column to the species that a row reports itself as.
 */
using Game.Battle;
using Game.Data;
using Game.Monsters;

namespace Game.Tests.Monsters;

/// <summary>The shipped rows and clips the species rely on.</summary>
public sealed class MonsterFamilyContentTests
{
    /// <summary>
    /// Each time is paired with its species name, so a failing case says whose clip is too short.
    /// Monster044WGK strikes several times and enters with the last element of its array.
    /// </summary>
    public static IEnumerable<object[]> HitTimes() => new[]
    {
        new object[] { nameof(Monster042KMT), Monster042KMT.SkillHitTime },
        new object[] { nameof(Monster041GYA), Monster041GYA.SkillHitTime },
        new object[] { nameof(Monster045TNY), Monster045TNY.SkillHitTime },
        new object[] { nameof(Monster044WGK), Monster044WGK.SkillHitTimes[^1] },
        new object[] { nameof(MonsterTimedStrikeFamily), MonsterTimedStrikeFamily.SkillHitTime },
        new object[] { nameof(Monster003ONK), Monster003ONK.SkillAttackHitFrame },
        new object[] { nameof(Monster007RKS), Monster007RKS.SkillHitTime },
        new object[] { nameof(Monster005SIK), Monster005SIK.SkillBulletShotTime },
        new object[] { nameof(Monster014OKM), Monster014OKM.SkillBulletShotTime },
        new object[] { nameof(Monster048KNK), Monster048KNK.SkillBulletShotTime },
        new object[] { nameof(Monster049OHK), Monster049OHK.SkillBulletShotTime },
    };

    [Theory]
    [MemberData(nameof(HitTimes))]
    public void The_skill_clip_outlasts_the_species_hit_times(string species, float hitTime)
    {
        var clip = CharaClipData.Get(CharaClipData.MonsterKind).Get(nameof(CharaAnimation.EAnimation.SKILL_001));
        Assert.NotNull(clip);
        Assert.True(clip!.Length > hitTime, $"{species}: the clip of {clip.Length} s ends before its hit at {hitTime} s");
    }

    private static float ClipLength(CharaAnimation.EAnimation id)
    {
        var clip = CharaClipData.Get(CharaClipData.MonsterKind).Get(id.ToString());
        Assert.NotNull(clip);
        return clip!.Length;
    }

    [Fact]
    public void Every_rows_attack_clip_outlasts_its_hit_frame()
    {
        MonsterData.Init();
        float attack = ClipLength(CharaAnimation.EAnimation.ATTACK_001);
        foreach (var row in MonsterData.s_monsterDataList)
        {
            // The row stores a frame count at 30 frames per second, and the factor turns it into
            // seconds: frame 15 gives about 0.5 s.
            float hit = row.m_attackHitFrame * 0.033333335f;
            Assert.True(attack > hit, $"{row.m_id}: the attack clip of {attack} s ends before its hit at {hit} s");
        }
    }

    [Theory]
    [InlineData(CharaAnimation.EAnimation.ATTACK_001)]
    [InlineData(CharaAnimation.EAnimation.BOW_001)]
    public void A_burst_blow_played_at_double_speed_outlasts_the_gap_to_the_next(CharaAnimation.EAnimation clip)
    {
        // Dividing by the playing speed gives the time on screen, so a 1 s clip at speed 2 lasts
        // 0.5 s. A clip exactly as long as the interval still passes.
        float played = ClipLength(clip) / MonsterBurstFamily.BurstAnimationSpeed;
        Assert.True(played >= MonsterBurstFamily.BurstInterval, $"{clip} at double speed lasts {played} s, less than the {MonsterBurstFamily.BurstInterval} s between blows");
    }

    [Fact]
    public void The_confusing_species_rows_keep_the_players_view_and_no_other_row_does()
    {
        MonsterData.Init();
        foreach (var row in MonsterData.s_monsterDataList)
        {
            // The reported id is compared, not the row's own, so a row whose own id differs but
            // which reports as MO_031_DRM_001 must carry "D" too.
            bool isConfuser = MonsterRegistry.GetReportedID(row.m_id) == EMonster.MO_031_DRM_001;
            Assert.Equal(isConfuser ? "D" : "N", row.MonsterMovePattern);
        }
        // The loop alone would also pass on a table with no such species and no "D" at all; the
        // exact count rules that out.
        Assert.Equal(3, MonsterData.s_monsterDataList.Count(r => r.MonsterMovePattern == "D"));
    }
}
