/*
 * Checks that a won battle can be replayed from the result screen or from the command line, and
 * that unusable replay files are refused. The first two tests win a real battle through
 * QuickContent.WonByOneRifleman and follow the playback by banner text and log lines. The last
 * test writes its own bad files and needs only the exit status and the output, so it runs without
 * a display.
 */
namespace Trenchfire.Tests.Window;

/// <summary>A battle won by real input is kept as a replay: watched from the result screen, it plays to the same end
/// without paying again; kept on disk, the command line opens it; a damaged or stale one is turned away.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReplayWindowTests
{
    /// <summary>
    /// Shared by the cases of the refusal test, which copies it before adding its own data folder,
    /// so this instance stays unchanged.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void A_won_battle_watched_again_reaches_the_same_end_and_pays_nothing()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = QuickContent.WonByOneRifleman(dir, out _);
        var time = game.WaitForSteady("WinMenu/MatchReport/Time", w => w.text!.Length > 0).text;
        // The profile is the baseline for the check that the replay pays nothing, so it is read
        // only after the win has been scored; a reward saved later would look like one paid by the
        // replay.
        game.WaitForLog("Stars: ");
        var profile = File.ReadAllText(Path.Combine(game.data, "saves", "stats.json"));
        // The first win on a level is both its latest and its best, so both files must exist.
        Assert.True(File.Exists(Path.Combine(game.data, "replays", "2-last.json")), game.Context());
        Assert.True(File.Exists(Path.Combine(game.data, "replays", "2-best.json")), game.Context());

        game.ClickWhenReady("WinMenu/Panel/ReplayButton");
        game.WaitForSteady("HUD/ReplayBanner/Status");
        game.WaitForLog("Playing a replay of Level1");
        // The replay takes no orders: a press on the army bar buys nothing and says why.
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        game.WaitForSteady("HUD/ReplayToast/Panel/Message", w => w.text == "A replay plays as it was fought");

        // The result screen is read only after this line, so the time compared below belongs to
        // the replay and not to the battle before it.
        game.WaitForLog("The replay reached the recorded end.");
        Assert.Equal(time, game.WaitForSteady("WinMenu/MatchReport/Time", w => w.text!.Length > 0).text);
        Assert.Equal("Replay over", game.Find("HUD/ReplayBanner/Status")?.text);
        Assert.Null(game.Find("WinMenu/Panel/Offer/DoubleRewardButton"));
        // The whole text is compared, so a change to any saved value fails, not just one to the
        // money.
        Assert.Equal(profile, File.ReadAllText(Path.Combine(game.data, "saves", "stats.json")));
        Assert.DoesNotContain("went differently", game.Log());
    }

    [Fact]
    public void A_kept_replay_opens_from_the_command_line_and_can_be_paused()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        // Declared outside the block because the second session needs both after the first has
        // been closed.
        string kept, content;
        using (var game = QuickContent.WonByOneRifleman(dir, out content))
        {
            game.WaitForSteady("WinMenu/MatchReport/Time", w => w.text!.Length > 0);
            kept = Path.Combine(game.data, "replays", "2-best.json");
            Assert.True(File.Exists(kept), game.Context());
        }

        // Another player's machine: a data folder of its own, with the file handed over.
        using var other = new TempFolder();
        var handed = other.File("best.json");
        File.Copy(kept, handed);
        // The same content folder is passed again, because a replay recorded with other game data
        // is refused, as the stale case below shows.
        using var watch = new GameSession(other, null, "--replay", handed, "--content", content);
        // Which of the two shows depends on how far playback has come when the banner is first
        // seen.
        watch.WaitForSteady("HUD/ReplayBanner/Status", w => w.text is "Briefing" or "Playing at 1×");
        watch.Key("space");
        watch.WaitForSteady("HUD/ReplayBanner/Status", w => w.text == "Paused · Space goes on");
        // The second press resumes playback; left paused, it would not reach the end awaited next.
        watch.Key("space");
        watch.WaitForLog("The replay reached the recorded end.");
    }

    [Theory]
    [InlineData("{dir}/damaged.json", "cannot be played: it is not valid JSON")]
    [InlineData("{dir}/stale.json", "cannot be played: it was recorded with other game data")]
    [InlineData("{dir}/missing.json", "cannot be played: there is no such file")]
    [InlineData("{dir}/stale.json --scene 2", "--replay and --scene cannot be used together")]
    public void A_replay_that_cannot_be_played_is_turned_away_with_the_reason(string args, string reason)
    {
        using var dir = new TempFolder();
        // Cut off inside the actions array, so parsing itself has to fail.
        File.WriteAllText(dir.File("damaged.json"), "{\"format\":1,\"actions\":[[1,\"buy\"");
        // Well-formed JSON, so it passes the parser and has to be refused by a later check. No
        // missing.json is written, which is what its case relies on.
        File.WriteAllText(dir.File("stale.json"), """
            {"format":1,"version":"0.1.0","content":"0000000000000000","scene":2,"sceneName":"Level1","gameType":"story",
             "profile":{"money":0,"gem":50,"saved":true,"difficulty":0},"seed":7,"recorded":"2027-01-01T10:00:00Z","saves":{},"actions":[[30,"start",0]],
             "result":{"winner":"friendly","ticks":900,"stars":3,"fingerprint":"0"}}
            """);
        var damaged = File.ReadAllBytes(dir.File("damaged.json"));
        var env = new Dictionary<string, string?>(NoDisplay) { ["TRENCHFIRE_DATA_DIR"] = dir.File("data") };
        // The folder is filled in before the split at spaces, so the last case passes four
        // arguments: --replay, the stale file's path, --scene and 2.
        using var run = DesktopRun.Start(dir.path, env, ["--replay", .. args.Replace("{dir}", dir.path).Split(' ')]);
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(reason, run.output);
        // Lines of a .NET stack trace begin this way; the player should get the reason alone.
        Assert.DoesNotContain("   at ", run.output);
        // What the player gave is theirs: nothing is moved or changed.
        Assert.Equal(damaged, File.ReadAllBytes(dir.File("damaged.json")));
    }
}
