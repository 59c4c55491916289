using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>The still scenery kept as a picture between frames: the window shows the same as when everything is drawn
/// anew each frame (what moves still hides behind the props in front of it), and with the camera at rest the picture
/// is not drawn again.</summary>
public sealed class StillSceneryWindowTests
{
    private const int Seen = 16;

    [Theory]
    // The sandbox from far back, the camera at rest, hundreds of units fighting among the props.
    [InlineData("overview", 4, new[] { "--scene", "Sandbox", "--overview", "--stress-units", "200", "--frames", "300" })]
    // The first level's own view: soldiers walk in front of the trees and behind the tufts in front of the road.
    [InlineData("battle", 3, new[] { "--scene", "2", "--stress-units", "40", "--frames", "300" })]
    // The shadows the scenery casts are part of the picture at the level that casts them.
    [InlineData("cast", 4, new[] { "--scene", "2", "--stress-units", "40", "--frames", "300" })]
    // A briefing pans along the field, so the picture is drawn anew as the camera moves.
    [InlineData("panning", 3, new[] { "--scene", "5", "--frames", "200" })]
    public void The_kept_picture_shows_what_drawing_everything_anew_shows(string name, int level, string[] scene)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        var kept = Shot(dir, name + "-kept", level, scene);
        var anew = Shot(dir, name + "-anew", level, [.. scene, "--redraw-scenery"]);
        var changed = Png.Changed(kept.png, anew.png, Seen);
        Assert.True(changed < 0.0005, $"{name}: the kept picture differs from the scenery drawn anew in {changed:P2} of the pixels");
        if (name == "overview")
        {
            // After the first second (the units' pictures are taken then), a camera at rest keeps its picture.
            var redrawn = Regex.Matches(kept.log, @"picture redrawn (\d+) times").Skip(1).Select(m => int.Parse(m.Groups[1].Value)).ToArray();
            Assert.NotEmpty(redrawn);
            Assert.All(redrawn, n => Assert.Equal(0, n));
        }
    }

    private static (Png png, string log) Shot(TempFolder dir, string name, int level, string[] scene)
    {
        var data = dir.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\":{{\"engine.qualityLevel\":{level}}}}}");
        var shot = dir.File(name + ".png");
        var env = new Dictionary<string, string?> { ["TRENCHFIRE_ADS_CONSENT"] = "0", ["TRENCHFIRE_ADS_FILL"] = "0" };
        using var run = DesktopRun.StartInX(dir.path, env, ["--data-dir", data, "--seed", "7", "--windowed", "1280x720", "--screenshot", shot, .. scene]);
        var exit = run.WaitForExit(180);
        Assert.True(exit == 0, $"{name}: exit status {exit}\n{run.output}");
        return (Png.Load(shot), File.ReadAllText(Path.Combine(data, "trenchfire.log")));
    }
}
