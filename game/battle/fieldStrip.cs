using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>The strip across the top of the battle screen: the whole field from our headquarters to theirs, with a
/// mark for every unit of both sides, the front between them and the stretch the view shows. A press on the strip
/// sends the view there.</summary>
public sealed class fieldStrip : Behaviour
{
    /// <summary>Marks kept ready; a battle with more units shows the first ones, which the front still sums up.</summary>
    public const int Marks = 160;

    public float fieldMinX = -Ground.FieldHalfWidth, fieldMaxX = Ground.FieldHalfWidth;
    public Color friendlyColor = new(96, 164, 240), enemyColor = new(232, 84, 70);

    /// <summary>Set by the builder: the pooled marks, the front's line and the view's frame, all children of the strip.</summary>
    public RectTransform[] marks = [];
    public Image[] markImages = [];
    public RectTransform frontLine = null!, viewFrame = null!;
    public float width, height;

    private BattleCamera? _camera;
    private Button? _button;
    private int _shownMarks;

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

    protected override void LateUpdate()
    {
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
            markImages[i].Color = u.type == Library.unitType.friendly ? friendlyColor : enemyColor;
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
        if (_camera is null) return;
        foreach (var el in World.Ui.Elements)
        {
            if (el.GameObject != GameObject) continue;
            var share = (World.Input.MousePosition.X - el.Rect.X) / MathF.Max(1, el.Rect.Width);
            _camera.PanTo(WorldX(share * width));
            return;
        }
    }
}
