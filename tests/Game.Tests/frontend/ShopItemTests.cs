/*
 * Checks one shop entry from its first record to its top level: what it stores, what its button
 * and images show, and what a press does to the money. The tests prepare records, build the card
 * through ShopBench.Entry, set SaveManager.savedMoney and step the kit so that the button follows
 * the money before they press. Results are read twice, from the live card and from the files in
 * the kit's store. savedMoney is static, so it is set after the bench exists and not carried
 * between cases by intent.
 */
using System.Text.Json;
using Trenchfire.Frontend;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Frontend;

public sealed class ShopItemTests : IDisposable
{
    private readonly ShopBench s = new();
    public void Dispose() => s.Dispose();

    /// <summary>
    /// Reads the money from the stored profile rather than from SaveManager, so it proves that a
    /// purchase reached the file and not just memory.
    /// </summary>
    private static int StoredMoney(ShopBench s)
    {
        using var doc = JsonDocument.Parse(s.Record(SaveManager.StatsRoot));
        return doc.RootElement.GetProperty("money").GetInt32();
    }

    private static (bool buy, bool upgrade, bool maxImage, bool maxText) Images(shopItem e) =>
        (e.buyImage.ActiveSelf, e.upgradeImage.ActiveSelf, e.maxLevelImage.ActiveSelf, e.maxLevelText.ActiveSelf);

    [Theory]
    // owned, money over the price → the press goes through
    [InlineData(false, 0, true)]
    [InlineData(false, -1, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, -1, false)]
    public void Exactly_the_price_buys_or_upgrades_and_one_less_shows_the_price_but_takes_no_press(bool owned, int over, bool goesThrough)
    {
        // An owned entry starts at level 1, so its next price is upgradePrice[1], 200; one not
        // owned asks the full 250.
        if (owned) s.kit.ShopRecord("sniper", true, 1);
        var e = s.Entry(price: 250, upgradePrice: [100, 200, 400]);
        var price = owned ? 200 : 250;
        SaveManager.savedMoney = price + over;
        s.kit.Step();
        Assert.Equal(price.ToString(), e.buttonText.Content);
        Assert.Equal(goesThrough, e.button.Interactable);

        // The click is made in the refused case too: a button that is not interactable must leave
        // the money and the record alone, yet still bring up the toast.
        s.Press(e);
        if (goesThrough)
        {
            Assert.Equal(0, SaveManager.savedMoney);
            Assert.Equal(0, StoredMoney(s));
            Assert.Equal(ShopBench.Json(true, owned ? 2 : 0), s.Record("sniper"));
            Assert.Contains(s.kit.Lines(), l => l == "Persistent data folder: " + s.world.App.PersistentDataPath);
        }
        else
        {
            Assert.Equal(price - 1, SaveManager.savedMoney);
            Assert.Equal(ShopBench.Json(owned, owned ? 1 : 0), s.Record("sniper"));
            Assert.True(s.toast.Showing);
            Assert.Equal("Not enough money: 1 more needed", s.toast.text.Content);
        }
    }

    [Fact]
    public void Upgrades_walk_their_prices_to_the_top_level_which_shows_the_badge_and_an_empty_disabled_button()
    {
        s.kit.ShopRecord("sniper", true, 0);
        var e = s.Entry(upgradePrice: [100, 200, 400]);
        // 700 is exactly 100 + 200 + 400, so a wrong price at one of the steps would leave money
        // over or block a later press.
        SaveManager.savedMoney = 700;
        foreach (var (price, level) in new[] { (100, 0), (200, 1), (400, 2) })
        {
            // The button takes its price and state on a tick, so it needs this step after the
            // money or the level has changed.
            s.kit.Step();
            Assert.Equal((price.ToString(), true, level), (e.buttonText.Content, e.button.Interactable, e.level));
            Assert.Equal((false, true, false, false), Images(e));
            s.Press(e);
        }
        // The last step, from level 2 with 400: nothing left, level 3, the top.
        Assert.Equal((0, 3), (SaveManager.savedMoney, e.level));
        Assert.Equal(ShopBench.Json(true, 3), s.Record("sniper"));
        s.kit.Step();
        Assert.Equal(("", false), (e.buttonText.Content, e.button.Interactable));
        Assert.Equal((false, false, true, true), Images(e));

        // With money in plenty only the top level can refuse. upgrade() is called directly as
        // well, since the disabled button would otherwise hide a missing check in the method.
        SaveManager.savedMoney = 10_000;
        s.Press(e);
        e.upgrade();
        Assert.Equal((10_000, 3), (SaveManager.savedMoney, e.level));
        Assert.False(s.toast.Showing);
    }

    /// <summary>
    /// The tenths are summed before the cut. Health 125 at level 3 gives 125 + 37.5 = 162.5, shown
    /// as 162; cutting at each level would give 125 + 3 × 12 = 161. Fire rate 45 gives 58.5, so 58,
    /// and not 45 + 3 × 4 = 57.
    /// </summary>
    [Theory]
    // base health, base fire rate, level → health, fire rate the entry and its bars show
    [InlineData(125, 45, 0, 125, 45)]
    [InlineData(125, 45, 1, 137, 49)]   // 137.5 and 49.5, cut
    [InlineData(125, 45, 3, 162, 58)]
    public void Each_level_adds_a_tenth_of_the_base_rounded_down_once(int health, int fireRate, int level, int shownHealth, int shownFireRate)
    {
        s.kit.ShopRecord("sniper", true, level);
        // Five prices put the top level at 5, so level 3 is still an ordinary one.
        var e = s.Entry(def: ShopBench.Def(health: health, fireRate: fireRate), upgradePrice: [1, 1, 1, 1, 1]);
        Assert.Equal((shownHealth, shownFireRate), (e.health, e.fireRate));
        Assert.Equal((shownHealth, shownFireRate), (e.healthSlider.Value, e.fireRateSlider.Value));
        // The card's texts follow the order of the bench's sliders: index 0 is health and index 2
        // the fire rate.
        var values = s.canvas.GetComponentInChildren<ShopCardView>()!.values;
        Assert.Equal((shownHealth + " HP", shownFireRate + " per minute"), (values[0].Content, values[2].Content));
    }

    /// <summary>
    /// The button text follows from the state stored: an entry not owned shows 250 whatever its
    /// level, an owned one shows upgradePrice[level], 100 at level 0 and 200 at level 1.
    /// </summary>
    [Theory]
    // entry, scene level, scene owned, record before → record after, button text
    [InlineData("infantry", -1, false, null, true, 0, "100")]
    [InlineData("mine", -1, false, null, true, 0, "100")]
    [InlineData("sniper", -1, false, null, false, 0, "250")]
    [InlineData("sniper", -1, true, null, true, 0, "100")]
    [InlineData("infantry", 2, false, null, false, 2, "250")]   // set in the scene: kept, first-owned names too
    [InlineData("mine", 1, true, null, true, 1, "200")]
    [InlineData("infantry", -1, false, "{\"purchased\":false,\"level\":1}", false, 1, "250")]   // a record is never overwritten
    public void A_first_start_stores_infantry_and_the_mine_as_owned_and_the_rest_as_the_scene_has_them(
        string name, int sceneLevel, bool sceneOwned, string? before, bool owned, int level, string shown)
    {
        // The record has to be on disk before Entry runs the first frame, and its folder may not
        // exist yet.
        if (before is not null)
        {
            Directory.CreateDirectory(s.kit.store.Folder);
            File.WriteAllText(s.kit.store.PathOf(name), before);
        }
        var e = s.Entry(name, price: 250, upgradePrice: [100, 200, 400], sceneLevel: sceneLevel, scenePurchased: sceneOwned);
        Assert.Equal(ShopBench.Json(owned, level), s.Record(name));
        Assert.Equal((owned, level, true), (e.purchased, e.level, e.loaded));
        Assert.Equal(shown, e.buttonText.Content);
    }

    [Fact]
    public void An_entry_still_unset_at_its_frame_stores_level_0_and_says_so()
    {
        var e = s.Entry("grenadier");
        // Entry's own step has already stored a record. Deleting it and putting the card back to
        // level -1 and not loaded makes the next step meet an unset entry again.
        File.Delete(s.kit.store.PathOf("grenadier"));
        (e.level, e.loaded) = (-1, false);
        s.kit.Step();
        Assert.Contains("Creating save for grenadier", s.kit.Lines());
        Assert.Equal(ShopBench.Json(false, 0), s.Record("grenadier"));
        Assert.True(e.loaded);
    }

    [Fact]
    public void A_purchase_the_disk_refuses_goes_on_for_the_run_and_leaves_the_file_as_it_was()
    {
        var e = s.Entry(price: 250);
        SaveManager.savedMoney = 300;
        // A folder where the record belongs: the commit cannot replace it.
        var path = s.kit.store.PathOf("sniper");
        // The card wrote its record at its first frame, and a folder cannot be created where a
        // file of that name still lies.
        File.Delete(path);
        Directory.CreateDirectory(path);
        s.kit.Step();
        s.Press(e);
        // The purchase counts in memory: 300 - 250 leaves 50, and the entry is owned at level 0
        // although nothing could be written.
        Assert.Equal((50, true, 0), (SaveManager.savedMoney, e.purchased, e.level));
        Assert.NotNull(s.kit.store.CannotSaveReason);
        Assert.Single(s.kit.Lines(), l => l.Contains("Progress cannot be saved"));
        Assert.True(Directory.Exists(path));
        // Another frame must not fall back to the unsold state, in which the button would ask 250
        // again.
        s.kit.Step();
        Assert.NotEqual("250", e.buttonText.Content);
    }
}
