using System.Text;

namespace Trenchfire.Desktop;

/// <summary>The process's stderr, made at its first use: making the console's writer took the start some
/// milliseconds before the window could open, and the log's first line is written on the log's own thread.</summary>
internal sealed class StandardError : TextWriter
{
    private readonly Lazy<TextWriter> _writer = new(() => Console.Error);

    public override Encoding Encoding => _writer.Value.Encoding;
    public override void Write(char value) => _writer.Value.Write(value);
    public override void Write(ReadOnlySpan<char> buffer) => _writer.Value.Write(buffer);
    public override void Write(string? value) => _writer.Value.Write(value);
    public override void WriteLine(string? value) => _writer.Value.WriteLine(value);

    public override void Flush()
    {
        if (_writer.IsValueCreated) _writer.Value.Flush();
    }
}
