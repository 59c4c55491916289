namespace Trenchfire.Tests.Window;

/// <summary>The main menu's first frame in the real window: whole from the start, on a first start, on a later one
/// that finds the font sizes the last start drew in its cache, and on one that finds that note damaged.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FirstFrameWindowTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("regular 24\nbold 96\nbold 28\n")]
    [InlineData("bold 100000\n\0\0not sizes")]
    [InlineData("regular -3\n")]
    public void The_menus_first_frame_shows_its_front_screen_alone_and_keeps_its_sizes_for_the_next_start(string? sizesNote)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var note = Path.Combine(data, "ui-font-sizes");
        if (sizesNote is not null) File.WriteAllText(note, sizesNote);

        using var run = DesktopRun.StartInX(dir.path, "--data-dir", data, "--windowed", "1280x720", "--frames", "1", "--ui-dump", dir.File("dump.json"));
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");

        var widgets = UiDump.Read(dir.File("dump.json"));
        Assert.NotNull(UiDump.Find(widgets, "Front/Menu/NewGameButton"));
        // The screens that slide in beside the front one wait outside the window until a button asks for them.
        Assert.DoesNotContain(widgets, w => (w.path.Contains("/Shop/") || w.path.Contains("/Settings/")) && w.x < 1280 && w.x + w.width > 0);
        var log = File.ReadAllText(Path.Combine(data, "trenchfire.log"));
        Assert.DoesNotContain(" WARN ", log);
        Assert.DoesNotContain(" ERROR ", log);
        var kept = File.ReadAllLines(note);
        Assert.Contains("regular 24", kept);
        Assert.Contains("bold 24", kept);
        Assert.All(kept, line => Assert.Matches(@"^(regular|bold) \d+$", line));
    }
}
