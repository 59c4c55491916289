using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Pans the battle view along the front: arrow keys or A/D, or dragging the field. Left alone for a moment,
/// the view drifts back to where the armies meet; C sends it there at once (Space is the pause). The wheel and + / −
/// zoom between bounds on a soldier's height on screen, and the player's zoom is kept in the stored settings. The
/// view looks down on the road, so the fighting stands in the middle of the window and little of it is sky.</summary>
public sealed class BattleCamera : Behaviour
{
    /// <summary>The stored zoom: a soldier's height as a share of the window's; absent reads as the default.</summary>
    public const string ZoomKey = "battleZoom";
    /// <summary>The zoom's default and bounds, for a soldier on the lane: inside 5 % and 20 % of the window by enough
    /// that the ranks a crowd stands in, nearer and farther, stay inside them too.</summary>
    public const float DefaultZoom = 0.1f, MinZoom = 0.052f, MaxZoom = 0.185f;
    /// <summary>How much one notch of the wheel or one press of + or − zooms.</summary>
    public const float ZoomStep = 1.15f;
    /// <summary>The tag of a strike aircraft in flight: while one flies, the view stands back to keep it in sight.</summary>
    public const string AircraftTag = "strikePlane";
    /// <summary>How briskly the view stands back for an aircraft and comes in again after it.</summary>
    public const float ZoomRate = 6f;
    /// <summary>The stored setting that, when 1, keeps the view from shaking.</summary>
    public const string ReducedMotionKey = "reducedMotion";
    /// <summary>How far a fallen headquarters' blast and a strike's pass shake the view, in world units.</summary>
    public const float FallShake = 0.45f, StrikeShake = 0.1f;
    /// <summary>After this long held, + or − zoom on smoothly, doubling each second.</summary>
    public const float ZoomRepeatAfter = 0.35f;

    public float minX = -30, maxX = 30;
    /// <summary>World units per second for the keys.</summary>
    public float speed = 45;
    /// <summary>Seconds after the player's last pan before the view goes back to following the front.</summary>
    public float holdTime = 3f;
    /// <summary>How briskly the view closes on the front: the share of the gap left after one second is e^-rate.</summary>
    public float followRate = 2.5f;
    /// <summary>How far the front may sway from where the view last went before the view goes after it, as a share of
    /// the view's half-width (about two metres at the default zoom): a view that holds while the line sways is calmer
    /// to watch, and its still scenery is drawn once rather than every frame. A share keeps the fight as near the
    /// middle zoomed in as out.</summary>
    public float followSlack = 0.125f;
    /// <summary>Closer than this to where it is going, in world units (well under a pixel), the view is there.</summary>
    public const float Settled = 0.005f;
    /// <summary>How far the view looks down, in degrees: the horizon stands a sixth of the way down the window.</summary>
    public float pitch = 14;
    /// <summary>The height of a rifleman, in world units.</summary>
    public float unitHeight = 1.8f;
    /// <summary>The depth of the lane the armies walk.</summary>
    public float laneZ = 4;
    /// <summary>How far either way along the field the view's edge can be brought, to show both headquarters whole
    /// at any zoom; 0 keeps the pan to <see cref="minX"/> and <see cref="maxX"/>.</summary>
    public float fieldReach;
    /// <summary>How high above the lane an aircraft's flight reaches, kept under the top HUD while one flies; 0 for none.</summary>
    public float keepInView;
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
    // Where the view is following to: the front as it was when it last moved out of the slack.
    private float? _followTo;
    // Whether the zoom is still easing: a view being framed anew keeps the fight in its middle, then holds.
    private bool _zooming;
    private float _lookAhead;
    private readonly List<BaseDamage> _bases = new();
    private BaseDamage? _fallen;
    private float _shake, _shakeTime;
    private Vector3 _shakeOffset;
    private GameObject? _plane;
    private Vector4 _framedFor = new(-1);
    private float _baseMinX, _baseMaxX;
    private float _wanted = DefaultZoom, _shown = DefaultZoom;
    private Vector3 _fitFor = new(-1);
    private float _fit;
    private float _zoomHeld;
    private bool _zoomUnsaved;

    /// <summary>The zoom the player asked for: a soldier's wanted height as a share of the window's.</summary>
    public float wantedZoom => _wanted;
    /// <summary>A soldier's height on screen as framed, as a share of the window's: the wanted zoom where the HUD
    /// leaves room for it and no aircraft needs the view to stand back.</summary>
    public float zoom { get; private set; } = DefaultZoom;

    /// <summary>Whether the view is following the front now, rather than held where the player put it.</summary>
    public bool following => _sincePan >= holdTime;

    protected override void Awake() => _camera = GetComponent<Camera>()!;

    // The battle opens on the ground between the two spawns, not on our headquarters.
    protected override void Start()
    {
        _lookAhead = _camera.Target.X - Transform.Position.X;
        (_baseMinX, _baseMaxX) = (minX, maxX);
        var stored = World.Settings.GetFloat(ZoomKey);
        _wanted = stored > 0 && float.IsFinite(stored) ? Math.Clamp(stored, MinZoom, MaxZoom) : DefaultZoom;
        _shown = _wanted;
        World.Objects.FindObjectsOfType(_bases);
        Frame();
        front.Measure(World);
        MoveTo(front.x);
    }

    protected override void Update()
    {
        var input = World.Input;
        var dt = World.Time.FrameTime;
        Transform.Position -= _shakeOffset;
        _camera.Target -= _shakeOffset;
        _shakeOffset = Vector3.Zero;
        Zoom(input, dt);
        Ease(dt);
        Frame();
        var x = Transform.Position.X;
        var dir = (input.ActionHeld(GameAction.CameraRight) ? 1 : 0) - (input.ActionHeld(GameAction.CameraLeft) ? 1 : 0);
        x += dir * speed * dt;
        var panned = dir != 0;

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

        // A headquarters falling is the battle's last sight: the view goes to it whatever the player did.
        if (_fallen is null)
            foreach (var b in _bases)
                if (b.fallen) { _fallen = b; Shake(FallShake); }
        if (_fallen is not null)
        {
            var target = Math.Clamp(_fallen.Transform.Position.X, minX, maxX);
            x += (target - x) * (1 - MathF.Exp(-2 * followRate * dt));
        }
        else if (following)
        {
            front.Measure(World);
            var line = Math.Clamp(front.x, minX, maxX);
            var back = input.ActionDown(GameAction.BackToFront);
            if (back || _zooming || _followTo is not { } to || MathF.Abs(line - to) > followSlack * HalfViewWidth()) _followTo = line;
            var target = _followTo.Value;
            x = back ? target : x + (target - x) * (1 - MathF.Exp(-followRate * dt));
            if (MathF.Abs(target - x) < Settled) x = target;
        }
        else _followTo = null;
        MoveTo(x);
        Shaking(dt);
    }

    /// <summary>Shakes the view briefly, at most <paramref name="reach"/> world units; never with reduced motion on.</summary>
    public void Shake(float reach)
    {
        if (World.Settings.GetInt(ReducedMotionKey) == 1) return;
        if (reach >= _shake * (1 - _shakeTime / ShakeLength)) (_shake, _shakeTime) = (reach, 0);
    }

    private const float ShakeLength = 0.6f;

    // The shake rides on the view for the frame, and comes off before the next frame's pan.
    private void Shaking(float dt)
    {
        if (_plane is { } plane && !plane.IsDestroyed && MathF.Abs(plane.Transform.Position.X - Transform.Position.X) < 10) Shake(StrikeShake);
        if (_shake <= 0) return;
        _shakeTime += dt;
        var k = 1 - _shakeTime / ShakeLength;
        if (k <= 0) { _shake = 0; return; }
        var t = _shakeTime;
        _shakeOffset = _shake * k * new Vector3(MathF.Sin(t * 83) * 0.8f, MathF.Sin(t * 61 + 1), 0);
        Transform.Position += _shakeOffset;
        _camera.Target += _shakeOffset;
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

    // The wheel zooms too, beside the bound keys and triggers.
    private void Zoom(Input input, float dt)
    {
        var zoomIn = input.ActionHeld(GameAction.ZoomIn);
        var zoomOut = input.ActionHeld(GameAction.ZoomOut);
        var by = MathF.Pow(ZoomStep, input.MouseWheel);
        if (input.ActionDown(GameAction.ZoomIn)) by *= ZoomStep;
        if (input.ActionDown(GameAction.ZoomOut)) by /= ZoomStep;
        if (zoomIn != zoomOut)
        {
            _zoomHeld += dt;
            if (_zoomHeld > ZoomRepeatAfter) by *= MathF.Pow(2, zoomIn ? dt : -dt);
        }
        else _zoomHeld = 0;
        if (by != 1 && float.IsFinite(by))
        {
            var wanted = Math.Clamp(_wanted * by, MinZoom, MaxZoom);
            _zoomUnsaved |= wanted != _wanted;
            _wanted = wanted;
        }
        // Kept once the zoom comes to rest, not at every step of a held key.
        if (_zoomUnsaved && by == 1)
        {
            World.Settings.SetFloat(ZoomKey, _wanted);
            _zoomUnsaved = false;
        }
    }

    // Towards the player's zoom, or back from it as far as an aircraft in flight needs.
    private void Ease(float dt)
    {
        var target = _wanted;
        _plane = keepInView > 0 ? World.Objects.FindWithTag(AircraftTag) : null;
        if (_plane is not null) target = MathF.Min(target, AircraftFit());
        _zooming = MathF.Abs(target / _shown - 1) >= 1e-3f;
        if (!_zooming) { _shown = target; return; }
        _shown = target * MathF.Pow(_shown / target, MathF.Exp(-ZoomRate * dt));
    }

    // The closest zoom at which the aircraft's flight shows under the top HUD, found once for each window.
    private float AircraftFit()
    {
        var (height, top, bottom) = Room();
        var key = new Vector3(height, top, bottom);
        if (key == _fitFor) return _fit;
        _fitFor = key;
        float lo = MinZoom / 4, hi = MaxZoom;
        for (var i = 0; i < 24; i++)
        {
            var mid = (lo + hi) / 2;
            var f = BattleFraming.For(_camera.FieldOfView, pitch, laneZ, height, top, bottom, unitHeight, mid * height);
            if (BattleFraming.Row(f.eye, f.look, _camera.FieldOfView, laneZ, height, keepInView) >= top) lo = mid; else hi = mid;
        }
        return _fit = lo;
    }

    private (float height, float top, float bottom) Room()
    {
        var screen = World.Input.ScreenSize;
        var scale = hud?.ScaleFor(screen, World.Ui.Scale) ?? 0;
        var bottom = screen.Y;
        // A little ground in front of the feet shows above the bar.
        if (hudBottom is not null)
            foreach (var e in World.Ui.Elements)
                if (e.GameObject == hudBottom) { bottom = e.Rect.Y - 6 * scale; break; }
        return (MathF.Max(1, screen.Y), hudTop * scale, bottom);
    }

    /// <summary>Sets the zoom as the wheel does, within its bounds, and keeps it.</summary>
    public void SetZoom(float share)
    {
        if (!float.IsFinite(share)) return;
        _shown = _wanted = Math.Clamp(share, MinZoom, MaxZoom);
        World.Settings.SetFloat(ZoomKey, _wanted);
        Frame();
    }

    // Closes in or stands back when the zoom, the window or the HUD's room changes; the pan is kept.
    private void Frame()
    {
        var (height, top, bottom) = Room();
        var key = new Vector4(height, top, bottom, _shown);
        if (key == _framedFor) return;
        _framedFor = key;
        var f = BattleFraming.For(_camera.FieldOfView, pitch, laneZ, height, top, bottom, unitHeight, _shown * height);
        zoom = f.pixelsPerUnit * unitHeight / height;
        var x = Transform.Position.X;
        Transform.Position = f.eye with { X = x };
        _camera.Target = f.look with { X = x + _lookAhead };
        if (fieldReach > 0)
        {
            var half = HalfViewWidth();
            minX = MathF.Min(_baseMinX, -fieldReach + half);
            maxX = MathF.Max(_baseMaxX, fieldReach - half);
        }
        MoveTo(x);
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
