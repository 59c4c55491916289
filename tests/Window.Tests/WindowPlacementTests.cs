using System.Text.Json.Nodes;

namespace Trenchfire.Tests.Window;

/// <summary>The window comes back as the player left it: size, then full screen; the command line still wins.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WindowPlacementTests
{
    private static (int w, int h) DumpSize(GameSession game)
    {
        var root = JsonNode.Parse(GameSession.ReadShared(game.dump))!;
        return ((int)root["width"]!.GetValue<double>(), (int)root["height"]!.GetValue<double>());
    }

    private static void WaitForSize(GameSession game, int w, int h) =>
        Eventually.Wait(() => File.Exists(game.dump) && DumpSize(game) == (w, h), $"a {w}x{h} window", game.Context);

    // Each run has an X server of its own; the last one's address must not be taken for the next's.
    private static GameSession Next(TempFolder dir, params string[] args)
    {
        File.Delete(dir.File(".x-env"));
        return new GameSession(dir, null, args);
    }

    private static void Quit(GameSession game)
    {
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
            first.Xdo("windowsize", first.window, "1000", "600");
            WaitForSize(first, 1000, 600);
            Quit(first);
        }

        using (var second = Next(dir))
        {
            WaitForSize(second, 1000, 600);
            second.WaitForLog("Window as last closed: 1000x600 at ");
            second.Key("F11");
            WaitForSize(second, 1280, 720);
            Quit(second);
        }

        using (var third = Next(dir))
        {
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
            Assert.DoesNotContain("Window as last closed", flagged.Log());
            Quit(flagged);
        }
    }
}
