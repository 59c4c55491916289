/*
 * Checks what the end of a battle does: stars, money and gems, the saved level record, analytics
 * events, the timing of the result screen and the double-reward offer. Helpers start a battle and
 * force its end by setting base health and ticking once; the reward is booked on that tick, while
 * the screen appears about 2.5 seconds later. Tests of the money can therefore assert at once, but
 * tests of the screen must first run the kit forward. Results are read both from the static save
 * state and from the files written, so a value that is right in memory but not stored is caught
 * too.
 */
using Trenchfire.Battle;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Battle;

public sealed class OutcomeTests : IDisposable
{
    private readonly GameTestKit kit = new();

    public OutcomeTests()
    {
        SaveManager.saved = false;
        SaveManager.Save(kit.store); // a battle follows a stored profile
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Reads the recorded events again on each use, so take it after the outcome has been decided.
    /// </summary>
    private (string name, string param, int value)[] events => kit.world.Game().Analytics.ReadEvents().ToArray();

    /// <summary>Stands in for the advert service: ready or not, and whether the player watches to the end.</summary>
    private sealed class FakeAds : IRewardedAds
    {
        public bool ready = true, watchToEnd = true;
        public int shown;
        public bool IsReadyRewarded() => ready;
        /// <summary>
        /// An advert closed early simply leaves the callback uncalled; there is no separate failure
        /// signal. When watched to the end, the callback runs before this method returns.
        /// </summary>
        public void ShowRewarded(Action callback)
        {
            if (!ready) return;
            shown++;
            if (watchToEnd) callback();
        }
    }

    /// <summary>
    /// Starts a battle with both bases at 100 health. The first tick runs before gameEnded is
    /// cleared, after which a base at zero health ends the battle on the next tick. Passing no ads
    /// leaves the manager without an advert service.
    /// </summary>
    private Manager Fight(Library.gameType type = Library.gameType.story, IRewardedAds? ads = null)
    {
        var m = kit.LoadBattle(GameTestKit.Setup(100, 100), type);
        m.adManager = ads;
        kit.Tick(0.02f);
        Manager.gameEnded = false;
        return m;
    }

    /// <summary>
    /// Sets our base's health before the tick that ends the battle, because stars and reward are
    /// worked out on that tick. With bases of 100, healthLeft is also the percentage left.
    /// </summary>
    private Manager Win(float healthLeft, IRewardedAds? ads = null)
    {
        var m = Fight(ads: ads);
        m.friendlyBaseHealth = healthLeft;
        m.enemyBaseHealth = 0;
        kit.Tick(0.02f);
        return m;
    }

    /// <summary>Closes the victory screen's match report the way the player does.</summary>
    private void CloseReport(Manager m) => ScreenClicks.Click(kit.world, m.winMenu!, Trenchfire.Scenes.ResultScreens.CloseReportName);

    /// <summary>
    /// The rows sit on both sides of each threshold, at one third and two thirds of the base's
    /// health: 33 earns one star and 34 two, 66 still two and 67 three. No record for the level
    /// exists yet, so the full first reward is paid and both events are sent.
    /// </summary>
    [Theory]
    [InlineData(33f, 1, 500)]
    [InlineData(34f, 2, 750)]
    [InlineData(66f, 2, 750)]
    [InlineData(67f, 3, 1000)]
    public void Stars_and_first_reward_follow_the_base_health_left(float left, int stars, int reward)
    {
        var m = Win(left);
        Assert.Equal(stars, m.stars);
        Assert.Equal(reward, m.moneyReward);
        Assert.Equal(reward, SaveManager.savedMoney);
        Assert.Equal(reward.ToString(), m.MoneyEarnedText.Content);
        Assert.Contains("Stars: " + stars, kit.Lines());
        Assert.Equal($"{{\"completed\":true,\"stars\":{stars}}}", kit.SaveFile("2"));
        Assert.Equal(new[] { ("Level Completed First Time", "Level1", 1), ("Level Completed", "Level1", 1) }, events);
    }

    /// <summary>
    /// The reward is an eighth of what the same health earns on a first win, rounded with halves
    /// going to the even number: 1000 gives 125, 750 gives 93.75 and pays 94, 500 gives 62.5 and
    /// pays 62. The record stored beforehand is what makes this a replay, and its three stars
    /// survive a one-star win.
    /// </summary>
    [Theory]
    [InlineData(100f, 125)]
    [InlineData(50f, 94)]
    [InlineData(10f, 62)]
    public void A_replay_pays_an_eighth_and_never_lowers_the_record(float left, int reward)
    {
        kit.store.OpenWriter("2").Write("completed", true).Write("stars", 3).Commit();
        var m = Win(left);
        Assert.Equal(reward, m.moneyReward);
        Assert.Equal("{\"completed\":true,\"stars\":3}", kit.SaveFile("2"));
        Assert.Equal(new[] { ("Level Completed", "Level1", 1) }, events);
    }

    /// <summary>
    /// A stored defeat must not block the better result: 20 health left is worth one star, which
    /// replaces the zero.
    /// </summary>
    [Fact]
    public void A_first_win_after_a_defeat_improves_the_record()
    {
        kit.store.OpenWriter("2").Write("completed", false).Write("stars", 0).Commit();
        Win(20f);
        Assert.Equal("{\"completed\":true,\"stars\":1}", kit.SaveFile("2"));
    }

    [Fact]
    public void The_victory_unfolds_on_its_timeline()
    {
        var m = Win(100f);
        Assert.False(m.winMenu!.ActiveSelf);
        // The steps bracket each moment closely. The screen is absent after 2.46 seconds and
        // present after 2.52; the first star is absent after 4.96 and present after 5.02, with the
        // others half a second apart.
        kit.Run(2.46f);
        Assert.False(m.winMenu.ActiveSelf);
        kit.Run(0.06f);
        Assert.True(m.winMenu.ActiveSelf);
        Assert.Equal(10f, m.progressBar.remainingTime, 0.1f);
        kit.Run(2.44f);
        Assert.False(m.starsGO[0].ActiveSelf);
        kit.Run(0.06f);
        Assert.True(m.starsGO[0].ActiveSelf);
        Assert.False(m.starsGO[1].ActiveSelf);
        kit.Run(0.5f);
        Assert.True(m.starsGO[1].ActiveSelf);
        kit.Run(0.5f);
        Assert.True(m.starsGO[2].ActiveSelf);
        Assert.Equal(5, m.source.PlayCount); // explosion, fanfare, then one chime per star
    }

    /// <summary>
    /// The 99 gems held in battle are dropped and the purse stays at 50. The defeat is still
    /// recorded for the level, but sends no event.
    /// </summary>
    [Fact]
    public void A_story_defeat_shows_the_defeat_screen_and_keeps_no_battle_gems()
    {
        var m = Fight();
        m.gem = 99;
        m.friendlyBaseHealth = 0;
        kit.Tick(0.02f);
        kit.Run(2.52f);
        Assert.True(m.loseMenu!.ActiveSelf);
        Assert.False(m.winMenu!.ActiveSelf);
        Assert.Equal(50, SaveManager.savedGem);
        Assert.Equal("{\"completed\":false,\"stars\":0}", kit.SaveFile("2"));
        Assert.Empty(events);
    }

    /// <summary>
    /// Halves round to the even number, so 7 kills give 3.5 and pay 4, while 5 give 2.5 and pay 2.
    /// Unlike a story defeat, the fall of our base leads to the win menu, and the 70 gems held are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(5, 2)]
    public void A_sandbox_match_ends_by_its_defeat_and_pays_the_prize(int kills, int prize)
    {
        var m = Fight(Library.gameType.sandbox);
        m.gem = 70;
        Manager.sandboxPrize = kills * 0.5f;
        m.friendlyBaseHealth = 0;
        kit.Tick(0.02f);
        Assert.Equal(prize, m.moneyReward);
        Assert.Equal(prize, SaveManager.savedMoney);
        Assert.Equal(prize, ProgressBar.rewardAmount);
        kit.Run(2.52f);
        Assert.True(m.winMenu!.ActiveSelf);
        Assert.False(m.loseMenu!.ActiveSelf);
        Assert.Equal(70, SaveManager.savedGem);
    }

    /// <summary>A sandbox ends when our headquarters falls: its screen says so, and offers one way to play again.</summary>
    [Fact]
    public void The_sandbox_result_says_our_headquarters_fell_and_offers_one_play_again()
    {
        var m = kit.LoadBattle(GameTestKit.Setup(100, 100) with { sandbox = true }, Library.gameType.sandbox, buildIndex: 1);
        kit.Tick(0.02f);
        Manager.gameEnded = false;
        m.friendlyBaseHealth = 0;
        kit.Run(2.6f);
        var panel = m.winMenu!.Transform.Find("Panel")!;
        Assert.Equal(Trenchfire.Scenes.ResultScreens.SandboxTitle, panel.Find("Title")!.GameObject.GetComponent<Engine.Ui.Text>()!.Content);
        Assert.Equal(Trenchfire.Scenes.ResultScreens.SandboxSubtitle, panel.Find("Subtitle")!.GameObject.GetComponent<Engine.Ui.Text>()!.Content);
        Assert.Null(panel.Find("RetryButton"));
        Assert.Equal("Play again", panel.Find("NextButton")!.GameObject.GetComponentInChildren<Engine.Ui.Text>()!.Content);
        // The longer title stands clear of the replay control in the panel's corner.
        kit.world.Ui.Layout();
        // Rects are meaningful after a layout pass, hence the call above. Single makes a missing
        // or duplicated path fail here instead of comparing the wrong element.
        Engine.Ui.Rect At(string path) => kit.world.Ui.Elements.Single(e => Engine.Ui.UiSystem.PathOf(e.GameObject) == path).Rect;
        var title = At("WinMenu/Panel/Title");
        var replay = At("WinMenu/Panel/" + Trenchfire.Scenes.ResultScreens.ReplayButtonName);
        Assert.True(title.Y >= replay.YMax, $"the title {title} runs into the replay control {replay}");
    }

    /// <summary>
    /// The 1000 won becomes 2000 in memory, on screen and in the stats file as soon as the advert
    /// is watched; the button goes on the next tick.
    /// </summary>
    [Fact]
    public void The_double_reward_pays_once_when_earned()
    {
        var ads = new FakeAds();
        var m = Win(100f, ads);
        kit.Run(2.6f);
        Assert.True(m.doubleReward!.ActiveInHierarchy);
        m.watchDoubleReward();
        Assert.Equal(2000, SaveManager.savedMoney);
        Assert.Equal("2000", m.MoneyEarnedText.Content);
        kit.Tick(0.02f);
        Assert.False(m.doubleReward.ActiveSelf);
        Assert.Contains("\"money\":2000", kit.SaveFile("stats"));
    }

    [Fact]
    public void A_purse_at_the_ceiling_stays_there_through_a_win_and_its_double_reward()
    {
        // Only 10 below the largest int, so adding the 1000 reward would overflow to a negative
        // purse unless the sum is capped. It is saved first so that loading the battle finds this
        // purse.
        SaveManager.savedMoney = int.MaxValue - 10;
        SaveManager.Save(kit.store);
        var m = Win(100f, new FakeAds());
        Assert.Equal(int.MaxValue, SaveManager.savedMoney);
        Assert.Contains("\"money\":2147483647", kit.SaveFile("stats"));

        kit.Run(2.6f);
        m.watchDoubleReward();
        Assert.Equal(int.MaxValue, SaveManager.savedMoney);
        Assert.Contains("\"money\":2147483647", kit.SaveFile("stats"));
    }

    /// <summary>
    /// Each row holds a label, an action that puts the wrong kind of entry in place of the saves
    /// folder or the stats file, and the reason the player should be told. The actions rely on the
    /// constructor having saved a profile already.
    /// </summary>
    public static TheoryData<string, Action<string>, string> FoldersThatTakeNoWrites => new()
    {
        { "saves a file", data => { Directory.Delete(Path.Combine(data, "saves"), true); File.WriteAllText(Path.Combine(data, "saves"), "x"); },
            "'saves' in the data folder is a file, not a folder" },
        { "stats.json a folder", data => { File.Delete(Path.Combine(data, "saves", "stats.json")); Directory.CreateDirectory(Path.Combine(data, "saves", "stats.json")); },
            "'stats.json' in the save folder is a folder, not a file" },
    };

    [Theory, MemberData(nameof(FoldersThatTakeNoWrites))]
    public void A_win_on_a_folder_that_takes_no_writes_shows_the_victory_and_its_reward_and_says_why_nothing_is_saved(
        string why, Action<string> breakFolder, string reason)
    {
        breakFolder(kit.dataDir);
        // Taken after the folder is broken, so the later comparison shows what the battle itself
        // changed.
        var before = Snapshot(kit.dataDir);

        var m = Win(100f);
        kit.Run(2.6f);

        Assert.True(m.winMenu!.ActiveSelf, why);
        Assert.Equal(1000, SaveManager.savedMoney);
        Assert.Equal(SaveManager.FirstSaveGems, SaveManager.savedGem);
        Assert.Equal("1000", m.MoneyEarnedText.Content);
        var notice = m.winMenu.GetComponentInChildren<Trenchfire.Ui.SaveNotice>()!;
        Assert.True(notice.panel.ActiveInHierarchy);
        Assert.Equal(Trenchfire.Ui.SaveNotice.Prefix + reason + ".", notice.text.Content);
        // Exactly one line may give the reason, however many saves the battle attempts.
        Assert.Single(kit.Lines(), l => l.Contains("Progress cannot be saved: " + reason));
        // "   at " begins the lines of a .NET stack trace, so the failure must be reported as a
        // message and not as a dumped exception.
        Assert.DoesNotContain(kit.Lines(), l => l.Contains("   at "));
        // Only the records the disk can take change: none beside a file named 'saves', the level's and its best match
        // beside a folder named 'stats.json'. The battle's replays are kept in a folder of their own.
        Assert.Equal(before, Snapshot(kit.dataDir).Where(e => !e.Contains("/saves/2.json:") && !e.Contains("/saves/match-2.json:") && !e.Contains("/replays/")));

        // The next battle's load, later in the run, finds the reward won.
        SaveManager.savedMoney = 0;
        SaveManager.Load(kit.store);
        Assert.Equal((1000, true), (SaveManager.savedMoney, SaveManager.saved));
    }

    /// <summary>
    /// Lists each entry under the folder in sorted order, files with a colon and their text,
    /// folders with a slash, so a changed kind shows as well as changed content. The filters in the
    /// test above depend on that colon. The analytics log is left out because battles append to it.
    /// </summary>
    private static string[] Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Where(p => !p.EndsWith("analytics.jsonl")).Order()
            .Select(p => p + (File.Exists(p) ? ":" + File.ReadAllText(p) : "/")).ToArray();

    /// <summary>
    /// The report is left open, so the countdown does not run and cannot be what hides the button.
    /// </summary>
    [Fact]
    public void An_advert_closed_early_pays_nothing_and_the_offer_stays()
    {
        var ads = new FakeAds { watchToEnd = false };
        var m = Win(100f, ads);
        kit.Run(2.6f);
        m.watchDoubleReward();
        // However long a closed advert's reward may take to land, once that time is over it has not.
        kit.Run(Manager.AdvertSettle + 0.1f);
        Assert.Equal(1000, SaveManager.savedMoney);
        Assert.False(m.doubleRewardGiven);
        Assert.True(m.doubleReward!.ActiveSelf);
    }

    /// <summary>
    /// The countdown lasts ten seconds from the report's closing, so 9.8 is inside it and 10.1
    /// outside. Without a ready advert the button is hidden even with time left.
    /// </summary>
    [Theory]
    [InlineData(false, 2.0f, false)]
    [InlineData(true, 9.8f, true)]
    [InlineData(true, 10.1f, false)]
    public void The_offer_shows_only_while_an_advert_is_ready_and_the_countdown_runs(bool ready, float afterScreen, bool shown)
    {
        var m = Win(100f, new FakeAds { ready = ready });
        kit.Run(2.5f);
        CloseReport(m);
        kit.Run(afterScreen);
        Assert.Equal(shown, m.doubleReward!.ActiveInHierarchy);
    }

    [Fact]
    public void The_countdown_turns_to_the_alert_colour_near_its_end()
    {
        var m = Win(100f);
        kit.Run(2.6f);
        CloseReport(m);
        var pb = m.progressBar;
        Assert.Equal(pb.normalColor, pb.ringBackground.Color);
        // About 2.9 of the ten seconds remain, so the ring is roughly 0.29 full. No advert service
        // is set here; the countdown runs without one.
        kit.Run(7.1f);
        Assert.Equal(pb.alertColor, pb.ringBackground.Color);
        Assert.Equal("Double reward: +1000", pb.caption.Content);
        Assert.InRange(pb.ring.FillAmount, 0.2f, 0.3f);
    }
}
