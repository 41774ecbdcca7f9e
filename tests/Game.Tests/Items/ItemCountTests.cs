/*
 * Tests the item counts as plain stored numbers, without a puzzle scene. ItemManager's static
 * methods read and write one integer per item type in the host's preferences, under keys such as
 * item_bomb, so the tests look at both the method results and the raw keys. The second test opens
 * two hosts in turn on one data folder to imitate a restart.
 */
using Anvil;

public sealed class ItemCountTests
{
    [Fact]
    public void Counts_are_read_added_and_spent_in_the_preference_store_and_never_go_below_zero()
    {
        using var game = new GameTestHost();
        var prefs = game.Engine.Prefs;
        Assert.False(prefs.HasKey("item_bomb"));
        Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Bomb));

        ItemManager.AddItem(Item.ItemType.Bomb, 3);
        Assert.Equal(3, prefs.GetInt("item_bomb"));
        Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Screwdrivers));

        Assert.True(ItemManager.UseItem(Item.ItemType.Bomb));
        Assert.Equal(2, prefs.GetInt("item_bomb"));

        Assert.False(ItemManager.UseItem(Item.ItemType.Screwdrivers));
        Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
        // Taking five from a count of zero stores zero, not -5.
        ItemManager.AddItem(Item.ItemType.Screwdrivers, -5);
        Assert.Equal(0, prefs.GetInt("item_screwdrivers"));

        // A count written out of range by hand reads as none, and adding to a full count stays full.
        prefs.SetInt("item_screwdrivers", -4);
        Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
        // Two bombs are left here, and a plain int sum with int.MaxValue would wrap round to a
        // negative number; the count must stop at the maximum instead.
        ItemManager.AddItem(Item.ItemType.Bomb, int.MaxValue);
        Assert.Equal(int.MaxValue, ItemManager.ItemCount(Item.ItemType.Bomb));

        // A store that names its packs by key finds the type.
        Assert.True(ItemManager.TryTypeOfKey("item_screwdrivers", out var type));
        Assert.Equal(Item.ItemType.Screwdrivers, type);
        Assert.False(ItemManager.TryTypeOfKey("item_hint", out _));
    }

    [Fact]
    public void Counts_survive_a_restart_and_a_new_player_is_given_the_starter_units_once()
    {
        var data = Path.Combine(Path.GetTempPath(), "zarvek-items-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first host before the second opens the same folder, so the second
            // sees only what was saved.
            using (var game = new GameTestHost(dataFolder: data))
            {
                ItemManager.GiveStarterItems();
                Assert.Equal(ItemManager.StarterAmount, ItemManager.ItemCount(Item.ItemType.Bomb));
                Assert.Equal(ItemManager.StarterAmount, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
                ItemManager.UseItem(Item.ItemType.Bomb);
                ItemManager.UseItem(Item.ItemType.Bomb);
            }
            using (var game = new GameTestHost(dataFolder: data))
            {
                ItemManager.GiveStarterItems();
                // Zero is the telling value: a player who has spent everything must not be
                // mistaken for a new one and given the units again.
                Assert.Equal(0, ItemManager.ItemCount(Item.ItemType.Bomb));
                Assert.Equal(ItemManager.StarterAmount, ItemManager.ItemCount(Item.ItemType.Screwdrivers));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
