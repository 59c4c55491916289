using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trenchfire.Engine;

/// <summary>What <see cref="SafeFile.ReadText"/> found.</summary>
public enum FileReadOutcome
{
    /// <summary>A regular file within the cap, read whole as UTF-8 text.</summary>
    Text,
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>Something is there but cannot be used; <see cref="FileRead.Reason"/> says why.</summary>
    Unusable,
}

/// <summary>One read: the text, or why there is none.</summary>
public readonly record struct FileRead(FileReadOutcome Outcome, string? Text, string? Reason)
{
    public bool IsText => Outcome == FileReadOutcome.Text;
    public bool IsMissing => Outcome == FileReadOutcome.Missing;
}

/// <summary>Reads files a user may have broken or replaced: regular files only, never blocking, never past a cap;
/// and keeps a file that cannot be used aside, byte for byte, before anything replaces it.</summary>
public static class SafeFile
{
    /// <summary>The cap for saves, settings and other small state files.</summary>
    public const int StateCap = 1 << 20;
    /// <summary>The cap for designer data.</summary>
    public const int ContentCap = 16 << 20;

    /// <summary>The folder, beside a state file, where a copy of it that could not be used is kept.</summary>
    public const string AsideFolderName = "unusable";

    /// <summary>The file's text, <see cref="FileReadOutcome.Missing"/>, or the reason it cannot be used.
    /// A symlink is followed only to a regular file; fifos, devices, sockets and folders are never opened.</summary>
    public static FileRead ReadText(string path, int cap)
    {
        var kind = KindOf(path);
        if (kind == EntryKind.Missing) return new(FileReadOutcome.Missing, null, null);
        if (kind != EntryKind.Regular) return Unusable(Describe(kind));
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // Read one byte past the cap, so a file that grew after the check is still caught.
            var buffer = new byte[(int)Math.Min(cap + 1L, Math.Max(fs.Length + 1, 1))];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > cap) break;
                    Array.Resize(ref buffer, (int)Math.Min(cap + 1L, buffer.Length * 2L));
                }
                var n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > cap) return Unusable($"is larger than its limit of {cap.ToString(CultureInfo.InvariantCulture)} bytes");
            var span = buffer.AsSpan(0, total);
            var bom = span.StartsWith("\uFEFF"u8) ? 3 : 0;
            // The offset lets someone find the bad byte with a hex viewer.
            var chars = new char[total];
            if (System.Text.Unicode.Utf8.ToUtf16(span[bom..], chars, out var valid, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
                return Unusable($"is not UTF-8 text (at byte offset {(bom + valid).ToString(CultureInfo.InvariantCulture)})");
            return new(FileReadOutcome.Text, new string(chars, 0, written), null);
        }
        catch (FileNotFoundException) { return new(FileReadOutcome.Missing, null, null); }
        catch (DirectoryNotFoundException) { return new(FileReadOutcome.Missing, null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unusable($"cannot be read ({e.Message})"); }
    }

    /// <summary>The text as one JSON object, usable whole: well formed, no duplicate names, no lone surrogates,
    /// no number beyond a double; null with the reason otherwise.</summary>
    public static JsonObject? ParseObject(string text, out string? reason)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj)
            {
                reason = "is not a JSON object";
                return null;
            }
            Walk(obj);
            reason = null;
            return obj;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            reason = $"is not valid JSON ({FirstLine(e.Message)})";
            return null;
        }
    }

    // Members are built lazily; duplicate names, bad escapes and huge numbers only fail when touched.
    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o)
                {
                    CheckText(name);
                    Walk(child);
                }
                break;
            case JsonArray a:
                foreach (var child in a) Walk(child);
                break;
            case JsonValue v:
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String:
                        CheckText(v.GetValue<string>());
                        break;
                    case JsonValueKind.Number:
                        if (!double.IsFinite(v.GetValue<double>())) throw new FormatException("a number is out of range");
                        break;
                }
                break;
        }
    }

    private static void CheckText(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) throw new FormatException("a text holds a lone surrogate");
        }
    }

    /// <summary>Keeps a state file that could not be used in the <see cref="AsideFolderName"/> folder beside it.</summary>
    public static string KeepAsideBeside(string path) =>
        KeepAside(path, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, AsideFolderName), Path.GetFileName(path));

    /// <summary>Moves the entry at <paramref name="path"/> into <paramref name="folder"/> as
    /// <c>name.stamp</c>, or copies it there when it cannot be moved or <paramref name="copy"/> asks so;
    /// returns where it went.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when neither works,
    /// leaving the entry where it was.</summary>
    public static string KeepAside(string path, string folder, string name, bool copy = false)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, $"{name}.{stamp}");
        for (var n = 1; Path.Exists(target) || File.Exists(target); n++) target = Path.Combine(folder, $"{name}.{stamp}-{n}");
        if (!copy)
        {
            try
            {
                File.Move(path, target);
                return target;
            }
            // Only a regular file can be copied without blocking or filling the disk.
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && KindOf(path) == EntryKind.Regular) { }
        }
        File.Copy(path, target);
        return target;
    }

    private static FileRead Unusable(string reason) => new(FileReadOutcome.Unusable, null, reason);

    private static string FirstLine(string message)
    {
        var stop = message.IndexOf(". ", StringComparison.Ordinal);
        return (stop < 0 ? message : message[..stop]).TrimEnd('.');
    }

    private enum EntryKind { Missing, Regular, Directory, Fifo, Device, Socket, BrokenLink, Other }

    private static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Directory => "is a folder, not a file",
        EntryKind.Fifo => "is a pipe, not a file",
        EntryKind.Device => "is a device, not a file",
        EntryKind.Socket => "is a socket, not a file",
        EntryKind.BrokenLink => "is a link to nothing",
        _ => "is not a regular file",
    };

    private static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? EntryKind.Directory : File.Exists(path) ? EntryKind.Regular : EntryKind.Missing;
        var mode = Stat(path, followLinks: true);
        if (mode < 0) return Stat(path, followLinks: false) < 0 ? EntryKind.Missing : EntryKind.BrokenLink;
        return (mode & 0xF000) switch
        {
            0x8000 => EntryKind.Regular,
            0x4000 => EntryKind.Directory,
            0x1000 => EntryKind.Fifo,
            0x2000 or 0x6000 => EntryKind.Device,
            0xC000 => EntryKind.Socket,
            _ => EntryKind.Other,
        };
    }

    // The runtime's own portable stat: its record starts with two 32-bit fields, flags then mode, on every Unix.
    private static int Stat(string path, bool followLinks)
    {
        var name = Encoding.UTF8.GetBytes(path + "\0");
        var status = new byte[512];
        var rc = followLinks ? NativeStat(name, status) : NativeLStat(name, status);
        return rc == 0 ? BitConverter.ToInt32(status, 4) : -1;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int NativeStat(byte[] path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int NativeLStat(byte[] path, [Out] byte[] status);
}
