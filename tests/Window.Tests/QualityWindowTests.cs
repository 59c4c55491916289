using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>The quality level the player chose reaching the drawing: the whole field in view, units a few pixels
/// across are drawn from boxes at the default level and below, and whole at the highest.</summary>
public sealed class QualityWindowTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void The_quality_level_decides_which_units_are_drawn_from_boxes(int level, bool boxes)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\":{{\"engine.qualityLevel\":{level}}}}}");
        // Enough frames for the once-a-second report, which counts the models drawn from boxes.
        using var run = DesktopRun.StartInX(dir.path, "--data-dir", data, "--scene", "Sandbox", "--overview", "--stress-units", "60",
            "--screenshot", "shot.png", "--frames", "300");
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");

        var log = File.ReadAllText(Path.Combine(data, "trenchfire.log"));
        var reports = Regex.Matches(log, @"(\d+) models drawn distant; (\d+) fps");
        Assert.True(reports.Count > 0, log);
        foreach (Match r in reports)
        {
            var distant = int.Parse(r.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            if (boxes) Assert.InRange(distant, 40, 200);
            else Assert.Equal(0, distant);
        }
    }
}
