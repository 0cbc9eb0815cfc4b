namespace Game.Battle;

/// <summary>The status kinds; a name's number is the kind's own and differs from the value from regeneration on.</summary>
public enum ECharacterStatus
{
    Invalid = 0,
    ST_001_Sleep = 1,
    ST_002_Poison = 2,
    ST_003_Confusion = 3,
    ST_004_Fast2 = 4,
    ST_005_Slow2 = 5,
    ST_006_AttackUp = 6,
    ST_007_AttackDown = 7,
    ST_008_DefenseUp = 8,
    ST_009_DefenseDown = 9,
    ST_010_Stone = 10,
    ST_011_Stealth = 11,
    ST_012_Counter = 12,
    ST_013_Stan = 13,
    ST_014_MultiAttack2 = 14,
    ST_016_Regene = 15,
    ST_017_CriticalUp = 16,
    ST_018_Dex100 = 17,
    ST_019_Missing = 18,
    ST_020_Invincible = 19,
    ST_021_Anger = 20,
    ST_022_Charm = 21,
    ST_023_WaterRegene = 22,
    ST_101_MonsterNap = 23,
    ST_102_MonsterSleep = 24,
    ST_103_MonsterStealth = 25,
    Max = 26,
}
