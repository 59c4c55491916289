using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>The quality level the player chose reaching the drawing: with the whole field in view, units a few pixels
/// across are drawn from boxes or pictures of them at every level; in the battle's own view Low draws soldiers from
/// boxes and the levels above it whole; and one battle at the same moment looks plainly different from each level to
/// the next.</summary>
public sealed class QualityWindowTests
{
    /// <summary>The settings screen's lowest and highest levels (its bars are levels 1 to 5).</summary>
    private const int Low = 1, Top = 5;

    /// <summary>A channel off by more than this (of 255) counts the pixel as changed: side by side, the eye sees it.</summary>
    private const int Seen = 16;

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(3, true, true)]
    // Figures some 20 pixels across look the same drawn whole; even the top level draws them from pictures.
    [InlineData(5, true, true)]
    [InlineData(Low, false, true)]
    [InlineData(3, false, false)]
    [InlineData(Top, false, false)]
    public void The_quality_level_decides_which_units_are_drawn_from_boxes(int level, bool overview, bool boxes)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\":{{\"engine.qualityLevel\":{level}}}}}");
        // Enough frames for the once-a-second report, which counts the models drawn from boxes.
        string[] args = ["--data-dir", data, "--scene", "Sandbox", "--stress-units", "60", "--screenshot", "shot.png", "--frames", "300"];
        using var run = DesktopRun.StartInX(dir.path, overview ? [.. args, "--overview"] : args);
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");

        var log = File.ReadAllText(Path.Combine(data, "trenchfire.log"));
        var reports = Regex.Matches(log, @"(\d+) models drawn distant; (\d+) fps");
        Assert.True(reports.Count > 0, log);
        var distant = reports.Select(r => int.Parse(r.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Close up, the first second on a busy machine may end before the soldiers have marched into view.
        if (boxes) Assert.InRange(distant.Max(), overview ? 40 : 10, 200);
        else Assert.All(distant, d => Assert.Equal(0, d));
    }

    [Fact]
    public void Each_level_up_shows_the_same_battle_moment_visibly_richer()
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        // The top level twice: the battle and its drawing are the same each run, so what differs below is the level's.
        var runs = Enumerable.Range(Low, Top - Low + 1).Select(l => (level: l, name: $"level{l}")).Append((level: Top, name: "again")).ToArray();
        var shots = runs.AsParallel().WithDegreeOfParallelism(runs.Length).Select(r => (r.level, r.name, png: Moment(dir, r.level, r.name))).ToArray();
        var at = shots.Where(s => s.name != "again").ToDictionary(s => s.level, s => s.png);

        Assert.True(Png.Changed(at[Top], shots.Single(s => s.name == "again").png, Seen) < 0.001, "the same level drew the same moment differently");
        var whole = Png.Changed(at[Low], at[Top], Seen);
        Assert.True(whole >= 0.15, $"Low and the top level differ in only {whole:P1} of the pixels");
        for (var l = Low; l < Top; l++)
        {
            var step = Png.Changed(at[l], at[l + 1], Seen);
            Assert.True(step >= 0.01, $"level {l + 1} differs from level {l} in only {step:P1} of the pixels");
        }
    }

    /// <summary>The first story level's battle five seconds in, forty units fighting, seen at one quality level.</summary>
    private static Png Moment(TempFolder dir, int level, string name)
    {
        var data = dir.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\":{{\"engine.qualityLevel\":{level}}}}}");
        var shot = dir.File(name + ".png");
        var env = new Dictionary<string, string?> { ["TRENCHFIRE_ADS_CONSENT"] = "0", ["TRENCHFIRE_ADS_FILL"] = "0" };
        using var run = DesktopRun.StartInX(dir.path, env, "--data-dir", data, "--scene", "2", "--seed", "7", "--windowed", "1280x720",
            "--stress-units", "40", "--frames", "300", "--screenshot", shot);
        var exit = run.WaitForExit(180);
        Assert.True(exit == 0, $"level {level}: exit status {exit}\n{run.output}");
        return Png.Load(shot);
    }
}
