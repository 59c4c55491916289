using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Window;

/// <summary>The game's log file in real runs: what its level lets in, and a data folder where it cannot be written.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LogWindowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shots_reach_the_log_file_only_with_verbose(bool verbose)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        string[] args = ["--data-dir", dir.File("data"), "--scene", "Sandbox", "--stress-units", "40", "--screenshot", "shot.png", "--frames", "90"];
        using var run = DesktopRun.StartInX(dir.path, verbose ? [.. args, "--verbose"] : args);
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");

        var log = File.ReadAllText(Path.Combine(dir.File("data"), "trenchfire.log"));
        Assert.Contains("INFO  Scene 1 'Sandbox' loaded.", log);
        Assert.Equal(verbose, log.Contains(" fired!\n"));
        Assert.Equal(verbose, run.output.Contains(" fired!"));
    }

    /// <summary>A player's terminal hears of trouble only, and the log file keeps the rest; a verbose run echoes it
    /// all. Without a sound card the sound library would print its device search to the terminal too; only the game's
    /// own lines come, and one of them, in the file, is about the sound.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_prints_only_the_games_own_warnings_or_with_verbose_its_whole_log(bool verbose)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        string[] args = ["--data-dir", dir.File("data"), "--screenshot", "shot.png", "--frames", "3"];
        using var run = DesktopRun.StartInX(dir.path, verbose ? [.. args, "--verbose"] : args);
        var exit = run.WaitForExit();
        var output = run.output;
        Assert.True(exit == 0, $"exit status {exit}\n{output}");

        var ours = new Regex(verbose ? @"^\d\d:\d\d:\d\d\.\d{3} (DEBUG|INFO |WARN |ERROR) \S" : @"^\d\d:\d\d:\d\d\.\d{3} (WARN |ERROR) \S");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, line => Assert.Matches(ours, line));
        Assert.DoesNotContain("ALSA lib", output);
        Assert.Equal(verbose, output.Contains("INFO  Trenchfire "));
        var log = File.ReadAllLines(Path.Combine(dir.File("data"), "trenchfire.log"));
        bool AboutSound(string line) => line.Contains("Audio device opened.") || line.Contains("No audio device; running silent.");
        Assert.Single(log, AboutSound);
        if (verbose) Assert.Single(lines, AboutSound);
    }

    /// <summary>The log's file opens only once the first frame is shown; what was said before it keeps its own time.</summary>
    [Fact]
    public void Lines_said_before_the_log_opens_keep_the_times_they_were_said()
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        using var run = DesktopRun.StartInX(dir.path, "--data-dir", dir.File("data"), "--frames", "1");
        var exit = run.WaitForExit();
        Assert.True(exit == 0, $"exit status {exit}\n{run.output}");

        var log = File.ReadAllText(Path.Combine(dir.File("data"), "trenchfire.log"));
        TimeSpan At(string fragment) =>
            TimeSpan.ParseExact(Regex.Match(log, @"^(\d\d:\d\d:\d\d\.\d{3}) .*" + Regex.Escape(fragment), RegexOptions.Multiline).Groups[1].Value,
                @"hh\:mm\:ss\.fff", System.Globalization.CultureInfo.InvariantCulture);
        var said = At("INFO  Trenchfire ");
        var shown = At("INFO  First frame shown ");
        if (shown < said) shown += TimeSpan.FromDays(1);
        // Opening the window alone takes longer than this; lines stamped as the file opened would share one time.
        Assert.True(shown - said >= TimeSpan.FromMilliseconds(5), $"the first line at {said}, the first frame at {shown}\n{log}");
    }

    public enum Trouble { LogIsAFolder, ReadOnlyFolder, FullDisk }

    [Theory]
    [InlineData(Trouble.LogIsAFolder)]
    [InlineData(Trouble.ReadOnlyFolder)]
    [InlineData(Trouble.FullDisk)]
    public void A_log_that_cannot_be_written_costs_one_warning_and_the_game_runs_and_exits_0(Trouble trouble)
    {
        XEnvironment.Require();
        using var dir = new TempFolder();
        using var data = new TroubledFolder(dir.File("data"), trouble);

        using var run = DesktopRun.StartInX(dir.path, "--data-dir", data.path, "--screenshot", "shot.png", "--frames", "30");
        var exit = run.WaitForExit();

        var output = run.output;
        Assert.True(exit == 0, $"exit status {exit}\n{output}");
        Assert.True(File.Exists(dir.File("shot.png")), output);
        Assert.Single(Regex.Matches(output, @"WARN  The log file \S+trenchfire\.log could not be (opened|written) \(.+\); the log goes to stderr only"));
        Assert.Contains("INFO  Closing after 30 frames", output);
        Assert.DoesNotContain("Unhandled exception", output);
        // The first start's missing profile is reported with its trace by design; nothing may escape the log itself.
        Assert.DoesNotMatch(new Regex(@"^\s+at Trenchfire\.(Engine\.LogFile|Desktop\.FileLog|Desktop\.Program\.Main)", RegexOptions.Multiline), output);
    }
}

/// <summary>A data folder where the log cannot be written: its file name taken by a folder, the folder read-only, or
/// the folder on a disk that is full. Read-only and full disks need a mount as root (root writes through chmod);
/// the case is skipped where neither works.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class TroubledFolder : IDisposable
{
    private bool _mounted;
    private bool _chmodded;

    public TroubledFolder(string path, LogWindowTests.Trouble trouble)
    {
        this.path = path;
        Directory.CreateDirectory(path);
        switch (trouble)
        {
            case LogWindowTests.Trouble.LogIsAFolder:
                Directory.CreateDirectory(Path.Combine(path, "trenchfire.log"));
                break;
            case LogWindowTests.Trouble.ReadOnlyFolder when !IsRoot():
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                _chmodded = true;
                break;
            case LogWindowTests.Trouble.ReadOnlyFolder:
                Mount("ro,size=64k");
                break;
            case LogWindowTests.Trouble.FullDisk:
                Assert.SkipUnless(IsRoot(), "a full disk is made with a small tmpfs, which needs root");
                Mount("size=64k");
                Fill();
                break;
        }
    }

    public string path { get; }

    private static bool IsRoot() => Tool.Run("id", null, "-u").output.Trim() == "0";

    private void Mount(string options)
    {
        Assert.SkipUnless(IsRoot(), "a read-only folder needs chmod as a user or a read-only mount as root");
        var (exit, text) = Tool.Run("mount", null, "-t", "tmpfs", "-o", options, "tmpfs", path);
        Assert.SkipWhen(exit != 0, $"tmpfs could not be mounted: {text.Trim()}");
        _mounted = true;
    }

    private void Fill()
    {
        using var filler = new FileStream(Path.Combine(path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 0);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (_mounted) Tool.Run("umount", null, path);
        if (_chmodded) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
