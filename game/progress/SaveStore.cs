using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trenchfire.Engine;

namespace Trenchfire.Progress;

/// <summary>A failed save-store operation; the message is one of the store's own messages.</summary>
public sealed class SaveStoreException : Exception
{
    public const string RootDoesNotExist = "Root does not exist";
    public const string KeyDoesNotExist = "Key does not exists";
    public const string DeserialisationFailed = "Deserialisation failed";
    public const string FailedToWrite = "Failed to write to file";
    public const string InvalidRoot = "Invalid root";

    public SaveStoreException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>How loud a failed read is: a record not made yet is what a first start has, not a fault.</summary>
    public LogLevel Severity => Message == RootDoesNotExist ? LogLevel.Info : LogLevel.Warning;

    public SaveStoreException(string message, string key) : base(message) { Key = key; }

    /// <summary>The key a read failed on, when it failed on one.</summary>
    public string? Key { get; }

    /// <summary>What a failed read found wrong with the record, for a log line.</summary>
    public string Describe() => (Message, Key) switch
    {
        (KeyDoesNotExist, { } k) => $"has no \"{k}\"",
        (DeserialisationFailed, { } k) => $"has a value for \"{k}\" that does not read back",
        _ => $"cannot be read ({Message})",
    };
}

/// <summary>The player's progress records: one compact JSON object per root, in <c>saves/</c> under the data folder.</summary>
public sealed class SaveStore
{
    public const string FolderName = "saves";
    public const string CorruptFolderName = "saves-corrupt";

    private static readonly char[] ForbiddenRootChars = BuildForbiddenChars();

    public SaveStore(string dataFolder, Log log)
    {
        Folder = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
        corruptFolder = Path.GetFullPath(Path.Combine(dataFolder, CorruptFolderName));
        Log = log;
    }

    /// <summary>Where the records live.</summary>
    public string Folder { get; }
    /// <summary>Where unreadable records are moved so that a fresh one can take their place.</summary>
    public string corruptFolder { get; }
    public Log Log { get; }

    /// <summary>The longest root, in UTF-8 bytes: with ".json" and the temporary file's dot, process id, guid and
    /// ".tmp" around it, a name still fits the usual 255-byte file-name limit.</summary>
    public const int MaxRootBytes = 128;

    /// <summary>The file that holds <paramref name="root"/>; refuses roots that would leave the save folder, that
    /// hold characters a file name cannot show faithfully, or that are too long.</summary>
    public string PathOf(string root)
    {
        if (!IsValidRoot(root)) throw new SaveStoreException(SaveStoreException.InvalidRoot);
        var path = Path.GetFullPath(Path.Combine(Folder, root + ".json"));
        if (!string.Equals(Path.GetDirectoryName(path), Folder, StringComparison.Ordinal))
            throw new SaveStoreException(SaveStoreException.InvalidRoot);
        return path;
    }

    /// <summary>Whether <paramref name="root"/> names a record: every accepted root maps to a file of its own.</summary>
    public static bool IsValidRoot(string? root)
    {
        if (string.IsNullOrWhiteSpace(root) || root == "." || root.Contains("..", StringComparison.Ordinal)
            || root.IndexOfAny(ForbiddenRootChars) >= 0 || Path.IsPathRooted(root))
            return false;
        var bytes = 0;
        for (var i = 0; i < root.Length;)
        {
            // A lone surrogate becomes U+FFFD on disk, so two different roots would share one file.
            if (Rune.DecodeFromUtf16(root.AsSpan(i), out var rune, out var used) != OperationStatus.Done) return false;
            // Invisible, reordering and line-breaking characters make a file name that reads as another.
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return false;
            bytes += rune.Utf8SequenceLength;
            i += used;
        }
        return bytes <= MaxRootBytes && !IsWindowsDeviceName(root);
    }

    // "con.json" names the console on Windows, whatever follows the dot: a record there would never be a file.
    private static bool IsWindowsDeviceName(string root)
    {
        var stem = root.Split('.')[0].TrimEnd(' ');
        return stem.Length is 3 or 4 && (stem.ToUpperInvariant() is "CON" or "PRN" or "AUX" or "NUL"
            || (stem.Length == 4 && stem[..3].ToUpperInvariant() is "COM" or "LPT" && stem[3] is >= '0' and <= '9'));
    }

    /// <summary>Starts from the root's stored object, or from an empty one when the root is missing or empty.</summary>
    public SaveWriter OpenWriter(string root)
    {
        var path = PathOf(root);
        EnsureFolder();
        var read = SafeFile.ReadText(path, SafeFile.StateCap);
        JsonObject members;
        bool held = false, explained = false;
        if (read.IsMissing || read is { IsText: true, Text.Length: 0 })
        {
            members = new JsonObject();
            _damaged.Remove(root);
        }
        else
        {
            var reason = read.Reason;
            members = new JsonObject();
            if (read.IsText && SafeFile.ParseObject(read.Text!, out reason) is { } obj)
            {
                members = obj;
                if (_damaged.TryGetValue(root, out var why))
                {
                    // Its reader has said what is wrong; the copy is a matter of record.
                    if (KeepAside(root, path, why, copy: true, LogLevel.Info))
                    {
                        _damaged.Remove(root);
                        members = new JsonObject();
                    }
                    else held = explained = true;
                }
            }
            // A folder in the record's place holds nothing of the player's to keep; the commit says why it fails.
            else if (Directory.Exists(path)) held = true;
            else
            {
                _damaged.Remove(root);
                held = explained = !KeepAside(root, path, reason!, copy: false);
            }
        }
        // A record whose last commit failed lives on in memory: the run goes on from it, not from the disk, and a file
        // that could not be kept aside still holds the writer back.
        if (_unsaved.TryGetValue(root, out var kept)) members = SafeFile.ParseObject(kept, out _)!;
        return new SaveWriter(this, root, path, members, held, explained);
    }

    // Records that parse but that a reader could not use as they stand, with why: kept aside before the next writer.
    private readonly Dictionary<string, string> _damaged = new(StringComparer.Ordinal);

    /// <summary>Has the next writer on <paramref name="root"/> keep a byte-exact copy of its file and start the record
    /// afresh, for a record that parses but cannot be used as it stands (a key lost to a damaged name, a value out of
    /// range); until then the file is left as it is. False when the root was already noted in this run, so that the
    /// caller says it once.</summary>
    public bool KeepAsideBeforeNextWrite(string root, string reason) => _damaged.TryAdd(root, reason);

    /// <summary>Whether the root has ever been written: false only when its file is absent and no commit of this run
    /// is held in memory, so that a reader can tell "not yet" from a fault without throwing.</summary>
    public bool Exists(string root) => _unsaved.ContainsKey(root) || File.Exists(PathOf(root));

    /// <summary>Loads the root's whole object; fails when the record is missing, unreadable, empty or not an object.</summary>
    public SaveReader OpenReader(string root)
    {
        var path = PathOf(root);
        EnsureFolder();
        if (_unsaved.TryGetValue(root, out var kept)) return new SaveReader(SafeFile.ParseObject(kept, out _)!);
        var read = SafeFile.ReadText(path, SafeFile.StateCap);
        if (!read.IsText || read.Text!.Length == 0) throw new SaveStoreException(SaveStoreException.RootDoesNotExist);
        return new SaveReader(SafeFile.ParseObject(read.Text, out _) ?? throw new SaveStoreException(SaveStoreException.DeserialisationFailed));
    }

    /// <summary>Every record as it stands now, root to its JSON text: the files of the folder and what this run keeps in
    /// memory over them. Records that cannot be read are left out, as a reader would find nothing usable there.</summary>
    public Dictionary<string, string> Snapshot()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(Folder))
                foreach (var path in Directory.EnumerateFiles(Folder, "*.json"))
                {
                    var root = Path.GetFileNameWithoutExtension(path);
                    if (!IsValidRoot(root)) continue;
                    var read = SafeFile.ReadText(path, SafeFile.StateCap);
                    if (read.IsText && SafeFile.ParseObject(read.Text!, out _) is not null) all[root] = read.Text!;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The saves could not be listed: {e.Message}"); }
        foreach (var (root, text) in _unsaved) all[root] = text;
        return all;
    }

    /// <summary>The roots of every record, whether it can be read or not: the files of the folder and what this run
    /// keeps in memory over them.</summary>
    public SortedSet<string> Roots()
    {
        var all = new SortedSet<string>(_unsaved.Keys, StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(Folder))
                foreach (var path in Directory.EnumerateFileSystemEntries(Folder, "*.json"))
                    if (Path.GetFileNameWithoutExtension(path) is var root && IsValidRoot(root)) all.Add(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The saves could not be listed: {e.Message}"); }
        return all;
    }

    /// <summary>Removes a record the game no longer wants. A file that cannot be read is the player's all the same, so
    /// it is kept aside rather than deleted. False, with a warning, when the file stays.</summary>
    public bool Remove(string root)
    {
        var path = PathOf(root);
        _unsaved.Remove(root);
        _damaged.Remove(root);
        var read = SafeFile.ReadText(path, SafeFile.StateCap);
        if (read.IsMissing) return true;
        if (read.IsText && (read.Text!.Length == 0 || SafeFile.ParseObject(read.Text, out _) is not null))
        {
            try
            {
                File.Delete(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Save record {path} could not be removed ({e.Message}); it stays as it is.");
                return false;
            }
        }
        var reason = read.Reason;
        if (read.IsText) SafeFile.ParseObject(read.Text!, out reason);
        if (Directory.Exists(path)) return false;
        return KeepAside(root, path, reason!, copy: false);
    }

    // Records whose last commit failed: the run goes on with them, so a won reward is not lost until the game closes.
    private readonly Dictionary<string, string> _unsaved = new(StringComparer.Ordinal);

    /// <summary>Why progress cannot be saved, for the player; null while commits reach the disk.</summary>
    public string? CannotSaveReason { get; private set; }

    /// <summary>The records kept in memory so far, to put back with <see cref="PutBackUnsaved"/> when an action that
    /// failed to save is undone.</summary>
    public IReadOnlyDictionary<string, string> TakeUnsavedSnapshot() => new Dictionary<string, string>(_unsaved, StringComparer.Ordinal);

    public void PutBackUnsaved(IReadOnlyDictionary<string, string> snapshot)
    {
        _unsaved.Clear();
        foreach (var (root, members) in snapshot) _unsaved[root] = members;
    }

    internal void Committed(string root)
    {
        _unsaved.Remove(root);
        if (CannotSaveReason is null || _unsaved.Count > 0) return;
        CannotSaveReason = null;
        Log.Info("Progress is being saved again.");
    }

    internal void CommitFailed(string root, string text, Exception e, bool explained = false)
    {
        // Kept as the text the file would hold, so readers see exactly what a reread of the file would give.
        _unsaved[root] = text;
        var reason = ReasonFor(e);
        if (reason == CannotSaveReason) return;
        CannotSaveReason = reason;
        if (explained) return;
        // Once per cause, not once per record: a read-only folder fails every commit.
        Log.Warning($"Progress cannot be saved: {reason}. The game goes on, and what is won lasts until it closes. ({Folder}: {e.Message})");
    }

    private string ReasonFor(Exception e)
    {
        var data = Path.GetDirectoryName(Folder)!;
        if (File.Exists(Folder)) return NotAFolder();
        if (e is UnauthorizedAccessException || e.HResult == 30 /* EROFS */ || e.HResult == 13 /* EACCES */)
            return IsReadOnlyPlace(data) ? "the data folder is read-only" : "the data folder cannot be written to";
        if (e.HResult is 28 /* ENOSPC */ or 122 /* EDQUOT */ || e.HResult == unchecked((int)0x80070070) /* disk full */)
            return "the disk is full";
        foreach (var dir in Directory.Exists(Folder) ? Directory.EnumerateDirectories(Folder, "*.json") : [])
            return $"'{Path.GetFileName(dir)}' in the save folder is a folder, not a file";
        return "the data folder cannot be written to";
    }

    /// <summary>What stands where the folder should be; .NET takes a link that leads nowhere for a file.</summary>
    private string NotAFolder()
    {
        var link = new FileInfo(Folder).LinkTarget;
        if (link is null) return $"'{FolderName}' in the data folder is a file, not a folder";
        try
        {
            if (new FileInfo(Folder).ResolveLinkTarget(returnFinalTarget: true) is { Exists: false } && !Directory.Exists(Folder))
                return $"'{FolderName}' in the data folder is a symbolic link to '{link}', which is not there";
        }
        catch (IOException) { return $"'{FolderName}' in the data folder is a symbolic link that loops"; }
        return $"'{FolderName}' in the data folder is a symbolic link to a file, not a folder";
    }

    private static bool IsReadOnlyPlace(string dir)
    {
        try { return (new DirectoryInfo(dir).Attributes & FileAttributes.ReadOnly) != 0 || !CanCreateIn(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private static bool CanCreateIn(string dir)
    {
        var probe = Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + ".probe");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private void EnsureFolder()
    {
        // A folder we cannot create shows up as a missing root or a failed commit, with the store's own message.
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!_swept)
        {
            _swept = true;
            RemoveAbandonedTempFiles();
            ProbeWrites();
        }
    }

    private bool _swept;

    private void RemoveAbandonedTempFiles()
    {
        var removed = AtomicFile.RemoveAbandonedTempFiles(Folder, name => name.EndsWith(".json", StringComparison.Ordinal));
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left in {Folder} by saves that were interrupted.");
    }

    // Says at once, before any record is won, when nothing will reach the disk; a byte is written, since a full disk
    // still lets an empty file be made.
    private void ProbeWrites()
    {
        var probe = Path.Combine(Folder, AtomicFile.TempNameOf("probe.json"));
        try
        {
            using var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            fs.WriteByte((byte)'{');
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var reason = ReasonFor(e);
            CannotSaveReason = reason;
            Log.Warning($"Progress cannot be saved: {reason}. The game goes on, and what is won lasts until it closes. ({Folder}: {e.Message})");
        }
    }

    /// <summary>Keeps the record's file in <see cref="corruptFolder"/> for a human to look at, before anything
    /// replaces it; false, with the file left in place, when that cannot be done.</summary>
    internal bool KeepAside(string root, string path, string reason, bool copy, LogLevel level = LogLevel.Warning)
    {
        try
        {
            var target = SafeFile.KeepAside(path, corruptFolder, root + ".json", copy);
            Log.Write(level, $"Save record {path} {reason}; kept it as {target} and started it afresh.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save record {path} {reason} and could not be kept aside in {corruptFolder} ({e.Message}); it is left as it is and will not be overwritten.");
            return false;
        }
    }

    private static char[] BuildForbiddenChars()
    {
        // Our own list on top of the platform's, so a root that works here works on every platform.
        var set = new HashSet<char>(Path.GetInvalidFileNameChars()) { '/', '\\', ':', '*', '?', '"', '<', '>', '|' };
        for (var c = '\0'; c < ' '; c++) set.Add(c);
        return set.ToArray();
    }
}

/// <summary>Collects a record's members; nothing reaches the file before <see cref="Commit"/>.</summary>
public sealed class SaveWriter
{
    private readonly SaveStore _store;
    private readonly string _root;
    private readonly string _path;
    private readonly JsonObject _members;
    private readonly bool _held, _heldExplained;
    private string? _badMember;

    internal SaveWriter(SaveStore store, string root, string path, JsonObject members, bool held, bool heldExplained = false)
    {
        _heldExplained = heldExplained;
        _store = store;
        _root = root;
        _path = path;
        _members = members;
        _held = held;
    }

    public SaveWriter Write(string key, int value) => Set(key, JsonValue.Create(value), SaveReader.IsInt);
    public SaveWriter Write(string key, bool value) => Set(key, JsonValue.Create(value), SaveReader.IsBool);
    public SaveWriter Write(string key, Library.difficulty value) => Set(key, JsonValue.Create((int)value), SaveReader.IsDifficulty);

    /// <summary>Replaces the root's file whole with the members as written.</summary>
    public void Commit()
    {
        var text = _members.ToJsonString();
        // A file that could not be kept aside, or whose bad member is about to be replaced, is never lost: the record
        // then lives in memory for the run, as when the disk refuses.
        var badKept = !_held && _badMember is not null && File.Exists(_path)
                      && !_store.KeepAside(_root, _path, $"has a value for \"{_badMember}\" that does not read back", copy: true);
        if (_held || badKept)
        {
            var refused = new IOException($"{_path} could not be kept aside, so it is left as it was");
            _store.CommitFailed(_root, text, refused, explained: badKept || _heldExplained);
            throw new SaveStoreException(SaveStoreException.FailedToWrite, refused);
        }
        try { AtomicFile.WriteAllText(_path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _store.CommitFailed(_root, text, e);
            throw new SaveStoreException(SaveStoreException.FailedToWrite, e);
        }
        _store.Committed(_root);
    }

    /// <summary>Commits; when the disk refuses, the record lives on in memory for the run (the store has said why)
    /// and this returns false instead of failing.</summary>
    public bool CommitForTheRun()
    {
        try
        {
            Commit();
            return true;
        }
        catch (SaveStoreException e) when (e.Message == SaveStoreException.FailedToWrite) { return false; }
    }

    private SaveWriter Set(string key, JsonNode value, Func<JsonNode?, bool> readsBack)
    {
        if (_members.TryGetPropertyValue(key, out var old) && !readsBack(old)) _badMember ??= key;
        // A rewritten key moves to the end, so the file's member order is the order of the last writes.
        _members.Remove(key);
        _members.Add(key, value);
        return this;
    }
}

/// <summary>A loaded record; each read hands its value to the callback before it returns.</summary>
public sealed class SaveReader
{
    private readonly JsonObject _members;

    internal SaveReader(JsonObject members) { _members = members; }

    public SaveReader ReadInt(string key, Action<int> callback)
    {
        if (!TryInt(Find(key), out var i)) throw new SaveStoreException(SaveStoreException.DeserialisationFailed, key);
        callback(i);
        return this;
    }

    public SaveReader ReadBool(string key, Action<bool> callback)
    {
        var node = Find(key);
        if (!IsBool(node)) throw new SaveStoreException(SaveStoreException.DeserialisationFailed, key);
        callback(node!.GetValue<bool>());
        return this;
    }

    public SaveReader ReadDifficulty(string key, Action<Library.difficulty> callback)
    {
        var node = Find(key);
        if (!TryInt(node, out var i) || !Enum.IsDefined((Library.difficulty)i)) throw new SaveStoreException(SaveStoreException.DeserialisationFailed, key);
        callback((Library.difficulty)i);
        return this;
    }

    internal static bool IsInt(JsonNode? node) => TryInt(node, out _);
    internal static bool IsBool(JsonNode? node) => node?.GetValueKind() is JsonValueKind.True or JsonValueKind.False;
    internal static bool IsDifficulty(JsonNode? node) => TryInt(node, out var i) && Enum.IsDefined((Library.difficulty)i);

    private JsonNode? Find(string key) =>
        _members.TryGetPropertyValue(key, out var node) ? node : throw new SaveStoreException(SaveStoreException.KeyDoesNotExist, key);

    // Only a whole number in 32-bit range: 1.5, 1e2, "5" and 2^31 all fail.
    private static bool TryInt(JsonNode? node, out int i)
    {
        i = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        return v.TryGetValue<JsonElement>(out var e) ? e.TryGetInt32(out i) : v.TryGetValue(out i);
    }
}
