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
}

/// <summary>The player's progress records: one compact JSON object per root, in <c>saves/</c> under the data folder.</summary>
public sealed class SaveStore
{
    public const string FolderName = "saves";
    public const string CorruptFolderName = "saves-corrupt";

    private static readonly char[] ForbiddenRootChars = BuildForbiddenChars();

    public SaveStore(string dataFolder, Log log)
    {
        folder = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
        corruptFolder = Path.GetFullPath(Path.Combine(dataFolder, CorruptFolderName));
        this.log = log;
    }

    /// <summary>Where the records live.</summary>
    public string folder { get; }
    /// <summary>Where unreadable records are moved so that a fresh one can take their place.</summary>
    public string corruptFolder { get; }
    public Log log { get; }

    /// <summary>The file that holds <paramref name="root"/>; refuses roots that would leave the save folder.</summary>
    public string PathOf(string root)
    {
        if (string.IsNullOrWhiteSpace(root) || root.Contains("..", StringComparison.Ordinal)
            || root.IndexOfAny(ForbiddenRootChars) >= 0 || Path.IsPathRooted(root))
            throw new SaveStoreException(SaveStoreException.InvalidRoot);
        var path = Path.GetFullPath(Path.Combine(folder, root + ".json"));
        if (!string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal))
            throw new SaveStoreException(SaveStoreException.InvalidRoot);
        return path;
    }

    /// <summary>Starts from the root's stored object, or from an empty one when the root is missing or empty.</summary>
    public SaveWriter OpenWriter(string root)
    {
        var path = PathOf(root);
        EnsureFolder();
        var read = SafeFile.ReadText(path, SafeFile.StateCap);
        if (read.IsMissing || read is { IsText: true, Text.Length: 0 }) return new SaveWriter(this, root, path, new JsonObject(), held: false);
        var reason = read.Reason;
        if (read.IsText && SafeFile.ParseObject(read.Text!, out reason) is { } obj) return new SaveWriter(this, root, path, obj, held: false);
        var kept = KeepAside(root, path, reason!, copy: false);
        return new SaveWriter(this, root, path, new JsonObject(), held: !kept);
    }

    /// <summary>Loads the root's whole object; fails when the record is missing, unreadable, empty or not an object.</summary>
    public SaveReader OpenReader(string root)
    {
        var path = PathOf(root);
        EnsureFolder();
        var read = SafeFile.ReadText(path, SafeFile.StateCap);
        if (!read.IsText || read.Text!.Length == 0) throw new SaveStoreException(SaveStoreException.RootDoesNotExist);
        return new SaveReader(SafeFile.ParseObject(read.Text, out _) ?? throw new SaveStoreException(SaveStoreException.DeserialisationFailed));
    }

    private void EnsureFolder()
    {
        // A folder we cannot create shows up as a missing root or a failed commit, with the store's own message.
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Keeps the record's file in <see cref="corruptFolder"/> for a human to look at, before anything
    /// replaces it; false, with the file left in place, when that cannot be done.</summary>
    internal bool KeepAside(string root, string path, string reason, bool copy)
    {
        try
        {
            var target = SafeFile.KeepAside(path, corruptFolder, root + ".json", copy);
            log.Warning($"Save record {path} {reason}; kept it as {target} and started it afresh.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Save record {path} {reason} and could not be kept aside in {corruptFolder} ({e.Message}); it is left as it is and will not be overwritten.");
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
    private readonly bool _held;
    private string? _badMember;

    internal SaveWriter(SaveStore store, string root, string path, JsonObject members, bool held)
    {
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
        // A file that could not be kept aside, or whose bad member is about to be replaced, is never lost.
        if (_held || (_badMember is not null && File.Exists(_path)
                      && !_store.KeepAside(_root, _path, $"has a value for \"{_badMember}\" that does not read back", copy: true)))
            throw new SaveStoreException(SaveStoreException.FailedToWrite);
        try { AtomicFile.WriteAllText(_path, _members.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new SaveStoreException(SaveStoreException.FailedToWrite, e);
        }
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
        callback(AsInt(Find(key)));
        return this;
    }

    public SaveReader ReadBool(string key, Action<bool> callback)
    {
        var node = Find(key);
        if (!IsBool(node)) throw new SaveStoreException(SaveStoreException.DeserialisationFailed);
        callback(node!.GetValue<bool>());
        return this;
    }

    public SaveReader ReadDifficulty(string key, Action<Library.difficulty> callback)
    {
        var node = Find(key);
        if (!IsDifficulty(node)) throw new SaveStoreException(SaveStoreException.DeserialisationFailed);
        callback((Library.difficulty)AsInt(node));
        return this;
    }

    internal static bool IsInt(JsonNode? node) => TryInt(node, out _);
    internal static bool IsBool(JsonNode? node) => node?.GetValueKind() is JsonValueKind.True or JsonValueKind.False;
    internal static bool IsDifficulty(JsonNode? node) => TryInt(node, out var i) && Enum.IsDefined((Library.difficulty)i);

    private JsonNode? Find(string key) =>
        _members.TryGetPropertyValue(key, out var node) ? node : throw new SaveStoreException(SaveStoreException.KeyDoesNotExist);

    private static int AsInt(JsonNode? node) =>
        TryInt(node, out var i) ? i : throw new SaveStoreException(SaveStoreException.DeserialisationFailed);

    // Only a whole number in 32-bit range: 1.5, 1e2, "5" and 2^31 all fail.
    private static bool TryInt(JsonNode? node, out int i)
    {
        i = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        return v.TryGetValue<JsonElement>(out var e) ? e.TryGetInt32(out i) : v.TryGetValue(out i);
    }
}
