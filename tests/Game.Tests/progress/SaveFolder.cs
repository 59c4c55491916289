using System.Text;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Progress;

/// <summary>A data folder of its own for one test, with a store on it and the log lines it produced.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        data = Path.Combine(Path.GetTempPath(), "trenchfire-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        log.AddSink((level, line) => lines.Add((level, line)));
        store = new SaveStore(data, log);
    }

    public string data { get; }
    public Log log { get; } = new();
    public List<(LogLevel level, string line)> lines { get; } = new();
    public SaveStore store { get; }
    public string saves => Path.Combine(data, SaveStore.FolderName);

    public string FileOf(string root) => Path.Combine(saves, root + ".json");

    public void Put(string root, string text)
    {
        Directory.CreateDirectory(saves);
        File.WriteAllBytes(FileOf(root), new UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>The file's exact bytes as text; a byte-order mark would show up as U+FEFF.</summary>
    public string Bytes(string root) => new UTF8Encoding(false).GetString(File.ReadAllBytes(FileOf(root)));

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
