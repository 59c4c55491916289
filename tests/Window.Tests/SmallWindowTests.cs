namespace Trenchfire.Tests.Window;

/// <summary>An 800×600 window, at the normal and at the largest UI scale: every screen a player passes through from the
/// main menu to a won battle has letters at least 11 pixels tall, and no two of its controls lie over each other.</summary>
public sealed class SmallWindowTests
{
    public const int LeastLetters = 11;

    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void Every_screen_from_the_menu_to_a_won_battle_reads_in_an_800x600_window(int uiScale)
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var content = QuickContent.Make(dir.File("content"));
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(Path.Combine(dir.File("data"), "settings.json"), "{\"ints\":{\"uiScale\":" + uiScale + "},\"floats\":{}}");
        using var game = new GameSession(dir, null, "--windowed", "800x600", "--content", content);
        game.AcceptConsent();

        Readable(game, "the main menu", "Front/Menu/NewGameButton");
        game.ClickWhenReady("Front/Menu/NewGameButton");
        Readable(game, "the new game's question", "NewGameAsk/Panel/YesButton");
        game.ClickWhenReady("NewGameAsk/Panel/YesButton");
        Readable(game, "the difficulty cards", "DifficultyPanel/Panel/Corporal");
        game.ClickWhenReady("DifficultyPanel/Panel/Corporal");
        Readable(game, "the level select", "Card1/Level1", gone: "DifficultyPanel/Panel/Corporal");
        game.ClickWhenReady("Card1/Level1");

        Readable(game, "the briefing", "Briefing/BriefingPanel/StartButton");
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.WaitForLog("Briefing closed: the battle begins.");
        Readable(game, "the battle", "HUD/ArmyBar/infantry", gone: "Briefing/BriefingPanel/StartButton");
        game.ClickWhenReady("HUD/PauseButton");
        Readable(game, "the pause menu", "PauseMenu/Panel/ResumeButton");
        game.ClickWhenReady("PauseMenu/Panel/ResumeButton");
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        Readable(game, "the victory screen", "WinMenu/Panel/RetryButton");
    }

    /// <summary>The check itself, on dumps made up to show each fault and each exception: a fault found is named.</summary>
    [Theory]
    [InlineData("text A 10.9", "'A'")]
    [InlineData("text A 11", "")]
    [InlineData("text A 8 offscreen", "")]
    [InlineData("button A 0|button B 50", "A [0, 0, 100, 40] overlaps B")]
    [InlineData("button A 0|button B 100", "")]
    [InlineData("button A 0|button A/Cancel 50", "")]
    [InlineData("button A 0|shade S|button B 50", "")]
    [InlineData("button A 0|disabled B 50", "")]
    public void The_check_finds_small_letters_and_overlapping_controls(string dump, string fault)
    {
        var widgets = dump.Split('|').Select(line => line.Split(' ') switch
        {
            ["text", var p, var px] => new Widget(p, "text", p, null, 10, 10, 100, 20, float.Parse(px, System.Globalization.CultureInfo.InvariantCulture)),
            ["text", var p, var px, _] => new Widget(p, "text", p, null, 900, 10, 100, 20, float.Parse(px, System.Globalization.CultureInfo.InvariantCulture)),
            ["button", var p, var x] => new Widget(p, "button", p, true, int.Parse(x), 0, 100, 40),
            ["disabled", var p, var x] => new Widget(p, "button", p, false, int.Parse(x), 0, 100, 40),
            ["shade", var p] => new Widget(p, "image", null, null, 0, 0, 800, 600),
            _ => throw new ArgumentException(line),
        }).ToList();
        var faults = Faults(widgets, 800, 600);
        if (fault.Length == 0) Assert.Empty(faults);
        else Assert.Contains(fault, Assert.Single(faults));
    }

    /// <summary>Once <paramref name="settled"/> has come and stopped moving, and the screen before it has gone, the
    /// faults of the screen's dump.</summary>
    private static void Readable(GameSession game, string screen, string settled, string? gone = null)
    {
        game.WaitForSteady(settled);
        if (gone is not null) Eventually.Wait(() => game.Find(gone) is null, $"'{gone}' to leave", game.Context);
        var widgets = UiDump.Read(game.dump);
        var faults = Faults(widgets, 800, 600);
        Assert.True(faults.Count == 0, $"{screen} at 800×600:\n  " + string.Join("\n  ", faults) + "\n" + game.Context());
    }

    /// <summary>Texts on screen under the least letters' height, and pairs of controls a click can reach that overlap.
    /// A control inside another (a card's cancel cross) belongs to it; one under a dialog's shade, an image over the
    /// whole window drawn after it, is out of reach.</summary>
    public static List<string> Faults(IReadOnlyList<Widget> widgets, int width, int height)
    {
        var faults = new List<string>();
        bool OnScreen(Widget w) => w.width > 0 && w.height > 0 && w.x < width && w.y < height && w.x + w.width > 0 && w.y + w.height > 0;
        foreach (var w in widgets)
            if (w.kind == "text" && !string.IsNullOrWhiteSpace(w.text) && OnScreen(w) && w.size < LeastLetters)
                faults.Add($"'{w.text}' ({w.path}) is {w.size} px tall");

        var shade = -1;
        for (var i = 0; i < widgets.Count; i++)
            if (widgets[i] is { kind: "image", x: <= 0, y: <= 0 } s && s.x + s.width >= width && s.y + s.height >= height) shade = i;
        var controls = widgets.Skip(shade + 1).Where(w => w.kind is "button" or "slider" && w.interactable == true && OnScreen(w)).ToList();
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (Inside(a, b) || Inside(b, a)) continue;
                if (a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height)
                    faults.Add($"{a.path} {Rect(a)} overlaps {b.path} {Rect(b)}");
            }
        return faults;
    }

    private static bool Inside(Widget inner, Widget outer) => inner.path.StartsWith(outer.path + "/", StringComparison.Ordinal);

    private static string Rect(Widget w) => $"[{w.x}, {w.y}, {w.width}, {w.height}]";
}
