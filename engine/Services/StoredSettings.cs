using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trenchfire.Engine;

/// <summary>Named integers and floats that persist between runs; a key never written reads as 0.
/// With a file, every write replaces it atomically; without one, values live in memory only.</summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly string? _file;
    private readonly Log _log;
    private readonly SettingRules? _rules;
    private bool _readOnly; // a file we could not keep aside is never overwritten

    public StoredSettings(string? file, Log log, SettingRules? rules = null)
    {
        _file = file;
        _log = log;
        _rules = rules;
        if (file is not null) Load(file, Read(file));
    }

    /// <summary>Settings from <paramref name="file"/> as <see cref="Read"/> found it a moment ago: the start reads the
    /// file before anything else is made.</summary>
    public StoredSettings(string file, FileRead read, Log log, SettingRules? rules = null)
    {
        _file = file;
        _log = log;
        _rules = rules;
        Load(file, read);
    }

    public static FileRead Read(string file) => SafeFile.ReadText(file, SafeFile.StateCap);

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value) { _ints[key] = value; Persist(); }
    public void SetFloat(string key, float value) { _floats[key] = value; Persist(); }

    private void Load(string file, FileRead read)
    {
        // A write killed before its rename leaves its temporary file; the settings file itself is whole.
        var name = Path.GetFileName(file);
        var removed = AtomicFile.RemoveAbandonedTempFiles(Path.GetDirectoryName(Path.GetFullPath(file))!, n => n == name);
        if (removed > 0) _log.Info($"Removed {removed} temporary file(s) left beside {file} by settings writes that were interrupted.");
        if (read.IsMissing) return;
        string? reason = null;
        // PERF: the file as this class writes it is read without the JSON reader, whose first use took about 20 ms
        // of the start before the window could open; anything else goes to the reader, which says what is wrong.
        if (!read.IsText || !TryReadPlain(read.Text!, _ints, _floats))
        {
            _ints.Clear();
            _floats.Clear();
            reason = read.Reason;
            if (read.IsText && SafeFile.ParseObject(read.Text!, out reason) is { } root) reason = Take(root);
        }
        var faults = new List<string>();
        if (reason is not null) faults.Add(reason);
        _rules?.Apply(_ints, _floats, faults);
        if (faults.Count == 0) return;
        // Keep the file for the player before any write replaces it; the values that were good stay in use, and
        // reach the disk at once, so the next start does not fall back to defaults.
        try
        {
            var kept = SafeFile.KeepAsideBeside(file);
            var good = _ints.Count + _floats.Count > 0;
            _log.Warning($"Settings file {file} {string.Join("; ", faults)}; kept it as {kept} and went on with {(good ? "the values it held that were good" : "defaults")}.");
            if (good) Persist();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            _log.Warning($"Settings file {file} {reason} and could not be kept aside ({e.Message}); it is left as it is, and settings changed now last only until the game closes.");
        }
    }

    // The values that are usable; the first member that is not, if any, as the reason.
    private string? Take(JsonObject root)
    {
        string? bad = null;
        foreach (var (name, node) in root)
        {
            if (name is not ("ints" or "floats")) { bad ??= $"has an unknown member \"{name}\""; continue; }
            if (node is not JsonObject members) { bad ??= $"has \"{name}\" that is not an object"; continue; }
            foreach (var (k, v) in members)
            {
                if (name == "ints" && v is JsonValue iv && iv.GetValueKind() == JsonValueKind.Number && iv.TryGetValue<int>(out var i)) _ints[k] = i;
                else if (name == "floats" && v is JsonValue fv && fv.GetValueKind() == JsonValueKind.Number && fv.TryGetValue<float>(out var f) && float.IsFinite(f)) _floats[k] = f;
                else bad ??= $"has a value for \"{k}\" that is not a usable {(name == "ints" ? "integer" : "number")}";
            }
        }
        return bad;
    }

    /// <summary>Reads a file of the plain shape this class writes, {"ints":{"key":1},"floats":{"key":0.5}}, with
    /// keys free of escapes, ints as integer literals and floats finite; false at anything else, for the JSON reader
    /// to judge.</summary>
    internal static bool TryReadPlain(string text, Dictionary<string, int> ints, Dictionary<string, float> floats) =>
        new PlainSettingsReader(text).TryRead(ints, floats);

    private void Persist()
    {
        if (_file is null || _readOnly) return;
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["floats"] = new JsonObject(_floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        try { AtomicFile.WriteAllText(_file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk refuses every slider step: say it once per cause, not once per change.
            if (e.Message == _refusal) return;
            _refusal = e.Message;
            _log.Warning($"Settings could not be saved to {_file}: {e.Message}. Changes last until the game closes.");
            return;
        }
        if (_refusal is null) return;
        _refusal = null;
        _log.Info($"Settings are being saved to {_file} again.");
    }

    private string? _refusal;
}
