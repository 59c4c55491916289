namespace Trenchfire.Tests.Window;

/// <summary>The menus played from the keyboard alone, by real key presses: Tab to a control, Enter to press it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeyboardFocusWindowTests
{
    // Tabs until the control is focused in the UI dump; a screen has far fewer controls than the limit.
    private static void TabTo(GameSession game, string pathSuffix)
    {
        for (var i = 0; i < 40; i++)
        {
            game.WaitForSteady(pathSuffix);
            var before = Focused(game);
            game.Key("Tab");
            // Every screen here has several controls, so each Tab moves the focus somewhere else.
            string? now = null;
            Eventually.Wait(() => (now = Focused(game)) != before, $"Tab to move the focus from {before ?? "nothing"}", game.Context, 30);
            if (now?.EndsWith(pathSuffix, StringComparison.Ordinal) == true) return;
        }
        Assert.Fail($"Tab never reached {pathSuffix}\n{game.Context()}");
    }

    private static string? Focused(GameSession game) => UiDump.Focused(GameSession.ReadShared(game.dump));

    [Fact]
    public void Settings_are_reached_and_changed_from_the_keyboard()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = new GameSession(dir, null);
        game.AcceptConsent();

        TabTo(game, "Front/Menu/SettingsButton");
        game.Key("Return");
        TabTo(game, "Settings/Panel/SidesButton");
        game.Key("Return");
        game.WaitForSteady("Settings/Panel/SidesButton/Label", w => w.text == "Colour-blind safe");
        TabTo(game, "Settings/Panel/ScaleUp");
        game.Key("Return");
        game.WaitForSteady("Settings/Panel/ScaleValue", w => w.text == "110 %");

        var settings = File.ReadAllText(Path.Combine(game.data, "settings.json"));
        Assert.Contains("\"colourBlind\": 1", settings);
        Assert.Contains("\"uiScale\": 110", settings);
    }
}
