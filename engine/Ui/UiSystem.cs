using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Trenchfire.Engine.Ui;

/// <summary>One visible UI object in drawing order, with its rectangle in window pixels.</summary>
public struct UiElement
{
    public GameObject gameObject;
    public Rect rect;
    /// <summary>Window pixels per reference pixel of its canvas.</summary>
    public float scale;
    public Image? image;
    public Text? text;
    public Slider? slider;
    public Button? button;
    /// <summary>The button this element belongs to: its own, or the nearest one above it.</summary>
    public Button? ownerButton;
    public int depth;
}

/// <summary>Lays out the canvases, routes clicks to the top-most interactable button and describes the visible UI.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _elements = new();
    private Button? _pressed;

    internal UiSystem(World world) { _world = world; }

    /// <summary>The visible elements, back to front, as of the last <see cref="Layout"/>.</summary>
    public List<UiElement> elements => _elements;

    internal void Register(Canvas c) => _canvases.Add(c);
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Recomputes every visible element's window rectangle for the current window size.</summary>
    public void Layout()
    {
        _elements.Clear();
        var screen = _world.input.screenSize;
        if (_canvases.Count > 1) _canvases.Sort(static (a, b) => a.sortOrder.CompareTo(b.sortOrder));
        foreach (var canvas in _canvases)
        {
            if (!canvas.gameObject.activeInHierarchy || canvas.gameObject.isDestroyed) continue;
            var s = canvas.ScaleFor(screen);
            var root = new Rect(0, 0, screen.X / s, screen.Y / s);
            Walk(canvas.transform, root, Vector2.Zero, new Vector2(s), null, 0);
        }
    }

    // origin + p * scale maps reference coordinates of this level to window pixels.
    private void Walk(Transform t, Rect parentRect, Vector2 origin, Vector2 scale, Button? owner, int depth)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.isDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt?.LayoutIn(parentRect) ?? parentRect;
        // The local position shifts a widget from its layout (slide-ins and the like), in reference pixels.
        var lp = t.localPosition;
        if (rt is not null && (lp.X != 0 || lp.Y != 0)) rect = rect with { x = rect.x + lp.X, y = rect.y + lp.Y };
        var ls = new Vector2(t.localScale.X, t.localScale.Y);
        if (ls != Vector2.One && rt is not null)
        {
            // Scale this object and its children about its pivot.
            var pivot = new Vector2(rect.x + rect.width * rt.pivot.X, rect.y + rect.height * rt.pivot.Y);
            origin += pivot * scale - pivot * scale * ls;
            scale *= ls;
        }
        var button = go.GetComponent<Button>();
        if (button is { isActiveAndEnabled: true }) owner = button;
        var el = new UiElement
        {
            gameObject = go,
            rect = new Rect(origin.X + rect.x * scale.X, origin.Y + rect.y * scale.Y, rect.width * scale.X, rect.height * scale.Y),
            scale = MathF.Min(scale.X, scale.Y) > 0 ? scale.Y : 0,
            image = Visible(go.GetComponent<Image>()),
            text = Visible(go.GetComponent<Text>()),
            slider = Visible(go.GetComponent<Slider>()),
            button = button is { isActiveAndEnabled: true } ? button : null,
            ownerButton = owner,
            depth = depth,
        };
        if (el.image is not null || el.text is not null || el.slider is not null || el.button is not null) _elements.Add(el);
        foreach (var child in t) Walk(child, rect, origin, scale, owner, depth + 1);
    }

    private static T? Visible<T>(T? c) where T : Behaviour => c is { isActiveAndEnabled: true } ? c : null;

    /// <summary>The button under a window point that would take a click, if any (disabled buttons still block).</summary>
    public Button? HitTest(Vector2 point)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var catches = e.button is not null || e.slider is not null || e.image is { raycastTarget: true };
            if (!catches || !e.rect.Contains(point)) continue;
            return e.ownerButton;
        }
        return null;
    }

    /// <summary>Press on a button, release on the same one: a click.</summary>
    internal void ProcessInput()
    {
        Layout();
        var input = _world.input;
        var hit = HitTest(input.mousePosition);
        foreach (var e in _elements) if (e.button is { } b) b.hovered = b == hit;
        if (input.mousePressed)
        {
            _pressed = hit is { interactable: true } ? hit : null;
            if (_pressed is not null) _pressed.pressed = true;
        }
        if (input.mouseReleased)
        {
            var was = _pressed;
            _pressed = null;
            if (was is not null)
            {
                was.pressed = false;
                if (was == hit && was.interactable && !was.gameObject.isDestroyed) was.Click();
            }
        }
    }

    /// <summary>Every visible widget as JSON: path, kind, text, interactable and window rectangle.</summary>
    public string Dump()
    {
        Layout();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", _world.scenes.name);
            w.WriteNumber("buildIndex", _world.scenes.buildIndex);
            w.WriteNumber("width", _world.input.screenSize.X);
            w.WriteNumber("height", _world.input.screenSize.Y);
            w.WriteStartArray("widgets");
            foreach (var e in _elements)
            {
                w.WriteStartObject();
                w.WriteString("path", PathOf(e.gameObject));
                w.WriteString("kind", e.button is not null ? "button" : e.slider is not null ? "slider" : e.text is not null ? "text" : "image");
                if (e.text is not null) w.WriteString("text", e.text.text);
                else if (e.button is not null && FirstText(e.gameObject) is { } label) w.WriteString("text", label);
                if (e.button is not null) w.WriteBoolean("interactable", e.button.interactable);
                if (e.slider is not null) { w.WriteNumber("value", e.slider.value); w.WriteNumber("max", e.slider.maxValue); }
                if (e.image is { fillMethod: not FillMethod.None }) w.WriteNumber("fill", e.image.fillAmount);
                w.WriteStartArray("rect");
                w.WriteNumberValue(MathF.Round(e.rect.x)); w.WriteNumberValue(MathF.Round(e.rect.y));
                w.WriteNumberValue(MathF.Round(e.rect.width)); w.WriteNumberValue(MathF.Round(e.rect.height));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string? FirstText(GameObject go)
    {
        var t = go.GetComponentInChildren<Text>();
        return t?.text;
    }

    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
