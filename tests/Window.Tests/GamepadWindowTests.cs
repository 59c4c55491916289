using System.Text.Json;

namespace Trenchfire.Tests.Window;

/// <summary>A battle played with a controller and no mouse. These machines have no controller, so the game reads one
/// from a file (--pad-state) that the test rewrites as a controller's state changes; everything from that state on is
/// the game's own path: the desktop's feed, the mapping, the actions, the badges.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class GamepadWindowTests
{
    // The standard layout's button numbers.
    private const int A = 7, B = 6, Y = 5, RightShoulder = 11, Start = 15, LeftThumb = 16, DPadDown = 3;

    private static void Write(string file, params int[]?[] pads)
    {
        var json = JsonSerializer.Serialize(new
        {
            pads = pads.Select((p, i) => p is null ? null : new { name = $"Test Pad {i + 1}", buttons = p, axes = new[] { 0f, 0, 0, 0, -1, -1 } }),
        });
        var temp = file + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, file, overwrite: true);
    }

    // Held across a few frames, then let go, as a thumb does.
    private static void Press(string file, int button, int pad = 0)
    {
        var pads = new int[]?[pad + 1];
        pads[pad] = [button];
        Write(file, pads);
        Thread.Sleep(200);
        pads[pad] = [];
        Write(file, pads);
        Thread.Sleep(200);
    }

    [Fact]
    public void A_controller_alone_starts_a_battle_buys_pauses_and_hands_over_to_a_second_one()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var data = dir.File("data");
        ShopRecords.FirstStart(data);
        // The screenshot on the left stick's click, so that taking it does not make the keyboard the last thing used.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ints\":{\"bind.Screenshot.pad1\":11},\"floats\":{}}");
        var pads = dir.File("pads.json");
        using var game = new GameSession(dir, new Dictionary<string, string?> { ["TRENCHFIRE_ADS_CONSENT"] = "0" },
            "--scene", "2", "--verbose", "--pad-state", pads);

        game.WaitForSteady("Briefing/BriefingPanel/StartButton");
        Write(pads, Array.Empty<int>()); // plugged in, nothing held
        game.WaitForLog("Controller 1 connected: Test Pad 1.");
        Press(pads, A);
        game.WaitForLog("Briefing closed: the battle begins.");

        // The badges name the controller's buttons now.
        game.WaitForSteady("HUD/ArmyBar/AirStrike/Key/Label", w => w.text == "X");
        Assert.Equal("Y", game.WaitForSteady("HUD/SpeedButton/Key/Label").text);
        Assert.Equal("D-pad ↑", game.WaitForSteady("HUD/OrderButton/Key/Label").text);

        Press(pads, RightShoulder);
        Eventually.Wait(() => UiDump.Focused(GameSession.ReadShared(game.dump))?.EndsWith("ArmyBar/infantry", StringComparison.Ordinal) == true,
            "the first card chosen", game.Context);
        // The chosen card's cap says what buys it.
        game.WaitForSteady("HUD/ArmyBar/infantry/Key/Label", w => w.text == "A");
        Press(pads, A);
        var left = QuickContent.Shipped("levels.json", l => l["levels"]![0]!["startMoney"]) - QuickContent.RiflePrice;
        game.WaitForSteady("HUD/Resources/Money/Value", w => w.text == left.ToString());
        game.WaitForLog("infantry joins the line");
        Press(pads, LeftThumb);
        game.WaitForLog("Screenshot saved");

        Press(pads, Start);
        game.WaitForSteady("PauseMenu/Panel/ResumeButton");
        Press(pads, DPadDown);
        Eventually.Wait(() => UiDump.Focused(GameSession.ReadShared(game.dump))?.Contains("PauseMenu/Panel/", StringComparison.Ordinal) == true,
            "the focus on the pause menu", game.Context);
        Press(pads, B);
        Eventually.Wait(() => game.Find("PauseMenu/Panel/ResumeButton") is null, "the pause menu closed by B", game.Context);

        // Unplugged, and another plugged in: the second one plays on.
        Write(pads, null, []);
        game.WaitForLog("Controller 1 disconnected.");
        game.WaitForLog("Controller 2 connected: Test Pad 2.");
        Press(pads, Y, pad: 1);
        game.WaitForSteady("HUD/SpeedButton/Label", w => w.text == "2×");
        // The keyboard again: the badges go back to keys.
        game.Key("Escape");
        game.Key("Escape");
        game.WaitForSteady("HUD/ArmyBar/AirStrike/Key/Label", w => w.text == "Q");
    }
}
