/*
 * Wins a level with a single rifleman through real clicks, then reads the victory screen by widget
 * path. Both tests start from QuickContent.WonByOneRifleman, which returns once the rifleman is
 * ordered, so the first WaitForSteady in each also sits out the battle. After that wait the
 * neighbouring fields are read at once with Find. The temporary folder is declared before the
 * session, so the session is disposed first and the folder outlives it.
 */
using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>A match won by real clicks ends on a victory screen that reports it, and the level keeps it as its best.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class MatchReportWindowTests
{
    [Fact]
    public void A_won_match_shows_its_report_and_the_level_keeps_it_as_its_best()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = QuickContent.WonByOneRifleman(dir, out _);

        var built = game.WaitForSteady("WinMenu/MatchReport/Units/Total/Built", w => w.text == "1");
        Assert.Equal("Total", game.Find("WinMenu/MatchReport/Units/Total/Name")?.text);
        // One rifleman is the whole army, so the row for its kind must show the same count as the
        // total.
        Assert.Equal(built.text, game.Find("WinMenu/MatchReport/Units/Kind0/Built")?.text);
        Assert.Equal("Riflemen", game.Find("WinMenu/MatchReport/Units/Kind0/Name")?.text);
        Assert.Equal("0", game.Find("WinMenu/MatchReport/Units/Total/Lost")?.text);
        // Only a win in under a minute fits: 0:07 passes, 1:02 does not.
        Assert.Matches(new Regex("^0:[0-5][0-9]$"), game.Find("WinMenu/MatchReport/Time")?.text);
        // The enemy had nothing to spend and there are no mines: nothing was earned.
        Assert.Equal(QuickContent.RiflePrice.ToString(), game.Find("WinMenu/MatchReport/Spent")?.text);
        Assert.Equal("0", game.Find("WinMenu/MatchReport/Earned")?.text);
        // This is the enemyBaseHealth that QuickContent.Make writes, so the two numbers must
        // change together.
        Assert.Equal("15", game.Find("WinMenu/MatchReport/BaseDamage")?.text);
        Assert.Equal("0", game.Find("WinMenu/MatchReport/Strikes")?.text);
        Assert.NotNull(game.Find("WinMenu/MatchReport/Chart/Plot/Ours0"));
        Assert.Equal("First result kept for this level", game.Find("WinMenu/MatchReport/Best")?.text);

        var record = File.ReadAllText(Path.Combine(game.data, "saves", "match-2.json"));
        // A prefix check, so it also pins the order of the first two properties and the absence of
        // spaces.
        Assert.StartsWith("""{"won":true,"stars":3,""", record);
        Assert.Contains("\"built\":1,", record);

        game.ClickWhenReady("WinMenu/Panel/RetryButton");
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        var best = game.WaitForSteady("WinMenu/MatchReport/Best", w => w.text!.Length > 0);
        // The second win may be faster or slower than the first, so either wording passes, but a
        // slower one must quote the kept result.
        Assert.True(best.text == "New best for this level!" || best.text!.StartsWith("Best: won with 3 stars in 0:"), best.text);
    }

    [Fact]
    public void The_double_reward_countdown_waits_while_the_report_is_read_then_runs_its_ten_seconds()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = QuickContent.WonByOneRifleman(dir, out _);

        game.WaitForSteady("WinMenu/Panel/Offer/Waiting", w => w.text == "The 10 seconds start when you close the match report.");
        // Longer than the whole offer, and it has not begun.
        Thread.Sleep(11_000);
        Assert.Equal("10", game.Find("WinMenu/Panel/Offer/Countdown/Seconds")?.text);
        Assert.NotEqual("Offer expired", game.Find("WinMenu/Panel/Offer/OfferStatus")?.text);

        game.ClickWhenReady("WinMenu/MatchReport/CloseReportButton");
        // The checks below describe the screen without the report, so they must not run before it
        // has gone.
        Eventually.Wait(() => game.Find("WinMenu/MatchReport/Title") is null, "the report to close", game.Context);
        Assert.Null(game.Find("WinMenu/Panel/Offer/Waiting"));
        // The victory panel stands in the middle of the window now.
        var panel = game.WaitForSteady("WinMenu/Panel");
        Assert.InRange(panel.centerX, 630, 650);
        // Seeing a middle value shows the countdown running rather than jumping to its end; two
        // values are accepted because one could slip between two looks.
        game.WaitForSteady("WinMenu/Panel/Offer/Countdown/Seconds", w => w.text is "7" or "6", 15);
        game.WaitForSteady("WinMenu/Panel/Offer/OfferStatus", w => w.text == "Offer expired", 15);
    }
}
