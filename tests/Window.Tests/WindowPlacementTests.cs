/*
 * Runs the real game on a 1280x720 X screen and checks what it remembers of its window. Runs
 * started in the same TempFolder share what the game has kept, so each must have exited before the
 * next begins. While a game runs, its size is polled from the dump it writes; what it kept is read
 * from settings.json only after it has exited. The screen's size is behind many of the expected
 * numbers, being both the full-screen size and the limit for a kept one.
 */
using System.Text.Json.Nodes;

namespace Trenchfire.Tests.Window;

/// <summary>The window comes back as the player left it: size, then full screen; the command line still wins.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WindowPlacementTests
{
    private static (int w, int h) DumpSize(GameSession game)
    {
        // Reading as double accepts 1280 and 1280.0 alike, where an int read would throw on the
        // second; the cast drops any fraction.
        var root = JsonNode.Parse(GameSession.ReadShared(game.dump))!;
        return ((int)root["width"]!.GetValue<double>(), (int)root["height"]!.GetValue<double>());
    }

    /// <summary>
    /// The existence test comes first, so that DumpSize is not asked to parse a dump that is not
    /// there yet.
    /// </summary>
    private static void WaitForSize(GameSession game, int w, int h) =>
        Eventually.Wait(() => File.Exists(game.dump) && DumpSize(game) == (w, h), $"a {w}x{h} window", game.Context);

    // Each run has an X server of its own; the last one's address must not be taken for the next's.
    private static GameSession Next(TempFolder dir, params string[] args)
    {
        // File.Delete does not throw when the file is missing, so a test's first run can come this
        // way too.
        File.Delete(dir.File(".x-env"));
        return new GameSession(dir, null, args);
    }

    private static void Quit(GameSession game)
    {
        // The wait for the exit matters as much as the click: the next run reads the settings this
        // one leaves, so it must not start while this one is still closing.
        game.ClickWhenReady("Front/Menu/QuitButton");
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void The_size_and_full_screen_are_kept_between_runs_and_the_command_line_wins()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();

        using (var first = Next(dir))
        {
            first.AcceptConsent();
            WaitForSize(first, 1280, 720);
            // 1000x600 differs from the opening size on both sides and fits the screen, so the
            // second run can only have it from what was kept.
            first.Xdo("windowsize", first.window, "1000", "600");
            WaitForSize(first, 1000, 600);
            Quit(first);
        }

        using (var second = Next(dir))
        {
            WaitForSize(second, 1000, 600);
            second.WaitForLog("Window as last closed: 1000x600 at ");
            second.Key("F11");
            // Full screen fills the 1280x720 screen. The run quits in that state, which gives the
            // third run both a windowed size and full screen to restore.
            WaitForSize(second, 1280, 720);
            Quit(second);
        }

        using (var third = Next(dir))
        {
            // Still 1000x600, though the window measured 1280x720 when it closed: the size kept is
            // the windowed one.
            third.WaitForLog("Window as last closed: 1000x600 at ");
            third.WaitForLog(", full screen.");
            WaitForSize(third, 1280, 720);
            third.Key("F11");
            WaitForSize(third, 1000, 600);
            Quit(third);
        }

        using (var flagged = Next(dir, "--windowed", "800x450"))
        {
            WaitForSize(flagged, 800, 450);
            // The missing line shows that the kept placement was passed over, not restored first
            // and then resized.
            Assert.DoesNotContain("Window as last closed", flagged.Log());
            Quit(flagged);
        }
    }

    private static JsonNode KeptInts(string settingsFile) => JsonNode.Parse(File.ReadAllText(settingsFile))!["ints"]!;

    /// <summary>A closed terminal or an ending session closes the game as its close button would.</summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_signal_to_stop_closes_the_game_cleanly_and_keeps_the_window_as_it_was(string signal)
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = Next(dir);
        WaitForSize(game, 1280, 720);
        game.Xdo("windowsize", game.window, "1000", "600");
        WaitForSize(game, 1000, 600);

        // The signal goes out only once the dump shows 1000x600, so the game has taken in the new
        // size before it has to save it.
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit());
        var kept = KeptInts(Path.Combine(game.data, "settings.json"));
        Assert.Equal((1, 1000, 600), ((int)kept["windowSaved"]!, (int)kept["windowWidth"]!, (int)kept["windowHeight"]!));
    }

    /// <summary>A kept size the screen cannot hold (another monitor's, or a damaged file) is cut to the screen's, side
    /// by side; full screen stays full screen, and that cut size is the one to come back to.</summary>
    [Theory]
    [InlineData(16384, 16384, true, 1280, 720)]
    [InlineData(2000, 600, false, 1280, 600)]
    [InlineData(900, 16384, false, 900, 720)]
    public void A_kept_size_larger_than_the_screen_is_cut_to_it_and_full_screen_stays(int width, int height, bool fullscreen, int cutWidth, int cutHeight)
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        // The settings must be in place before the game's first start, as if an earlier run had
        // left them.
        Directory.CreateDirectory(dir.File("data"));
        var settings = Path.Combine(dir.File("data"), "settings.json");
        // With three dollar signs only triple braces interpolate, so the single ones stay JSON. Of
        // the five that end the line, three close the last value and two close the objects.
        File.WriteAllText(settings, $$$"""
            {"ints":{"windowSaved":1,"windowWidth":{{{width}}},"windowHeight":{{{height}}},"windowX":0,"windowY":0,"windowFullscreen":{{{(fullscreen ? 1 : 0)}}}}}
            """);

        using (var game = Next(dir))
        {
            game.AcceptConsent();
            if (fullscreen) WaitForSize(game, 1280, 720);
            else WaitForSize(game, cutWidth, cutHeight);
            Quit(game);
        }
        // Each side is cut by itself: 2000x600 becomes 1280x600, because only the width exceeds
        // the screen.
        var kept = KeptInts(settings);
        Assert.Equal((cutWidth, cutHeight, fullscreen ? 1 : 0), ((int)kept["windowWidth"]!, (int)kept["windowHeight"]!, (int)kept["windowFullscreen"]!));
    }

    /// <summary>Without a data folder given, what the window keeps is written to the config home, not beside the saves.</summary>
    [Fact]
    public void Without_a_data_folder_given_the_window_is_kept_in_the_config_home()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var env = new Dictionary<string, string?>
        {
            ["TRENCHFIRE_DATA_DIR"] = null,
            ["XDG_DATA_HOME"] = dir.File("xdg-data"),
            ["XDG_CONFIG_HOME"] = dir.File("xdg-config"),
            ["XDG_CACHE_HOME"] = dir.File("xdg-cache"),
        };
        var log = Path.Combine(dir.File("xdg-data"), "trenchfire", "trenchfire.log");
        using (var run = DesktopRun.StartInX(dir.path, env))
        {
            // Waiting for the first frame makes the signal reach a game whose window is up, not a
            // process still starting.
            Eventually.Wait(() => GameSession.ReadShared(log).Contains("First frame shown"), "the first frame", () => run.output);
            run.Signal("TERM");
            Assert.Equal(0, run.WaitForExit());
        }
        var kept = KeptInts(Path.Combine(dir.File("xdg-config"), "trenchfire", "settings.json"));
        Assert.Equal((1, 1280, 720), ((int)kept["windowSaved"]!, (int)kept["windowWidth"]!, (int)kept["windowHeight"]!));
        // The log read above is in this same folder, so the folder was in use and the settings
        // were still written elsewhere.
        Assert.False(File.Exists(Path.Combine(dir.File("xdg-data"), "trenchfire", "settings.json")));
        Assert.True(File.Exists(Path.Combine(dir.File("xdg-cache"), "trenchfire", "startup.jitprofile")));
    }
}
