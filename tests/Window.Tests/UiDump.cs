using System.Text.Json;

namespace Trenchfire.Tests.Window;

/// <summary>A widget from the game's UI dump, with its rectangle in window pixels; a text's letters' height too.</summary>
public sealed record Widget(string path, string kind, string? text, bool? interactable, int x, int y, int width, int height, float? size = null)
{
    public int centerX => x + width / 2;
    public int centerY => y + height / 2;
}

/// <summary>Reads the file that --ui-dump keeps up to date.</summary>
public static class UiDump
{
    public static List<Widget> Read(string file)
    {
        if (!File.Exists(file)) return new List<Widget>();
        // The game replaces the file atomically, so a read sees one whole dump or the previous one.
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var list = new List<Widget>();
        foreach (var w in doc.RootElement.GetProperty("widgets").EnumerateArray())
        {
            var r = w.GetProperty("rect");
            list.Add(new Widget(
                w.GetProperty("path").GetString()!,
                w.GetProperty("kind").GetString()!,
                w.TryGetProperty("text", out var t) ? t.GetString() : null,
                w.TryGetProperty("interactable", out var i) ? i.GetBoolean() : null,
                r[0].GetInt32(), r[1].GetInt32(), r[2].GetInt32(), r[3].GetInt32(),
                w.TryGetProperty("size", out var z) ? z.GetSingle() : null));
        }
        return list;
    }

    /// <summary>The path of the widget the keyboard's focus is on in a dump's text, if any.</summary>
    public static string? Focused(string dumpText)
    {
        if (dumpText.Length == 0) return null;
        using var doc = JsonDocument.Parse(dumpText);
        foreach (var w in doc.RootElement.GetProperty("widgets").EnumerateArray())
            if (w.TryGetProperty("focused", out var f) && f.GetBoolean()) return w.GetProperty("path").GetString();
        return null;
    }

    /// <summary>The widget whose path ends with <paramref name="pathSuffix"/> ("StartButton", "Briefing/StartButton"), if any.</summary>
    public static Widget? Find(IEnumerable<Widget> widgets, string pathSuffix)
    {
        foreach (var w in widgets)
            if (w.path == pathSuffix || w.path.EndsWith("/" + pathSuffix, StringComparison.Ordinal)) return w;
        return null;
    }
}
