/*
 * Runs the built game as a child process and judges it by its exit status, its output and the
 * files it leaves behind. Each test prepares a TempFolder, points the run's data folder or XDG
 * homes into it, starts the run and waits for the exit before it reads anything. Status 2 means a
 * refused argument, folder or content, 1 means that the start got as far as finding no display,
 * and 0 means success. Many tests therefore use status 1 as proof that the arguments were accepted
 * and the folders dealt with. Only the log rotation test starts its runs inside X.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>What the executable does before it opens a window: flags, the data folder and the log. These need no X server.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Null stands for a variable the child must not have. Both are cleared because either one
    /// could give the run a display, and the tests that expect status 1 would then open a window.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Each row pairs arguments with the part of the message that must appear, and {dir} stands for
    /// the test's own folder in both. Number rows sit just outside their range: 159 is one under
    /// the smallest width of 160, 16385 one over the largest of 16384, and 2147483648 one over the
    /// largest 32-bit integer.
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
    [InlineData("--data-dir {dir}/loop", "--data-dir: the data folder '{dir}/loop' is a symbolic link that loops, not a folder")]
    [InlineData("--data-dir={dir}/a --data-dir={dir}/b", "--data-dir is given twice")]
    [InlineData("--screenshot /nonexistent-trenchfire/x.png", "--screenshot: there is no folder '/nonexistent-trenchfire' to write 'x.png' in")]
    [InlineData("--screenshot {dir}/a-file/x.png", "--screenshot: '{dir}/a-file' is a file, not a folder")]
    [InlineData("--screenshot {dir}/loop/x.png", "--screenshot: '{dir}/loop' is a symbolic link that loops, not a folder")]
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
        File.WriteAllText(dir.File("a-file"), "not a folder");
        // The link's target is its own name, so following it never ends and the system reports a
        // loop.
        File.CreateSymbolicLink(dir.File("loop"), "loop");
        // The data folder goes in by variable, not by flag, because several rows pass --data-dir
        // themselves and a second one would be refused as given twice.
        var env = new Dictionary<string, string?>(NoDisplay) { ["TRENCHFIRE_DATA_DIR"] = dir.File("data") };
        // The folder is filled in before the split on spaces, so its path must contain no space or
        // it would become two arguments.
        using var run = DesktopRun.Start(dir.path, env, args.Replace("{dir}", dir.path).Split(' '));
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(reason.Replace("{dir}", dir.path), run.output);
        Assert.Contains("Usage: Trenchfire", run.output);
        Assert.DoesNotContain("Exception", run.output);
        // Checking an output path must not create its missing parent folders.
        Assert.False(Directory.Exists("/nonexistent-trenchfire"), "a mistyped path made a folder");
        // Opening the log would rotate the previous one away, so the arguments have to be judged
        // before that.
        Assert.False(File.Exists(Path.Combine(dir.File("data"), "trenchfire.log")), "a mistyped run opened the log");
    }

    /// <summary>
    /// TRENCHFIRE_DATA_DIR names the data folder itself, while an XDG home gets "trenchfire" added
    /// below it. The same a-file therefore fails in two ways: as the folder it "is a file", but as
    /// a home it leads to a-file/trenchfire, which "cannot be made".
    /// </summary>
    [Theory]
    [InlineData("TRENCHFIRE_DATA_DIR", "{dir}/a-file", "TRENCHFIRE_DATA_DIR: the data folder '{dir}/a-file' is a file, not a folder")]
    [InlineData("XDG_DATA_HOME", "{dir}/a-file", "XDG_DATA_HOME: the data folder '{dir}/a-file/trenchfire' cannot be made")]
    [InlineData("XDG_CONFIG_HOME", "{dir}/a-file", "XDG_CONFIG_HOME: the settings folder '{dir}/a-file/trenchfire' cannot be made")]
    [InlineData("XDG_CONFIG_HOME", "{dir}/loop", "XDG_CONFIG_HOME: the settings folder '{dir}/loop/trenchfire' cannot be made: Too many levels of symbolic links")]
    public void A_data_folder_from_the_environment_that_cannot_be_used_exits_2_naming_the_variable(string variable, string value, string reason)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a-file"), "not a folder");
        File.CreateSymbolicLink(dir.File("loop"), "loop");
        // The run starts from homes that work and has one variable replaced, so the message can
        // only be about that variable.
        var env = XdgHomes(dir);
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
        var log = SeedLastGamesLog(data);
        var before = File.ReadAllBytes(log);

        // Two mistakes are needed because one older log is kept. If a refused run rotated, the
        // first would move the game's log to trenchfire.log.1 and the second would push it out
        // altogether.
        foreach (var mistake in (string[])[firstMistake, secondMistake])
        {
            // The data folder comes before the mistake, and no row names one of its own, so the
            // run fails for the mistake in the row and not for a repeated flag.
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
        // A full copy of the shipped content leaves the one fault planted below as the only thing
        // to complain about.
        foreach (var f in Directory.GetFiles(QuickContent.ShippedDir)) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var path = Path.Combine(content, file);
        // A row without a member breaks the file as a whole: a folder takes its name, so the path
        // exists but can't be read as a file.
        if (member is null)
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else
        {
            var root = JsonNode.Parse(File.ReadAllText(path))!;
            // The value is parsed as JSON, so "null" leaves the member present with a JSON null.
            // 1e39 is a well-formed number, but it is beyond the largest single-precision value,
            // about 3.4e38, and so has no finite value there.
            root["levels"]![0]![member] = JsonNode.Parse(value!);
            File.WriteAllText(path, root.ToJsonString());
        }

        using var run = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", dir.File("data"), "--content", content);
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(message, run.output);
        Assert.DoesNotContain("Fatal", run.output);
        Assert.DoesNotContain("Exception", run.output);
        // The pattern is the shape of a .NET stack frame, an indented line starting with "at".
        // Multiline lets it match anywhere in the output.
        Assert.DoesNotMatch(new Regex(@"^\s+at \S", RegexOptions.Multiline), run.output);
        // Content faults must reach the log as well as the output, unlike a mistyped command line,
        // which must not open the log.
        Assert.Contains(message, File.ReadAllText(Path.Combine(dir.File("data"), "trenchfire.log")));
    }

    /// <summary>
    /// There is no display either, so status 2 in place of 1 shows that the scene name is checked
    /// before a window is tried.
    /// </summary>
    [Fact]
    public void An_unknown_scene_exits_2_naming_the_scenes_there_are()
    {
        using var dir = new TempFolder();
        using var run = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", dir.File("data"), "--scene", "NoSuchScene");
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains("no scene 'NoSuchScene'", run.output);
        Assert.Contains("0 MainMenu", run.output);
    }

    [Fact]
    public void Help_prints_the_usage_with_the_log_s_path_and_exits_0()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The data folder follows --help on purpose: the printed log path must reflect it, so the
        // arguments after --help still count.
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
        // Status 1, not 2: the command line was fine, so the caller can tell a missing display
        // from a mistake in the arguments.
        Assert.Equal(1, run.WaitForExit());
        Assert.Contains("No display", run.output);
    }

    [Fact]
    public void The_log_goes_to_the_data_folder_with_time_and_level_and_keeps_the_previous_run()
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        var data = dir.File("data");
        // One frame is enough for a run that really opened its window and ended by itself. The
        // process has ended and is disposed before its log is read and before the second run
        // starts.
        using (var first = DesktopRun.StartInX(dir.path, "--data-dir", data, "--frames", "1")) Assert.Equal(0, first.WaitForExit());
        // This must be read before the second run, which moves the file to trenchfire.log.1 and
        // starts a new one.
        var firstLog = File.ReadAllText(Path.Combine(data, "trenchfire.log"));
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} INFO  Trenchfire ", RegexOptions.Multiline), firstLog);
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} INFO  First frame shown ", RegexOptions.Multiline), firstLog);

        using (var second = DesktopRun.StartInX(dir.path, "--data-dir", data, "--frames", "1")) Assert.Equal(0, second.WaitForExit());
        // The whole text is compared, so rotation may neither cut the old log nor add to it.
        Assert.Equal(firstLog, File.ReadAllText(Path.Combine(data, "trenchfire.log.1")));
    }

    /// <summary>A start that never gets a window did not run: the last game's log is what support still needs.</summary>
    [Fact]
    public void A_start_without_a_display_says_why_on_stderr_and_leaves_the_last_game_s_log_in_place()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var log = SeedLastGamesLog(data);
        var before = File.ReadAllBytes(log);

        // Scene 0 exists, so the arguments pass and the run fails only at the display, later than
        // the mistyped runs do.
        using var run = DesktopRun.Start(dir.path, NoDisplay, "--data-dir", data, "--scene", "0");
        Assert.Equal(1, run.WaitForExit());
        Assert.Contains("No display", run.output);
        Assert.Equal(before, File.ReadAllBytes(log));
        Assert.False(File.Exists(log + ".1"), "the log was rotated");
    }

    [Fact]
    public void Without_the_flag_the_data_folder_comes_from_TRENCHFIRE_DATA_DIR()
    {
        using var dir = new TempFolder();
        // The XDG homes are set too, so that the test shows which setting wins: the variable's
        // folder must appear and the XDG data home must not.
        var env = XdgHomes(dir);
        env["TRENCHFIRE_DATA_DIR"] = dir.File("fromenv");
        using (var run = DesktopRun.Start(dir.path, env)) Assert.Equal(1, run.WaitForExit());
        Assert.True(Directory.Exists(dir.File("fromenv")));
        Assert.False(Directory.Exists(dir.File("xdg-data")));
    }

    [Fact]
    public void Without_flag_or_variable_the_data_folder_is_under_XDG_DATA_HOME()
    {
        using var dir = new TempFolder();
        // Status 1 comes from the missing display, and the data folder has been made by then.
        using (var run = DesktopRun.Start(dir.path, XdgHomes(dir))) Assert.Equal(1, run.WaitForExit());
        Assert.True(Directory.Exists(Path.Combine(dir.File("xdg-data"), "trenchfire")));
    }

    /// <summary>Where an older version kept settings and the start-up profile beside the saves: they move out once,
    /// copied and checked before the old files go, and the saves stay.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_move_to_the_config_home_and_the_start_up_profile_to_the_cache_home_and_the_saves_stay(bool variablesSet)
    {
        using var dir = new TempFolder();
        var env = XdgHomes(dir);
        var (data, config, cache) = (Path.Combine(dir.File("xdg-data"), "trenchfire"), Path.Combine(dir.File("xdg-config"), "trenchfire"),
            Path.Combine(dir.File("xdg-cache"), "trenchfire"));
        // The false case leaves the XDG variables out, and the game must fall back to
        // .local/share, .config and .cache under HOME. HOME is moved into the test's folder as
        // well, or the run would work on the real home of whoever runs the tests.
        if (!variablesSet)
        {
            env["HOME"] = dir.File("home");
            env["XDG_DATA_HOME"] = env["XDG_CONFIG_HOME"] = env["XDG_CACHE_HOME"] = null;
            (data, config, cache) = (dir.File("home/.local/share/trenchfire"), dir.File("home/.config/trenchfire"), dir.File("home/.cache/trenchfire"));
        }
        Directory.CreateDirectory(Path.Combine(data, "saves"));
        // The settings are kept as bytes so that the comparison after the move is exact and would
        // catch a file that was parsed and written again.
        var settings = """{"ints":{"engine.qualityLevel":2,"windowSaved":1,"savedSound":1},"floats":{"music":0.25,"sound":1}}"""u8.ToArray();
        File.WriteAllBytes(Path.Combine(data, "settings.json"), settings);
        File.WriteAllText(Path.Combine(data, "startup.jitprofile"), "an old profile");
        File.WriteAllText(Path.Combine(data, "saves", "stats.json"), """{"money":5}""");

        using (var run = DesktopRun.Start(dir.path, env)) Assert.Equal(1, run.WaitForExit());

        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(config, "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "settings.json")), "the old settings were left behind");
        // Only the profile's presence in the cache home is checked, not its content.
        Assert.True(File.Exists(Path.Combine(cache, "startup.jitprofile")));
        Assert.False(File.Exists(Path.Combine(data, "startup.jitprofile")), "the old profile was left behind");
        Assert.Equal("""{"money":5}""", File.ReadAllText(Path.Combine(data, "saves", "stats.json")));
        // Nothing but the saves may remain, which also catches a leftover temporary or backup
        // copy. The log is left out of the comparison because the run may write one here.
        Assert.Equal(["saves"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Where(n => n != "trenchfire.log"));
    }

    [Fact]
    public void Settings_already_in_the_config_home_win_and_the_older_file_is_left_alone()
    {
        using var dir = new TempFolder();
        var (data, config) = (Path.Combine(dir.File("xdg-data"), "trenchfire"), Path.Combine(dir.File("xdg-config"), "trenchfire"));
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        // The two files hold different levels, 1 and 3, so a copy in either direction would show
        // up below.
        const string older = """{"ints":{"engine.qualityLevel":1}}""", newer = """{"ints":{"engine.qualityLevel":3}}""";
        File.WriteAllText(Path.Combine(data, "settings.json"), older);
        File.WriteAllText(Path.Combine(config, "settings.json"), newer);

        using (var run = DesktopRun.Start(dir.path, XdgHomes(dir))) Assert.Equal(1, run.WaitForExit());

        Assert.Equal(older, File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(newer, File.ReadAllText(Path.Combine(config, "settings.json")));
    }

    /// <summary>
    /// The flag and the variable must behave alike. Each row gives the folder by one of them, while
    /// the XDG homes stay set as places where the run could wrongly put something.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("TRENCHFIRE_DATA_DIR")]
    public void A_data_folder_given_keeps_settings_and_the_profile_in_it_and_makes_no_other_folder(string how)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints":{"windowSaved":1}}""");
        var env = XdgHomes(dir);
        string[] args = [];
        if (how == "--data-dir") args = ["--data-dir", data];
        else env["TRENCHFIRE_DATA_DIR"] = data;

        using (var run = DesktopRun.Start(dir.path, env, args)) Assert.Equal(1, run.WaitForExit());

        Assert.Equal("""{"ints":{"windowSaved":1}}""", File.ReadAllText(Path.Combine(data, "settings.json")));
        // The test made no profile, so this one comes from the run and shows that it belongs to
        // the given folder and not to the cache home.
        Assert.True(File.Exists(Path.Combine(data, "startup.jitprofile")));
        // The XDG homes would lie beside "data", so a single folder here proves that none of them
        // was made.
        Assert.Equal(["data"], Directory.GetDirectories(dir.path).Select(Path.GetFileName));
    }

    /// <summary>A target that is already something other than a file is not ours to replace: a device, a pipe, a
    /// socket, or a link that leads nowhere.</summary>
    [Theory]
    [InlineData("--ui-dump", "/dev/full", "a device")]
    [InlineData("--ui-dump", "{dir}/fifo", "a named pipe")]
    [InlineData("--ui-dump", "{dir}/socket", "a socket")]
    [InlineData("--ui-dump", "{dir}/loop", "a symbolic link that loops")]
    [InlineData("--screenshot", "{dir}/full.png", "a device")]
    [InlineData("--screenshot", "{dir}/fifo.png", "a named pipe")]
    public void An_output_file_that_exists_and_is_not_a_regular_file_is_refused_and_left_as_it_was(string flag, string target, string what)
    {
        using var dir = new TempFolder();
        foreach (var fifo in (string[])["fifo", "fifo.png"]) Assert.Equal(0, Tool.Run("mkfifo", null, dir.File(fifo)).exit);
        // Binding creates the socket's file, and the socket stays open until the test ends. The
        // path must be short, since a Unix socket address holds only about a hundred bytes.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(dir.File("socket")));
        File.CreateSymbolicLink(dir.File("loop"), "loop");
        // A screenshot's name must end in .png, so the device is reached through a link with such
        // a name. The refusal must describe what the link leads to.
        File.CreateSymbolicLink(dir.File("full.png"), "/dev/full");
        var path = target.Replace("{dir}", dir.path);
        // stat is used without following links, so for a link this records the link itself. The
        // same call after the run shows whether the target was replaced, for example by a regular
        // file.
        var kind = Tool.Run("stat", null, "-c", "%F", path);

        var env = new Dictionary<string, string?>(NoDisplay) { ["TRENCHFIRE_DATA_DIR"] = dir.File("data") };
        using var run = DesktopRun.Start(dir.path, env, flag, path);
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains($"{flag}: '{path}' is {what}, not a regular file", run.output);
        Assert.Contains("Usage: Trenchfire", run.output);
        Assert.Equal(kind, Tool.Run("stat", null, "-c", "%F", path));
    }

    /// <summary>A name that is not UTF-8 cannot be spoken back to the system byte for byte: .NET reads it with
    /// U+FFFD in place of the bytes it cannot read, which names another file. A real U+FFFD is a name like any.</summary>
    [Theory]
    [InlineData("--data-dir", " ", "{dir}/d\\377", 2, "--data-dir: '{dir}/d\\xFF' is not UTF-8 text")]
    [InlineData("--data-dir", "=", "{dir}/d\\377", 2, "--data-dir: '{dir}/d\\xFF' is not UTF-8 text")]
    [InlineData("--screenshot", " ", "{dir}/shot\\377.png", 2, "--screenshot: '{dir}/shot\\xFF.png' is not UTF-8 text")]
    [InlineData("--data-dir", " ", "{dir}/d\\357\\277\\275", 1, "No display")]
    public void An_argument_that_is_not_UTF_8_is_refused_before_anything_is_made(string flag, string form, string value, int exit, string message)
    {
        using var dir = new TempFolder();
        // Only a shell can hand the game bytes that are not text: a process started from .NET gets its arguments as UTF-8.
        const string script = """a=$(printf "$3"); if [ "$2" = "=" ]; then exec dotnet "$0" "$1=$a"; else exec dotnet "$0" "$1" "$a"; fi""";
        // The shell sees the game's path as $0, the flag as $1, the form as $2 and the value as
        // $3. printf turns the octal escapes into bytes: \377 becomes the single byte FF, which is
        // never valid UTF-8, while \357\277\275 is the proper encoding of U+FFFD. exec puts the
        // game in the shell's place, so the status returned is the game's own.
        var (status, output) = Tool.Run("env", null, "-u", "DISPLAY", "-u", "WAYLAND_DISPLAY", "TRENCHFIRE_DATA_DIR=" + dir.File("data"),
            "sh", "-c", script, DesktopRun.DllPath, flag, form, value.Replace("{dir}", dir.path));
        // The condition is tested by hand so that a failure prints the run's output along with its
        // status.
        Assert.True(status == exit, $"exit status {status}\n{output}");
        Assert.Contains(message.Replace("{dir}", dir.path), output);
        Assert.DoesNotContain("Exception", output);
        // The data folder named by the variable is left out. A refused name must leave nothing
        // else behind, while the real U+FFFD name must have produced exactly that folder before
        // the run stopped for want of a display.
        var made = Directory.GetFileSystemEntries(dir.path).Select(Path.GetFileName).Where(n => n != "data").ToArray();
        if (exit == 2) Assert.Empty(made);
        else Assert.Equal(["d\uFFFD"], made);
    }

    /// <summary>Folders for a run that are all inside the test's own: the XDG homes, and no data folder named.</summary>
    private static Dictionary<string, string?> XdgHomes(TempFolder dir) => new(NoDisplay)
    {
        ["TRENCHFIRE_DATA_DIR"] = null,
        ["XDG_DATA_HOME"] = dir.File("xdg-data"),
        ["XDG_CONFIG_HOME"] = dir.File("xdg-config"),
        ["XDG_CACHE_HOME"] = dir.File("xdg-cache"),
    };

    /// <summary>
    /// Plants a log as if a game had already run in this data folder, creating the folder if
    /// needed, and returns its path. Callers read its bytes before their runs and compare them
    /// afterwards, so it must be called before any run starts.
    /// </summary>
    private static string SeedLastGamesLog(string data)
    {
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, "trenchfire.log");
        File.WriteAllText(log, "12:00:00.000 INFO  Trenchfire 0.1.0; the last game's log\n");
        return log;
    }
}
