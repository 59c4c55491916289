using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Trenchfire.Engine.Ui;

/// <summary>One visible UI object in drawing order, with its rectangle in window pixels.</summary>
public struct UiElement
{
    public GameObject GameObject;
    public Rect Rect;
    /// <summary>Window pixels per reference pixel of its canvas.</summary>
    public float Scale;
    /// <summary>Window pixels per reference pixel of the canvas alone, before any widget's own scale.</summary>
    public float CanvasScale;
    public Image? Image;
    public Text? Text;
    public Slider? Slider;
    public Button? Button;
    /// <summary>The button this element belongs to: its own, or the nearest one above it.</summary>
    public Button? OwnerButton;
    public int Depth;
}

/// <summary>Lays out the canvases, routes clicks to the top-most interactable button and describes the visible UI.</summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _elements = new();
    private Button? _pressed;
    private Slider? _dragged;
    private bool _pressedInteractable;
    private long _laidOutFrame = -1;
    /// <summary>Layouts made so far, for tests of how often a frame makes one.</summary>
    internal int layouts;
    private Vector2 _laidOutScreen;
    private float _canvasScale;

    internal UiSystem(World world) { _world = world; }

    /// <summary>The volume of buttons' click sounds, asked at each click; full unless the game says otherwise.</summary>
    public Func<float> ClickVolume { get; set; } = static () => 1f;

    public const float MinScale = 0.8f, MaxScale = 1.5f;
    private float _scale = 1f;

    /// <summary>The player's UI scale, 0.8 to 1.5: every canvas is drawn this much larger, as far as it fits.</summary>
    public float Scale { get => _scale; set => _scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f; }

    private float _minTextPixels;

    /// <summary>The smallest letter height, in window pixels, that canvas text is drawn at: in a small window a text
    /// laid out smaller than this is drawn at this size instead, so it stays readable. None (0) unless the game sets one.</summary>
    public float MinTextPixels { get => _minTextPixels; set => _minTextPixels = float.IsFinite(value) ? Math.Max(0, value) : 0; }

    /// <summary>The letter height, in window pixels, that <paramref name="text"/> on element <paramref name="e"/> is
    /// drawn at. The floor lifts the text as laid out on its canvas; a widget's own scale (a panel zooming open)
    /// still scales it from there.</summary>
    public float TextPixels(Text text, in UiElement e)
    {
        var laidOut = text.FontSize * e.CanvasScale;
        if (laidOut <= 0) return 0;
        var lift = laidOut < _minTextPixels ? _minTextPixels / laidOut : 1f;
        return text.FontSize * e.Scale * lift;
    }

    /// <summary>The visible elements, back to front, as of the last <see cref="Layout"/>.</summary>
    public List<UiElement> Elements => _elements;

    internal void Register(Canvas c) => _canvases.Add(c);
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Recomputes every visible element's window rectangle for the current window size.</summary>
    public void Layout()
    {
        _elements.Clear();
        var screen = _world.Input.ScreenSize;
        _laidOutFrame = _world.Time.FrameCount;
        _laidOutScreen = screen;
        layouts++;
        if (_canvases.Count > 1) _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var canvas in _canvases)
        {
            if (!canvas.GameObject.ActiveInHierarchy || canvas.GameObject.IsDestroyed) continue;
            var s = canvas.ScaleFor(screen, _scale);
            var root = new Rect(0, 0, screen.X / s, screen.Y / s);
            _canvasScale = s;
            Walk(canvas.Transform, root, Vector2.Zero, new Vector2(s), null, 0);
        }
    }

    // origin + p * scale maps reference coordinates of this level to window pixels.
    private void Walk(Transform t, Rect parentRect, Vector2 origin, Vector2 scale, Button? owner, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt?.LayoutIn(parentRect) ?? parentRect;
        // The local position shifts a widget from its layout (slide-ins and the like), in reference pixels.
        var lp = t.LocalPosition;
        if (rt is not null && (lp.X != 0 || lp.Y != 0)) rect = rect with { X = rect.X + lp.X, Y = rect.Y + lp.Y };
        var ls = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        if (ls != Vector2.One && rt is not null)
        {
            // Scale this object and its children about its pivot.
            var pivot = new Vector2(rect.X + rect.Width * rt.Pivot.X, rect.Y + rect.Height * rt.Pivot.Y);
            origin += pivot * scale - pivot * scale * ls;
            scale *= ls;
        }
        var button = go.GetComponent<Button>();
        if (button is { IsActiveAndEnabled: true }) owner = button;
        var el = new UiElement
        {
            GameObject = go,
            Rect = new Rect(origin.X + rect.X * scale.X, origin.Y + rect.Y * scale.Y, rect.Width * scale.X, rect.Height * scale.Y),
            Scale = MathF.Min(scale.X, scale.Y) > 0 ? scale.Y : 0,
            CanvasScale = _canvasScale,
            Image = Visible(go.GetComponent<Image>()),
            Text = Visible(go.GetComponent<Text>()),
            Slider = Visible(go.GetComponent<Slider>()),
            Button = button is { IsActiveAndEnabled: true } ? button : null,
            OwnerButton = owner,
            Depth = depth,
        };
        if (el.Image is not null || el.Text is not null || el.Slider is not null || el.Button is not null) _elements.Add(el);
        foreach (var child in t) Walk(child, rect, origin, scale, owner, depth + 1);
    }

    private static T? Visible<T>(T? c) where T : Behaviour => c is { IsActiveAndEnabled: true } ? c : null;

    /// <summary>The button under a window point that would take a click, if any (disabled buttons still block).</summary>
    public Button? HitTest(Vector2 point) => TopAt(point) is var i and >= 0 ? _elements[i].OwnerButton : null;

    /// <summary>Whether a click on the middle of <paramref name="b"/> would reach it: it is on screen and nothing (a
    /// dialog, a shade) lies over it there. A key that stands for a click asks this first.</summary>
    public bool Reaches(Button b)
    {
        foreach (var e in _elements)
            if (e.Button == b) return HitTest(e.Rect.Center) == b;
        return false;
    }

    /// <summary>Index of the top-most element under a point that catches the pointer, or -1.</summary>
    private int TopAt(Vector2 point)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var catches = e.Button is not null || e.Slider is not null || e.Image is { RaycastTarget: true };
            if (catches && e.Rect.Contains(point)) return i;
        }
        return -1;
    }

    /// <summary>Press on a button, release on the same one: a click, if the button was interactable throughout;
    /// otherwise a refusal, which the button's refusal handlers hear. Press on an interactable slider and it follows
    /// the pointer until the button is let go.</summary>
    internal void ProcessInput()
    {
        // The layout drawn at the end of the last frame is what the player pressed on; it is made again only when
        // nothing laid the UI out since then (a test, a world without a window) or the window changed size.
        if (_laidOutFrame != _world.Time.FrameCount || _laidOutScreen != _world.Input.ScreenSize) Layout();
        var input = _world.Input;
        ProcessKeys(input);
        var top = TopAt(input.MousePosition);
        var hit = top >= 0 ? _elements[top].OwnerButton : null;
        // Hidden or gone since it was drawn (by this frame's fixed steps, say): nothing to press there any more.
        if (hit is { IsActiveAndEnabled: false } || hit is { GameObject.IsDestroyed: true }) hit = null;
        foreach (var e in _elements) if (e.Button is { } b) b.Hovered = b == hit;
        if (input.MousePressed)
        {
            _pressed = hit;
            _pressedInteractable = hit is { Interactable: true };
            if (_pressedInteractable) hit!.Pressed = true;
            else if (hit is null && top >= 0 && _elements[top].Slider is { Interactable: true } grabbed)
            {
                _dragged = grabbed;
                grabbed.Dragging = true;
            }
        }
        if (_dragged is not null) Drag(input);
        if (input.MouseReleased)
        {
            var was = _pressed;
            _pressed = null;
            if (was is not null)
            {
                was.Pressed = false;
                if (was != hit || was.GameObject.IsDestroyed) return;
                if (_pressedInteractable && was.Interactable) was.Click();
                else was.Refuse();
            }
        }
    }

    private void Drag(Input input)
    {
        var slider = _dragged!;
        var shown = false;
        foreach (var e in _elements)
        {
            if (e.Slider != slider) continue;
            shown = true;
            if (slider.Interactable && e.Rect.Width > 0) slider.DragTo((input.MousePosition.X - e.Rect.X) / e.Rect.Width);
            break;
        }
        // A slider hidden or destroyed mid-drag lets go as a release would.
        if (input.MouseReleased || !input.MouseHeld || !shown)
        {
            _dragged = null;
            slider.EndDrag();
        }
    }

    /// <summary>Members the game adds to the dump's root after the widgets (what stands on the field, say).</summary>
    public List<Action<Utf8JsonWriter>> DumpExtras { get; } = new();

    /// <summary>Every visible widget as JSON: path, kind, text and its letters' size, interactable and window rectangle.</summary>
    public string Dump()
    {
        Layout();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", _world.Scenes.Name);
            w.WriteNumber("buildIndex", _world.Scenes.BuildIndex);
            w.WriteNumber("width", _world.Input.ScreenSize.X);
            w.WriteNumber("height", _world.Input.ScreenSize.Y);
            w.WriteStartArray("widgets");
            foreach (var e in _elements)
            {
                w.WriteStartObject();
                w.WriteString("path", PathOf(e.GameObject));
                w.WriteString("kind", e.Button is not null ? "button" : e.Slider is not null ? "slider" : e.Text is not null ? "text" : "image");
                if (e.Text is not null)
                {
                    w.WriteString("text", e.Text.Content);
                    // The letters' height in window pixels, which the rectangle alone does not tell.
                    w.WriteNumber("size", MathF.Round(TextPixels(e.Text, e), 1));
                }
                else if (e.Button is not null && FirstText(e.GameObject) is { } label) w.WriteString("text", label);
                if (e.Button is not null) w.WriteBoolean("interactable", e.Button.Interactable);
                if (e.GameObject == _focus) w.WriteBoolean("focused", true);
                if (e.Slider is not null)
                {
                    w.WriteNumber("value", e.Slider.Value);
                    w.WriteNumber("max", e.Slider.MaxValue);
                    if (e.Slider.Interactable) w.WriteBoolean("interactable", true);
                }
                if (e.Image is { FillMethod: not FillMethod.None }) w.WriteNumber("fill", e.Image.FillAmount);
                w.WriteStartArray("rect");
                w.WriteNumberValue(MathF.Round(e.Rect.X)); w.WriteNumberValue(MathF.Round(e.Rect.Y));
                w.WriteNumberValue(MathF.Round(e.Rect.Width)); w.WriteNumberValue(MathF.Round(e.Rect.Height));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            foreach (var extra in DumpExtras) extra(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string? FirstText(GameObject go)
    {
        var t = go.GetComponentInChildren<Text>();
        return t?.Content;
    }

    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
