using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>Lays the shop's cards out for the window: as many columns as fit, cards as large as the window allows
/// up to their own size, grown with the player's UI scale, and never so small that their smallest letters fall below
/// <see cref="MinTextPixels"/>. Cards that no longer fit the height scroll, by the wheel, the scroll bar or the
/// keyboard's focus.</summary>
public sealed class ShopLayout : Behaviour
{
    /// <summary>The smallest letters a player must read, in window pixels.</summary>
    public const float MinTextPixels = 11;
    /// <summary>Reference pixels one notch of the wheel scrolls.</summary>
    public const float WheelStep = 90;

    public GameObject grid = null!;
    public GameObject[] cards = [];
    public Vector2 cardSize;
    public float gap = 18;
    public int maxColumns = 4;
    /// <summary>The cards' letters' smallest size in reference pixels.</summary>
    public float smallestText = 18;
    /// <summary>Reference pixels above the cards (the header) and beside and below them.</summary>
    public float top, side = 20, bottom = 14;
    public GameObject track = null!;
    public GameObject thumb = null!;

    private Vector2 _screen;
    private float _uiScale = -1, _scroll, _scale = 1, _areaHeight, _contentHeight;
    private int _columns;
    private bool _dragging;
    private float _dragFrom, _scrollFrom;

    /// <summary>The columns the cards are laid in, and the cards' scale on the canvas.</summary>
    public (int columns, float scale) Arrangement => (_columns, _scale);
    /// <summary>How far the cards are scrolled, in reference pixels, and how far they can be.</summary>
    public (float at, float max) Scroll => (_scroll, MaxScroll);

    private float MaxScroll => MathF.Max(0, _contentHeight * _scale - _areaHeight);

    protected override void OnEnable()
    {
        _scroll = 0;
        _dragging = false;
        _uiScale = -1;
    }

    protected override void Update()
    {
        var input = World.Input;
        var canvas = CanvasOf(GameObject);
        var canvasScale = canvas?.ScaleFor(input.ScreenSize, World.Ui.Scale) ?? 1;
        if (input.ScreenSize != _screen || World.Ui.Scale != _uiScale)
        {
            (_screen, _uiScale) = (input.ScreenSize, World.Ui.Scale);
            Arrange(canvas, canvasScale);
        }
        var was = _scroll;
        if (MaxScroll > 0)
        {
            if (input.MouseWheel != 0) _scroll -= input.MouseWheel * WheelStep;
            DragThumb(input, canvasScale);
            FollowFocus(canvasScale);
        }
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        if (_scroll != was) Place();
    }

    private void Arrange(Canvas? canvas, float canvasScale)
    {
        var area = Area(canvasScale);
        // What the cards measure in window pixels at a UI scale of 100 %, then grown or shrunk by the player's.
        var plainScale = canvas?.ScaleFor(_screen, 1) ?? 1;
        var plain = Math.Max(FloorScale(plainScale), BestFit(Area(plainScale)));
        var wanted = MathF.Max(MinTextPixels / smallestText, plainScale * plain * _uiScale);
        _scale = wanted / canvasScale;
        _columns = 1;
        for (var c = Math.Min(maxColumns, cards.Length); c >= 1; c--)
            if (WidthScale(c, area) >= _scale) { _columns = c; break; }
        // Not even one column fits across: the card shrinks to the window's width, whatever its letters.
        _scale = MathF.Min(_scale, WidthScale(_columns, area));
        _areaHeight = area.Y;

        var rows = (cards.Length + _columns - 1) / _columns;
        var cols = Math.Min(_columns, cards.Length);
        var size = new Vector2(cols * cardSize.X + (cols - 1) * gap, rows * cardSize.Y + (rows - 1) * gap);
        _contentHeight = size.Y;
        for (var i = 0; i < cards.Length; i++)
        {
            var (row, col) = (i / _columns, i % _columns);
            // A short last row is centred under the full ones.
            var inRow = Math.Min(_columns, cards.Length - row * _columns);
            var indent = (cols - inRow) * (cardSize.X + gap) / 2;
            var at = new Vector2(indent + col * (cardSize.X + gap), row * (cardSize.Y + gap));
            cards[i].GetComponent<RectTransform>()!.Place(Vector2.Zero, at + cardSize / 2, cardSize);
        }
        var rt = grid.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f, 0);
        rt.Place(new Vector2(0.5f, 0), new Vector2(0, size.Y / 2), size);
        grid.Transform.LocalScale = new Vector3(_scale, _scale, 1);
        Place();
    }

    // The grid's top edge: centred in the room below the header while it fits, scrolled once it does not.
    private void Place()
    {
        var fits = MaxScroll <= 0;
        var y = top + (fits ? (_areaHeight - _contentHeight * _scale) / 2 : -_scroll);
        grid.Transform.LocalPosition = new Vector3(0, y, 0);
        track.SetActive(!fits);
        if (fits) return;
        var trackRt = track.GetComponent<RectTransform>()!;
        trackRt.Stretch(new Vector2(1, 0), new Vector2(1, 1), -side / 2 - 4, top, side / 2 - 4, bottom);
        var shown = _areaHeight / (_contentHeight * _scale);
        var thumbHeight = MathF.Max(40, _areaHeight * shown);
        var thumbTop = (_areaHeight - thumbHeight) * (_scroll / MaxScroll);
        thumb.GetComponent<RectTransform>()!.Stretch(new Vector2(0, 0), new Vector2(1, 0), 0, thumbTop, 0, -(thumbTop + thumbHeight));
    }

    private void DragThumb(Input input, float canvasScale)
    {
        if (input.MousePressed && RectOf(track) is { } r && r.Contains(input.MousePosition))
        {
            _dragging = true;
            _dragFrom = input.MousePosition.Y;
            // A press on the track off the thumb jumps there first.
            if (RectOf(thumb) is { } t && !t.Contains(input.MousePosition))
                _scroll = MaxScroll * Math.Clamp((input.MousePosition.Y - r.Y - t.Height / 2) / MathF.Max(1, r.Height - t.Height), 0, 1);
            _scrollFrom = _scroll;
        }
        if (!_dragging) return;
        if (!input.MouseHeld) { _dragging = false; return; }
        var thumbTravel = MathF.Max(1, _areaHeight - MathF.Max(40, _areaHeight * _areaHeight / (_contentHeight * _scale)));
        _scroll = _scrollFrom + (input.MousePosition.Y - _dragFrom) / canvasScale * MaxScroll / thumbTravel;
    }

    // A control the keyboard reaches under the header or below the window is scrolled into view.
    private void FollowFocus(float canvasScale)
    {
        var focused = World.Ui.Focused;
        if (focused is null || !Within(focused, grid) || RectOf(focused) is not { } r) return;
        var (y0, y1) = (r.Y / canvasScale, r.YMax / canvasScale);
        if (y0 < top) _scroll -= top - y0;
        else if (y1 > top + _areaHeight) _scroll += y1 - (top + _areaHeight);
    }

    private Rect? RectOf(GameObject go)
    {
        foreach (var e in World.Ui.Elements) if (e.GameObject == go) return e.Rect;
        return null;
    }

    private Vector2 Area(float canvasScale) =>
        new(MathF.Max(1, _screen.X / canvasScale - 2 * side), MathF.Max(1, _screen.Y / canvasScale - top - bottom));

    private float FloorScale(float canvasScale) => MinTextPixels / (smallestText * canvasScale);

    private float WidthScale(int columns, Vector2 area) => area.X / (columns * cardSize.X + (columns - 1) * gap);

    // The largest scale, up to the cards' own size, at which every card fits the area in some number of columns.
    private float BestFit(Vector2 area)
    {
        var best = 0f;
        for (var c = 1; c <= Math.Min(maxColumns, cards.Length); c++)
        {
            var rows = (cards.Length + c - 1) / c;
            var k = MathF.Min(1, MathF.Min(WidthScale(c, area), area.Y / (rows * cardSize.Y + (rows - 1) * gap)));
            best = MathF.Max(best, k);
        }
        return best;
    }

    private static bool Within(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    private static Canvas? CanvasOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
