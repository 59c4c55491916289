/*
 * Plays the main menu through its buttons, Escape and the pointer, and checks the screens, the
 * saved profile and the log. The tests cover starting a new game, which wipes the old one; the
 * controls that stay shut until a game exists; the rewarded advert; and the slides between the
 * front and the other screens. Records are mostly stored before kit.Open, since the menu reads
 * them as it starts. After a click, Settle lets a slide finish, and kit.ads.Settle does the same
 * for the adverts. Each screen has its own BackButton, so clicks on it name the screen with
 * "under".
 */
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    private readonly MenuKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The difficulty is saved as its number, and 2 is General, the rank picked in the test that
    /// compares with this text.
    /// </summary>
    private const string NewProfile = """{"money":0,"gem":50,"saved":true,"difficulty":2}""";

    // ---- the new game ---------------------------------------------------------------------------------

    [Fact]
    public void A_new_game_after_a_long_one_starts_the_profile_and_every_level_again()
    {
        kit.StoreProfile(money: 5400, gems: 7);
        for (var n = 2; n <= 6; n++) kit.StoreLevel(n, true, 3);
        var menu = kit.Open();
        // Twelve scenes have the build indexes 0 to 11. The menu itself is 0, which leaves the
        // records 1 to 11 for the wipe checked below.
        Assert.Equal(12, kit.world.Scenes.SceneCount);

        kit.Click("NewGameButton");
        Assert.True(menu.newGameAsk.ActiveSelf);
        kit.Click("YesButton");
        Assert.True(menu.difficultyPanel.ActiveSelf);
        kit.Click("General");

        var deleted = kit.Lines().Where(l => l.StartsWith("Deleted Level ", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(1, 11).Select(n => "Deleted Level " + n), deleted);
        // Records are written afresh, not merely deleted. Record 1 gets its stars here too, unlike
        // when the first level's button creates it.
        for (var n = 1; n <= 11; n++) Assert.Equal("""{"completed":false,"stars":0}""", kit.game.SaveFile(n.ToString()));
        Assert.Equal(NewProfile, kit.game.SaveFile("stats"));
        // The profile in memory must match the file, as the running menu goes on with the values
        // in memory.
        Assert.Equal((0, 50, true, Library.difficulty.General),
            (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved, SaveManager.Difficulty));
        Assert.Contains("Gems: 50 Money: 0", kit.Lines());

        // The menu moves on to the level select, with every level but the first locked again and no stars.
        Assert.False(menu.newGameAsk.ActiveSelf || menu.difficultyPanel.ActiveSelf);
        Assert.Equal("play", menu.anim.CurrentState);
        // Continue opens at once, without the menu being loaded again.
        Assert.True(menu.continueGameButton.Interactable);
        kit.Settle();
        Assert.Same(kit.Screen("LevelSelect"), kit.screens.shown);
        foreach (var level in kit.Levels())
        {
            Assert.Equal(level.levelID != 2, level.Lock.ActiveSelf);
            Assert.All(level.starsGO, s => Assert.False(s.ActiveSelf));
        }
    }

    [Fact]
    public void A_new_game_forgets_the_best_matches_of_the_last_one()
    {
        kit.StoreProfile();
        // The same result is kept for three levels, and each is accepted because there is none
        // before it to beat.
        var best = new MatchRecord(true, 3, 95, 20, 2, 30, 3000, 800, 700, 0);
        foreach (var level in new[] { "2", "3", "10" }) Assert.True(best.KeepIfBest(kit.store, level, out _));
        const string damaged = """{"won":tr""";
        // JSON that stops in the middle of a value cannot be parsed, so this record can be neither
        // compared nor read.
        File.WriteAllText(kit.store.PathOf(MatchRecord.RootOf("4")), damaged);
        var menu = kit.Open();

        menu.askNewGameYes("Corporal");

        Assert.All(new[] { "2", "3", "4", "10" }, level => Assert.False(kit.store.Exists(MatchRecord.RootOf(level)), level));
        // The damaged one was the player's too: it goes aside, as every file we cannot read does.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(kit.game.dataDir, SaveStore.CorruptFolderName)));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Equal("""{"completed":false,"stars":0}""", kit.game.SaveFile("2"));
        // The next win is the level's first best again, so the report has nothing to compare it with.
        Assert.True(new MatchRecord(true, 1, 300, 40, 20, 10, 3000, 500, 600, 2).KeepIfBest(kit.store, "2", out var previous));
        // With the old best gone, a slower and weaker win is accepted as the first one and there
        // is no previous record to report.
        Assert.Null(previous);
    }

    [Fact]
    public void A_new_game_gives_away_the_first_two_shop_entries_and_resets_the_rest()
    {
        var menu = kit.Open();
        Assert.True(menu.shopItems.Length >= 2);
        // The entries begin as the opposite of what is expected: all are levelled up, the second
        // is not owned and the later ones are. Giving away, taking back and resetting therefore
        // each show up as a change.
        foreach (var item in menu.shopItems) { item.level = 3; item.purchased = true; }
        menu.shopItems[1].purchased = false;

        menu.askNewGameYes("Private");

        Assert.Equal(["infantry", "mine"], menu.shopItems.Take(2).Select(i => i.GameObject.Name));
        Assert.All(menu.shopItems, i => Assert.Equal(0, i.level));
        // The expected list is true for indexes 0 and 1 and false for the rest, however many
        // entries the shop has.
        Assert.Equal(menu.shopItems.Select((_, i) => i < 2), menu.shopItems.Select(i => i.purchased));
    }

    [Theory]
    [InlineData("Private", Library.difficulty.Private)]
    [InlineData("Corporal", Library.difficulty.Corporal)]
    [InlineData("General", Library.difficulty.General)]
    // Any other text, a difference of letter case included, keeps the menu's last choice.
    [InlineData("private", Library.difficulty.Corporal)]
    [InlineData("GENERAL", Library.difficulty.Corporal)]
    [InlineData(" General", Library.difficulty.Corporal)]
    [InlineData("", Library.difficulty.Corporal)]
    public void The_difficulty_is_named_exactly_or_kept(string text, Library.difficulty expected)
    {
        var menu = kit.Open();
        // Corporal differs from both other ranks, so reading "private" or "GENERAL" without regard
        // to case would show as a changed value.
        menu.Difficulty = Library.difficulty.Corporal;

        menu.askNewGameYes(text);

        Assert.Equal((expected, expected), (menu.Difficulty, SaveManager.Difficulty));
        // The three closing braces end the interpolated value and then write one literal brace, as
        // in "difficulty":1}. The brace pins the number down as the whole value.
        Assert.Contains($"\"difficulty\":{(int)expected}}}", kit.game.SaveFile("stats"));
    }

    [Theory]
    [InlineData("NoButton", false)]
    [InlineData("BackButton", true)]
    public void Saying_no_or_going_back_leaves_the_saved_game_as_it_was(string control, bool fromDifficulty)
    {
        kit.StoreProfile(money: 300);
        var menu = kit.Open();
        kit.Click("NewGameButton");
        // NoButton belongs to the first question. The BackButton row has to say yes first, because
        // the way back it tests is that of the difficulty choice.
        if (fromDifficulty) kit.Click("YesButton");

        kit.Click(control);

        Assert.False(menu.newGameAsk.ActiveSelf || menu.difficultyPanel.ActiveSelf);
        Assert.Contains("\"money\":300", kit.game.SaveFile("stats"));
        // The log shows that no level was wiped, even for a moment, which the unchanged money
        // alone would not tell.
        Assert.DoesNotContain(kit.Lines(), l => l.StartsWith("Deleted Level ", StringComparison.Ordinal));
    }

    // ---- continue and sandbox -------------------------------------------------------------------------

    [Fact]
    public void Continue_and_sandbox_stay_shut_until_a_game_is_started()
    {
        var menu = kit.Open();
        Assert.False(menu.continueGameButton.Interactable);
        Assert.False(menu.sandboxButton.Interactable);
        kit.Click("ContinueButton");
        kit.Click("SandboxButton");
        // No state in the animator means that no slide has ever begun, so the press on Continue
        // did nothing.
        Assert.Null(menu.anim.CurrentState);
        Assert.Equal(0, kit.world.Scenes.BuildIndex);

        menu.askNewGameYes("Corporal");
        kit.Settle();
        // The new game moved on to the level select, and the sandbox button is on the front, so
        // the test has to go back first.
        kit.Click("BackButton", under: "LevelSelect");
        kit.Settle();
        Assert.True(menu.continueGameButton.Interactable);
        Assert.True(menu.sandboxButton.Interactable);

        kit.Click("SandboxButton");
        Assert.Equal(("Sandbox", Library.gameType.sandbox), (kit.world.Scenes.Name, SaveManager.gameType));
    }

    [Fact]
    public void A_stored_game_opens_continue_which_slides_to_the_level_select()
    {
        kit.StoreProfile();
        var menu = kit.Open();
        Assert.True(menu.continueGameButton.Interactable && menu.sandboxButton.Interactable);

        kit.Click("ContinueButton");
        kit.Settle();

        Assert.Same(kit.Screen("LevelSelect"), kit.screens.shown);
        Assert.False(kit.Screen("Front").ActiveSelf);
    }

    // ---- the rewarded advert --------------------------------------------------------------------------

    [Theory]
    // A claimed reward with money stored adds to it.
    [InlineData(250, 7, """{"money":350,"gem":7,"saved":true,"difficulty":0}""")]
    // Straight after a new game the coins go into its empty purse.
    [InlineData(0, 50, """{"money":100,"gem":50,"saved":true,"difficulty":0}""")]
    public void A_watched_advert_pays_the_claimed_reward(int money, int gems, string expected)
    {
        kit.StoreProfile(money: money, gems: gems);
        var menu = kit.Open();
        // The advert has to be loaded before its button opens, so the adverts are settled before
        // the check.
        kit.ads.Settle();
        Assert.True(menu.rewardedAdButton.Interactable, "a rewarded advert should be ready");

        kit.Click("RewardedAdButton");
        // Watching for 6 earns the reward, while the 1 used for the advert closed early does not.
        // The reward is 100 coins, so 250 becomes 350, and the gems are left alone.
        kit.ads.WatchAndClose(6f);
        Assert.True(menu.rewardedAdPanel.ActiveSelf);
        kit.Click("ClaimButton");

        Assert.Equal(expected, kit.game.SaveFile("stats"));
        Assert.False(menu.rewardedAdPanel.ActiveSelf);
        kit.world.Step();
        Assert.True(menu.continueGameButton.Interactable && menu.sandboxButton.Interactable);
    }

    /// <summary>Before any game a reward would only be wiped by the new game's empty purse: the offer waits for a game.</summary>
    [Fact]
    public void Before_any_game_the_advert_offer_is_shut_says_why_and_opens_with_the_new_game()
    {
        var menu = kit.Open();
        kit.ads.Settle();
        Assert.False(menu.rewardedAdButton.Interactable);
        Assert.Equal(MainMenu.AdvertNoGameHint, menu.rewardedAdHint!.Content);

        kit.Click("RewardedAdButton");
        kit.ads.Settle();
        // The press must not have opened an advert, and the missing stats file shows that no
        // profile was created for a reward.
        Assert.Null(kit.ads.network.AdvertCard);
        Assert.False(File.Exists(kit.store.PathOf("stats")));
        Assert.Equal(MainMenu.AdvertNoGameText, Toast().text.Content);

        menu.askNewGameYes("Private");
        kit.Settle();
        // The advert button is on the front screen, while a new game ends on the level select.
        kit.Click("BackButton", under: "LevelSelect");
        kit.Settle();
        Assert.True(menu.rewardedAdButton.Interactable);
        Assert.Equal(MainMenu.AdvertHint, menu.rewardedAdHint.Content);
    }

    private Trenchfire.Ui.Toast Toast() => ScreenClicks.Find(kit.canvas, "MenuToast")!.GetComponent<Trenchfire.Ui.Toast>()!;

    /// <summary>
    /// Each row gives the control, whether a profile is stored, whether the network has adverts to
    /// give, and the reason expected. The last row has a game but no advert, so the same button
    /// gives another reason than in the row before it.
    /// </summary>
    public static TheoryData<string, bool, bool, string> ShutControls => new()
    {
        { "ContinueButton", false, true, MainMenu.NoGameText },
        { "SandboxButton", false, true, MainMenu.SandboxShutText },
        { "RewardedAdButton", false, true, MainMenu.AdvertNoGameText },
        { "RewardedAdButton", true, false, MainMenu.AdvertNotReadyText },
    };

    [Theory, MemberData(nameof(ShutControls))]
    public void A_shut_control_says_why_under_the_pointer_and_when_pressed(string control, bool stored, bool fill, string why)
    {
        // The services are bound before the menu opens, so the menu never meets a network that has
        // an advert. A fill rate of 0 means that none is ever ready, and without the consent
        // question nothing else stands in the way.
        if (!fill) kit.ads.game.BindServices(Trenchfire.Platform.LocalAdNetworkSettings.Instant with { ConsentRequired = false, FillRate = 0 });
        if (stored) kit.StoreProfile();
        var menu = kit.Open();
        kit.ads.Settle();
        var tip = ScreenClicks.Find(kit.canvas, control + "Why")!;
        Assert.False(tip.ActiveSelf);

        Hover(control);
        Assert.True(tip.ActiveInHierarchy);
        Assert.Equal(why, tip.GetComponentInChildren<Engine.Ui.Text>()!.Content);
        // Pointing at the control shows the tip alone. The toast must wait for the press, or the
        // check after the click would prove nothing.
        Assert.False(Toast().Showing);

        kit.Click(control);
        Assert.True(Toast().Showing);
        Assert.Equal(why, Toast().text.Content);
        // Saying why must be the press's only effect: no scene is loaded and no slide begins.
        Assert.Equal(0, kit.world.Scenes.BuildIndex);
        Assert.Null(menu.anim.CurrentState);

        // Moving the pointer to another control has to take the tip away again.
        Hover("NewGameButton");
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void An_open_control_shows_no_reason()
    {
        kit.StoreProfile();
        var menu = kit.Open();
        kit.ads.Settle();
        foreach (var control in new[] { "ContinueButton", "SandboxButton", "RewardedAdButton" })
        {
            Hover(control);
            Assert.False(ScreenClicks.Find(kit.canvas, control + "Why")!.ActiveSelf, control);
        }
        Assert.Equal(MainMenu.AdvertHint, menu.rewardedAdHint!.Content);
    }

    /// <summary>
    /// The layout is run first, because the pointer is put at the centre of the rectangle it works
    /// out. The steps then let the interface notice the new position before a test looks.
    /// </summary>
    private void Hover(string control)
    {
        kit.world.Ui.Layout();
        var go = ScreenClicks.Find(kit.canvas, control)!;
        kit.world.Input.MousePosition = kit.world.Ui.Elements.Find(e => e.GameObject == go).Rect.Center;
        kit.world.Step();
        kit.world.Step();
    }

    [Fact]
    public void An_advert_closed_early_pays_nothing_and_shows_no_reward()
    {
        kit.StoreProfile(money: 250);
        var menu = kit.Open();
        kit.ads.Settle();

        kit.Click("RewardedAdButton");
        // This is too short a watch to earn the reward, so the panel with the Claim button must
        // not appear and the stored 250 stays.
        kit.ads.WatchAndClose(1f);

        Assert.False(menu.rewardedAdPanel.ActiveSelf);
        Assert.Contains("\"money\":250", kit.game.SaveFile("stats"));
    }

    [Fact]
    public void The_advert_button_is_shut_while_no_advert_is_ready()
    {
        kit.ads.game.BindServices(Trenchfire.Platform.LocalAdNetworkSettings.Instant with { ConsentRequired = false, FillRate = 0 });
        var menu = kit.Open();
        kit.ads.Settle();
        Assert.False(menu.rewardedAdButton.Interactable);
    }

    [Fact]
    public void On_a_data_folder_that_takes_no_writes_the_reward_and_a_new_game_go_on_in_memory_said_once()
    {
        kit.StoreProfile(money: 250);
        var menu = kit.Open();
        // A folder where the profile's file should be: every write of it fails.
        File.Delete(kit.store.PathOf("stats"));
        // A folder with the file's own name makes writes fail without touching access rights.
        Directory.CreateDirectory(kit.store.PathOf("stats"));
        SaveManager.saved = true;

        // The reward is given directly, without an advert, since this test is about saving it.
        menu.giveReward();
        kit.Click("ClaimButton");
        Assert.False(menu.rewardedAdPanel.ActiveSelf);
        // The claim adds 100 to 250 in memory although the write failed, so the player keeps the
        // coins for as long as the game runs.
        Assert.Equal(350, SaveManager.savedMoney);

        menu.askNewGameYes("General");
        Assert.Equal((0, Library.difficulty.General), (SaveManager.savedMoney, SaveManager.Difficulty));
        Assert.False(menu.difficultyPanel.ActiveSelf);
        Assert.Equal("'stats.json' in the save folder is a folder, not a file", kit.store.CannotSaveReason);

        // Both the reward and the new game try to save and fail, yet the player is warned once and
        // not at every write.
        var warnings = kit.Lines().Where(l => l.Contains("cannot be saved") || l.Contains("could not be")).ToArray();
        Assert.Single(warnings);
        Assert.DoesNotContain(kit.Lines(), l => l.Contains("Exception") || l.Contains("   at "));
        // The folder that blocks the file must stay empty, so a failed write leaves no partial
        // file inside it.
        Assert.Empty(Directory.GetFileSystemEntries(kit.store.PathOf("stats")));
    }

    // ---- the menu's scene ------------------------------------------------------------------------------

    [Fact]
    public void The_menu_sets_the_frame_rate_removes_the_battle_music_and_shows_the_true_purse_at_once()
    {
        kit.StoreProfile(money: 1234, gems: 56);
        var music = kit.world.CreateObject("MusicPlayer");
        music.Tag = "musicPlayer";
        kit.world.Bear(music);
        // Music kept across loads would outlive the change of scene by itself, so its destruction
        // has to be the menu's own doing.
        kit.world.KeepAcrossLoads(music);
        // Set to 1 beforehand so that the 0 checked below shows that the menu changed it.
        kit.world.App.VSyncCount = 1;

        kit.Open();

        Assert.True(music.IsDestroyed);
        Assert.Equal((0, 60), (kit.world.App.VSyncCount, kit.world.App.TargetFrameRate));
        var purse = kit.world.Objects.FindObjectOfType<SaveManager>()!.GameObject;
        Assert.True(purse.GetComponent<SaveManager>()!.Enabled);
        Assert.Equal("1234", ScreenClicks.Find(purse, "Money")!.GetComponent<Engine.Ui.Text>()!.Content);
        Assert.Equal("56", ScreenClicks.Find(purse, "Gems")!.GetComponent<Engine.Ui.Text>()!.Content);
        Assert.Contains("Static Texts are assigned!", kit.Lines());
        Assert.DoesNotContain(kit.Lines(), l => l.Contains("Exception"));
    }

    /// <summary>
    /// The names without a digit are the slides in, and those ending in 1 are the matching slides
    /// out.
    /// </summary>
    [Theory]
    [InlineData("ContinueButton", "LevelSelect", "play", "play1")]
    [InlineData("ShopButton", "Shop", "shop", "shop1")]
    [InlineData("SettingsButton", "Settings", "settings", "settings1")]
    public void Each_screen_slides_in_from_the_front_and_its_back_control_slides_it_out(string open, string screen, string inState, string outState)
    {
        kit.StoreProfile();
        var menu = kit.Open();
        var front = kit.Screen("Front");
        var target = kit.Screen(screen);
        Assert.False(target.ActiveSelf); // out of sight until asked for

        kit.Click(open);
        Assert.Equal(inState, menu.anim.CurrentState);
        // Half the slide's time is played, so the screen is caught in motion. Both screens have to
        // be visible then, or the player would see a gap beside the moving one.
        kit.game.Run(MenuScreens.SlideSeconds / 2, 1 / 60f);
        Assert.True(front.ActiveSelf && target.ActiveSelf);
        Assert.InRange(target.Transform.LocalPosition.X, 1, 1279); // on its way in from the right
        kit.Settle();
        // Once at rest the screen stands at 0 and the front is switched off, so the front cannot
        // take presses from behind it.
        Assert.Equal((0f, false), (target.Transform.LocalPosition.X, front.ActiveSelf));

        kit.Click("BackButton", under: screen);
        // The state changes with the click itself, before the slide has run, so it is read ahead
        // of Settle.
        Assert.Equal(outState, menu.anim.CurrentState);
        kit.Settle();
        Assert.Equal((0f, false), (front.Transform.LocalPosition.X, target.ActiveSelf));
    }

    [Theory]
    [InlineData("ContinueButton", "LevelSelect", "play1")]
    [InlineData("ShopButton", "Shop", "shop1")]
    [InlineData("SettingsButton", "Settings", "settings1")]
    public void Escape_leaves_each_screen_for_the_front_as_its_back_control_does(string open, string screen, string outState)
    {
        kit.StoreProfile();
        var menu = kit.Open();
        kit.Click(open);
        // The screen is let come to rest before Escape, so the key meets a screen fully shown and
        // not a slide halfway.
        kit.Settle();
        kit.game.PressKey(Key.Escape);
        Assert.Equal(outState, menu.anim.CurrentState);
        kit.Settle();
        Assert.False(kit.Screen(screen).ActiveSelf);
        Assert.True(kit.Screen("Front").ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_top_dialog_first_then_leaves_a_screen()
    {
        kit.StoreProfile();
        var menu = kit.Open();
        kit.Click("NewGameButton");
        kit.Click("YesButton");

        // The difficulty choice is open at this point, and one Escape returns to the front with
        // neither dialog left.
        kit.game.PressKey(Key.Escape);
        Assert.False(menu.difficultyPanel.ActiveSelf || menu.newGameAsk.ActiveSelf);

        kit.Click("ShopButton");
        kit.Settle();
        // With no dialog open, the same key now acts on the screen and sends the shop back out.
        kit.game.PressKey(Key.Escape);
        Assert.Equal("shop1", menu.anim.CurrentState);
    }

    [Fact]
    public void The_menu_allocates_nothing_per_frame_while_its_pictures_slide()
    {
        kit.StoreProfile();
        kit.Open();
        kit.ads.Settle();
        // Two seconds are played first, so that one-time costs such as compiling methods and
        // filling caches are over before the measuring starts.
        kit.game.Run(2, 1 / 60f);

        // The count covers this thread alone, so tests running beside it on other threads do not
        // add to it. The frames in between are ticked on this thread too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.game.Tick(1 / 60f, 100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Quit_asks_the_application_to_end()
    {
        kit.Open();
        kit.Click("QuitButton");
        // Quitting sets a request and does not end the process on the spot, which is why the test
        // can still read it.
        Assert.True(kit.world.App.QuitRequested);
    }
}
