/*
 * Loads the master tables from the game's own asset folder through the server's loader, then
 * checks the stage count and that three items looked up by id exist.
 */
using Server.GameRules;

namespace Server.Tests.GameRules;

/// <summary>The server can serve the very tables the game ships.</summary>
public class ShippedMasterDataTests
{
    private static string ShippedFolder()
    {
        // The test runs in the build output, so it climbs folder by folder to the one holding
        // Zor.slnx.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Zor.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        return Path.Combine(dir, "src", "Game", "Assets", "MasterData");
    }

    [Fact]
    public void ShippedTablesLoad()
    {
        var data = GameData.Load(ShippedFolder());
        Assert.Equal(284, data.Stages.Count);
        Assert.NotNull(data.Item(Protocol.SharedIds.UmbrellaItemId));
        Assert.NotNull(data.Item(Protocol.SharedIds.BagItemId));
        Assert.NotNull(data.Item(data.Tuning.SHOP_RANDOM_CARD_ITEM_ID));
    }
}
