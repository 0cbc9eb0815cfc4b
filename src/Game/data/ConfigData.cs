using Protocol;

namespace Game.Data;

/// <summary>Constants fixed in the build, and lookups over the server's tuning record.</summary>
public static class ConfigData
{
    public const int AgreementVer = 1;
    public const int UnlockBookStageID = 4;
    public const int UnlockShopStageID = 8;
    public static readonly int[] AppReviewStageIDs = { 29, 93, 157, 221 };
    public const int ImplimentsStageIDMax = 262;
    public const int ImplimentsMonsterIDMax = 57;
    public const int StageClearMonsterKillMax = 30;
    public const float GameOverGoldRate = 0.5f;
    public const int IngameDecreaseHPWithTurn = 10;
    public const int GameOverCountdownSec = 5;
    public const int GameOverVideoAdsButtonRandomRate = 3000;
    public const int UserStatusDiamondMax = 99999999;
    public const int UserStatusGoldMax = 99999999;

    /// <summary>
    /// The tuning record of the last configs reply; null before the title flow fetched it. The
    /// configs reply handler sets it (the record the server client keeps).
    /// </summary>
    public static ResponseConfigsData? ServerConfigs { get; set; }

    /// <summary>The user's furthest reached stage; the user state sets the source.</summary>
    public static Func<int> ArriveStageIDSource { get; set; } = () => 0;

    private static ResponseConfigsData Configs =>
        ServerConfigs ?? throw new InvalidOperationException("the server configuration has not arrived yet");

    public static int GetContinueDiamond(int continueCount) =>
        ItemRules.ContinueDiamond(Configs.DIAMOND_NEED_CONTINUE_LIST, continueCount);

    public static int GetLibraryMonsterStarKillCounts(int star) => Star(star,
        Configs.LIBRARY_MONSTER_KILLED_STAR_1, Configs.LIBRARY_MONSTER_KILLED_STAR_2, Configs.LIBRARY_MONSTER_KILLED_STAR_3);

    public static int GetLibraryMonsterStarRewardDiamondNum(int star) => Star(star,
        Configs.LIBRARY_MONSTER_REWARD_STAR_1_DIAMOND, Configs.LIBRARY_MONSTER_REWARD_STAR_2_DIAMOND, Configs.LIBRARY_MONSTER_REWARD_STAR_3_DIAMOND);

    public static int GetLibraryItemStarRegisteredCounts(int star) => Star(star,
        Configs.LIBRARY_ITEM_REGISTERED_STAR_1, Configs.LIBRARY_ITEM_REGISTERED_STAR_2, Configs.LIBRARY_ITEM_REGISTERED_STAR_3);

    public static int GetLibraryItemStarRewardDiamondNum(int star) => Star(star,
        Configs.LIBRARY_ITEM_REWARD_STAR_1_DIAMOND, Configs.LIBRARY_ITEM_REWARD_STAR_2_DIAMOND, Configs.LIBRARY_ITEM_REWARD_STAR_3_DIAMOND);

    // Outside 0..2 there is no star: nothing needed and nothing paid.
    private static int Star(int star, int first, int second, int third) => star switch
    {
        0 => first,
        1 => second,
        2 => third,
        _ => 0,
    };

    /// <summary>The stage gold rate of the user's furthest stage; 1 before the tuning arrived.</summary>
    public static float GetStageGoldRate() => GetStageGoldRate(ArriveStageIDSource());

    public static float GetStageGoldRate(int arriveStageID) =>
        ItemRules.GetStageGoldRate(StageGoldRates(ServerConfigs), arriveStageID);

    internal static IReadOnlyList<StageGoldRate>? StageGoldRates(ResponseConfigsData? configs) =>
        configs?.STAGE_GOLD_RATE.Select(r => new StageGoldRate(r.stage_id, r.rate)).ToArray();

    internal static IReadOnlyList<EnduranceRate>? EnduranceRates(ResponseConfigsData? configs) =>
        configs?.ENDURANCE_RECOVERY_RATE.Select(r => new EnduranceRate(r.correction, r.rate)).ToArray();
}
