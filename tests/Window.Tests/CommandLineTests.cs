/*
 * Runs the executable as a child process without a display and checks its exit code, its output
 * and the files it leaves. A bad command line, data folder or content exits with 2, help exits
 * with 0, and a valid start gets as far as opening its log and then exits with 1 for want of a
 * display. The tests use that last case as their real run when they need a log. Each test has its
 * own temporary folder, and {dir} in the test data stands for its path.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>What the executable does before it opens a window: flags, the data folder and the log. These need no X server.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A null value means that the child must not see the variable, so a developer's own desktop
    /// cannot let the game open a window. The dictionary is shared, so tests that need more
    /// variables copy it first.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Each case pairs a command line with a part of the message it must cause. Sizes and counts
    /// are tried just outside their limits, such as 159 and 16385 for a width allowed from 160 to
    /// 16384. A value may begin with one dash, so "--frames -1" is reported as out of range, while
    /// "--screenshot --frames 3" counts as a missing file name because another option follows.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames zero", "--frames needs a whole number")]
    [InlineData("--windowed 12", "--windowed needs a size")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--verbose=yes", "--verbose takes no value")]
    [InlineData("--content /nonexistent-trenchfire-content", "--content: no folder")]
    [InlineData("--content {dir}/a-file", "--content: no folder")]
    [InlineData("--data-dir {dir}/a-file", "--data-dir: the data folder '{dir}/a-file' is a file, not a folder")]
    [InlineData("--data-dir {dir}/a-file/data", "--data-dir: the data folder '{dir}/a-file/data' cannot be made")]
    [InlineData("--data-dir /proc/trenchfire-data", "--data-dir: the data folder '/proc/trenchfire-data' cannot be made")]
    [InlineData("--data-dir={dir}/a --data-dir={dir}/b", "--data-dir is given twice")]
    [InlineData("--screenshot /nonexistent-trenchfire/x.png", "--screenshot: there is no folder '/nonexistent-trenchfire' to write 'x.png' in")]
    [InlineData("--screenshot {dir}/a-file/x.png", "--screenshot: '{dir}/a-file' is a file, not a folder")]
    [InlineData("--screenshot {dir}/shot.png/", "--screenshot saves a PNG")]
    [InlineData("--screenshot {dir}", "--screenshot saves a PNG: its name must end in .png")]
    [InlineData("--screenshot shot.jpg", "--screenshot saves a PNG")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a file name")]
    [InlineData("--ui-dump /nonexistent-trenchfire/ui.json", "--ui-dump: there is no folder '/nonexistent-trenchfire' to write 'ui.json' in")]
    [InlineData("--ui-dump {dir}", "--ui-dump: '{dir}' is a folder, not a file")]
    [InlineData("--windowed 0x0", "--windowed needs a size WIDTHxHEIGHT from 160x120 to 16384x16384")]
    [InlineData("--windowed 159x720", "--windowed needs a size WIDTHxHEIGHT")]
    [InlineData("--windowed 16385x720", "--windowed needs a size WIDTHxHEIGHT")]
    [InlineData("--windowed 99999999999x720", "--windowed needs a size WIDTHxHEIGHT")]
    [InlineData("--windowed -1280x720", "--windowed needs a size WIDTHxHEIGHT")]
    [InlineData("--windowed 1280x720x2", "--windowed needs a size WIDTHxHEIGHT")]
    [InlineData("--windowed 1280x720 --fullscreen", "--windowed and --fullscreen cannot be used together")]
    [InlineData("--frames -1", "--frames needs a whole number from 1 to 2147483647, not '-1'")]
    [InlineData("--frames 0", "--frames needs a whole number from 1")]
    [InlineData("--frames 2147483648", "--frames needs a whole number from 1")]
    [InlineData("--seed 2147483648", "--seed needs a whole number from -2147483648 to 2147483647, not '2147483648'")]
    [InlineData("--seed -2147483649", "--seed needs a whole number from -2147483648")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--stress 2000000000", "--stress needs a whole number of boxes from 0 to 100000")]
    [InlineData("--stress-units -3", "--stress-units needs a whole number of units from 0 to 100000")]
    [InlineData("--scene", "--scene needs a build index or a scene name")]
    [InlineData("--scene -1", "no scene '-1'; the scenes are: 0 MainMenu")]
    [InlineData("--scene 99", "no scene '99'")]
    [InlineData("--scene NoSuchScene", "no scene 'NoSuchScene'")]
    [InlineData("--verbose --verbose", "--verbose is given twice")]
    public void A_bad_command_line_exits_2_with_the_reason_and_the_usage(string args, string reason)
    {
        using var dir = new TempFolder();
        // A plain file that the cases name where a folder is needed, or as the parent of one.
        File.WriteAllText(dir.File("a-file"), "not a folder");
        // The folder is set through the variable because some cases pass --data-dir themselves,
        // and a second flag would be refused as given twice.
        var env = new Dictionary<string, string?>(NoDisplay) { ["TRENCHFIRE_DATA_DIR"] = dir.File("data") };
        // The path is put in before the split at spaces, so neither the temporary folder's path
        // nor a value in the cases may contain a space.
        using var run = DesktopRun.Start(dir.path, env, args.Replace("{dir}", dir.path).Split(' '));
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(reason.Replace("{dir}", dir.path), run.output);
        Assert.Contains("Usage: Trenchfire", run.output);
        Assert.DoesNotContain("Exception", run.output);
        Assert.False(Directory.Exists("/nonexistent-trenchfire"), "a mistyped path made a folder");
        // Opening the log moves the previous one aside, so a command line that is refused must
        // stop before that.
        Assert.False(File.Exists(Path.Combine(dir.File("data"), "trenchfire.log")), "a mistyped run opened the log");
    }

    /// <summary>
    /// XDG_DATA_HOME is a parent folder to which the game adds "trenchfire". With a file as that
    /// parent the message is therefore "cannot be made", while TRENCHFIRE_DATA_DIR is used as it
    /// stands and is reported as a file.
    /// </summary>
    [Theory]
    [InlineData("TRENCHFIRE_DATA_DIR", "{dir}/a-file", "TRENCHFIRE_DATA_DIR: the data folder '{dir}/a-file' is a file, not a folder")]
    [InlineData("XDG_DATA_HOME", "{dir}/a-file", "XDG_DATA_HOME: the data folder '{dir}/a-file/trenchfire' cannot be made")]
    public void A_data_folder_from_the_environment_that_cannot_be_used_exits_2_naming_the_variable(string variable, string value, string reason)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a-file"), "not a folder");
        // Both variables are cleared before one is set, so values from the machine running the
        // tests cannot decide the outcome.
        var env = new Dictionary<string, string?>(NoDisplay) { ["TRENCHFIRE_DATA_DIR"] = null, ["XDG_DATA_HOME"] = null };
        env[variable] = value.Replace("{dir}", dir.path);
        using var run = DesktopRun.Start(dir.path, env);
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(reason.Replace("{dir}", dir.path), run.output);
        Assert.Contains("Usage: Trenchfire", run.output);
    }

    /// <summary>Someone who mistypes twice after a game still finds that game's log, to report what went wrong in it.</summary>
    [Theory]
    [InlineData("--frames -1", "--bogus")]
    [InlineData("--scene NoSuchScene", "--screenshot /nonexistent-trenchfire/x.png")]
    [InlineData("--windowed 0x0", "--scene 99")]
    public void Mistyped_runs_leave_the_last_real_runs_log_in_place_byte_for_byte(string firstMistake, string secondMistake)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // Exit code 1 shows that this run passed its argument checks and stopped at the missing
        // display, by which time it has written a log.
        using (var real = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", data)) Assert.Equal(1, real.WaitForExit());
        var log = Path.Combine(data, "trenchfire.log");
        var before = File.ReadAllBytes(log);
        // An empty log would make the comparison at the end prove nothing.
        Assert.NotEmpty(before);

        // Two mistakes are needed: if each run rotated the log, the first would move it to
        // trenchfire.log.1 and the second would push it out of there.
        foreach (var mistake in (string[])[firstMistake, secondMistake])
        {
            using var run = DesktopRun.Start(dir.path, NoDisplay, ["--data-dir", data, .. mistake.Split(' ')]);
            Assert.Equal(2, run.WaitForExit());
        }
        Assert.Equal(before, File.ReadAllBytes(log));
        Assert.False(File.Exists(log + ".1"), "the log was rotated");
    }

    /// <summary>Broken designer data is the designer's to fix, not a crash: the game names each fault and stops before
    /// it opens a window.</summary>
    [Theory]
    [InlineData("levels.json", "briefing", "null", "content/levels.json: levels[0].briefing: is required")]
    [InlineData("levels.json", "friendlyBaseHealth", "1e39", "content/levels.json: levels[0].friendlyBaseHealth: must be a finite number")]
    [InlineData("units.json", null, null, "content/units.json: is a folder, not a file")]
    public void Broken_content_exits_2_naming_the_file_and_the_path_without_a_stack_trace(string file, string? member, string? value, string message)
    {
        using var dir = new TempFolder();
        var content = dir.File("content");
        Directory.CreateDirectory(content);
        // The fault is made in a copy, so the shipped content stays whole for the other tests.
        // Just one file is spoilt, so the message can come from that fault alone.
        foreach (var f in Directory.GetFiles(QuickContent.ShippedDir)) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var path = Path.Combine(content, file);
        // A case without a member replaces the whole file with a folder of the same name; the
        // others change one member of the first level.
        if (member is null)
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else
        {
            var root = JsonNode.Parse(File.ReadAllText(path))!;
            // Parsing "null" gives a null node, which is written back as a JSON null. 1e39 is
            // valid JSON but lies above the largest float, about 3.4e38, so it is refused as not
            // finite.
            root["levels"]![0]![member] = JsonNode.Parse(value!);
            File.WriteAllText(path, root.ToJsonString());
        }

        using var run = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", dir.File("data"), "--content", content);
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(message, run.output);
        Assert.DoesNotContain("Fatal", run.output);
        Assert.DoesNotContain("Exception", run.output);
        // Matches the indented "at ..." lines of a .NET stack trace; Multiline makes ^ match at
        // the start of every line rather than only at the start of the output.
        Assert.DoesNotMatch(new Regex(@"^\s+at \S", RegexOptions.Multiline), run.output);
        // Content is checked after the log is open, so unlike a mistyped command line this fault
        // must be in the log as well.
        Assert.Contains(message, File.ReadAllText(Path.Combine(dir.File("data"), "trenchfire.log")));
    }

    [Fact]
    public void An_unknown_scene_exits_2_naming_the_scenes_there_are()
    {
        using var dir = new TempFolder();
        using var run = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", dir.File("data"), "--scene", "NoSuchScene");
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains("no scene 'NoSuchScene'", run.output);
        // The list shows index and name together, the two forms that --scene accepts.
        Assert.Contains("0 MainMenu", run.output);
    }

    [Fact]
    public void Help_prints_the_usage_with_the_log_s_path_and_exits_0()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The folder comes after --help on purpose: the usage must name the log inside it, so the
        // rest of the line has to be read before the help is printed.
        using var run = DesktopRun.Start(dir.path, NoDisplay, "--help", "--data-dir", data);
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("--screenshot FILE", run.output);
        Assert.Contains("--verbose", run.output);
        Assert.Contains($"Log: {Path.Combine(data, "trenchfire.log")} (the run before: trenchfire.log.1 beside it)", run.output);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_1_instead_of_crashing()
    {
        using var dir = new TempFolder();
        using var run = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", dir.File("data"));
        // 1 rather than 2, because nothing is wrong with the command line.
        Assert.Equal(1, run.WaitForExit());
        Assert.Contains("No display", run.output);
    }

    [Fact]
    public void The_log_goes_to_the_data_folder_with_time_and_level_and_keeps_the_previous_run()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        using (var first = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", data)) first.WaitForExit();
        var firstLog = File.ReadAllText(Path.Combine(data, "trenchfire.log"));
        // The level is padded to five letters, so INFO is followed by two spaces and ERROR by one,
        // as in "12:34:56.789 INFO  Trenchfire ".
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} INFO  Trenchfire ", RegexOptions.Multiline), firstLog);
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} ERROR No display", RegexOptions.Multiline), firstLog);

        using (var second = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", data)) second.WaitForExit();
        // The second run moves the first one's log aside before it starts its own, so the text
        // must be the same to the letter.
        Assert.Equal(firstLog, File.ReadAllText(Path.Combine(data, "trenchfire.log.1")));
    }

    [Fact]
    public void Without_the_flag_the_data_folder_comes_from_TRENCHFIRE_DATA_DIR()
    {
        using var dir = new TempFolder();
        // Both variables are set to show which one wins: the log must be in the first folder, and
        // the second must not even be created.
        var env = new Dictionary<string, string?>(NoDisplay) { ["TRENCHFIRE_DATA_DIR"] = dir.File("fromenv"), ["XDG_DATA_HOME"] = dir.File("xdg") };
        using (var run = DesktopRun.Start(dir.path, env)) run.WaitForExit();
        Assert.True(File.Exists(Path.Combine(dir.File("fromenv"), "trenchfire.log")));
        Assert.False(Directory.Exists(dir.File("xdg")));
    }

    [Fact]
    public void Without_flag_or_variable_the_data_folder_is_under_XDG_DATA_HOME()
    {
        using var dir = new TempFolder();
        // TRENCHFIRE_DATA_DIR is taken before XDG_DATA_HOME, so it has to be cleared for the
        // second to count.
        var env = new Dictionary<string, string?>(NoDisplay) { ["TRENCHFIRE_DATA_DIR"] = null, ["XDG_DATA_HOME"] = dir.File("xdg") };
        using (var run = DesktopRun.Start(dir.path, env)) run.WaitForExit();
        Assert.True(File.Exists(Path.Combine(dir.File("xdg"), "trenchfire", "trenchfire.log")));
    }
}
