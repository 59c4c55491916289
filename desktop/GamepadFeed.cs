using System.Runtime.InteropServices;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>Reads the plugged-in controllers through raylib each frame into <see cref="PadState"/>s, keeps one in
/// charge and feeds its buttons to the engine; everything past reading the device is <see cref="PadMapping"/>'s.</summary>
internal sealed class GamepadFeed(Log log)
{
    private const int MaxPads = 4;
    private readonly bool[] _present = new bool[MaxPads];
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
            var present = IsGamepadAvailable(i);
            if (present != _present[i])
            {
                _present[i] = present;
                log.Info(present ? $"Controller {i + 1} connected: {Name(i)}." : $"Controller {i + 1} disconnected.");
            }
            _held[i] = present ? PadMapping.Held(Read(i)) : null;
        }
        var chosen = PadMapping.Choose(_active, _held);
        if (chosen != _active && chosen >= 0) log.Debug($"Controller {chosen + 1} in charge.");
        _active = chosen;
        _last = _now;
        _now = _active >= 0 ? _held[_active]! : new HashSet<PadButton>();
    }

    public void Feed(Input input) => PadMapping.Feed(input, _now);

    private static PadState Read(int pad)
    {
        var s = PadState.Idle();
        for (var b = 1; b < PadState.ButtonCount; b++) s.Buttons[b] = IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)b);
        var axes = Math.Min(GetGamepadAxisCount(pad), PadState.AxisCount);
        for (var a = 0; a < axes; a++) s.Axes[a] = GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)a);
        return s;
    }

    private static unsafe string Name(int pad) => Marshal.PtrToStringUTF8((nint)GetGamepadName(pad)) ?? "unnamed";
}
