using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Pans the battle view along the front: arrow keys or A/D, the mouse wheel, or dragging the field. Left
/// alone for a moment, the view drifts back to where the armies meet; C sends it there at once (Space is the pause).
/// In a short window the view closes in, so that a soldier never stands shorter on screen than a readable height.</summary>
public sealed class BattleCamera : Behaviour
{
    public float minX = -30, maxX = 30;
    /// <summary>World units per second for the keys.</summary>
    public float speed = 45;
    public float wheelStep = 6;
    /// <summary>Seconds after the player's last pan before the view goes back to following the front.</summary>
    public float holdTime = 3f;
    /// <summary>How briskly the view closes on the front: the share of the gap left after one second is e^-rate.</summary>
    public float followRate = 2.5f;
    /// <summary>The least height on screen, in window pixels, of a soldier <see cref="unitHeight"/> tall on the lane,
    /// where the HUD leaves room for it.</summary>
    public float minUnitPixels = 48;
    /// <summary>The height of a rifleman, in world units.</summary>
    public float unitHeight = 1.8f;
    /// <summary>The depth of the lane the armies walk.</summary>
    public float laneZ = 4;
    /// <summary>How high above the lane the view keeps clear of the top HUD: the aircraft's flight.</summary>
    public float keepInView = 15.5f;
    /// <summary>The HUD, its reference pixels taken at the top of the screen, and its bar along the bottom; without
    /// them the whole window is the view's.</summary>
    public Engine.Ui.Canvas? hud;
    public float hudTop;
    public GameObject? hudBottom;

    /// <summary>The armies' positions, measured once a frame; the field strip reads the same figures.</summary>
    public readonly Front front = new();

    private Camera _camera = null!;
    private bool _dragging;
    private float _dragFromMouse, _dragFromX;
    private float _sincePan = float.PositiveInfinity;
    private Vector3 _restEye, _restLook;
    private Vector3 _framedFor = new(-1);

    /// <summary>How close the view stands, as a share of its resting distance (1 in a window tall enough).</summary>
    public float zoom { get; private set; } = 1;

    /// <summary>Whether the view is following the front now, rather than held where the player put it.</summary>
    public bool following => _sincePan >= holdTime;

    protected override void Awake() => _camera = GetComponent<Camera>()!;

    // The battle opens on the ground between the two spawns, not on our headquarters.
    protected override void Start()
    {
        // Heights and depths only: the pan owns the view's place along the field.
        _restEye = Transform.Position with { X = 0 };
        _restLook = _camera.Target with { X = _camera.Target.X - Transform.Position.X };
        Frame();
        front.Measure(World);
        MoveTo(front.x);
    }

    protected override void Update()
    {
        Frame();
        var input = World.Input;
        var dt = World.Time.FrameTime;
        var x = Transform.Position.X;
        var dir = (input.ActionHeld(GameAction.CameraRight) ? 1 : 0) - (input.ActionHeld(GameAction.CameraLeft) ? 1 : 0);
        x += dir * speed * dt;
        x -= input.MouseWheel * wheelStep;
        var panned = dir != 0 || input.MouseWheel != 0;

        // A press on the field, not on a control, grabs the view.
        if (input.MousePressed && World.Ui.HitTest(input.MousePosition) is null && !PointerOnUi(input.MousePosition))
        {
            _dragging = true;
            _dragFromMouse = input.MousePosition.X;
            _dragFromX = x;
        }
        if (!input.MouseHeld) _dragging = false;
        if (_dragging)
        {
            x = _dragFromX - (input.MousePosition.X - _dragFromMouse) * WorldPerPixel();
            panned = true;
        }

        if (input.ActionDown(GameAction.BackToFront)) _sincePan = float.PositiveInfinity;
        else if (panned) _sincePan = 0;
        else _sincePan += dt;

        if (following)
        {
            front.Measure(World);
            var target = Math.Clamp(front.x, minX, maxX);
            x = input.ActionDown(GameAction.BackToFront) ? target : x + (target - x) * (1 - MathF.Exp(-followRate * dt));
        }
        MoveTo(x);
    }

    /// <summary>Puts the view at <paramref name="x"/> as a pan by the player does, so it holds there for a while.</summary>
    public void PanTo(float x)
    {
        MoveTo(x);
        _sincePan = 0;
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

    // Closes in or stands back when the window or the HUD's room changes; the pan is kept.
    private void Frame()
    {
        var screen = World.Input.ScreenSize;
        var scale = hud?.ScaleFor(screen, World.Ui.Scale) ?? 0;
        var top = hudTop * scale;
        var bottom = screen.Y;
        // A little ground in front of the feet shows above the bar.
        if (hudBottom is not null)
            foreach (var e in World.Ui.Elements)
                if (e.GameObject == hudBottom) { bottom = e.Rect.Y - 6 * scale; break; }
        var key = new Vector3(screen.Y, top, bottom);
        if (key == _framedFor) return;
        _framedFor = key;
        var f = BattleFraming.For(_restEye, _restLook with { X = 0 }, _camera.FieldOfView, laneZ, screen.Y, top, bottom,
            unitHeight, minUnitPixels, keepInView);
        zoom = Vector3.Distance(f.eye, f.look) / Vector3.Distance(_restEye, _restLook with { X = 0 });
        var x = Transform.Position.X;
        Transform.Position = f.eye with { X = x };
        _camera.Target = f.look with { X = x + _restLook.X };
    }

    /// <summary>The half-width of the field the view shows at the front's depth, in world units.</summary>
    public float HalfViewWidth()
    {
        var screen = World.Input.ScreenSize;
        return WorldPerPixel() * MathF.Max(1, screen.X) / 2;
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
