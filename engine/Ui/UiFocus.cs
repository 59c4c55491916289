using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>Keyboard and controller focus, through the bound actions: the next-control action (Tab), or the down one
/// once something has focus, moves to the next control of the top-most screen in reading order, up to the one
/// before; left and right go to the nearest control that way, or move a focused slider. From a controller any
/// direction takes the focus in. Confirm presses the focused button, through the same check as a click. A mouse press
/// takes the focus away again.</summary>
public sealed partial class UiSystem
{
    /// <summary>How far Left or Right moves a focused slider, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    private GameObject? _focus;
    private readonly List<UiElement> _focusable = new();

    /// <summary>The control the keyboard acts on, if any.</summary>
    public GameObject? Focused => _focus;

    /// <summary>Whether the direction actions move the focus; a screen that gives the directions other work (a
    /// battle under way) turns it off. Confirm and the next-control action are heard either way.</summary>
    public bool DirectionalFocus { get; set; } = true;

    /// <summary>The focused control's window rectangle as of the last layout, for the shell to draw a ring around.</summary>
    public Rect? FocusRect
    {
        get
        {
            if (_focus is null) return null;
            foreach (var e in _elements) if (e.GameObject == _focus) return e.Rect;
            return null;
        }
    }

    /// <summary>Gives the focus to a control, as Tab would on reaching it.</summary>
    public void Focus(GameObject? control) => _focus = control;

    private void ProcessKeys(Input input)
    {
        if (input.MousePressed) { _focus = null; return; }
        var tab = input.ActionDown(GameAction.FocusNext);
        var dirs = DirectionalFocus;
        var pad = input.LastDevice == InputDevice.Gamepad;
        var down = dirs && input.ActionDown(GameAction.FocusDown);
        var up = dirs && input.ActionDown(GameAction.FocusUp);
        var left = dirs && input.ActionDown(GameAction.FocusLeft);
        var right = dirs && input.ActionDown(GameAction.FocusRight);
        // The keyboard's arrows have other work until Tab takes the focus in; a controller has no Tab.
        var enter = tab || (pad && (down || up || left || right));
        if (!enter && _focus is null) return;

        CollectFocusable(input.ScreenSize);
        var at = _focus is null ? -1 : _focusable.FindIndex(e => e.GameObject == _focus);
        if (at < 0) _focus = null;
        if (_focusable.Count == 0 || (at < 0 && !enter)) return;
        if (at < 0 ? enter : tab || down || up)
        {
            var step = up || (at < 0 && left) ? -1 : 1;
            at = at < 0 ? (step > 0 ? 0 : _focusable.Count - 1) : (at + step + _focusable.Count) % _focusable.Count;
            _focus = _focusable[at].GameObject;
            return;
        }

        var focused = _focusable[at];
        if (focused.Button is { } b && input.ActionDown(GameAction.Confirm))
        {
            if (b.Interactable) b.Click();
            else b.Refuse();
        }
        else if (focused.Slider is { Interactable: true } s && (left || right))
        {
            s.DragTo(s.NormalizedValue + (right ? SliderStep : -SliderStep));
            s.EndDrag();
        }
        else if ((left || right) && Beside(focused.Rect, right ? 1 : -1) is { } next) _focus = next;
    }

    // The nearest control to the left or right of a rectangle, keeping to its row where one is that way.
    private GameObject? Beside(Rect from, int side)
    {
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var e in _focusable)
        {
            var dx = (e.Rect.Center.X - from.Center.X) * side;
            if (dx <= 1) continue;
            var score = dx + 3 * MathF.Abs(e.Rect.Center.Y - from.Center.Y);
            if (score < bestScore) { bestScore = score; best = e.GameObject; }
        }
        return best;
    }

    // The controls of the top-most canvas that has any on screen: a dialog over a screen takes the keyboard, as it
    // takes the mouse. Reading order: rows from the top, left to right within a row.
    private void CollectFocusable(Vector2 screen)
    {
        _focusable.Clear();
        var window = new Rect(0, 0, screen.X, screen.Y);
        Canvas? top = null;
        for (var i = _elements.Count - 1; i >= 0 && top is null; i--)
            if (IsControl(_elements[i], window)) top = CanvasOf(_elements[i].GameObject);
        if (top is null) return;
        foreach (var e in _elements)
            if (IsControl(e, window) && CanvasOf(e.GameObject) == top) _focusable.Add(e);
        _focusable.Sort(static (a, b) =>
        {
            var rowA = MathF.Round(a.Rect.Center.Y / 24f);
            var rowB = MathF.Round(b.Rect.Center.Y / 24f);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.Rect.X.CompareTo(b.Rect.X);
        });
    }

    private static bool IsControl(in UiElement e, Rect window) =>
        (e.Button is not null || e.Slider is { Interactable: true }) && e.Rect.Width > 0 && e.Rect.Height > 0
        && e.Rect.X < window.XMax && e.Rect.XMax > 0 && e.Rect.Y < window.YMax && e.Rect.YMax > 0;

    private static Canvas? CanvasOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
