using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Keys of the keyboard, each named as the shell's keyboard names it. The numbers are the keyboard's own key
/// codes: bindings keep them in the settings file, so they never change.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash, RightBracket, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KpSubtract = 333, KpAdd = 334,
    LeftShift = 340, LeftControl, LeftAlt, RightShift = 344, RightControl, RightAlt,
}

/// <summary>Which device the player touched last: what the screen's key badges name.</summary>
public enum InputDevice { Keyboard, Gamepad }

/// <summary>Keyboard, mouse and controller state, and the actions they are bound to. The shell (or a test) feeds it before each frame; a key or button that went
/// down since the last tick reads as down in the next tick only, whether the frames between ran ticks or not.</summary>
public sealed class Input
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padDown = new();
    private Vector2 _mouse;

    /// <summary>Mouse position in window pixels.</summary>
    public Vector2 MousePosition
    {
        get => _mouse;
        set
        {
            // A pointer that moves is the player back on mouse and keyboard; one that stands still says nothing.
            if (value != _mouse && _mouse != default) LastDevice = InputDevice.Keyboard;
            _mouse = value;
        }
    }
    public bool MouseHeld { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }
    /// <summary>Wheel movement since the last tick, in notches (positive away from the user).</summary>
    public float MouseWheel { get; set; }
    /// <summary>Window size in pixels, for laying out the UI.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>What the player's keys and controller buttons do; the shell loads it from the settings.</summary>
    public Bindings Bindings { get; set; } = new();

    public InputDevice LastDevice { get; private set; }

    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetPadDown(PadButton b) => _padDown.Contains(b);
    public bool GetPad(PadButton b) => _padHeld.Contains(b);

    /// <summary>While a binding is being changed, the next key or button is the player's answer, and no action
    /// hears it.</summary>
    public bool Capturing { get; set; }

    /// <summary>A screen over the others that answers Back itself (a list of the controls, say); while one does,
    /// Back reads as up for everyone else.</summary>
    public object? BackOwner => _backOwners.Count > 0 ? _backOwners[^1] : null;

    // Screens over screens: the top one answers Back, and the one under it again once the top one has gone.
    private readonly List<object> _backOwners = new();

    public void ClaimBack(object owner)
    {
        _backOwners.Remove(owner);
        _backOwners.Add(owner);
    }

    public void ReleaseBack(object owner) => _backOwners.Remove(owner);

    /// <summary>Back for the screen that claimed it. One press is answered once: the screen it closes gives Back to
    /// the one under it for the next press, not this one.</summary>
    public bool BackDown(object owner)
    {
        if (Capturing || _backTaken || BackOwner != owner || !Bound(GameAction.Back)) return false;
        _backTaken = true;
        return true;
    }

    private bool _backTaken;

    /// <summary>Whether one of the inputs bound to <paramref name="a"/> went down since the last tick.</summary>
    public bool ActionDown(GameAction a)
    {
        if (Capturing || (a == GameAction.Back && (BackOwner is not null || _backTaken))) return false;
        return Bound(a);
    }

    private bool Bound(GameAction a)
    {
        var b = Bindings[a];
        foreach (var k in b.Keys) if (k != Key.None && _down.Contains(k)) return true;
        foreach (var p in b.Pads) if (p != PadButton.None && _padDown.Contains(p)) return true;
        return false;
    }

    /// <summary>Whether one of the inputs bound to <paramref name="a"/> is held.</summary>
    public bool ActionHeld(GameAction a)
    {
        var b = Bindings[a];
        foreach (var k in b.Keys) if (k != Key.None && _held.Contains(k)) return true;
        foreach (var p in b.Pads) if (p != PadButton.None && _padHeld.Contains(p)) return true;
        return false;
    }

    /// <summary>A key that went down since the last tick, if any (the lowest code when several did): what a
    /// binding being changed takes.</summary>
    public Key AnyKeyDown() => _down.Count == 0 ? Key.None : _down.Min();

    /// <summary>A controller button or stick direction that went down since the last tick, if any.</summary>
    public PadButton AnyPadDown() => _padDown.Count == 0 ? PadButton.None : _padDown.Min();

    public void PressKey(Key k) { if (_held.Add(k)) { _down.Add(k); LastDevice = InputDevice.Keyboard; } }
    public void ReleaseKey(Key k) => _held.Remove(k);

    public void PressPad(PadButton b) { if (_padHeld.Add(b)) { _padDown.Add(b); LastDevice = InputDevice.Gamepad; } }
    public void ReleasePad(PadButton b) => _padHeld.Remove(b);

    public void SetMouseButton(bool held)
    {
        if (held && !MouseHeld) { MousePressed = true; LastDevice = InputDevice.Keyboard; }
        if (!held && MouseHeld) MouseReleased = true;
        MouseHeld = held;
    }

    internal void EndFrame()
    {
        _down.Clear();
        _padDown.Clear();
        _backTaken = false;
        MousePressed = false;
        MouseReleased = false;
        MouseWheel = 0;
    }
}
