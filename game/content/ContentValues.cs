/*
 * Turns the JSON of small content values (numbers, vectors, colours, palette references) into
 * typed values and words the rule that a misfit breaks. The static readers hold all the parsing:
 * they hand the value out through an out parameter and the fault as their result. TryCheck picks a
 * reader by type and keeps only the fault, while the converters below parse one JSON value, call
 * the same reader and throw its fault as a JsonException, so a check and a load judge these values
 * alike. A ColorSpec read here is still unresolved: its palette name becomes a colour only when
 * Resolve is given one side's palette.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Trenchfire.Engine;

namespace Trenchfire.Content;

/// <summary>A colour in the looks: a colour of the side's palette, optionally shaded ("uniform", "metal*1.4"), or a
/// literal [r, g, b] or [r, g, b, a] that both sides share.</summary>
[JsonConverter(typeof(ColorSpecConverter))]
public readonly record struct ColorSpec(string? Palette, float Shade, Color Literal)
{
    /// <summary>
    /// A name missing from the dictionary makes the indexer throw; LookRules.Check reports a
    /// model's colours that are not in both palettes, so that this lookup succeeds for either side.
    /// </summary>
    public Color Resolve(IReadOnlyDictionary<string, Color> colors)
    {
        if (Palette is null) return Literal;
        var c = colors[Palette];
        return Shade == 1 ? c : c.Shade(Shade);
    }

    /// <summary>
    /// The palette form is what the ColorSpec reader takes back in: "metal" at shade 1, else
    /// "metal*1.4". The invariant culture keeps the decimal point a point, which the reader needs.
    /// </summary>
    public override string ToString() => Palette is null
        ? $"[{Literal.R}, {Literal.G}, {Literal.B}, {Literal.A}]"
        : Shade == 1 ? Palette : string.Create(CultureInfo.InvariantCulture, $"{Palette}*{Shade}");
}

/// <summary>Reads the small values of the content files (vectors, colours) and says, for the load's check, what is
/// wrong with a value that does not fit. Each reader returns null when the value fits, else the rule it breaks.</summary>
public static class ContentValues
{
    public const float MaxShade = 4;

    /// <summary>
    /// Hands out an array of n floats even when a rule is returned, so a caller must look at the
    /// result before it uses the values. Only n = 3 gets the three-number wording.
    /// </summary>
    public static string? Vector(JsonElement e, int n, out float[] values)
    {
        values = new float[n];
        var rule = n == 3 ? "must be three numbers [x, y, z]" : "must be two numbers [x, y]";
        // The kind is tested first because GetArrayLength throws on anything but an array; the
        // exact length then keeps i++ inside the array below.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) return rule;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Stops at the first bad element and joins both rules: ["a", 0, 0] gives "must be
            // three numbers [x, y, z]; must be a number".
            if (Float(item, out values[i++]) is { } bad) return $"{rule}; {bad}";
        }
        return null;
    }

    public static string? Float(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return "must be a number";
        if (!double.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return "must be a number";
        // Narrowing comes after parsing as a double, so 1e39 parses well, turns into infinity here
        // and is refused by the test below.
        value = (float)d;
        // A 32-bit float turns anything beyond 3.4e38 into infinity, which the game's sums never recover from.
        return float.IsFinite(value) ? null : "must be a finite number (at most 3.4e38)";
    }

    public static string? Int(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return "must be a whole number";
        if (e.TryGetInt32(out value)) return null;
        // Only picks the wording: 3000000000 is whole but too large and is told the range, while
        // 2.5 is told to be whole.
        return e.TryGetDouble(out var d) && d == Math.Floor(d)
            ? "must be a whole number from -2147483648 to 2147483647"
            : "must be a whole number";
    }

    public static string? Color(JsonElement e, out Color value)
    {
        value = default;
        const string rule = "must be [r, g, b] or [r, g, b, a] with whole numbers from 0 to 255";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4)) return rule;
        // Alpha starts at 255, so [10, 20, 30] comes out opaque; a fourth element overwrites it.
        Span<byte> c = stackalloc byte[] { 0, 0, 0, 255 };
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // TryGetByte refuses 256, -1 and 1.5, which enforces both the range and the whole
            // number.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetByte(out c[i++])) return rule;
        }
        value = new Color(c[0], c[1], c[2], c[3]);
        return null;
    }

    public static string? ColorSpec(JsonElement e, out ColorSpec value)
    {
        value = default;
        if (e.ValueKind == JsonValueKind.Array)
        {
            var bad = Color(e, out var literal);
            // A literal carries no palette name and a neutral shade; a null Palette is what marks
            // it as a literal for Resolve and for writing.
            value = new ColorSpec(null, 1, literal);
            return bad;
        }
        const string rule = "must be a palette colour (\"uniform\", \"metal*1.4\") or [r, g, b]";
        if (e.ValueKind != JsonValueKind.String) return rule;
        var s = e.GetString()!;
        // Splits at the first star: "metal*1.4" gives "metal" and 1.4, "metal" keeps shade 1, and
        // "*2" fails for its empty name. In "metal*2*3" the rest, "2*3", is no number and is
        // refused.
        var star = s.IndexOf('*');
        var name = star < 0 ? s : s[..star];
        var shade = 1f;
        if (name.Length == 0) return rule;
        // Asking for shade >= 0 and shade <= MaxShade inside the negation also refuses NaN, for
        // which both comparisons are false. Whether the name exists is not asked here, as no
        // palette is at hand.
        if (star >= 0 && !(float.TryParse(s.AsSpan(star + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out shade) && shade >= 0 && shade <= MaxShade))
            return $"the shade after '*' must be a number from 0 to {MaxShade}";
        value = new ColorSpec(name, shade, default);
        return null;
    }

    /// <summary>The rule a value of a leaf type breaks, or null; false when <paramref name="type"/> is no leaf type of ours.</summary>
    public static bool TryCheck(Type type, JsonElement e, out string? rule)
    {
        // Types are matched exactly, so a nullable such as Color? ends in the last branch. There
        // the rule is null as well, so the returned bool must be read first to tell "fits" from
        // "not checked".
        if (type == typeof(string)) rule = e.ValueKind == JsonValueKind.String ? null : "must be a string";
        else if (type == typeof(bool)) rule = e.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "must be true or false";
        else if (type == typeof(int)) rule = Int(e, out _);
        else if (type == typeof(float)) rule = Float(e, out _);
        else if (type == typeof(double)) rule = e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) ? null : "must be a finite number";
        else if (type == typeof(Vector3)) rule = Vector(e, 3, out _);
        else if (type == typeof(Vector2)) rule = Vector(e, 2, out _);
        else if (type == typeof(Color)) rule = Color(e, out _);
        else if (type == typeof(ColorSpec)) rule = ColorSpec(e, out _);
        else { rule = null; return false; }
        return true;
    }

    internal static JsonException Fault(string rule) => new(rule);
}

internal sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // ParseValue takes exactly one whole value and leaves the reader on its last token, where
        // the serializer expects a converter to stop. The floats are copied out before the
        // document is disposed.
        using var doc = JsonDocument.ParseValue(ref reader);
        if (ContentValues.Vector(doc.RootElement, 3, out var v) is { } bad) throw ContentValues.Fault(bad);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

internal sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        if (ContentValues.Vector(doc.RootElement, 2, out var v) is { } bad) throw ContentValues.Fault(bad);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

internal sealed class ColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        return ContentValues.Color(doc.RootElement, out var c) is { } bad ? throw ContentValues.Fault(bad) : c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        // Alpha is left out when it is 255 because the reader fills that in: an opaque colour is
        // written as [10, 20, 30] and reads back the same.
        if (value.A != 255) writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}

internal sealed class ColorSpecConverter : JsonConverter<ColorSpec>
{
    public override ColorSpec Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        return ContentValues.ColorSpec(doc.RootElement, out var c) is { } bad ? throw ContentValues.Fault(bad) : c;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ContentFile.KeptWhole)]
    public override void Write(Utf8JsonWriter writer, ColorSpec value, JsonSerializerOptions options)
    {
        // A literal goes back through the serializer, so the options decide how a Color is
        // written; a palette colour becomes its "name*shade" string.
        if (value.Palette is null) JsonSerializer.Serialize(writer, value.Literal, options);
        else writer.WriteStringValue(value.ToString());
    }
}
