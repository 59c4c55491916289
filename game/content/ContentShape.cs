/*
 * Walks a parsed JSON document and the .NET type it should fill side by side, handing each fault
 * to the error callback with its JSON path. Check picks the test by type: ContentValues first,
 * then enums, then the kind of type the serializer reports; objects, lists and dictionaries
 * recurse into Check for their values. No state is kept between calls. ContentFile.Parse starts it
 * at "$" and deserializes only if no fault was added.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Trenchfire.Content;

/// <summary>Checks a parsed content file against the records it is read into, before it is read: members that are
/// unknown, missing or null, values of the wrong type, numbers that do not fit. Unlike the reader, which stops at
/// its first fault, this walks the whole file and reports every one.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ContentFile.KeptWhole)]
internal static class ContentShape
{
    public static void Check(JsonElement e, Type type, string path, JsonSerializerOptions options, Action<string, string> error)
    {
        // An int? is checked as an int; whether null is allowed was settled by the caller, which
        // handles null before recursing.
        if (Nullable.GetUnderlyingType(type) is { } inner) type = inner;
        // True means the type has been dealt with here, with a null rule for a value that passes.
        if (ContentValues.TryCheck(type, e, out var rule))
        {
            if (rule is not null) error(path, rule);
            return;
        }
        if (type.IsEnum)
        {
            CheckEnum(e, type, path, options, error);
            return;
        }
        // These are the reader's own options, so names arrive already camel-cased and required
        // flags agree with what the reader will demand.
        var info = options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                CheckObject(e, info, path, options, error);
                break;
            case JsonTypeInfoKind.Enumerable:
                if (e.ValueKind != JsonValueKind.Array) { error(path, "must be a list [ ... ]"); return; }
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var at = $"{path}[{i++}]";
                    if (item.ValueKind == JsonValueKind.Null) error(at, "must not be null");
                    else Check(item, info.ElementType!, at, options, error);
                }
                break;
            case JsonTypeInfoKind.Dictionary:
                if (e.ValueKind != JsonValueKind.Object) { error(path, "must be an object { ... }"); return; }
                // JsonDocument keeps repeated names, so they can be caught here; "a" and "A" count
                // as two keys.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var m in e.EnumerateObject())
                {
                    var at = Member(path, m.Name);
                    if (!names.Add(m.Name)) error(at, "is given twice");
                    else if (m.Name.Length == 0) error(at, "a name must not be empty");
                    else if (m.Value.ValueKind == JsonValueKind.Null) error(at, "must not be null");
                    else Check(m.Value, info.ElementType!, at, options, error);
                }
                break;
            default:
                // A value type of someone else's: the reader itself says what it wants.
                try { e.Deserialize(type, options); }
                catch (Exception x) when (x is JsonException or FormatException or InvalidOperationException) { error(path, x.Message); }
                break;
        }
    }

    private static void CheckObject(JsonElement e, JsonTypeInfo info, string path, JsonSerializerOptions options, Action<string, string> error)
    {
        if (e.ValueKind != JsonValueKind.Object) { error(path, "must be an object { ... }"); return; }
        var members = new Dictionary<string, JsonPropertyInfo>();
        // Members without a setter are left out, so naming one in the file is reported as unknown.
        foreach (var p in info.Properties) if (p.Set is not null) members[p.Name] = p;
        var seen = new HashSet<string>();
        foreach (var m in e.EnumerateObject())
        {
            var at = Member(path, m.Name);
            if (!members.TryGetValue(m.Name, out var p))
            {
                error(at, $"is not a member here (the members are {string.Join(", ", members.Keys)})");
                continue;
            }
            // The reader keeps the last of two, so an edit higher up would silently lose to an older line.
            if (!seen.Add(m.Name)) { error(at, "is given twice"); continue; }
            if (m.Value.ValueKind == JsonValueKind.Null)
            {
                // The name is already in seen, so a forbidden null isn't reported again as missing
                // below.
                if (!p.IsSetNullable) error(at, "is required");
                continue;
            }
            Check(m.Value, p.PropertyType, at, options, error);
        }
        // A misspelt required member gives two faults: "csot" is not a member, and "cost" is
        // required.
        foreach (var p in members.Values)
            if (p.IsRequired && !seen.Contains(p.Name)) error(Member(path, p.Name), "is required");
    }

    private static void CheckEnum(JsonElement e, Type type, string path, JsonSerializerOptions options, Action<string, string> error)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // A trial read whose result is dropped; a failure falls through to the list of names,
            // as does a value that isn't a string.
            try
            {
                e.Deserialize(type, options);
                return;
            }
            catch (JsonException) { }
        }
        var names = new List<string>();
        // Serializing spells each name as the file must, quotes included.
        foreach (var v in Enum.GetValues(type)) names.Add(JsonSerializer.Serialize(v, type, options));
        error(path, $"must be one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Drops the root's "$": "units" at the root, then index 2 and "cost", gives "units[2].cost". A
    /// list at the root keeps it, as in "$[0].cost".
    /// </summary>
    private static string Member(string path, string name) => path == "$" ? name : $"{path}.{name}";
}
