using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>A floating "+amount" that rises from where it was earned and goes after a few seconds. It stops rising
/// where the top HUD begins, so that no amount is ever drawn over the readouts.</summary>
public sealed class moneyEarned : Behaviour
{
    public const float RiseSpeed = 10f;
    public const float Lifetime = 3f;
    /// <summary>Reference pixels at the top of the battle screen taken by the HUD (readouts, base bars, level name).</summary>
    public const float HudClearance = 132f;

    public WorldText mesh = null!;
    public Vector3 vector3;

    /// <summary>Money the enemy gains shows in the enemy's side colour (the colour-blind-safe one where the player chose
    /// it), so that its "+50" is never read as ours.</summary>
    public void MarkAsTheirs() => mesh.Color = Looks.SideColours.Of(World).Theirs;
    public float timer;

    private Camera? _camera;
    private Canvas? _hud;

    protected override void Start()
    {
        vector3 = Transform.Position;
        _camera = World.Objects.FindObjectOfType<Camera>();
        _hud = World.Objects.FindObjectOfType<Canvas>();
    }

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        timer += dt;
        vector3.Y += RiseSpeed * dt;
        // The rise itself runs on; only where it is shown stops at the HUD's lower edge.
        var screen = World.Input.ScreenSize;
        var ceiling = _camera is null ? float.PositiveInfinity : Ceiling(_camera, screen, _hud?.ScaleFor(screen) ?? 1, vector3.Z) - mesh.Size;
        Transform.Position = vector3 with { Y = MathF.Min(vector3.Y, MathF.Max(ceiling, 0)) };
        if (timer > Lifetime) World.Destroy(GameObject);
    }

    /// <summary>The world height, at depth <paramref name="z"/>, that the camera shows at the HUD's lower edge on a
    /// screen of <paramref name="screen"/> pixels whose canvas draws <paramref name="scale"/> pixels a reference pixel.</summary>
    public static float Ceiling(Camera camera, Vector2 screen, float scale, float z)
    {
        var fromTop = Math.Clamp(HudClearance * scale / MathF.Max(1, screen.Y), 0, 1);
        var eye = camera.Transform.Position;
        var forward = Vector3.Normalize(camera.Target - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        var ray = forward + up * ((1 - 2 * fromTop) * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        if (MathF.Abs(ray.Z) < 1e-6f) return float.PositiveInfinity;
        var t = (z - eye.Z) / ray.Z;
        return t > 0 ? eye.Y + t * ray.Y : float.PositiveInfinity;
    }
}
