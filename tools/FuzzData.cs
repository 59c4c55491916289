/*
 * Plants folders of stored data, some entries sound and most damaged in a random way, runs the
 * game's start-up on each, and judges what happened to the entries. For each folder, Run calls
 * Populate, takes a Snapshot, lets StartUp work on another thread under a time limit, takes a
 * second Snapshot and compares the two. An entry that changed must either reappear unaltered under
 * a new path or have been readable in full by the rules in UsableWhole and Fits; otherwise it
 * counts as lost. StartUp touches process-wide state, so the folders run strictly one after
 * another.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Platform;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tools;

/// <summary>Damaged data folders run through the start-up path headlessly: the stored settings, the world and the
/// game's services, the main menu and a battle for some frames. Counts exceptions that escape, runs that never end,
/// and files that changed with no byte-exact copy kept aside.
/// <c>dotnet run -c Release --project tools -- fuzz-data 1000 [seed]</c></summary>
internal static class FuzzData
{
    /// <summary>
    /// Bounds a single StartUp call and nothing else: planting and snapshots run outside it. It has
    /// to stay well above the 10 seconds StartUp may itself spend in WaitIdle, or slow runs would
    /// be reported as hangs.
    /// </summary>
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Throws on invalid bytes, where Encoding.UTF8 would put replacement characters in their place
    /// and let binary junk pass as text in UsableWhole.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// File names without extension, placed in the saves folder. GoodRecord chooses the matching
    /// content by these same names, with infantry and mine taking its default case.
    /// </summary>
    private static readonly string[] Records = ["stats", "1", "2", "infantry", "mine"];

    /// <summary>
    /// Pick draws evenly from these 26 entries, so a name listed twice comes up 2 times in 26. Each
    /// name must match a case in Place: an unknown one falls to its default, plants nothing and
    /// counts as undamaged, just as "absent" does.
    /// </summary>
    private static readonly string[] Damages =
    [
        "good", "good", "truncated", "binary", "huge", "deep", "array", "string", "number", "wrong member type",
        "duplicate key", "bom", "bom then junk", "nan", "giant number", "int overflow", "lone surrogate", "empty",
        "whitespace", "folder", "fifo", "link to /dev/zero", "link to /dev/urandom", "dangling link", "absent", "absent",
    ];

    /// <summary>
    /// Returns 0 only when no run crashed, none hung and no entry was lost, otherwise 1, so it can
    /// serve as an exit code. Logged component faults are reported but do not affect the result.
    /// </summary>
    public static int Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 11;
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var root = Directory.CreateTempSubdirectory("trenchfire-fuzz-").FullName;
        int crashes = 0, hangs = 0, faultRuns = 0, damagedFiles = 0, changedFiles = 0, kept = 0, lost = 0;
        var faultKinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var lostExamples = new List<string>();
        Console.WriteLine($"fuzz-data: {count} folders, seed {seed}, in {root}");
        for (var i = 0; i < count; i++)
        {
            // Seeding per folder makes folder i depend on the seed and i alone, whatever the
            // count. With seed 11, folder 2 uses 11 × 1,000,003 + 2 = 11,000,035, so a failure
            // found in a long run can be repeated in a shorter one that reaches the same index.
            var rng = new Random(seed * 1_000_003 + i);
            var dir = Path.Combine(root, i.ToString("D4", CultureInfo.InvariantCulture));
            var damaged = Populate(dir, rng);
            damagedFiles += damaged;
            // Must come after Populate and before StartUp, since it is the reference for
            // everything judged below.
            var before = Snapshot(dir);
            var lines = new List<(LogLevel level, string line)>();
            // LongRunning asks for a dedicated thread, so a run that never ends does not tie up a
            // pool thread.
            var run = Task.Factory.StartNew(() => StartUp(dir, content, lines), TaskCreationOptions.LongRunning);
            if (!run.Wait(Watchdog))
            {
                hangs++;
                Console.WriteLine($"  folder {i}: HANG; stopping, since the hung run still holds the process-wide state");
                break;
            }
            // Result neither blocks nor throws here: Wait has returned true, and StartUp hands
            // exceptions back as its value.
            if (run.Result is { } crash)
            {
                crashes++;
                Console.WriteLine($"  folder {i}: CRASH {crash.GetType().Name}: {crash.Message}");
            }
            // Copied under the lock the log sink takes, so that a line logged late from another
            // thread cannot change the list while it is read.
            List<(LogLevel level, string line)> seen;
            lock (lines) seen = lines.ToList();
            var faults = seen.Where(l => l.level == LogLevel.Error && l.line.Contains(" in ", StringComparison.Ordinal) && l.line.Contains("): ", StringComparison.Ordinal)).ToList();
            if (faults.Count > 0) faultRuns++;
            foreach (var f in faults) faultKinds[f.line] = faultKinds.GetValueOrDefault(f.line) + 1;

            var after = Snapshot(dir);
            // Only paths that did not exist before can hold a kept copy, so an untouched file that
            // happens to have equal bytes is not mistaken for one.
            var asides = after.Where(p => !before.ContainsKey(p.Key)).Select(p => p.Value).ToList();
            foreach (var (path, was) in before)
            {
                // A missing entry counts as changed too, which covers files moved aside.
                if (after.TryGetValue(path, out var now) && now.Same(was)) continue;
                changedFiles++;
                if (asides.Any(a => a.Same(was))) { kept++; continue; }
                // Excused changes add to neither kept nor lost, so the two need not sum to the
                // changed total: 10 changed may be 7 kept, 1 lost and 2 usable files rewritten.
                if (was.Bytes is { } bytes && UsableWhole(path, bytes)) continue;
                lost++;
                if (lostExamples.Count < 20) lostExamples.Add($"folder {i}: {Path.GetRelativePath(dir, path)} ({was.Describe()})");
            }
            if ((i + 1) % 100 == 0) Console.WriteLine($"  {i + 1} folders: {crashes} crashes, {hangs} hangs, {lost} lost");
        }
        Console.WriteLine($"folders run:                {count}");
        Console.WriteLine($"damaged entries planted:    {damagedFiles}");
        Console.WriteLine($"crashes (escaped):          {crashes}");
        Console.WriteLine($"hangs (watchdog {Watchdog.TotalSeconds:0} s):      {hangs}");
        Console.WriteLine($"entries changed or moved:   {changedFiles}");
        Console.WriteLine($"  kept aside byte for byte: {kept}");
        Console.WriteLine($"  lost without a copy:      {lost}");
        Console.WriteLine($"runs with a component fault logged: {faultRuns}");
        foreach (var (k, n) in faultKinds) Console.WriteLine($"  {n,5} × {k}");
        foreach (var l in lostExamples) Console.WriteLine("  lost: " + l);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        var ok = crashes == 0 && hangs == 0 && lost == 0;
        Console.WriteLine(ok ? "  OK" : "  NO");
        return ok ? 0 : 1;
    }

    // Everything that escapes is returned, not thrown, so the watchdog and the counts see it.
    private static Exception? StartUp(string dir, GameContent content, List<(LogLevel, string)> lines)
    {
        // The sink is attached before the settings are opened, so messages about a damaged
        // settings file are captured. The state is reset before the services are bound and again
        // between the two scenes, and gameType is assigned after that second reset, before scene 1
        // loads. The frames amount to half a second in the first scene and 2.4 seconds in the
        // second.
        try
        {
            var log = new Log();
            log.AddSink((level, line) => { lock (lines) lines.Add((level, line)); });
            var settings = new StoredSettings(Path.Combine(dir, "settings.json"), log, SettingKeys.Rules);
            var world = new World(new WorldOptions { Seed = 1, Log = log, Settings = settings, App = new AppServices(dir, log) });
            ProcessState.Reset();
            GameServices.Bind(world, content.Ads, LocalAdNetworkSettings.Instant, new LocalAnalyticsSettings { CheckDelaySeconds = 0 });
            GameScenes.Setup(world, content);
            world.Scenes.LoadSceneNow(0);
            for (var f = 0; f < 30; f++) world.Tick(1 / 60f);
            ProcessState.Reset();
            SaveManager.gameType = Library.gameType.story;
            world.Scenes.LoadSceneNow(1);
            for (var f = 0; f < 120; f++) world.Tick(1 / 50f);
            // Waits for ad network work still under way, then ticks five more frames so that
            // faults surfacing after it still fall within this run.
            world.Game().AdNetwork.WaitIdle(TimeSpan.FromSeconds(10));
            for (var f = 0; f < 5; f++) world.Tick(1 / 60f);
            return null;
        }
        catch (Exception e) { return e; }
    }

    /// <summary>
    /// Returns how many of the seven entries were damaged, from 0 to 7; the blocking files written
    /// at the end are not included. The order of the random draws is part of what a seed means, so
    /// adding or moving one changes the folders that existing seeds produce.
    /// </summary>
    private static int Populate(string dir, Random rng)
    {
        var saves = Path.Combine(dir, SaveStore.FolderName);
        Directory.CreateDirectory(saves);
        var damaged = 0;
        foreach (var r in Records) damaged += Place(Path.Combine(saves, r + ".json"), Pick(rng), GoodRecord(r), rng);
        damaged += Place(Path.Combine(dir, "settings.json"), Pick(rng), """{"ints":{"savedSound":1,"qualityLevel":3,"qualitySaved":1},"floats":{"music":0.5,"sound":1}}""", rng);
        damaged += Place(Path.Combine(dir, LocalAdNetwork.ConsentFileName), Pick(rng), """{"personalised":true}""", rng);
        // Now and then the folders things are kept aside in are files, so nothing can be kept aside.
        if (rng.NextDouble() < 0.1) File.WriteAllText(Path.Combine(dir, SaveStore.CorruptFolderName), "in the way");
        if (rng.NextDouble() < 0.1) File.WriteAllText(Path.Combine(dir, SafeFile.AsideFolderName), "in the way");
        return damaged;
    }

    private static string Pick(Random rng) => Damages[rng.Next(Damages.Length)];

    private static string GoodRecord(string root) => root switch
    {
        "stats" => """{"money":120,"gem":50,"saved":true,"difficulty":1}""",
        "1" or "2" => """{"completed":true,"stars":2}""",
        _ => """{"purchased":true,"level":1}""",
    };

    /// <summary>
    /// Returns 1 for a planted damage and 0 for sound content or nothing at all; "bom" counts as
    /// sound because a leading byte order mark leaves the record readable. Damages that are plain
    /// file content become bytes in the first switch, and the rest yield null and go on to the
    /// second. The cut for "truncated" keeps at least one character and drops at least two, so the
    /// closing brace is always gone.
    /// </summary>
    private static int Place(string path, string damage, string good, Random rng)
    {
        byte[]? bytes = damage switch
        {
            "good" => Utf8(good),
            "truncated" => Utf8(good[..rng.Next(1, good.Length - 1)]),
            "binary" => RandomBytes(rng, rng.Next(1, 200)),
            "huge" => Utf8("{\"pad\":\"" + new string('x', (1 << 20) + rng.Next(1, 4096)) + "\"}"),
            "deep" => Utf8("{\"a\":" + new string('[', 200 + rng.Next(5000)) + new string(']', 0) + "}"),
            "array" => Utf8("[" + good + "]"),
            "string" => Utf8("\"" + good.Replace("\"", "\\\"", StringComparison.Ordinal) + "\""),
            "number" => Utf8("42"),
            "wrong member type" => Utf8(WrongMember(good, rng)),
            "duplicate key" => Utf8(good.Insert(1, FirstMember(good) + ",")),
            "bom" => [0xEF, 0xBB, 0xBF, .. Utf8(good)],
            "bom then junk" => [0xEF, 0xBB, 0xBF, .. RandomBytes(rng, 20)],
            "nan" => Utf8(ReplaceFirstNumber(good, "NaN")),
            "giant number" => Utf8(ReplaceFirstNumber(good, rng.Next(2) == 0 ? "-1e400" : "1" + new string('0', 400))),
            "int overflow" => Utf8(ReplaceFirstNumber(good, "2147483648")),
            "lone surrogate" => Utf8(good.Insert(1, "\"\\ud800\":1,")),
            "empty" => [],
            "whitespace" => Utf8(" \n\t "),
            _ => null,
        };
        if (bytes is not null) { File.WriteAllBytes(path, bytes); return damage is "good" or "bom" ? 0 : 1; }
        switch (damage)
        {
            case "folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); break;
            // The mode is read and write for owner, group and others, before the process's umask
            // is applied. A plain read of a fifo with no writer blocks, which is the hang this
            // case provokes.
            case "fifo": if (mkfifo(path, 0b110_110_110) != 0) throw new IOException("mkfifo failed"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".gone"); break;
            default: return 0;
        }
        return 1;
    }

    /// <summary>
    /// Gives the text between the opening brace and the first comma, or the closing brace when
    /// there is no comma. From {"completed":true,"stars":2} it takes "completed":true, which Place
    /// inserts again at the front to repeat the key.
    /// </summary>
    private static string FirstMember(string good)
    {
        var comma = good.IndexOf(',', StringComparison.Ordinal);
        return good[1..(comma < 0 ? good.Length - 1 : comma)];
    }

    /// <summary>
    /// None of the four replacements (empty string, 1.5, null, empty array) passes Fits for any key
    /// in the good records, so a file damaged this way must be kept aside if the game changes it.
    /// </summary>
    private static string WrongMember(string good, Random rng)
    {
        var obj = JsonNode.Parse(good)!.AsObject();
        var key = obj.ElementAt(rng.Next(obj.Count)).Key;
        obj[key] = rng.Next(4) switch { 0 => "", 1 => JsonValue.Create(1.5), 2 => null, _ => new JsonArray() };
        return obj.ToJsonString();
    }

    /// <summary>
    /// Replaces the first run of digits and dots: {"money":120,"gem":50} with NaN becomes
    /// {"money":NaN,"gem":50}. Text without a digit, such as the consent record, comes back
    /// unchanged.
    /// </summary>
    private static string ReplaceFirstNumber(string good, string with)
    {
        for (var i = 0; i < good.Length; i++)
        {
            if (!char.IsDigit(good[i])) continue;
            var end = i;
            while (end < good.Length && (char.IsDigit(good[end]) || good[end] == '.')) end++;
            return good[..i] + with + good[end..];
        }
        return good;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] RandomBytes(Random rng, int n)
    {
        var b = new byte[n];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>Whether the game could use the file as it stood, so rewriting it loses nothing: the harness's own
    /// judgement, written apart from the product's.</summary>
    private static bool UsableWhole(string path, byte[] bytes)
    {
        string text;
        try { text = StrictUtf8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes); }
        catch (DecoderFallbackException) { return false; }
        // An empty file, or one holding only a byte order mark, has nothing to lose. Whitespace is
        // different: it fails to parse below and so needs a copy.
        if (text.Length == 0) return true;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // One repeated or unknown key makes the whole file unusable, since rewriting it
                // could drop a value. Reading the name of a key with a lone surrogate throws
                // InvalidOperationException, which the catch below turns into false.
                if (!names.Add(p.Name) || !Fits(Path.GetFileName(path), p.Name, p.Value)) return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return false; }
    }

    /// <summary>
    /// In settings.json, ints must hold 32-bit integers and floats must be finite as single
    /// precision, so 2147483648 fails under ints and -1e400 under either. In other files the key
    /// alone decides, whichever file it stands in, and keys not listed are refused. A new stored
    /// field has to be added here, or files holding it will be judged unusable.
    /// </summary>
    private static bool Fits(string file, string key, JsonElement v)
    {
        if (file == "settings.json")
        {
            if (v.ValueKind != JsonValueKind.Object) return false;
            foreach (var m in v.EnumerateObject())
                if (m.Value.ValueKind != JsonValueKind.Number || (key == "ints" ? !m.Value.TryGetInt32(out _) : !float.IsFinite(m.Value.GetSingle()))) return false;
            return key is "ints" or "floats";
        }
        return key switch
        {
            "money" or "gem" or "stars" or "level" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
            "difficulty" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var d) && d is >= 0 and <= 2,
            "saved" or "completed" or "purchased" or "personalised" => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
            _ => false,
        };
    }

    /// <summary>
    /// One file system entry as Snapshot saw it: Bytes is set only for regular files and Link only
    /// for links.
    /// </summary>
    private sealed record Entry(string Kind, byte[]? Bytes, string? Link)
    {
        /// <summary>
        /// Compares contents by hand because the equality a record generates would compare the byte
        /// arrays by reference, making two snapshots of an untouched file differ.
        /// </summary>
        public bool Same(Entry other) => Kind == other.Kind && Link == other.Link
            && (Bytes is null ? other.Bytes is null : other.Bytes is not null && Bytes.AsSpan().SequenceEqual(other.Bytes));
        public string Describe() => Link is not null ? $"link to {Link}" : Bytes is not null ? $"{Bytes.Length} bytes" : Kind;
    }

    // Every entry under the folder, without following links or opening anything that is not a regular file.
    private static Dictionary<string, Entry> Snapshot(string dir)
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        // AttributesToSkip is 0 because the default leaves out hidden and system entries, and
        // names starting with a dot count as hidden on Unix.
        foreach (var info in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            // The link test comes first, so that a link is recorded by its target and never read;
            // reading one to /dev/zero would not end.
            if (info.LinkTarget is { } target) map[info.FullName] = new Entry("link", null, target);
            else if (info is DirectoryInfo) map[info.FullName] = new Entry("folder", null, null);
            else if (IsRegular(info.FullName)) map[info.FullName] = new Entry("file", File.ReadAllBytes(info.FullName), null);
            else map[info.FullName] = new Entry("special", null, null);
        }
        return map;
    }

    // Regular files only; a fifo would block a plain read.
    private static bool IsRegular(string path)
    {
        // Decides by the opening words of the reason SafeFile.ReadText gives; no reason, or any
        // other, counts as regular. If those phrases change there, a fifo would pass as a file and
        // Snapshot would block reading it, on the main thread where the watchdog does not reach.
        var reason = SafeFile.ReadText(path, 0).Reason ?? "";
        return !(reason.StartsWith("is a pipe", StringComparison.Ordinal) || reason.StartsWith("is a device", StringComparison.Ordinal)
                 || reason.StartsWith("is a socket", StringComparison.Ordinal) || reason.StartsWith("is a folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Called from the C library because a fifo is needed as a test entry; this ties the harness to
    /// Unix-like systems. Zero means success, and Place throws on anything else.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
