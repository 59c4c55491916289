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

    /// <summary>Line height, in letter heights, between pop-ups stacked at one place.</summary>
    public const float StackLine = 1.15f;
    /// <summary>Width of a letter, in letter heights, for telling whether two amounts would cover each other.</summary>
    private const float LetterWidth = 0.62f;

    private Camera? _camera;
    private Canvas? _hud;
    private bool _placed;
    private moneyEarned? _below;
    /// <summary>Pop-ups stacked on this one, which stop that many lines higher under the HUD.</summary>
    private int _above;

    /// <summary>How many lines this pop-up was raised to clear the ones already there.</summary>
    public int stackLevel { get; private set; }

    protected override void Start()
    {
        vector3 = Transform.Position;
        _camera = World.Objects.FindObjectOfType<Camera>();
        _hud = World.Objects.FindObjectOfType<Canvas>();
        Stack();
        Transform.Position = vector3;
        _placed = true;
    }

    // A kill's "+50" and its gem's "+5" start at one place in one frame: the later one goes a line up, and so on.
    private void Stack()
    {
        for (var tries = 0; tries < 16; tries++)
        {
            var under = Covering();
            if (under is null) break;
            vector3.Y = under.vector3.Y + StackLine * MathF.Max(mesh.Size, under.mesh.Size);
            stackLevel = under.stackLevel + 1;
            _below = under;
        }
        // Those below leave room for this one under the HUD.
        for (var b = _below; b is not null && !b.GameObject.IsDestroyed; b = b._below) b._above++;
    }

    private moneyEarned? Covering()
    {
        foreach (var text in World.WorldTexts)
        {
            if (text.GetComponent<moneyEarned>() is not { _placed: true } other || other == this || other.GameObject.IsDestroyed) continue;
            var line = StackLine * MathF.Max(mesh.Size, other.mesh.Size);
            var halfWidths = LetterWidth * (mesh.Size * mesh.Text.Length + other.mesh.Size * other.mesh.Text.Length) / 2;
            if (MathF.Abs(other.vector3.Y - vector3.Y) < line - 1e-3f && MathF.Abs(other.vector3.X - vector3.X) < halfWidths
                && MathF.Abs(other.vector3.Z - vector3.Z) < line) return other;
        }
        return null;
    }

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        timer += dt;
        vector3.Y += RiseSpeed * dt;
        // The rise itself runs on; only where it is shown stops at the HUD's lower edge.
        var screen = World.Input.ScreenSize;
        var ceiling = _camera is null ? float.PositiveInfinity : Ceiling(_camera, screen, _hud?.ScaleFor(screen) ?? 1, vector3.Z) - mesh.Size - _above * StackLine * mesh.Size;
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
