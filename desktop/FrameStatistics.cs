using System.Diagnostics;
using System.Globalization;
using Trenchfire.Desktop.Rendering;
using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>Counts the window's frames and logs when the scene was first shown and how the run closed; under a stress
/// load, also once a second what a frame cost: the world's tick, handing the draws over, the present, and what it
/// allocated.</summary>
internal sealed class FrameStatistics
{
    private readonly Log _log;
    private readonly SceneDrawer _scene;
    private readonly bool _stressed;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _reportAt = 1.0;
    private int _reportFrames;
    private long _tickStart, _drawStart, _presentStart;
    private long _tickTicks, _drawTicks, _presentTicks;
    private long _allocatedAt;
    private long _stillRedrawnAt;
    private TimeSpan _cpuAt = Environment.CpuUsage.TotalTime;

    public FrameStatistics(Log log, SceneDrawer scene, bool stressed)
    {
        _log = log;
        _scene = scene;
        _stressed = stressed;
        _allocatedAt = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Frames drawn so far, this one included once its present has started.</summary>
    public int Frames { get; private set; }
    public double Seconds => _clock.Elapsed.TotalSeconds;

    public static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void TickStarts() => _tickStart = Stopwatch.GetTimestamp();
    public void DrawStarts() => _drawStart = Stopwatch.GetTimestamp();

    public void PresentStarts()
    {
        _presentStart = Stopwatch.GetTimestamp();
        Frames++;
    }

    /// <summary>Call once the frame is on the screen.</summary>
    public void Shown(World world)
    {
        if (Frames == 1)
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Scene '{world.Scenes.Name}' first shown {SinceStart():0} ms after start."));
    }

    public void PresentEnds()
    {
        if (!_stressed) return;
        _tickTicks += _drawStart - _tickStart;
        _drawTicks += _presentStart - _drawStart;
        _presentTicks += Stopwatch.GetTimestamp() - _presentStart;
    }

    public void FrameEnds(World world)
    {
        _reportFrames++;
        if (_stressed && Seconds >= _reportAt) Report(world);
    }

    /// <summary>What a frame allocated on this thread (births of objects included, this line left out), and where it
    /// went: the world's tick, handing the draws over, and the driver finishing them.</summary>
    private void Report(World world)
    {
        // The line's tail from "fps" on is what bench/window-fps.sh reads.
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAt) / _reportFrames;
        // Every thread's: a software driver fills on threads of its own.
        var cpu = Environment.CpuUsage.TotalTime;
        var cpuPerFrame = (cpu - _cpuAt).TotalMilliseconds / _reportFrames;
        _cpuAt = cpu;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{world.Objects.Count} objects, {bytesPerFrame} B allocated a frame, {_scene.DistantCount} models drawn distant; {_reportFrames} fps, {_scene.InstanceCount} instances drawn, tick {Ms(_tickTicks):0.0} ms, draw {Ms(_drawTicks):0.0} ms, present {Ms(_presentTicks):0.0} ms, cpu {cpuPerFrame:0.0} ms; the last frame: {DrawCounters.Calls} draws, {DrawCounters.StateChanges} state changes, {DrawCounters.Vertices} vertices, {DrawCounters.UploadBytes} B uploaded, the scenery's picture redrawn {_scene.StillRedrawn - _stillRedrawnAt} times this second"));
        _stillRedrawnAt = _scene.StillRedrawn;
        _allocatedAt = GC.GetAllocatedBytesForCurrentThread();
        _tickTicks = _drawTicks = _presentTicks = 0;
        _reportFrames = 0;
        _reportAt += 1.0;
    }

    private double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / _reportFrames;

    public void Close()
    {
        var seconds = Seconds;
        if (Frames > 0) _log.Info(string.Create(CultureInfo.InvariantCulture, $"Closing after {Frames} frames in {seconds:0.0} s ({Frames / seconds:0} fps)."));
    }
}
