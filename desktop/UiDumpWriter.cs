using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>Keeps a file in step with the visible UI (for window tests and tools), at most four times a second,
/// replacing it atomically so a reader never sees half a dump.</summary>
internal sealed class UiDumpWriter
{
    private const double Interval = 0.25;
    private readonly string _path;
    private readonly World _world;
    private readonly Log _log;
    private string? _last;
    private double _nextAt;
    private bool _failed;

    public UiDumpWriter(string path, World world, Log log)
    {
        _path = path;
        _world = world;
        _log = log;
    }

    public void Update(double now)
    {
        if (now < _nextAt) return;
        _nextAt = now + Interval;
        var text = _world.Ui.Dump();
        if (text == _last) return;
        try
        {
            AtomicFile.WriteAllText(_path, text);
            _last = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed) _log.Warning($"UI dump {_path} could not be written: {e.Message}");
            _failed = true;
        }
    }
}
