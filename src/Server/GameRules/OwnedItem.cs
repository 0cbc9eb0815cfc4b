namespace Server.GameRules;

/// <summary>One item in a player's box.</summary>
internal sealed record OwnedItem(int ItemId, int SerialNo, int Equip, int Endurance, int Crack, int Plus);
