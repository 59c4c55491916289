using System.Runtime.InteropServices;
using System.Text;

namespace Trenchfire.Engine;

/// <summary>Replaces a file whole: write a temporary file beside it, flush it to disk, rename it over the old one,
/// then flush the folder, so a crash or a power loss leaves either the old content or the new, never a torn file.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The suffix of every temporary file; see <see cref="TempNameOf"/>.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, TempNameOf(Path.GetFileName(path)));
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
        FlushDirectory(dir);
    }

    /// <summary>The temporary name a write of <paramref name="fileName"/> uses: <c>.name.pid.guid.tmp</c>, hidden,
    /// unique, and naming the process that made it.</summary>
    public static string TempNameOf(string fileName) =>
        $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";

    /// <summary>Whether <paramref name="candidate"/> is a name made by <see cref="TempNameOf"/>; if so, the file it
    /// was replacing and the id of the process that made it.</summary>
    public static bool TryParseTempName(string candidate, out string fileName, out int processId)
    {
        fileName = "";
        processId = 0;
        // Read from the end: the file's own name may hold dots and digits.
        const int guidLength = 32;
        if (candidate.Length < 1 + 1 + 1 + 1 + 1 + guidLength + TempSuffix.Length || candidate[0] != '.'
            || !candidate.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        var rest = candidate.AsSpan(1, candidate.Length - 1 - TempSuffix.Length);
        var guid = rest[^guidLength..];
        foreach (var c in guid)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        rest = rest[..^guidLength];
        if (rest.Length < 4 || rest[^1] != '.') return false;
        rest = rest[..^1];
        var dot = rest.LastIndexOf('.');
        if (dot <= 0 || !int.TryParse(rest[(dot + 1)..], System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out processId))
            return false;
        fileName = rest[..dot].ToString();
        return true;
    }

    /// <summary>Removes the temporary files that writes of the files <paramref name="isOurs"/> names, in
    /// <paramref name="dir"/>, left behind when they were killed before their rename; the files themselves are whole.
    /// Never one of a process still running (a second game on the same folder may be mid-write), never anything but a
    /// file of our own temporary name. Returns how many went; a folder that cannot be listed has none removed.</summary>
    public static int RemoveAbandonedTempFiles(string dir, Func<string, bool> isOurs)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            foreach (var path in Directory.EnumerateFiles(dir, "." + "*" + TempSuffix))
            {
                if (!TryParseTempName(Path.GetFileName(path), out var fileName, out var pid) || !isOurs(fileName)
                    || IsOtherLiveProcess(pid))
                    continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private static bool IsOtherLiveProcess(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Makes a rename inside <paramref name="dir"/> durable where the platform lets a folder be flushed
    /// (Linux, macOS); elsewhere, or when the folder will not open, it does nothing.</summary>
    public static void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var fd = Posix.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // A file system that cannot sync a folder (EINVAL) has nothing more to give; the rename stands either way.
            _ = Posix.fsync(fd);
            _ = Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static class Posix
    {
        [DllImport("libc")]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc")]
        internal static extern int fsync(int fd);

        [DllImport("libc")]
        internal static extern int close(int fd);
    }
}
