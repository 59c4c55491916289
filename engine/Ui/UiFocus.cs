using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>Keyboard focus: Tab (or Down, once something has focus) moves to the next control of the top-most screen
/// in reading order, Up to the one before; Enter presses the focused button, through the same check as a click, and
/// Left and Right move a focused slider. A mouse press takes the focus away again.</summary>
public sealed partial class UiSystem
{
    /// <summary>How far Left or Right moves a focused slider, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    private GameObject? _focus;
    private readonly List<UiElement> _focusable = new();

    /// <summary>The control the keyboard acts on, if any.</summary>
    public GameObject? Focused => _focus;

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
        var tab = input.GetKeyDown(Key.Tab);
        var down = _focus is not null && input.GetKeyDown(Key.Down);
        var up = _focus is not null && input.GetKeyDown(Key.Up);
        if (!tab && !down && !up && _focus is null) return;

        CollectFocusable(input.ScreenSize);
        var at = _focus is null ? -1 : _focusable.FindIndex(e => e.GameObject == _focus);
        if (at < 0) _focus = null;
        if ((tab || down || up) && _focusable.Count > 0)
        {
            var step = up ? -1 : 1;
            at = at < 0 ? (step > 0 ? 0 : _focusable.Count - 1) : (at + step + _focusable.Count) % _focusable.Count;
            _focus = _focusable[at].GameObject;
            return;
        }
        if (at < 0) return;

        var focused = _focusable[at];
        if (focused.Button is { } b && input.GetKeyDown(Key.Enter))
        {
            if (b.Interactable) b.Click();
            else b.Refuse();
        }
        else if (focused.Slider is { Interactable: true } s && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)))
        {
            s.DragTo(s.NormalizedValue + (input.GetKeyDown(Key.Right) ? SliderStep : -SliderStep));
            s.EndDrag();
        }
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
