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

    private Camera _camera = null!;
    private bool _dragging;
    private float _dragFromMouse, _dragFromX;

    protected override void Awake() => _camera = GetComponent<Camera>()!;

    protected override void Update()
    {
        var input = World.Input;
        var x = Transform.Position.X;
        var dir = (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1 : 0) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1 : 0);
        x += dir * speed * World.Time.FrameTime;
        x -= input.MouseWheel * wheelStep;

        // A press on the field, not on a control, grabs the view.
        if (input.MousePressed && World.Ui.HitTest(input.MousePosition) is null && !PointerOnUi(input.MousePosition))
        {
            _dragging = true;
            _dragFromMouse = input.MousePosition.X;
            _dragFromX = x;
        }
        if (!input.MouseHeld) _dragging = false;
        if (_dragging) x = _dragFromX - (input.MousePosition.X - _dragFromMouse) * WorldPerPixel();

        MoveTo(x);
    }

    public void MoveTo(float x)
    {
        x = Math.Clamp(x, minX, maxX);
        var p = Transform.Position;
        var shift = x - p.X;
        if (shift == 0) return;
        Transform.Position = p with { X = x };
        _camera.Target = _camera.Target with { X = _camera.Target.X + shift };
    }

    private bool PointerOnUi(Vector2 p)
    {
        // Panels block dragging as they block clicks.
        var els = World.Ui.Elements;
        for (var i = els.Count - 1; i >= 0; i--)
            if (els[i].Image is { RaycastTarget: true } && els[i].Rect.Contains(p)) return true;
        return false;
    }

    private float WorldPerPixel()
    {
        var screen = World.Input.ScreenSize;
        var distance = Vector3.Distance(Transform.Position, _camera.Target);
        var visibleHeight = 2 * distance * MathF.Tan(_camera.FieldOfView * MathF.PI / 360f);
        return visibleHeight / MathF.Max(1, screen.Y);
    }
}
