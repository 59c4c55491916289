using System.Runtime.InteropServices;
using System.Text.Json;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>Where the controllers' states come from: raylib's devices, or a file a test rewrites.</summary>
internal interface IPadSource
{
    /// <summary>Pad <paramref name="pad"/>'s state now, into <paramref name="into"/>; false when none is plugged in there.</summary>
    bool Read(int pad, PadState into);
    string Name(int pad);
}

/// <summary>Reads the plugged-in controllers each frame into <see cref="PadState"/>s, keeps one in charge and feeds
/// its buttons to the engine; everything past reading the device is <see cref="PadMapping"/>'s.</summary>
internal sealed class GamepadFeed(IPadSource source, Log log)
{
    public const int MaxPads = 4;
    private readonly bool[] _present = new bool[MaxPads];
    // Read into the same buffers every frame: a controller polled sixty times a second makes no garbage.
    private readonly PadState[] _states = Enumerable.Range(0, MaxPads).Select(_ => PadState.Idle()).ToArray();
    private readonly HashSet<PadButton>[] _sets = Enumerable.Range(0, MaxPads).Select(_ => new HashSet<PadButton>()).ToArray();
    private readonly HashSet<PadButton>?[] _held = new HashSet<PadButton>?[MaxPads];
    private HashSet<PadButton> _last = new();
    private HashSet<PadButton> _now = new();
    private int _active = -1;

    /// <summary>Whether <paramref name="b"/> went down on the controller in charge at the last poll.</summary>
    public bool WentDown(PadButton b) => _now.Contains(b) && !_last.Contains(b);

    public void Poll()
    {
        for (var i = 0; i < MaxPads; i++)
        {
            var present = source.Read(i, _states[i]);
            if (present != _present[i])
            {
                _present[i] = present;
                log.Info(present ? $"Controller {i + 1} connected: {source.Name(i)}." : $"Controller {i + 1} disconnected.");
            }
            _held[i] = present ? PadMapping.Held(_states[i], _sets[i]) : null;
        }
        var chosen = PadMapping.Choose(_active, _held);
        if (chosen != _active && chosen >= 0) log.Debug($"Controller {chosen + 1} in charge.");
        _active = chosen;
        (_last, _now) = (_now, _last);
        _now.Clear();
        if (_active >= 0) _now.UnionWith(_held[_active]!);
    }

    public void Feed(Input input) => PadMapping.Feed(input, _now);
}

/// <summary>The controllers as raylib sees them, in its standard layout's numbering.</summary>
internal sealed class RaylibPads : IPadSource
{
    public bool Read(int pad, PadState into)
    {
        into.Clear();
        if (!IsGamepadAvailable(pad)) return false;
        for (var b = 1; b < PadState.ButtonCount; b++) into.Buttons[b] = IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)b);
        var axes = Math.Min(GetGamepadAxisCount(pad), PadState.AxisCount);
        for (var a = 0; a < axes; a++) into.Axes[a] = GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)a);
        return true;
    }

    public unsafe string Name(int pad) => Marshal.PtrToStringUTF8((nint)GetGamepadName(pad)) ?? "unnamed";
}

/// <summary>Controllers read from a file of the shape {"pads":[{"name":"…","buttons":[7],"axes":[0,0,0,0,-1,-1]},
/// null]}, read again whenever it changes: a pad that is null or missing is unplugged. A file that cannot be read
/// keeps the last states, with one warning.</summary>
internal sealed class FilePads(string file, Log log) : IPadSource
{
    private readonly PadState?[] _pads = new PadState?[GamepadFeed.MaxPads];
    private readonly string[] _names = new string[GamepadFeed.MaxPads];
    private DateTime _stamp;
    private long _length = -1;
    private string? _complaint;

    public bool Read(int pad, PadState into)
    {
        if (pad == 0) Reload();
        into.Clear();
        if (_pads[pad] is not { } s) return false;
        s.Buttons.CopyTo(into.Buttons, 0);
        s.Axes.CopyTo(into.Axes, 0);
        return true;
    }

    public string Name(int pad) => _names[pad] ?? "unnamed";

    private void Reload()
    {
        var info = new FileInfo(file);
        if (!info.Exists) { Array.Clear(_pads); return; }
        if (info.LastWriteTimeUtc == _stamp && info.Length == _length) return;
        _stamp = info.LastWriteTimeUtc;
        _length = info.Length;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Array.Clear(_pads);
            var i = 0;
            foreach (var p in doc.RootElement.GetProperty("pads").EnumerateArray())
            {
                if (i >= _pads.Length) break;
                if (p.ValueKind == JsonValueKind.Object)
                {
                    var s = PadState.Idle();
                    if (p.TryGetProperty("buttons", out var buttons))
                        foreach (var b in buttons.EnumerateArray()) if (b.GetInt32() is var n and > 0 and < PadState.ButtonCount) s.Buttons[n] = true;
                    if (p.TryGetProperty("axes", out var axes))
                    {
                        var a = 0;
                        foreach (var v in axes.EnumerateArray()) if (a < PadState.AxisCount) s.Axes[a++] = v.GetSingle();
                    }
                    _names[i] = p.TryGetProperty("name", out var name) ? name.GetString() ?? "unnamed" : "unnamed";
                    _pads[i] = s;
                }
                i++;
            }
            _complaint = null;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            if (_complaint == e.Message) return;
            _complaint = e.Message;
            log.Warning($"--pad-state: {file} could not be read ({e.Message}); the controllers keep their last state.");
        }
    }
}
