using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Trenchfire.Ads;
using Trenchfire.Engine;
using Trenchfire.Platform;

namespace Trenchfire.Content;

/// <summary>Reads one content file into its records: first its shape is checked whole, then it is read.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ContentFile.KeptWhole)]
public static class ContentFile
{
    /// <summary>Why reading records by reflection survives trimming.</summary>
    internal const string KeptWhole = "A trimmed desktop build keeps the game's, the engine's and the platform's assemblies whole " +
        "(TrimmerRootAssembly in desktop/Desktop.csproj), so every record read here keeps its members; a start reads all content.";

    public static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        Converters = { new Vector3Converter(), new Vector2Converter(), new ColorConverter(), new JsonStringEnumConverter<Shape>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        // Content, engine and platform records follow .NET casing in code and camel case in the files.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { CamelCaseRecords } },
    };

    /// <summary>The records of content/ads.json; its placements keep the ad manager's own casing in the file.</summary>
    private static readonly HashSet<Type> AdsRecords = [typeof(AdsFile), typeof(AdAdapterDef), typeof(WaterfallsDef)];

    private static void CamelCaseRecords(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var content = info.Type.Namespace == typeof(ContentFile).Namespace || AdsRecords.Contains(info.Type);
        if (!content && info.Type.Assembly != typeof(World).Assembly && info.Type.Assembly != typeof(LocalAdNetworkSettings).Assembly) return;
        // A member that names itself in the file keeps that name.
        foreach (var p in info.Properties)
            if (p.AttributeProvider?.IsDefined(typeof(JsonPropertyNameAttribute), inherit: false) != true)
                p.Name = JsonNamingPolicy.CamelCase.ConvertName(p.Name);
    }

    /// <summary>The file's records, or null with its faults added to <paramref name="errors"/>. With
    /// <paramref name="fingerprint"/>, the file's name and text are added to it.</summary>
    public static T? Read<T>(string contentDir, string fileName, ContentErrors errors, Sha256? fingerprint = null) where T : class
    {
        var read = SafeFile.ReadText(Path.Combine(contentDir, fileName), SafeFile.ContentCap);
        if (read.IsMissing) { errors.Add(fileName, null, "is missing"); return null; }
        if (!read.IsText) { errors.Add(fileName, null, read.Reason!); return null; }
        var text = read.Text!;
        if (fingerprint is not null)
        {
            fingerprint.Append(Encoding.UTF8.GetBytes(fileName + "\0"));
            fingerprint.Append(Encoding.UTF8.GetBytes(text));
            fingerprint.Append([0]);
        }
        return Parse<T>(text, fileName, errors);
    }

    public static T? Parse<T>(string text, string fileName, ContentErrors errors) where T : class
    {
        JsonDocument doc;
        try
        {
            // JsonDocument.Parse does not consult Options, so comments and trailing commas must be
            // allowed here as well.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errors.Add(fileName, null, $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: is not JSON ({FirstSentence(e.Message)})");
            return null;
        }
        using (doc)
        {
            // The list may already hold other files' faults, so only growth during this check
            // stops the read.
            var before = errors.Count;
            ContentShape.Check(doc.RootElement, typeof(T), "$", Options, errors.In(fileName));
            if (errors.Count > before) return null;
            try
            {
                // A file holding just the literal null deserializes to null; throwing sends it
                // through the catch below.
                return doc.RootElement.Deserialize<T>(Options) ?? throw new JsonException("is empty");
            }
            catch (JsonException e)
            {
                // The shape check should have caught it; the reader's own path still says where.
                errors.Add(fileName, (e.Path ?? "$").Replace("$.", ""), FirstSentence(e.Message));
                return null;
            }
        }
    }

    private static string FirstSentence(string message)
    {
        // Cuts the position details the JSON library appends: "Bad value. Path: $.a" becomes "Bad
        // value".
        var stop = message.IndexOf(". ", StringComparison.Ordinal);
        return (stop < 0 ? message : message[..stop]).TrimEnd('.');
    }
}
