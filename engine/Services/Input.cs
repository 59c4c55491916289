using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Keys the game and the shell care about; each is named as the shell's keyboard names it.</summary>
public enum Key { None, Escape, Enter, Space, F11, F12, Left, Right, Up, Down, Tab, A, D, One, Two, Three, Four, Five, Six, Q, F, C, H, Equal, Minus, KpAdd, KpSubtract }

/// <summary>Keyboard and mouse state. The shell (or a test) feeds it before each frame; a key or button that went
/// down since the last tick reads as down in the next tick only, whether the frames between ran ticks or not.</summary>
public sealed class Input
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();

    /// <summary>Mouse position in window pixels.</summary>
    public Vector2 MousePosition { get; set; }
    public bool MouseHeld { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }
    /// <summary>Wheel movement since the last tick, in notches (positive away from the user).</summary>
    public float MouseWheel { get; set; }
    /// <summary>Window size in pixels, for laying out the UI.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKey(Key k) => _held.Contains(k);

    public void PressKey(Key k) { if (_held.Add(k)) _down.Add(k); }
    public void ReleaseKey(Key k) => _held.Remove(k);

    public void SetMouseButton(bool held)
    {
        if (held && !MouseHeld) MousePressed = true;
        if (!held && MouseHeld) MouseReleased = true;
        MouseHeld = held;
    }

    internal void EndFrame()
    {
        _down.Clear();
        MousePressed = false;
        MouseReleased = false;
        MouseWheel = 0;
    }
}
