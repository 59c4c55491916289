namespace Trenchfire.Tests.Window;

/// <summary>The real game in a real X window: what it draws, and real mouse and keyboard input reaching it.</summary>
public sealed class WindowTests
{
    /// <summary>The first story level, which opens on the briefing.</summary>
    private const string BattleScene = "2";
    /// <summary>The game's log line when the briefing's start control is pressed.</summary>
    private const string StartLine = "Briefing closed: the battle begins.";

    [SkippableFact]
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

    [SkippableFact]
    public void A_real_click_on_the_briefing_start_button_begins_the_battle()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var data = dir.File("data");
        var dump = dir.File("ui.json");
        using var run = DesktopRun.StartInX(dir.path, "--data-dir", data, "--scene", BattleScene, "--ui-dump", dump);
        var x = run.XToolEnvironment();

        var button = WaitForSteadyWidget(dump, "StartButton", run);
        Assert.True(button.interactable, $"{button.path} is not interactable");
        var window = FindWindow(x, run);
        Click(x, window, button.centerX, button.centerY);

        var log = Path.Combine(data, "trenchfire.log");
        Eventually.Wait(() => ReadShared(log).Contains(StartLine), $"'{StartLine}' in the log", () => run.output);
    }

    [SkippableFact]
    public void F12_saves_a_screenshot_into_the_data_folder()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var data = dir.File("data");
        var dump = dir.File("ui.json");
        using var run = DesktopRun.StartInX(dir.path, "--data-dir", data, "--ui-dump", dump);
        var x = run.XToolEnvironment();
        Eventually.Wait(() => File.Exists(dump), "the first UI dump", () => run.output);
        var window = FindWindow(x, run);

        // Without a window manager, keys go to the window under the pointer.
        Xdo(x, "mousemove", "--window", window, "640", "360");
        Xdo(x, "keydown", "F12");
        Thread.Sleep(100);
        Xdo(x, "keyup", "F12");

        var shots = Path.Combine(data, "screenshots");
        Eventually.Wait(() => Directory.Exists(shots) && Directory.GetFiles(shots, "trenchfire-*.png").Length == 1 && ReadShared(Path.Combine(data, "trenchfire.log")).Contains("Screenshot saved"),
            "a screenshot in the data folder", () => run.output);
        var png = Png.Load(Directory.GetFiles(shots, "*.png")[0]);
        AssertLooksDrawn(png);
        Assert.Empty(Directory.GetFiles(data, "screenshot*.png"));
        Assert.Empty(Directory.GetFiles(dir.path, "screenshot*.png"));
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
        Assert.True(counts.Count >= 150, $"only {counts.Count} distinct colours");
        Assert.True(top < n * 0.5, $"one colour covers {100.0 * top / n:0}% of the frame");
        Assert.True(spread > 12, $"brightness varies by only {spread:0.0}");
    }

    /// <summary>Waits until the widget is in the dump and its rectangle has stopped moving (panels slide in).</summary>
    private static Widget WaitForSteadyWidget(string dump, string pathSuffix, DesktopRun run)
    {
        Widget? last = null, steady = null;
        Eventually.Wait(() =>
        {
            var now = UiDump.Find(UiDump.Read(dump), pathSuffix);
            if (now is not null && now == last) steady = now;
            last = now;
            if (steady is null) Thread.Sleep(300);
            return steady is not null;
        }, $"'{pathSuffix}' to appear and settle in the UI dump", () => run.output + (File.Exists(dump) ? File.ReadAllText(dump) : "(no dump)"));
        return steady!;
    }

    private static string FindWindow(Dictionary<string, string> x, DesktopRun run)
    {
        string? id = null;
        Eventually.Wait(() =>
        {
            var (exit, output) = Tool.Run("xdotool", x, "search", "--name", "^Trenchfire$");
            id = exit == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() : null;
            return id is not null;
        }, "the Trenchfire window", () => run.output);
        return id!;
    }

    private static void Click(Dictionary<string, string> x, string window, int px, int py)
    {
        Xdo(x, "mousemove", "--window", window, px.ToString(), py.ToString());
        Thread.Sleep(200);
        Xdo(x, "mousedown", "1");
        Thread.Sleep(100);
        Xdo(x, "mouseup", "1");
    }

    private static void Xdo(Dictionary<string, string> x, params string[] args)
    {
        var (exit, output) = Tool.Run("xdotool", x, args);
        Assert.True(exit == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
    }

    private static string ReadShared(string file)
    {
        if (!File.Exists(file)) return "";
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
