namespace Protocol.Rules;

/// <summary>Item categories; client and server read the same names from the item master.</summary>
public enum EItemCategory
{
    INVALID = -1,
    SWORD = 0,
    SHIELD = 1,
    CLOTH = 2,
    ARROW = 3,
    FOOD = 4,
    MONEY = 5,
    CARD = 6,
    SHOP_ITEM = 7,
    MISSION_ITEM = 8,
    MAX = 9,
}
