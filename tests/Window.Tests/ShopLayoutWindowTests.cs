/*
 * Opens the shop at three pairings of window size and UI scale and judges its layout from the
 * widget dump. The save and settings are written before the session starts, so the game comes up
 * with them. A single reading of the dump feeds both checks, first text height and then overlap
 * between every pair of controls.
 */
namespace Trenchfire.Tests.Window;

/// <summary>The shop in small windows and at a large UI scale, as the real window lays it out: every word a player
/// reads at least 11 px tall, and no two controls on top of each other.</summary>
public sealed class ShopLayoutWindowTests
{
    /// <summary>
    /// The limit itself passes: 11 is accepted, 10.9 is not.
    /// </summary>
    private const float MinTextPixels = 11;

    [Theory]
    [InlineData("800x600", 100)]
    [InlineData("800x600", 150)]
    [InlineData("1280x720", 150)]
    public void The_shop_stays_readable_and_its_controls_apart(string size, int uiScale)
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(Path.Combine(data, "saves"));
        File.WriteAllText(Path.Combine(data, "saves", "stats.json"), """{"money":3000,"gem":50,"saved":true,"difficulty":1}""");
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal; 150 gives {"ints":{"uiScale":150},"floats":{}}.
        File.WriteAllText(Path.Combine(data, "settings.json"), $$$"""{"ints":{"uiScale":{{{uiScale}}}},"floats":{}}""");
        using var game = new GameSession(dir, null, "--windowed", size);

        game.AcceptConsent();
        game.ClickWhenReady("Front/Menu/ShopButton");
        game.WaitForSteady("ShopScreen/Cards/tank/Button");
        // The back button lies outside the ShopScreen path, so it is picked up by its ending.
        var widgets = UiDump.Read(game.dump).Where(w => w.path.Contains("/ShopScreen/") || w.path.EndsWith("Shop/BackButton", StringComparison.Ordinal)).ToList();

        var texts = widgets.Where(w => w.kind == "text" && !string.IsNullOrEmpty(w.text)).ToList();
        Assert.NotEmpty(texts);
        // A text with no reported size counts as too small rather than being skipped.
        var small = texts.Where(w => w.size is not { } px || px < MinTextPixels).Select(w => $"{w.path} '{w.text}' {w.size} px").ToList();
        Assert.True(small.Count == 0, "text under 11 px:\n" + string.Join('\n', small));

        var controls = widgets.Where(w => w.kind is "button" || w.interactable == true).ToList();
        // Guards against an empty or wrong list, with which the overlap check would pass without
        // testing anything.
        Assert.Contains(controls, w => w.path.EndsWith("Cards/tank/Button", StringComparison.Ordinal));
        var overlaps = new List<string>();
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
                if (Overlap(controls[i], controls[j])) overlaps.Add($"{controls[i].path} and {controls[j].path}");
        Assert.True(overlaps.Count == 0, "controls on top of each other:\n" + string.Join('\n', overlaps));
    }

    /// <summary>
    /// Strict comparisons let controls touch: one spanning x 0 to 100 does not overlap one starting
    /// at 100.
    /// </summary>
    private static bool Overlap(Widget a, Widget b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
