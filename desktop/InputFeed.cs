using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>Copies raylib's keyboard and mouse state into the engine's input before each tick. A press and release
/// inside one frame still reaches the game as a press, with the release a frame later.</summary>
internal sealed class InputFeed
{
    private static readonly (Key key, KeyboardKey[] ray)[] Map =
    {
        (Key.Escape, [KeyboardKey.Escape]), (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Space, [KeyboardKey.Space]), (Key.F11, [KeyboardKey.F11]), (Key.F12, [KeyboardKey.F12]),
        (Key.Left, [KeyboardKey.Left]), (Key.Right, [KeyboardKey.Right]), (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]), (Key.Tab, [KeyboardKey.Tab]),
    };

    private readonly bool[] _releaseLater = new bool[Map.Length];
    private bool _mouseReleaseLater;

    public void Feed(Input input)
    {
        input.screenSize = new System.Numerics.Vector2(GetRenderWidth(), GetRenderHeight());
        input.mousePosition = GetMousePosition();

        var down = IsMouseButtonDown(MouseButton.Left);
        if (_mouseReleaseLater) { _mouseReleaseLater = false; if (!down) input.SetMouseButton(false); }
        if (down) input.SetMouseButton(true);
        else if (IsMouseButtonPressed(MouseButton.Left)) { input.SetMouseButton(true); _mouseReleaseLater = true; }
        else input.SetMouseButton(false);

        for (var i = 0; i < Map.Length; i++)
        {
            var (key, rays) = Map[i];
            bool held = false, pressed = false;
            foreach (var r in rays) { held |= IsKeyDown(r); pressed |= IsKeyPressed(r); }
            if (_releaseLater[i]) { _releaseLater[i] = false; if (!held) input.ReleaseKey(key); }
            if (held) input.PressKey(key);
            else if (pressed) { input.PressKey(key); _releaseLater[i] = true; }
            else input.ReleaseKey(key);
        }
    }
}
