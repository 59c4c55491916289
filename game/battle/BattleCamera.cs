using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Pans the battle view along the front: arrow keys or A/D, the mouse wheel, or dragging the field.</summary>
public sealed class BattleCamera : Behaviour
{
    public float minX = -30, maxX = 30;
    /// <summary>World units per second for the keys.</summary>
    public float speed = 45;
    public float wheelStep = 6;

    private Camera _camera;
    private bool _dragging;
    private float _dragFromMouse, _dragFromX;

    protected override void Awake() => _camera = GetComponent<Camera>()!;

    protected override void Update()
    {
        var input = world.input;
        var x = transform.position.X;
        var dir = (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1 : 0) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1 : 0);
        x += dir * speed * world.time.frameTime;
        x -= input.mouseWheel * wheelStep;

        // A press on the field, not on a control, grabs the view.
        if (input.mousePressed && world.ui.HitTest(input.mousePosition) is null && !PointerOnUi(input.mousePosition))
        {
            _dragging = true;
            _dragFromMouse = input.mousePosition.X;
            _dragFromX = x;
        }
        if (!input.mouseHeld) _dragging = false;
        if (_dragging) x = _dragFromX - (input.mousePosition.X - _dragFromMouse) * WorldPerPixel();

        MoveTo(x);
    }

    public void MoveTo(float x)
    {
        x = Math.Clamp(x, minX, maxX);
        var p = transform.position;
        var shift = x - p.X;
        if (shift == 0) return;
        transform.position = p with { X = x };
        _camera.target = _camera.target with { X = _camera.target.X + shift };
    }

    private bool PointerOnUi(Vector2 p)
    {
        // Panels block dragging as they block clicks.
        var els = world.ui.elements;
        for (var i = els.Count - 1; i >= 0; i--)
            if (els[i].image is { raycastTarget: true } && els[i].rect.Contains(p)) return true;
        return false;
    }

    private float WorldPerPixel()
    {
        var screen = world.input.screenSize;
        var distance = Vector3.Distance(transform.position, _camera.target);
        var visibleHeight = 2 * distance * MathF.Tan(_camera.fieldOfView * MathF.PI / 360f);
        return visibleHeight / MathF.Max(1, screen.Y);
    }
}
