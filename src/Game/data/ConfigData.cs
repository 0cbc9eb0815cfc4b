using Protocol;

namespace Game.Data;

/// <summary>Constants fixed in the build, and lookups over the server's tuning record.</summary>
public static class ConfigData
{
    public const int AgreementVer = 1;
    public const int UnlockBookStageID = 4;
    public const int UnlockShopStageID = 8;
    public static readonly int[] AppReviewStageIDs = { 29, 93, 157, 221 };
    public const int ImplimentsStageIDMax = SharedIds.StageIdMax;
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

    public static int GetContinueDiamond(int continueCount) => ConfigRules.ContinueDiamond(Configs, continueCount);

    public static int GetLibraryMonsterStarKillCounts(int star) => ConfigRules.MonsterKilledStar(Configs, star);

    public static int GetLibraryMonsterStarRewardDiamondNum(int star) => ConfigRules.MonsterRewardStarDiamond(Configs, star);

    public static int GetLibraryItemStarRegisteredCounts(int star) => ConfigRules.ItemRegisteredStar(Configs, star);

    public static int GetLibraryItemStarRewardDiamondNum(int star) => ConfigRules.ItemRewardStarDiamond(Configs, star);

    /// <summary>The stage gold rate of the user's furthest stage; 1 before the tuning arrived.</summary>
    public static float GetStageGoldRate() => GetStageGoldRate(ArriveStageIDSource());

    public static float GetStageGoldRate(int arriveStageID) => ConfigRules.StageGoldRate(ServerConfigs, arriveStageID);
}
