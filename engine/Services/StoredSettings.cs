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

    public StoredSettings(string? file, Log log)
    {
        _file = file;
        _log = log;
        if (file is not null) Load(file);
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value) { _ints[key] = value; Persist(); }
    public void SetFloat(string key, float value) { _floats[key] = value; Persist(); }

    private void Load(string file)
    {
        try
        {
            if (!File.Exists(file)) return;
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject root) throw new JsonException("not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) _ints[k] = i;
            if (root["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) if (v is JsonValue jv && jv.TryGetValue<float>(out var f) && float.IsFinite(f)) _floats[k] = f;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            _ints.Clear();
            _floats.Clear();
            _log.Warning($"Settings file {file} could not be read ({e.Message}); starting from defaults.");
        }
    }

    private void Persist()
    {
        if (_file is null) return;
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["floats"] = new JsonObject(_floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        try { AtomicFile.WriteAllText(_file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings could not be saved to {_file}: {e.Message}");
        }
    }
}
