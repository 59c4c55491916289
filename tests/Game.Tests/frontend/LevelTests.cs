/*
 * Checks the level select against the save records: what each button reads or creates, when it is
 * locked, how many stars it shows and what a press does. The ten levels have build indexes 2 to
 * 11, and each record is named by that number. A level is locked unless the record one below its
 * own says "completed", so record 1 exists just for the first level, which is open regardless.
 * Most tests store their records before opening the menu, because the buttons read them as it
 * opens.
 */
using Trenchfire.Battle;
using Trenchfire.Frontend;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Frontend;

/// <summary>The level select's buttons: records read or created, locks, stars, and a press that starts the level.</summary>
public sealed class LevelTests : IDisposable
{
    private readonly MenuKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Single throws if no button, or more than one, carries the build index.
    /// </summary>
    private Level LevelAt(int buildIndex) => kit.Levels().Single(l => l.levelID == buildIndex);

    [Fact]
    public void With_no_save_files_only_the_first_level_is_open_and_every_record_is_created()
    {
        kit.Open();

        var levels = kit.Levels();
        Assert.Equal(Enumerable.Range(2, 10), levels.Select(l => l.levelID));
        foreach (var l in levels)
        {
            // Level 2 is open although the record before it says false: being first is what opens
            // it.
            Assert.Equal(l.levelID != 2, l.Lock.ActiveSelf);
            Assert.All(l.starsGO, s => Assert.False(s.ActiveSelf));
        }
        // The first level's button writes the record before it with "completed" alone.
        Assert.Equal("""{"completed":false}""", kit.game.SaveFile("1"));
        for (var n = 2; n <= 11; n++) Assert.Equal("""{"completed":false,"stars":0}""", kit.game.SaveFile(n.ToString()));
        Assert.DoesNotContain(kit.Lines(), l => l.Contains("Exception"));
    }

    [Theory]
    // The previous level's "completed" alone decides the lock, whatever the level's own record holds.
    [InlineData(true, null, false)]
    [InlineData(true, """{"completed":false,"stars":0}""", false)]
    [InlineData(false, """{"completed":true,"stars":3}""", true)]
    [InlineData(false, null, true)]
    public void A_level_opens_once_the_one_before_it_is_won(bool previousWon, string? own, bool locked)
    {
        kit.StoreLevel(4, previousWon, previousWon ? 1 : 0);
        // The row's JSON is searched, not stored as it stands: "true" anywhere sets completed and
        // a "3" anywhere gives three stars. New rows have to keep to that.
        if (own is not null) kit.store.OpenWriter("5").Write("completed", own.Contains("true")).Write("stars", own.Contains("3") ? 3 : 0).Commit();

        kit.Open();

        Assert.Equal(locked, LevelAt(5).Lock.ActiveSelf);
    }

    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    // A hand-edited record beyond three shows all three and nothing breaks.
    [InlineData(7, new[] { true, true, true })]
    public void The_stored_stars_show_as_many_star_images(int stars, bool[] shown)
    {
        kit.StoreLevel(3, true, stars);

        kit.Open();

        Assert.Equal(shown, LevelAt(3).starsGO.Select(s => s.ActiveSelf));
        Assert.DoesNotContain(kit.Lines(), l => l.Contains("Exception"));
    }

    [Fact]
    public void A_record_holding_completed_alone_gains_its_stars_when_its_own_button_reads_it()
    {
        // As the button after it leaves a missing record: "completed" alone.
        kit.store.OpenWriter("3").Write("completed", false).Commit();

        kit.Open();

        // The level's own button adds the missing stars as 0 and keeps "completed" as it was. That
        // is still false, so the level after it stays locked.
        Assert.Equal("""{"completed":false,"stars":0}""", kit.game.SaveFile("3"));
        Assert.True(LevelAt(4).Lock.ActiveSelf);
    }

    [Fact]
    public void Pressing_an_open_level_starts_it_in_story_mode()
    {
        // Without a stored profile the Continue button is shut, and the level select could not be
        // reached by clicks.
        kit.StoreProfile();
        kit.StoreLevel(2, true, 2);
        kit.Open();
        kit.Click("ContinueButton");
        kit.Settle();

        kit.Click("Level2"); // the second card: build index 3

        Assert.Equal((3, Library.gameType.story), (kit.world.Scenes.BuildIndex, SaveManager.gameType));
        // The build index alone shows which scene was loaded; the manager shows that the battle in
        // it was built.
        Assert.NotNull(kit.world.Objects.FindWithTag("manager"));
    }

    [Fact]
    public void A_locked_level_takes_no_press()
    {
        kit.StoreProfile();
        kit.Open();
        kit.Click("ContinueButton");
        kit.Settle();

        // The lock lies over the button and takes the press.
        kit.Click("Level4");
        // A step gives a scene load time to happen, had the press asked for one.
        kit.world.Step();

        Assert.Equal(0, kit.world.Scenes.BuildIndex);
    }

    [Theory]
    [InlineData(3, "Battles won: 3 of 10", false)]
    [InlineData(10, null, true)]
    public void The_footer_counts_the_won_battles_and_shows_the_campaign_complete(int won, string? counter, bool complete)
    {
        // Wins are stored from index 2 upwards: 3 wins are records 2, 3 and 4, and 10 wins reach
        // the last level, 11.
        for (var n = 2; n < 2 + won; n++) kit.StoreLevel(n, true, 3);

        kit.Open();

        // The menu opens on its front, with the level select still inactive, so the search has to
        // include inactive objects.
        var footer = kit.Screen("LevelSelect").GetComponentInChildren<CampaignProgress>(includeInactive: true)!;
        Assert.Equal(complete, footer.completeBanner.ActiveSelf);
        Assert.Equal(!complete, footer.counter.GameObject.ActiveSelf);
        if (counter is not null) Assert.Equal(counter, footer.counter.Content);
    }

    [Fact]
    public void Going_on_from_the_last_level_opens_the_level_select_with_the_campaign_complete()
    {
        for (var n = 2; n <= 11; n++) kit.StoreLevel(n, true, 3);
        SaveManager.Save(kit.store);
        kit.game.LoadGame(11);
        kit.world.Step();
        var manager = kit.world.Objects.FindWithTag("manager")!.GetComponent<Manager>()!;

        // Level 11 is the last, so there is no next scene to load and the way leads to the menu at
        // index 0.
        manager.nextLevel();
        kit.world.Step();
        kit.Settle();

        Assert.Equal(0, kit.world.Scenes.BuildIndex);
        var menu = kit.world.Objects.FindObjectOfType<MainMenu>()!;
        Assert.Same(ScreenClicks.Find(menu.GameObject, "LevelSelect"), menu.GetComponent<MenuScreens>()!.shown);
        Assert.False(ScreenClicks.Find(menu.GameObject, "Front")!.ActiveSelf);
        Assert.True(menu.GameObject.GetComponentInChildren<CampaignProgress>()!.completeBanner.ActiveSelf);
        // The request to open the level select is used up by this one visit, so a later return to
        // the menu starts at the front again.
        Assert.False(kit.world.Game().LevelSelectNext);
    }

    [Fact]
    public void Going_back_to_the_menu_from_a_battle_opens_its_front_screen()
    {
        SaveManager.Save(kit.store);
        kit.game.LoadGame(11);
        kit.world.Step();

        // This leaves the same last level as the test above, but by the way that does not ask for
        // the level select, so the front is shown.
        kit.world.Objects.FindWithTag("manager")!.GetComponent<Manager>()!.backToMenu();
        kit.world.Step();
        kit.Settle();

        var menu = kit.world.Objects.FindObjectOfType<MainMenu>()!;
        Assert.Same(ScreenClicks.Find(menu.GameObject, "Front"), menu.GetComponent<MenuScreens>()!.shown);
        Assert.False(ScreenClicks.Find(menu.GameObject, "LevelSelect")!.ActiveSelf);
    }
}
