/*
 * Checks the double-reward offer on the end-of-battle screen: its state, what it shows and when
 * its time runs out. Most tests load a battle through the kit, bring a base to zero health, run
 * past the end delay and then read the offer under the win menu. The offer's ten seconds start
 * when the match report is closed, so the tests that time it click that control first. The order
 * of precedence between states is checked directly on the rule itself, without a battle.
 */
using Trenchfire.Battle;
using State = Trenchfire.Battle.OfferBox.State;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Battle;

public sealed class OfferBoxTests : IDisposable
{
    private readonly GameTestKit kit = new();

    /// <summary>
    /// SaveManager's state is static and outlives a test, so the flag is cleared and a profile
    /// written to this kit's own store before a battle loads.
    /// </summary>
    public OfferBoxTests()
    {
        SaveManager.saved = false;
        SaveManager.Save(kit.store);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>An advert service that has an advert ready from a given second of the victory screen on.</summary>
    private sealed class Ads(Func<bool> ready) : IRewardedAds
    {
        public bool IsReadyRewarded() => ready();
        /// <summary>
        /// The callback runs inside the call, so a ready advert pays at once and an unready one
        /// does nothing.
        /// </summary>
        public void ShowRewarded(Action callback) { if (ready()) callback(); }
    }

    /// <summary>
    /// Times are in seconds. An advertFrom of 99 lies past every lookAt, so no advert arrives; 4
    /// lets one arrive midway, giving NoAdvert at 3 and Open at 5. A claimAt of -1 means no claim.
    /// Looks at 10.5 and later fall after the countdown, yet a claim made at 9.5 still reads
    /// Claimed at 11.
    /// </summary>
    [Theory]
    [InlineData(State.Open, 0f, -1f, 1f)]
    [InlineData(State.Expired, 0f, -1f, 10.5f)]
    [InlineData(State.NoAdvert, 99f, -1f, 1f)]
    [InlineData(State.Expired, 99f, -1f, 10.5f)]
    [InlineData(State.NoAdvert, 4f, -1f, 3f)]
    [InlineData(State.Open, 4f, -1f, 5f)]
    [InlineData(State.Claimed, 0f, 1f, 2f)]
    [InlineData(State.Claimed, 0f, 1f, 12f)]
    [InlineData(State.Claimed, 0f, 9.5f, 11f)]
    public void The_offer_box_says_what_became_of_the_offer(State expected, float advertFrom, float claimAt, float lookAt)
    {
        // Captured by the advert's lambda, so advancing it in the loop below is what makes the
        // advert ready. It stays 0 until the report is closed.
        var seconds = 0f;
        var m = kit.LoadBattle(GameTestKit.Setup(100, 100));
        m.adManager = new Ads(() => seconds >= advertFrom);
        kit.Tick(0.02f);
        Manager.gameEnded = false;
        m.enemyBaseHealth = 0;
        kit.Tick(0.02f);
        kit.Run(Manager.EndDelay + 0.02f);
        Assert.True(m.winMenu!.ActiveSelf);

        var box = m.winMenu.GetComponentInChildren<OfferBox>()!;
        // The times below count from the report's closing, when the offer's own time starts.
        ScreenClicks.Click(kit.world, m.winMenu, Trenchfire.Scenes.ResultScreens.CloseReportName);
        for (; seconds < lookAt; seconds += 0.02f)
        {
            // The time condition stays true on the steps after the claim, so doubleRewardGiven is
            // what stops a second request.
            if (claimAt >= 0 && seconds >= claimAt && !m.doubleRewardGiven) m.watchDoubleReward();
            kit.Tick(0.02f);
        }

        Assert.Equal(expected, box.state);
        var shown = box.status.GameObject.ActiveInHierarchy ? box.status.Content : null;
        Assert.Equal(expected switch
        {
            State.Claimed => "Claimed",
            State.Expired => "Offer expired",
            State.NoAdvert => "No advert available",
            _ => null,
        }, shown);
        Assert.Equal(expected == State.Open, m.doubleReward!.ActiveInHierarchy);
        // A spent countdown is not left showing its "0".
        Assert.Equal(expected is State.Open or State.NoAdvert, box.countdown.ActiveInHierarchy);
        // Without the ring, the lines stand in the middle of the box.
        var line = box.status.GetComponent<Engine.Ui.RectTransform>()!;
        // The mean of the left and right offsets is the sideways shift of the line's centre:
        // offsets of -40 and 60 would give 10.
        Assert.Equal(box.countdown.ActiveSelf ? box.besideShift : 0, (line.OffsetMin.X + line.OffsetMax.X) / 2, 0.01f);
        // A first win at full health pays 1000, and the advert adds the same again.
        Assert.Equal(claimAt >= 0 ? 2000 : 1000, SaveManager.savedMoney);
    }

    /// <summary>
    /// Rows where several conditions hold show which one wins. With an advert up and 0 seconds left
    /// the answer is Advert, not Expired; with no advert up, exactly 0 already counts as expired.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5f, true, State.Open)]
    [InlineData(false, false, 5f, false, State.NoAdvert)]
    [InlineData(false, false, 0f, true, State.Expired)]
    [InlineData(false, false, -0.01f, false, State.Expired)]
    [InlineData(true, false, 5f, true, State.Claimed)]
    [InlineData(true, false, 0f, false, State.Claimed)]
    [InlineData(false, true, 5f, false, State.Advert)]
    [InlineData(false, true, 0f, false, State.Advert)]
    [InlineData(true, true, 5f, false, State.Claimed)]
    public void A_paid_reward_outranks_a_playing_advert_then_an_ended_offer_then_a_missing_advert(bool claimed, bool advertUp, float remaining, bool ready, State expected) =>
        Assert.Equal(expected, OfferBox.StateOf(claimed, advertUp, remaining, ready));

    [Theory]
    [InlineData(true, State.Open)]
    [InlineData(false, State.NoAdvert)]
    public void While_the_report_is_read_the_offer_waits_and_says_so_then_runs_its_ten_seconds(bool advert, State whileReading)
    {
        var m = kit.LoadBattle(GameTestKit.Setup(100, 100));
        m.adManager = new Ads(() => advert);
        kit.Tick(0.02f);
        Manager.gameEnded = false;
        m.enemyBaseHealth = 0;
        kit.Tick(0.02f);
        kit.Run(Manager.EndDelay + 0.02f);
        var box = m.winMenu!.GetComponentInChildren<OfferBox>()!;

        // Four times the offer's length passes with the report open, and the exact comparison that
        // follows proves none of it was counted.
        kit.Run(40f);
        Assert.Equal(ProgressBar.Duration, m.progressBar.remainingTime);
        Assert.Equal(whileReading, box.state);
        Assert.True(box.waiting!.ActiveInHierarchy);
        Assert.Equal(advert, m.doubleReward!.ActiveInHierarchy);

        ScreenClicks.Click(kit.world, m.winMenu, Trenchfire.Scenes.ResultScreens.CloseReportName);
        Assert.False(m.winReport!.ActiveInHierarchy);
        Assert.False(box.waiting.ActiveInHierarchy);
        // The victory panel takes the middle of the screen the report has left.
        var panel = m.winMenu.Transform.Find("Panel")!.GameObject.GetComponent<Engine.Ui.RectTransform>()!;
        Assert.Equal(0, (panel.OffsetMin.X + panel.OffsetMax.X) / 2, 0.01f);

        // 9.8 seconds is still inside the ten; 0.3 more makes 10.1, and the box without an advert
        // also turns to Expired.
        kit.Run(9.8f);
        Assert.Equal(whileReading, box.state);
        kit.Run(0.3f);
        Assert.Equal(State.Expired, box.state);
        Assert.False(m.doubleReward.ActiveInHierarchy);
    }

    /// <summary>
    /// The prize is half a unit per kill, rounded to a whole number with halves going to the even
    /// one: 1 kill gives 0.5 and pays 0, while 3 give 1.5 and pay 2.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_sandbox_end_offers_to_double_only_a_prize_above_nothing(int kills, bool offered)
    {
        var m = kit.LoadBattle(GameTestKit.Setup(100, 100) with { sandbox = true }, Library.gameType.sandbox, buildIndex: 1);
        m.adManager = new Ads(() => true);
        kit.Tick(0.02f);
        Manager.gameEnded = false;
        Manager.sandboxPrize = kills * 0.5f;
        m.friendlyBaseHealth = 0;
        kit.Tick(0.02f);
        kit.Run(Manager.EndDelay + 0.1f);
        Assert.True(m.winMenu!.ActiveSelf);

        var offer = m.winMenu.Transform.Find("Panel")!.Find("Offer")!.GameObject;
        Assert.Equal(offered, offer.ActiveInHierarchy);
        Assert.Equal(offered, m.doubleReward!.ActiveInHierarchy);
        if (offered) Assert.Equal("Double reward: +2", m.progressBar.caption.Content);
    }
}
