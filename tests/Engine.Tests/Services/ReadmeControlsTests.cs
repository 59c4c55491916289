/*
 * Checks that the controls table in the README agrees with Bindings.Table, row for row and in the
 * same order. Readme finds the file, Rows cuts its table into cells, and Names writes a binding's
 * inputs as the README does. Both sides are joined into strings, so a failure shows the differing
 * row.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Services;

/// <summary>The README's table of controls says what the bindings table holds: every action, with its default keys
/// and buttons, and nothing else.</summary>
public sealed class ReadmeControlsTests
{
    private static string Readme()
    {
        // The solution file must lie beside the README, so a README.md in a folder nearer the
        // binaries does not end the walk.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "README.md");
            if (File.Exists(f) && File.Exists(Path.Combine(d.FullName, "Trenchfire.slnx"))) return File.ReadAllText(f);
        }
        throw new FileNotFoundException("README.md not found above the test binaries");
    }

    // The rows of the table under "### Controls": action, keys, controller.
    private static List<string[]> Rows()
    {
        var text = Readme();
        var at = text.IndexOf("### Controls", StringComparison.Ordinal);
        Assert.True(at >= 0, "the README has no Controls section");
        var rows = new List<string[]>();
        // Skip(2) drops the heading and the dashes under it; the first line without a leading bar
        // ends the table.
        foreach (var line in text[at..].Split('\n').SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2))
            rows.Add(line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray());
        return rows;
    }

    /// <summary>
    /// Empty slots are dropped. DefaultIfEmpty gives an action with no inputs a dash, and keeps
    /// Aggregate from throwing on an empty sequence.
    /// </summary>
    private static string Names<T>(IEnumerable<T> inputs, T none, Func<T, string> name) where T : struct =>
        inputs.Where(i => !i.Equals(none)).Select(name).DefaultIfEmpty("—").Aggregate((a, b) => a + ", " + b);

    [Fact]
    public void The_readme_lists_every_action_with_its_default_keys_and_buttons()
    {
        var expected = Bindings.Table.Select(i => new[]
        {
            i.Caption, Names(i.Keys, Key.None, Bindings.KeyName), Names(i.Pads, PadButton.None, Bindings.PadName),
        }).ToList();
        Assert.Equal(expected.Select(r => string.Join(" | ", r)), Rows().Select(r => string.Join(" | ", r)));
    }
}
