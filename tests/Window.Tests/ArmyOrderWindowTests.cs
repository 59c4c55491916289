using System.Text.Json.Nodes;

namespace Trenchfire.Tests.Window;

/// <summary>The army's order in the real window: riflemen bought and sent out, H to hold them at the line, H to send
/// them on; where they stand is read from their marks on the field strip against the hold line's mark.</summary>
public sealed class ArmyOrderWindowTests
{
    private const string Strip = "HUD/FieldStrip";
    private const string Order = "HUD/OrderButton";

    /// <summary>The quick first level, with riflemen slow enough to be seen walking out past the line.</summary>
    private static string Content(TempFolder dir)
    {
        var content = QuickContent.Make(dir.File("content"));
        var file = Path.Combine(content, "units.json");
        var units = JsonNode.Parse(File.ReadAllText(file))!;
        units["kinds"]![0]!["template"]!["speed"] = 6;
        File.WriteAllText(file, units.ToJsonString());
        return content;
    }

    /// <summary>Our units' marks' centres and the hold line's, in window pixels along the strip, from one dump.</summary>
    private static (List<int> ours, int line)? Field(GameSession game)
    {
        var widgets = UiDump.Read(game.dump);
        if (UiDump.Find(widgets, Strip) is not { } strip || UiDump.Find(widgets, Strip + "/HoldLine") is not { } line) return null;
        // Ours run along the strip's upper half, theirs along the lower.
        var ours = widgets.Where(w => w.path.EndsWith(Strip + "/Mark", StringComparison.Ordinal) && w.centerY < strip.centerY)
            .Select(w => w.centerX).ToList();
        return (ours, line.centerX);
    }

    private static void WaitForField(GameSession game, string what, Func<List<int>, int, bool> holds) =>
        Eventually.Wait(() => Field(game) is var (ours, line) && holds(ours, line), what, game.Context);

    [Fact]
    public void H_holds_the_riflemen_at_the_line_and_sends_them_on_again()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var content = Content(dir);
        ShopRecords.FirstStart(dir.File("data"));
        using var game = new GameSession(dir, null, "--scene", "2", "--content", content);

        game.AcceptConsent();
        game.StartBattleByKeyboard();
        Assert.Equal("Advance", game.WaitForSteady(Order + "/Label").text);

        for (var i = 0; i < 3; i++) game.Key("1");
        game.WaitForSteady("HUD/Resources/Army/Value", w => w.text?.StartsWith("3/", StringComparison.Ordinal) == true);
        // One a few paces past the line, so the order has someone to call back.
        WaitForField(game, "a rifleman past the hold line", (ours, line) => ours.Count == 3 && ours.Max() > line + 10);

        game.Key("h");
        Assert.Equal("Hold", game.WaitForSteady(Order + "/Label", w => w.text == "Hold").text);
        game.WaitForLog("Army order: Hold the line.");
        // Riflemen keep their rank a pace or two behind the line, all on one spot, where a march would never bunch them.
        WaitForField(game, "all three riflemen standing together at the hold line", (ours, line) =>
            ours.Count == 3 && ours.Max() - ours.Min() <= 1 && ours.All(x => x <= line && x >= line - 12));

        game.Key("h");
        Assert.Equal("Advance", game.WaitForSteady(Order + "/Label", w => w.text == "Advance").text);
        game.WaitForLog("Army order: Advance.");
        WaitForField(game, "all three riflemen marching on past the hold line", (ours, line) => ours.Count == 3 && ours.All(x => x > line + 10));
    }
}
