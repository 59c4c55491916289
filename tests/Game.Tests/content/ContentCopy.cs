using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Trenchfire.Tests.Content;

/// <summary>A copy of the shipped content in a temporary folder, to break one value of it at a time.</summary>
public sealed class ContentCopy : IDisposable
{
    /// <summary>Given as the value, removes the member instead.</summary>
    public const string Absent = "<absent>";

    public readonly string dir = Directory.CreateTempSubdirectory("trenchfire-content-").FullName;

    public ContentCopy()
    {
        foreach (var f in Directory.GetFiles(GameTestKit.ContentDir, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
    }

    public string PathOf(string file) => Path.Combine(dir, file);

    /// <summary>Sets the value at <paramref name="path"/> (members and [indices], as the load's messages name them)
    /// to the JSON <paramref name="json"/>, adding the member if it is new.</summary>
    public ContentCopy Set(string file, string path, string json)
    {
        var root = JsonNode.Parse(File.ReadAllText(PathOf(file)))!;
        var steps = Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToList();
        var node = root;
        for (var i = 0; i < steps.Count - 1; i++) node = Step(node, steps[i]) ?? throw new ArgumentException($"{file} has nothing at {path}");
        var last = steps[^1];
        if (last.StartsWith('['))
        {
            var arr = node.AsArray();
            var at = int.Parse(last[1..^1]);
            if (json == Absent) arr.RemoveAt(at);
            else arr[at] = JsonNode.Parse(json);
        }
        else if (json == Absent)
        {
            Assert.True(node.AsObject().Remove(last), $"{file} has no {path} to remove");
        }
        else node[last] = JsonNode.Parse(json);
        File.WriteAllText(PathOf(file), root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return this;
    }

    private static JsonNode? Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])] : node[step];

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
