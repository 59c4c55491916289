namespace Trenchfire.Tests.Window;

/// <summary>The real game in a real X window: what it draws, and real mouse and keyboard input reaching it.</summary>
public sealed class WindowTests
{
    /// <summary>The first story level, which opens on the briefing.</summary>
    private const string BattleScene = "2";
    /// <summary>The game's log line when the briefing's start control is pressed.</summary>
    private const string StartLine = "Briefing closed: the battle begins.";

    [Fact]
    public void A_screenshot_run_saves_a_drawn_frame_and_exits_0()
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        using var run = DesktopRun.StartInX(dir.path, "--data-dir", dir.File("data"), "--screenshot", "shot.png", "--frames", "30");
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");

        // The path is taken from where the game was started, not from the data folder it works in.
        var png = Png.Load(dir.File("shot.png"));
        Assert.Equal((1280, 720), (png.width, png.height));
        AssertLooksDrawn(png);
    }

    [Theory]
    [InlineData("1920x1080", 1152, 648)]
    [InlineData("2000x600", 1152, 345)]
    [InlineData("1024x600", 1024, 600)]
    public void A_window_larger_than_the_screen_opens_shrunk_to_fit_it(string asked, int width, int height)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        using var run = DesktopRun.StartInX(dir.path, "--data-dir", dir.File("data"), "--windowed", asked, "--screenshot", "shot.png", "--frames", "10");
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");
        var png = Png.Load(dir.File("shot.png"));
        Assert.Equal((width, height), (png.width, png.height));
    }

    [Fact]
    public void The_sans_face_is_found_from_fontconfigs_files_without_running_fc_match()
    {
        XEnvironment.Require();
        Assert.SkipUnless(File.Exists("/etc/fonts/fonts.conf"), "fontconfig's files are not installed here");
        using var dir = new TempFolder();
        // An fc-match first on the path that only leaves a mark: the game must not need it.
        var bin = Directory.CreateDirectory(dir.File("bin")).FullName;
        var mark = dir.File("fc-match-ran");
        var fake = Path.Combine(bin, "fc-match");
        File.WriteAllText(fake, $"#!/bin/sh\ntouch '{mark}'\nexit 1\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        using var run = DesktopRun.StartInX(dir.path, env, "--data-dir", dir.File("data"), "--system-font", "--screenshot", "shot.png", "--frames", "5");
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");
        Assert.False(File.Exists(mark), "the game ran fc-match");
        var log = File.ReadAllText(Path.Combine(dir.File("data"), "trenchfire.log"));
        Assert.Matches(@"UI font: /\S+\.(ttf|otf), bold: /\S+\.(ttf|otf)", log);
        Assert.DoesNotContain("UI font: " + BundledFonts, log);
    }

    /// <summary>The fonts shipped beside the game.</summary>
    private static string BundledFonts => Path.Combine(Path.GetDirectoryName(DesktopRun.DllPath)!, "fonts");

    /// <summary>The game draws with the face it ships, so a machine without fonts (here fontconfig knows of none and
    /// fc-match finds none) shows the same text; the system's face only when asked for, and the game's when the
    /// system has none.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_system_fonts_the_text_is_drawn_in_the_face_the_game_ships(bool askForTheSystems)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        var config = dir.File("fonts.conf");
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        var bin = Directory.CreateDirectory(dir.File("bin")).FullName;
        var fake = Path.Combine(bin, "fc-match");
        File.WriteAllText(fake, "#!/bin/sh\nexit 1\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var home = Directory.CreateDirectory(dir.File("home")).FullName;
        var env = new Dictionary<string, string?>
        {
            ["FONTCONFIG_FILE"] = config, ["HOME"] = home, ["XDG_DATA_HOME"] = null,
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
        };
        string[] args = ["--data-dir", dir.File("data"), "--scene", "Sandbox", "--screenshot", "shot.png", "--frames", "10"];
        using var run = DesktopRun.StartInX(dir.path, env, askForTheSystems ? [.. args, "--system-font"] : args);
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");

        var log = File.ReadAllText(Path.Combine(dir.File("data"), "trenchfire.log"));
        Assert.Contains($"UI font: {BundledFonts}/DejaVuSans.ttf, bold: {BundledFonts}/DejaVuSans-Bold.ttf", log);
        Assert.DoesNotContain("built-in font", log);
        Assert.Equal(askForTheSystems, log.Contains("WARN  No system font for sans; the text is drawn in the game's own."));
        AssertLooksDrawn(Png.Load(dir.File("shot.png")));
    }

    [Fact]
    public void A_real_click_on_the_briefing_start_button_begins_the_battle()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = new GameSession(dir, null, "--scene", BattleScene);
        game.AcceptConsent();
        var button = game.WaitForSteady("StartButton");
        Assert.True(button.interactable, $"{button.path} is not interactable");
        game.Click(button);
        game.WaitForLog(StartLine);
        // The panel slides away and leaves the screen to the battle.
        Eventually.Wait(() => game.Find("StartButton") is null, "the briefing to leave", game.Context);
    }

    [Fact]
    public void F12_saves_a_screenshot_into_the_data_folder()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = new GameSession(dir, null);
        Eventually.Wait(() => File.Exists(game.dump), "the first UI dump", game.Context);
        game.Key("F12");

        var shots = Path.Combine(game.data, "screenshots");
        Eventually.Wait(() => Directory.Exists(shots) && Directory.GetFiles(shots, "trenchfire-*.png").Length == 1 && game.Log().Contains("Screenshot saved"),
            "a screenshot in the data folder", game.Context);
        var png = Png.Load(Directory.GetFiles(shots, "*.png")[0]);
        AssertLooksDrawn(png);
        Assert.Empty(Directory.GetFiles(game.data, "screenshot*.png"));
        Assert.Empty(Directory.GetFiles(dir.path, "screenshot*.png"));
    }

    [Theory]
    [InlineData(null, "Quality level 3 (High): anti-aliasing off.")]
    [InlineData(4, "Quality level 4 (Very High): anti-aliasing off.")]
    [InlineData(5, "Quality level 5 (Ultra): anti-aliasing on.")]
    [InlineData(1, "Quality level 1 (Low): anti-aliasing off.")]
    public void The_window_opens_with_the_anti_aliasing_of_the_quality_level_last_used(int? lastLevel, string line)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        if (lastLevel is { } level) File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\":{{\"engine.qualityLevel\":{level}}}}}");
        using var run = DesktopRun.StartInX(dir.path, "--data-dir", data, "--screenshot", "shot.png", "--frames", "3");
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");
        Assert.Contains(line, File.ReadAllText(Path.Combine(data, "trenchfire.log")));
    }

    /// <summary>A rendered game frame, not a cleared or blank one: many colours from shading and text, and no colour
    /// covering most of it.</summary>
    private static void AssertLooksDrawn(Png png)
    {
        var counts = new Dictionary<int, int>();
        double sum = 0, sumSq = 0;
        var n = png.width * png.height;
        for (var i = 0; i < n; i++)
        {
            int r = png.rgba[i * 4], g = png.rgba[i * 4 + 1], b = png.rgba[i * 4 + 2];
            var key = (r >> 4) << 8 | (g >> 4) << 4 | b >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
            var lum = 0.3 * r + 0.59 * g + 0.11 * b;
            sum += lum;
            sumSq += lum * lum;
        }
        var mean = sum / n;
        var spread = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        var top = counts.Values.Max();
        // A first start dims the menu under the consent dialog, which leaves fewer colours than a battle.
        Assert.True(counts.Count >= 48, $"only {counts.Count} distinct colours");
        Assert.True(top < n * 0.5, $"one colour covers {100.0 * top / n:0}% of the frame");
        Assert.True(spread > 12, $"brightness varies by only {spread:0.0}");
    }
}
