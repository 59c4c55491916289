using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>Copies raylib's keyboard, mouse and controller state into the engine's input before each frame. A press and release
/// inside one frame still reaches the game as a press, with the release a frame later; the engine keeps presses
/// until a tick has seen them.</summary>
internal sealed class InputFeed
{
    private readonly (Key key, KeyboardKey[] ray)[] _map = BuildMap();
    private readonly bool[] _releaseLater;
    private bool _mouseReleaseLater;
    private readonly HashSet<KeyboardKey> _pressedNow = new();

    private readonly GamepadFeed _pads;

    /// <summary>Reads the controllers from <paramref name="padState"/> when given, else from the devices.</summary>
    public InputFeed(Log log, string? padState = null)
    {
        _releaseLater = new bool[_map.Length];
        _pads = new GamepadFeed(padState is null ? new RaylibPads() : new FilePads(padState, log), log);
    }

    /// <summary>Every engine key to the raylib key of the same name, so keys the engine adds are fed at once.</summary>
    private static (Key, KeyboardKey[])[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey[])>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !Enum.TryParse<KeyboardKey>(key.ToString(), out var ray)) continue;
            map.Add((key, Keypad(key) is { } pad ? [ray, pad] : [ray]));
        }
        return map.ToArray();
    }

    // The number pad's twin of a key, so its Enter and digits work as the main ones do.
    private static KeyboardKey? Keypad(Key key) => key switch
    {
        Key.Enter => KeyboardKey.KpEnter,
        Key.One => KeyboardKey.Kp1,
        Key.Two => KeyboardKey.Kp2,
        Key.Three => KeyboardKey.Kp3,
        Key.Four => KeyboardKey.Kp4,
        Key.Five => KeyboardKey.Kp5,
        Key.Six => KeyboardKey.Kp6,
        _ => null,
    };

    /// <summary>Whether the key went down since the last poll, even if it is already up again (a quick tap).</summary>
    public bool WasPressed(KeyboardKey key) => _pressedNow.Contains(key) || IsKeyPressed(key);

    /// <summary>Whether a key or button bound to <paramref name="action"/> went down since the last poll: for the
    /// shell's own actions, heard before any tick.</summary>
    public bool WasPressed(Bindings bindings, GameAction action)
    {
        var b = bindings[action];
        foreach (var k in b.Keys) if (k != Key.None && WasPressed((KeyboardKey)(int)k)) return true;
        foreach (var p in b.Pads) if (p != PadButton.None && _pads.WentDown(p)) return true;
        return false;
    }

    /// <summary>Reads this frame's key presses from raylib's queue; call once a frame before the rest.</summary>
    public void Poll()
    {
        _pressedNow.Clear();
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed()) _pressedNow.Add((KeyboardKey)k);
        _pads.Poll();
    }

    public void Feed(Input input)
    {
        _pads.Feed(input);
        input.ScreenSize = new System.Numerics.Vector2(GetRenderWidth(), GetRenderHeight());
        input.MousePosition = GetMousePosition();
        // Frames that run no tick keep what the wheel did for the next one.
        input.MouseWheel += GetMouseWheelMove();

        var down = IsMouseButtonDown(MouseButton.Left);
        if (_mouseReleaseLater) { _mouseReleaseLater = false; if (!down) input.SetMouseButton(false); }
        if (down) input.SetMouseButton(true);
        else if (IsMouseButtonPressed(MouseButton.Left)) { input.SetMouseButton(true); _mouseReleaseLater = true; }
        else input.SetMouseButton(false);

        for (var i = 0; i < _map.Length; i++)
        {
            var (key, rays) = _map[i];
            bool held = false, pressed = false;
            foreach (var r in rays) { held |= IsKeyDown(r); pressed |= WasPressed(r); }
            if (_releaseLater[i]) { _releaseLater[i] = false; if (!held) input.ReleaseKey(key); }
            if (held) input.PressKey(key);
            else if (pressed) { input.PressKey(key); _releaseLater[i] = true; }
            else input.ReleaseKey(key);
        }
    }
}
