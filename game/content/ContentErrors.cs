using System.Globalization;

namespace Trenchfire.Content;

/// <summary>Designer data that does not load: every fault found, each naming the file, the JSON path and the rule.</summary>
public sealed class ContentException(IReadOnlyList<string> errors) : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>Collects the faults of a whole load, so that a designer sees them all at once rather than one per run.</summary>
public sealed class ContentErrors
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;
    public int Count => _lines.Count;

    /// <summary>A fault of one entry; <paramref name="path"/> null means the file as a whole.</summary>
    public void Add(string file, string? path, string rule) =>
        _lines.Add(path is null ? $"content/{file}: {rule}" : $"content/{file}: {path}: {rule}");

    /// <summary>The reporter for one file's entries: (JSON path, rule).</summary>
    public Action<string, string> In(string file) => (path, rule) => Add(file, path, rule);

    public void ThrowIfAny()
    {
        if (_lines.Count > 0) throw new ContentException(_lines.ToArray());
    }
}

/// <summary>Range rules shared by every content file, with the messages designers see.</summary>
public static class Rule
{
    public static void NotNegative(Action<string, string> error, string at, double value, double max)
    {
        if (value < 0) error(at, "must not be negative");
        else if (value > max) error(at, string.Create(CultureInfo.InvariantCulture, $"must be at most {max}"));
    }

    public static void Positive(Action<string, string> error, string at, double value, double max)
    {
        if (!(value > 0)) error(at, "must be above 0");
        else if (value > max) error(at, string.Create(CultureInfo.InvariantCulture, $"must be at most {max}"));
    }
}
