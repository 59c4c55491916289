using System.Diagnostics;
using System.Xml;
using Trenchfire.Engine;

namespace Trenchfire.Desktop.Ui;

/// <summary>Finds the system's sans face as fontconfig would, by reading its own files: the font folders of
/// fonts.conf and the families its configuration prefers for sans-serif, matched against the font files there.
/// Only where that finds nothing is fc-match asked, once per face.</summary>
internal static class FontLocator
{
    /// <summary>fonts.conf, or the file FONTCONFIG_FILE names, as fontconfig itself reads it.</summary>
    public static string ConfigFile => Environment.GetEnvironmentVariable("FONTCONFIG_FILE") is { Length: > 0 } f
        ? Path.Combine("/etc/fonts", f)
        : "/etc/fonts/fonts.conf";

    /// <summary>Tried after the configuration's own preferences, and alone when it cannot be read.</summary>
    private static readonly string[] KnownSans = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "FreeSans", "Nimbus Sans", "Arial"];
    /// <summary>
    /// Suffixes are compared with folded names, so they must be lower case with no spaces or
    /// dashes. The empty one accepts a file named after the family alone, such as DejaVuSans.ttf.
    /// </summary>
    private static readonly string[] RegularStyles = ["", "regular", "book", "roman"];
    private static readonly string[] BoldStyles = ["bold"];

    /// <summary>
    /// Null means that neither the files nor fc-match gave a path, and LoadSystem then logs a
    /// warning and returns null itself.
    /// </summary>
    public static string? Find(bool bold, Log log)
    {
        try
        {
            var home = Environment.GetEnvironmentVariable("HOME") ?? "";
            // A variable set to an empty string counts as unset and gives the default under the
            // home folder.
            var xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".local", "share");
            var (dirs, families) = ReadConfig(ConfigFile, home, xdgData);
            if (Match(families, Files(dirs), bold) is { } found) return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            log.Debug($"Fontconfig's files could not be read ({e.Message}); asking fc-match.");
        }
        return AskFcMatch(bold ? "sans:bold" : "sans");
    }

    /// <summary>The folders fonts.conf lists and the sans-serif families its included files prefer, in order. Without
    /// the file, the usual folders.</summary>
    public static (List<string> dirs, List<string> families) ReadConfig(string configFile, string home, string xdgData)
    {
        var dirs = new List<string>();
        var families = new List<string>();
        if (File.Exists(configFile))
        {
            var confDir = Path.GetDirectoryName(configFile)!;
            ReadOne(configFile, confDir, home, xdgData, dirs, families, depth: 0);
        }
        // A configuration that lists no folders means no fonts to fontconfig too.
        else dirs.AddRange(["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(xdgData, "fonts"), Path.Combine(home, ".fonts")]);
        foreach (var f in KnownSans) if (!families.Contains(f)) families.Add(f);
        return (dirs, families);
    }

    /// <summary>
    /// Appends to the two lists in document order and calls itself through TryRead for includes.
    /// Errors in the top file reach Find, which turns to fc-match, while those in included files
    /// end in TryRead.
    /// </summary>
    private static void ReadOne(string file, string confDir, string home, string xdgData, List<string> dirs, List<string> families, int depth)
    {
        // A DOCTYPE line would make the reader throw under its default setting, so it is ignored,
        // and without a resolver no external DTD is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(file, settings)) doc.Load(reader);
        if (doc.DocumentElement is not { } root) return;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e) continue;
            switch (e.Name)
            {
                case "dir":
                    var dir = e.InnerText.Trim();
                    // An xdg folder is relative to the data folder; otherwise a leading tilde is
                    // replaced, so ~/.fonts with home /home/u becomes /home/u/.fonts.
                    if (e.GetAttribute("prefix") == "xdg") dir = Path.Combine(xdgData, dir);
                    else if (dir.StartsWith('~')) dir = home + dir[1..];
                    if (dir.Length > 0 && !dirs.Contains(dir)) dirs.Add(dir);
                    break;
                // The top file has depth 0, so files down to depth 3 are read but their own
                // includes are not; this also ends a cycle of files including each other.
                case "include" when depth < 3:
                    var inc = e.InnerText.Trim();
                    if (inc.StartsWith('~')) inc = home + inc[1..];
                    if (!Path.IsPathRooted(inc)) inc = Path.Combine(confDir, inc);
                    if (Directory.Exists(inc))
                    {
                        var confs = Directory.GetFiles(inc, "*.conf");
                        // Directory listings come in no guaranteed order, and the order read
                        // decides which family is preferred: 45-a.conf must come before 60-b.conf.
                        Array.Sort(confs, StringComparer.Ordinal);
                        foreach (var c in confs) TryRead(c, confDir, home, xdgData, dirs, families, depth + 1);
                    }
                    else if (File.Exists(inc)) TryRead(inc, confDir, home, xdgData, dirs, families, depth + 1);
                    break;
                // Looks at the alias's first family element, the name being asked for; the
                // families inside prefer are the answers to it.
                case "alias" when e["family"]?.InnerText.Trim() is "sans-serif" or "sans":
                    if (e["prefer"] is { } prefer)
                        foreach (XmlNode f in prefer.ChildNodes)
                            if (f is XmlElement { Name: "family" } fam && fam.InnerText.Trim() is { Length: > 0 } name && !families.Contains(name))
                                families.Add(name);
                    break;
            }
        }
    }

    private static void TryRead(string file, string confDir, string home, string xdgData, List<string> dirs, List<string> families, int depth)
    {
        // One broken snippet among many must not hide the rest, as fontconfig itself carries on.
        try { ReadOne(file, confDir, home, xdgData, dirs, families, depth); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException) { }
    }

    /// <summary>Every TrueType and OpenType file under the folders, by its name folded for matching.</summary>
    public static Dictionary<string, string> Files(IEnumerable<string> dirs)
    {
        var byName = new Dictionary<string, string>();
        foreach (var dir in dirs)
        {
            if (!Directory.Exists(dir)) continue;
            // Folders that may not be read are skipped instead of throwing, which would abandon
            // the whole search.
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
            foreach (var f in Directory.EnumerateFiles(dir, "*", options))
            {
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is not (".ttf" or ".otf")) continue;
                // The first file with a given folded name stays, so earlier folders win over later
                // ones.
                byName.TryAdd(Fold(Path.GetFileNameWithoutExtension(f)), f);
            }
        }
        return byName;
    }

    /// <summary>The first preferred family with a file of the wanted weight ("DejaVu Sans" bold is DejaVuSans-Bold.ttf).</summary>
    public static string? Match(IEnumerable<string> families, IReadOnlyDictionary<string, string> files, bool bold)
    {
        // Family is the outer loop, so a preferred family in any accepted style beats a later one.
        // For bold, a family without a bold file is passed over, never replaced by its regular
        // file.
        foreach (var family in families)
            foreach (var style in bold ? BoldStyles : RegularStyles)
                if (files.TryGetValue(Fold(family) + style, out var path)) return path;
        return null;
    }

    /// <summary>
    /// Keeps letters and digits in lower case, so "DejaVu Sans" plus "bold" and the file name
    /// DejaVuSans-Bold both give dejavusansbold.
    /// </summary>
    private static string Fold(string name)
    {
        Span<char> buf = stackalloc char[name.Length];
        var n = 0;
        foreach (var c in name) if (char.IsLetterOrDigit(c)) buf[n++] = char.ToLowerInvariant(c);
        return new string(buf[..n]);
    }

    /// <summary>
    /// Each failure gives null: a program that cannot be started, a non-zero exit code, empty
    /// output or a path that does not exist.
    /// </summary>
    private static string? AskFcMatch(string pattern)
    {
        try
        {
            // The format makes fc-match print the file's path alone, so the trimmed output can be
            // used as it is.
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
