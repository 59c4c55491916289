using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>The settings in the real window by real X input: the UI scale's steps clicked again and again at one spot,
/// the screen grown at 150 %, and the pause menu's Settings and Quit to desktop.</summary>
public sealed class SettingsWindowTests
{
    private const string Up = "Settings/Panel/ScaleUp", Down = "Settings/Panel/ScaleDown", Value = "Settings/Panel/ScaleValue";

    private static void WriteScale(string data, int percent)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\":{{\"uiScale\":{percent}}},\"floats\":{{}}}}");
    }

    private static GameSession OpenSettings(TempFolder dir)
    {
        var game = new GameSession(dir, null);
        try
        {
            game.AcceptConsent();
            game.ClickWhenReady("Front/Menu/SettingsButton");
            // The screen has slid in and stopped.
            game.WaitForSteady(Up);
            return game;
        }
        catch
        {
            // A run that never reached the screen is not left behind.
            game.Dispose();
            throw;
        }
    }

    // Clicks eight times at one window point, without moving the pointer between clicks, and reads the scale the
    // screen shows after each.
    private static List<string> EightClicksAt(GameSession game, Widget control, string path)
    {
        var (x, y) = (control.centerX, control.centerY);
        var shown = new List<string>();
        var last = game.Find(Value)!.text;
        for (var i = 0; i < 8; i++)
        {
            game.Click(x, y);
            // A step shows within a few frames; a refused press shows nothing new, so wait a little either way.
            var now = last;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (now == last && waited.ElapsedMilliseconds < 2000)
            {
                Thread.Sleep(100);
                now = game.Find(Value)?.text;
            }
            shown.Add(now!);
            last = now;
            var under = game.Find(path)!;
            Assert.True(x >= under.x && x < under.x + under.width && y >= under.y && y < under.y + under.height,
                $"at {now} the pressed control {under} is no longer under the pointer at {x},{y}\n{game.Context()}");
        }
        return shown;
    }

    [Fact]
    public void Eight_clicks_at_one_spot_on_plus_and_then_on_minus_step_the_ui_scale_once_each()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = OpenSettings(dir);
        Assert.Equal("100 %", game.Find(Value)!.text);

        var up = EightClicksAt(game, game.Find(Up)!, Up);
        Assert.Equal(["110 %", "120 %", "130 %", "140 %", "150 %", "150 %", "150 %", "150 %"], up);
        Assert.False(game.Find(Up)!.interactable);

        // Off the control the screen settles in its place; then "-" is pressed where it stands.
        game.Xdo("mousemove", "--window", game.window, "640", "712");
        Thread.Sleep(1000); // well past the glide back, which a dump caught between two frames could look done with
        var down = EightClicksAt(game, game.WaitForSteady(Down), Down);
        Assert.Equal(["140 %", "130 %", "120 %", "110 %", "100 %", "90 %", "80 %", "80 %"], down);
        Assert.False(game.Find(Down)!.interactable);
        Assert.Contains("\"uiScale\": 80", GameSession.ReadShared(Path.Combine(game.data, "settings.json")));
    }

    [Fact]
    public void At_150_percent_the_settings_screen_grows_and_still_fits_the_window()
    {
        XEnvironment.Require(xdotool: true);
        using var small = new TempFolder();
        Dictionary<string, Widget> at100;
        using (var game = OpenSettings(small)) at100 = Controls(game);

        using var large = new TempFolder();
        WriteScale(Path.Combine(large.path, "data"), 150);
        using var grown = OpenSettings(large);
        Assert.Equal("150 %", grown.Find(Value)!.text);
        var at150 = Controls(grown);
        foreach (var (path, before) in at100)
        {
            var after = at150[path];
            var ratio = (double)after.width / before.width;
            Assert.True(ratio is >= 1.3 and <= 1.5, $"{path} is {ratio:0.00} times as wide at 150 %: {before} -> {after}");
            Assert.True(after.x >= 0 && after.y >= 0 && after.x + after.width <= 1280 && after.y + after.height <= 720,
                $"{path} leaves the window at 150 %: {after}");
        }
        var back = grown.Find("Settings/BackButton")!;
        Assert.True(back.y + back.height < at150["Settings/Panel"].y, $"the way back {back} runs into the panel");
    }

    private static Dictionary<string, Widget> Controls(GameSession game)
    {
        var all = new Dictionary<string, Widget>();
        foreach (var path in new[] { "Settings/Panel", "Settings/Panel/MusicSlider", "Settings/Panel/Apply", "Settings/Panel/SidesButton", Up, Down,
                     "Settings/Panel/Quality/Increase", "Settings/BackButton" })
            all[path] = game.WaitForSteady(path);
        return all;
    }

    [Fact]
    public void The_pause_menu_offers_settings_over_the_battle_and_quits_to_the_desktop_with_status_0()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        ShopRecords.FirstStart(dir.File("data"));
        using var game = new GameSession(dir, null, "--scene", "2");
        game.AcceptConsent();
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.WaitForLog("Briefing closed: the battle begins.");

        game.Key("Escape");
        Assert.Equal("Settings", game.WaitForSteady("PauseMenu/Panel/SettingsButton").text);
        Assert.Equal("Quit to desktop", game.WaitForSteady("PauseMenu/Panel/QuitButton").text);

        // Settings over the paused battle; Escape goes back to the pause menu, and so does Back.
        game.ClickWhenReady("PauseMenu/Panel/SettingsButton");
        Assert.Equal("100 %", game.WaitForSteady("PauseSettings/" + Value).text);
        Assert.Null(game.Find("PauseMenu/Panel/ResumeButton"));
        game.ClickWhenReady("PauseSettings/" + Up);
        game.WaitForSteady("PauseSettings/" + Value, w => w.text == "110 %");
        game.Key("Escape");
        game.WaitForSteady("PauseMenu/Panel/ResumeButton");
        Assert.Null(game.Find("PauseSettings/" + Up));
        game.ClickWhenReady("PauseMenu/Panel/SettingsButton");
        game.ClickWhenReady("PauseSettings/Settings/BackButton");
        game.WaitForSteady("PauseMenu/Panel/ResumeButton");

        game.ClickWhenReady("PauseMenu/Panel/QuitButton");
        Assert.Equal(0, game.WaitForExit());
        var log = game.Log();
        Assert.Contains("Quit to desktop from the pause menu.", log);
        Assert.Matches(new Regex(@"Closing after \d+ frames"), log);
        // What a close keeps: the settings changed on the way, and the window's place.
        var settings = GameSession.ReadShared(Path.Combine(game.data, "settings.json"));
        Assert.Contains("\"uiScale\": 110", settings);
        Assert.Contains("\"windowSaved\": 1", settings);
    }
}
