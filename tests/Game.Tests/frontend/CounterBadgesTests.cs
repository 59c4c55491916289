/*
 * Checks which shop cards carry a counter tag, and which battle the tag names, for a given set of
 * won levels. OpenShop writes the save records first, then loads a menu scene that holds a canvas
 * and the shop, built from the fixed counters and battles of Content. Tagged reads back the cards
 * whose tag is in view, in shop order, with their captions. A battle's record is saved under a
 * number one higher than the battle's own, so record "2" is battle 1.
 */
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Frontend;

/// <summary>The shop's tags on the kinds that beat what the enemy fields in the player's next battle: the first one not
/// yet won, or the last once all are.</summary>
public sealed class CounterBadgesTests : IDisposable
{
    private readonly GameTestKit kit = new();
    /// <summary>
    /// Filled in by the scene's builder, so it is null until OpenShop has loaded the scene.
    /// </summary>
    private GameObject screen = null!;
    public void Dispose() => kit.Dispose();

    /// <summary>The shipped shop and kinds, with counters and three battles of the test's own, so that tuning the
    /// shipped data moves nothing here.</summary>
    private static GameContent Content()
    {
        var c = GameTestKit.Content;
        // Each kind is listed with the kinds it beats: against a tank the grenadier and the
        // antiTank are tagged. A shipped kind missing here makes the lookup below throw, so a new
        // kind needs an entry.
        var counters = new Dictionary<string, string[]>
        {
            ["infantry"] = ["sniper"], ["machineGunner"] = ["infantry"], ["sniper"] = ["machineGunner"],
            ["grenadier"] = ["infantry", "tank"], ["antiTank"] = ["tank"], ["tank"] = [],
        };
        var units = c.Units with { Kinds = c.Units.Kinds.Select(k => k with { Counters = counters[k.Name] }).ToList() };
        // "with" makes a changed copy, so the content shared by the other tests keeps its own
        // enemy. The three battles differ from each other in their enemy units alone.
        LevelDef Battle(params string[] enemy) => c.Levels.Levels[0] with { Enemy = c.Levels.Levels[0].Enemy with { AvailableUnits = enemy } };
        var levels = c.Levels with { Levels = [Battle("infantry"), Battle("tank"), Battle("sniper", "machineGunner")] };
        return c with { Units = units, Levels = levels };
    }

    private void OpenShop(string won)
    {
        // An empty string gives no levels at all, because the empty entry is dropped instead of
        // becoming a record without a name.
        foreach (var level in won.Split(',', StringSplitOptions.RemoveEmptyEntries))
            kit.store.OpenWriter(level).Write("completed", true).Write("stars", 2).Commit();
        kit.world.Scenes.Register("MainMenu", w =>
        {
            var canvas = w.CreateObject("MenuCanvas");
            canvas.AddComponent<Canvas>();
            screen = ShopScreen.Build(w, canvas, Content()).screen;
        });
        kit.world.Scenes.LoadSceneNow(0);
        kit.Step();
    }

    /// <summary>
    /// ActiveInHierarchy leaves out tags whose card or screen is hidden. Entries without a tag
    /// object are passed over. Captions are reduced to the distinct ones, so an array of one means
    /// that all the tags agree.
    /// </summary>
    private string[] Tagged(out string[] captions)
    {
        var shown = GameTestKit.Content.Shop.Entries
            .Select(e => ScreenClicks.Find(screen, e.Name)!.Transform.Find("CounterBadge")?.GameObject)
            .Where(b => b is { ActiveInHierarchy: true }).Select(b => b!).ToList();
        captions = shown.Select(b => b.GetComponentInChildren<Text>()!.Content).Distinct().ToArray();
        return shown.Select(b => b.Transform.Parent!.GameObject.Name).ToArray();
    }

    [Theory]
    [InlineData("", 1, "machineGunner,grenadier")]
    [InlineData("2", 2, "grenadier,antiTank")]
    [InlineData("2,3", 3, "infantry,sniper")]
    [InlineData("2,3,4", 3, "infantry,sniper")] // all won: the last battle
    [InlineData("3", 1, "machineGunner,grenadier")] // a later win leaves the first still to win
    public void The_kinds_that_beat_the_next_battles_enemy_are_tagged_with_it(string won, int battle, string tagged)
    {
        OpenShop(won);
        Assert.Equal(tagged.Split(','), Tagged(out var captions));
        Assert.Equal(["GOOD FOR BATTLE " + battle], captions);
    }

    [Fact]
    public void A_record_that_cannot_be_read_counts_as_a_battle_not_won()
    {
        // The JSON breaks off after the colon, so the file exists but cannot be parsed. With
        // record 3 won, taking the broken one for a win would name battle 3 instead of battle 1.
        Directory.CreateDirectory(Path.GetDirectoryName(kit.store.PathOf("2"))!);
        File.WriteAllText(kit.store.PathOf("2"), "{\"completed\":");
        OpenShop("3");
        Assert.Equal(["machineGunner", "grenadier"], Tagged(out var captions));
        Assert.Equal(["GOOD FOR BATTLE 1"], captions);
    }

    [Fact]
    public void The_tags_follow_a_win_when_the_shop_is_shown_again()
    {
        OpenShop("");
        kit.store.OpenWriter("2").Write("completed", true).Write("stars", 3).Commit();
        Assert.Equal(["machineGunner", "grenadier"], Tagged(out _)); // nothing moves while it stays in view
        // The tags are worked out again when the shop comes back into view, so it is hidden for
        // one step and then shown.
        screen.SetActive(false);
        kit.Step();
        screen.SetActive(true);
        kit.Step();
        Assert.Equal(["grenadier", "antiTank"], Tagged(out var captions));
        Assert.Equal(["GOOD FOR BATTLE 2"], captions);
    }

    [Fact]
    public void A_tag_stands_clear_of_its_card_s_words_bars_and_button_and_of_the_other_cards()
    {
        OpenShop("2,3,4");
        // Every tag is switched on, whatever the records say, because the layout has to hold for
        // any mix of tags. Entries that are not unit kinds have none, which is why the count below
        // is that of the kinds.
        foreach (var b in GameTestKit.Content.Shop.Entries)
            if (ScreenClicks.Find(screen, b.Name)!.Transform.Find("CounterBadge") is { } badge) badge.GameObject.SetActive(true);
        // The rectangles must be worked out after the tags are switched on, or those just shown
        // would not be measured.
        kit.world.Ui.Layout();
        var elements = kit.world.Ui.Elements;
        // Edges that only touch do not overlap: with spans 0 to 10 and 10 to 20, the test 10 < 10
        // fails.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

        var tags = elements.Where(e => e.GameObject.Name == "CounterBadge").ToList();
        Assert.Equal(GameTestKit.Content.Units.Kinds.Count, tags.Count);
        foreach (var tag in tags)
        {
            var card = tag.GameObject.Transform.Parent!.GameObject.Name;
            foreach (var e in elements)
            {
                // The tag's own parts, and what it lies on: its card, the grid, the screen.
                if (IsUnder(e.GameObject, tag.GameObject) || IsUnder(tag.GameObject, e.GameObject)) continue;
                Assert.False(Overlap(tag.Rect, e.Rect), $"{card}'s tag {tag.Rect} overlaps {UiSystem.PathOf(e.GameObject)} {e.Rect}");
            }
        }
    }

    /// <summary>
    /// Walks up the parents and counts the root as under itself, so a tag is not compared with
    /// itself.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent) if (t.GameObject == root) return true;
        return false;
    }
}
