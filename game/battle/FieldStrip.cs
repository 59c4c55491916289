using System.Globalization;
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>The strip across the top of the battle screen: the whole field from our headquarters to theirs, with a
/// mark for every unit of both sides, the front between them, the stretch the view shows and our hold line. A press
/// on the strip sends the view there; one on the hold line's mark drags the line instead.</summary>
public sealed class FieldStrip : Behaviour
{
    /// <summary>Marks kept ready; a battle with more units shows the first ones, which the front still sums up.</summary>
    public const int Marks = 160;
    /// <summary>How near the hold line's mark, in reference pixels either side, a press takes hold of the line.</summary>
    public const float GrabReach = 9;

    public float fieldMinX = -Ground.FieldHalfWidth, fieldMaxX = Ground.FieldHalfWidth;
    /// <summary>The sides' colours, as the player chose them; the builder sets them.</summary>
    public Looks.SideColours sides = Looks.SideColours.Standard;

    /// <summary>Set by the builder: the pooled marks, the front's line and the view's frame, all children of the strip.</summary>
    public RectTransform[] marks = [];
    public Image[] markImages = [];
    public RectTransform frontLine = null!, viewFrame = null!;
    public float width, height;
    /// <summary>Our hold line's mark and its colours while the army holds and while it advances; none without an order.</summary>
    public ArmyOrder? order;
    public RectTransform? holdMark;
    public Image? holdMarkImage;
    public Color holdColor = new(242, 232, 207), holdAdvancingColor = new(242, 232, 207, 110);

    /// <summary>The hold line's mark: a post that stands out above and below the strip.</summary>
    public Vector2 holdMarkSize => new(4, height + 10);

    private BattleCamera? _camera;
    private Button? _button;
    private int _shownMarks;
    private bool _draggingLine;
    private float _lineAtGrab;

    protected override void Start()
    {
        _camera = World.Objects.FindObjectOfType<BattleCamera>();
        _button = GetComponent<Button>();
        _button?.AddListener(PressedAt);
        for (var i = 0; i < marks.Length; i++) marks[i].GameObject.SetActive(false);
    }

    /// <summary>Where on the strip, from its left end in reference pixels, the world's <paramref name="x"/> falls.</summary>
    public float StripX(float x) => Math.Clamp((x - fieldMinX) / (fieldMaxX - fieldMinX), 0, 1) * width;

    /// <summary>The world x under a strip position, the inverse of <see cref="StripX"/>.</summary>
    public float WorldX(float stripX) => fieldMinX + Math.Clamp(stripX / width, 0, 1) * (fieldMaxX - fieldMinX);

    protected override void Update()
    {
        if (order is null || holdMark is null) return;
        var input = World.Input;
        // Only while the match is fought: the order's control and key take no presses before or after it either.
        if (!_draggingLine && input.MousePressed && !Manager.gameEnded && !Manager.paused && OnHoldMark(input.MousePosition))
        {
            _draggingLine = true;
            _lineAtGrab = order.holdLine;
        }
        if (!_draggingLine) return;
        DragLine(input.MousePosition.X);
        if (input.MouseHeld) return;
        _draggingLine = false;
        if (order.holdLine != _lineAtGrab)
            World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Hold line moved to {order.aheadOfTrench:0} in front of our trench."));
    }

    protected override void LateUpdate()
    {
        if (order is not null && holdMark is not null)
        {
            holdMark.Place(new(0, 0.5f), new(StripX(order.holdLine), 0), holdMarkSize);
            if (holdMarkImage is not null) holdMarkImage.Color = order.holding ? holdColor : holdAdvancingColor;
        }
        if (_camera is null) return;
        var front = _camera.front;
        front.Measure(World);
        var units = front.units;
        var n = Math.Min(units.Count, marks.Length);
        for (var i = 0; i < n; i++)
        {
            var u = units[i];
            var big = u.popSpace >= 4;
            var size = big ? new Vector2(8, height - 4) : new Vector2(4, height * 0.55f);
            // Ours along the upper half, theirs along the lower, so two lines that meet stay readable.
            var y = u.type == Library.unitType.friendly ? -height / 2 + 2 + size.Y / 2 : height / 2 - 2 - size.Y / 2;
            if (big) y = 0;
            marks[i].Place(new(0, 0.5f), new(StripX(u.Transform.Position.X), y), size);
            markImages[i].Color = sides.Of(u.type);
        }
        for (var i = n; i < _shownMarks; i++) marks[i].GameObject.SetActive(false);
        for (var i = _shownMarks; i < n; i++) marks[i].GameObject.SetActive(true);
        _shownMarks = n;

        frontLine.Place(new(0, 0.5f), new(StripX(front.x), 0), new(3, height + 8));
        var x = _camera.Transform.Position.X;
        var half = _camera.HalfViewWidth();
        var left = StripX(x - half);
        var right = StripX(x + half);
        viewFrame.Place(new(0, 0.5f), new((left + right) / 2, 0), new(MathF.Max(6, right - left), height + 4));
    }

    private void PressedAt()
    {
        // The release that ends a drag of the line is no look.
        if (_draggingLine || _camera is null || PointerStripX(World.Input.MousePosition.X) is not { } at) return;
        _camera.PanTo(WorldX(at));
    }

    /// <summary>Where on the strip, in reference pixels from its left end, the window's <paramref name="pointerX"/>
    /// falls; none while the strip is not shown.</summary>
    private float? PointerStripX(float pointerX)
    {
        foreach (var el in World.Ui.Elements)
            if (el.GameObject == GameObject) return (pointerX - el.Rect.X) / MathF.Max(1, el.Rect.Width) * width;
        return null;
    }

    private bool OnHoldMark(Vector2 pointer) =>
        _button is not null && World.Ui.HitTest(pointer) == _button
        && PointerStripX(pointer.X) is { } at && MathF.Abs(at - StripX(order!.holdLine)) <= GrabReach;

    private void DragLine(float pointerX)
    {
        if (PointerStripX(pointerX) is { } at) order!.dragTo(WorldX(at));
    }
}
