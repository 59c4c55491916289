using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Ui;

/// <summary>Grows one group of a full-screen layout with the player's UI scale, about the edge it is anchored to,
/// where the layout as a whole cannot grow without its groups running into each other.</summary>
public sealed class UiScaleFollower : Behaviour
{
    /// <summary>The largest scale at which the group still fits its place on the reference screen.</summary>
    public float maxScale = 1.5f;
    private float _applied = -1;

    /// <summary>Makes <paramref name="go"/> follow the scale about <paramref name="pivot"/> (a fraction of its rectangle).</summary>
    public static UiScaleFollower Attach(GameObject go, Vector2 pivot, float maxScale)
    {
        go.GetComponent<RectTransform>()!.Pivot = pivot;
        var f = go.AddComponent<UiScaleFollower>();
        f.maxScale = maxScale;
        return f;
    }

    protected override void Update()
    {
        // Only growth: a smaller UI scale already shrinks the whole canvas.
        var s = Math.Clamp(World.Ui.Scale, 1f, maxScale);
        if (s == _applied) return;
        _applied = s;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>Keeps a control beside a group that grows with the UI scale: moves it left by as much as the group
/// widens, so the two keep their gap instead of the group growing over it.</summary>
public sealed class UiScaleNeighbour : Behaviour
{
    /// <summary>The group's width in reference pixels at scale 1.</summary>
    public float groupWidth;
    /// <summary>The group's own largest scale.</summary>
    public float maxScale = 1.5f;
    private float _applied = -1;

    public static UiScaleNeighbour Attach(GameObject go, float groupWidth, float maxScale)
    {
        var n = go.AddComponent<UiScaleNeighbour>();
        n.groupWidth = groupWidth;
        n.maxScale = maxScale;
        return n;
    }

    protected override void Update()
    {
        var s = Math.Clamp(World.Ui.Scale, 1f, maxScale);
        if (s == _applied) return;
        _applied = s;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-groupWidth * (s - 1), p.Y, p.Z);
    }
}

/// <summary>Grows a screen's one panel with the player's UI scale, about its centre, as far as it still fits the
/// canvas below a band at the top kept for the way back; and keeps a control that changes the scale where the player
/// pressed it while the layout rescales. The panel then stands off its place by as much as that takes, and glides
/// back once the pointer (and the keyboard's focus) has left the control and the ones it works with (the other
/// step), so that going from + to − finds − standing still.</summary>
public sealed class UiScalePanel : Behaviour
{
    /// <summary>How long the panel takes to glide back to its place.</summary>
    public const float ReturnSeconds = 0.3f;
    /// <summary>The UI scale past which nothing grows.</summary>
    public const float MaxGrowth = 1.5f;

    public RectTransform panel = null!;
    /// <summary>The panel's size in reference pixels at scale 1.</summary>
    public Vector2 size;
    /// <summary>The band kept free above the panel, at scale 1: a fixed part and a part that grows with the scale
    /// (the way back in the corner, itself growing).</summary>
    public float bandFixed, bandGrowing;
    /// <summary>Kept clear at the window's other edges, in reference pixels.</summary>
    public float margin = 10;

    private Canvas? _canvas;
    private float _grown = -1, _band = -1;
    private Vector2 _shift, _returnFrom, _screen;
    private double _returnStart = double.NaN;
    private Button? _held;
    private Button[] _together = [];
    private Vector2 _heldAt, _pointer;
    private float _heldScale = -1;

    /// <summary>How far the panel stands off its place now, in reference pixels, to keep a pressed control put.</summary>
    public Vector2 shift => _shift;

    /// <summary>The panel's growth at UI scale <paramref name="uiScale"/> in a canvas area of <paramref name="area"/>
    /// reference pixels: as the scale says, but no further than the panel still fits.</summary>
    public float GrowthFor(float uiScale, Vector2 area)
    {
        if (uiScale <= 1) return 1;
        var band = bandFixed + bandGrowing * Math.Min(uiScale, MaxGrowth);
        var room = MathF.Min((area.X - 2 * margin) / size.X, (area.Y - band - margin) / size.Y);
        return Math.Clamp(room, 1, Math.Min(uiScale, MaxGrowth));
    }

    /// <summary>Keeps <paramref name="b"/> where it is drawn now through the coming change of scale, if the pointer
    /// is on it or the keyboard's focus: call it as the control's click begins, before the scale changes. The panel
    /// keeps still while the pointer stays on the row of <paramref name="b"/> and <paramref name="together"/>.</summary>
    public void Hold(Button b, params Button[] together)
    {
        if (!b.Hovered && World.Ui.Focused != b.GameObject) return;
        foreach (var e in World.Ui.Elements)
        {
            if (e.Button != b) continue;
            _held = b;
            _together = together;
            _heldAt = e.Rect.Center;
            _pointer = b.Hovered && e.Rect.Contains(World.Input.MousePosition) ? World.Input.MousePosition : e.Rect.Center;
            _heldScale = World.Ui.Scale;
            _returnStart = double.NaN;
            return;
        }
    }

    /// <summary>Lays the panel out for the scale and window of the moment: called as the screen is built and shown,
    /// so that its first frame shows it where the next ones do.</summary>
    public void Follow()
    {
        _canvas ??= CanvasOf(Transform);
        var screen = World.Input.ScreenSize;
        var scale = World.Ui.Scale;
        var canvasScale = _canvas?.ScaleFor(screen, scale) ?? 1;
        var grow = GrowthFor(scale, screen / canvasScale);
        var band = bandFixed + bandGrowing * Math.Clamp(scale, 1, MaxGrowth);
        if (grow == _grown && band == _band) return;
        _grown = grow;
        _band = band;
        // Centred in the room under the band.
        panel.Place(new(0.5f, 0.5f), new(0, band / 2), size);
        panel.Transform.LocalScale = new Vector3(grow, grow, 1);
    }

    protected override void OnEnable()
    {
        if (panel is not null) Follow();
    }

    private static Canvas? CanvasOf(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    protected override void OnDisable()
    {
        // Shown again, the screen comes back in its place.
        _held = null;
        _together = [];
        _shift = Vector2.Zero;
        _returnStart = double.NaN;
        if (panel is not null) panel.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        Follow();
        var screen = World.Input.ScreenSize;
        var scale = World.Ui.Scale;
        var canvasScale = _canvas?.ScaleFor(screen, scale) ?? 1;
        var resized = screen != _screen;
        _screen = screen;

        if (_held is { } held)
        {
            var stays = !held.GameObject.IsDestroyed && held.GameObject.ActiveInHierarchy && !resized && OnTheRow(held);
            if (!stays) Release();
            else if (scale != _heldScale)
            {
                _heldScale = scale;
                Keep(held, canvasScale);
            }
        }
        if (!double.IsNaN(_returnStart))
        {
            var k = (float)((World.Time.RealElapsed - _returnStart) / ReturnSeconds);
            if (k >= 1) { _shift = Vector2.Zero; _returnStart = double.NaN; }
            else { var u = 1 - Math.Clamp(k, 0, 1); _shift = _returnFrom * (u * u * (3 - 2 * u)); }
        }
        panel.Transform.LocalPosition = new Vector3(_shift, 0);
    }

    // Lays the UI out as it now stands and moves the panel so that the control is where it was pressed, or as near
    // that as keeps the panel in the window, but never so far that the pointer would leave the control's middle. A
    // shift of the panel moves everything in it by as much, times the canvas's scale.
    private void Keep(Button held, float canvasScale)
    {
        panel.Transform.LocalPosition = new Vector3(_shift, 0);
        World.Ui.Layout();
        Rect? control = null, box = null;
        foreach (var e in World.Ui.Elements)
        {
            if (e.Button == held) control = e.Rect;
            else if (e.GameObject == panel.GameObject) box = e.Rect;
        }
        if (control is not { } r) return;
        var move = _heldAt - r.Center;
        if (box is { } p)
        {
            var screen = World.Input.ScreenSize;
            var edge = margin * canvasScale;
            move.X = Within(move.X, edge - p.X, screen.X - edge - (p.X + p.Width));
            move.Y = Within(move.Y, _band * canvasScale - p.Y, screen.Y - edge - (p.Y + p.Height));
        }
        // The pointer stays on the middle half of the control, whatever the window's edges ask.
        var inset = new Vector2(r.Width, r.Height) / 4;
        move.X = Math.Clamp(move.X, _pointer.X - (r.X + r.Width - inset.X), _pointer.X - (r.X + inset.X));
        move.Y = Math.Clamp(move.Y, _pointer.Y - (r.Y + r.Height - inset.Y), _pointer.Y - (r.Y + inset.Y));
        _shift += move / canvasScale;
    }

    // Whether the pointer is on the held control or within the row it makes with the others (the gap between the
    // steps included), or the keyboard's focus on one of them.
    private bool OnTheRow(Button held)
    {
        if (held.Hovered || held.Pressed || World.Ui.Focused == held.GameObject) return true;
        Rect? row = null;
        foreach (var e in World.Ui.Elements)
        {
            if (e.Button is not { } b || (b != held && Array.IndexOf(_together, b) < 0)) continue;
            if (World.Ui.Focused == b.GameObject) return true;
            row = row is { } r ? Union(r, e.Rect) : e.Rect;
        }
        return row is { } all && all.Contains(World.Input.MousePosition);
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    // Into [min, max]; between them when there is no such room.
    private static float Within(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : (min + max) / 2;

    private void Release()
    {
        _held = null;
        _together = [];
        if (_shift == Vector2.Zero) return;
        _returnFrom = _shift;
        _returnStart = World.Time.RealElapsed;
    }
}
