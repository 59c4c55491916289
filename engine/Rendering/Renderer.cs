namespace Trenchfire.Engine;

public enum Shape { Cube, Sphere, Cylinder, Cone, Plane }

/// <summary>Draws one shaded primitive of unit size, shaped by its object's transform.
/// The shell batches every renderer of the same shape into instanced draws.</summary>
public sealed class Renderer : Behaviour
{
    public Shape Shape { get; set; } = Shape.Cube;
    public Color Color { get; set; } = Color.White;
    /// <summary>Lets a tint (hit flash, side colour) be applied without touching the base colour.</summary>
    public Color? Tint { get; set; }
    public Color DrawColor => Tint ?? Color;
    /// <summary>Whether it lays its shape on the ground at the quality levels that cast shadows: what stands on the
    /// field does, the ground, the hills and the sky do not.</summary>
    public bool CastsShadow { get; set; }
    /// <summary>Part of the scenery that stays put: the shell may draw it once into a picture kept between frames and
    /// draw it again only when the view or something still changes (a still renderer that moves is only slower).</summary>
    public bool Still { get; set; }

    /// <summary>Marks every renderer under <paramref name="root"/>, inactive ones too, as still scenery.</summary>
    public static void MarkStill(GameObject root)
    {
        var parts = new List<Renderer>();
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var r in parts) r.Still = true;
    }

    protected internal override void Awake() => World.Renderers.Add(this);
    protected internal override void OnDestroy() => World.Renderers.Remove(this);
}

/// <summary>The scene's viewpoint: a perspective camera at its object's pose, with the sky and the light.</summary>
public sealed class Camera : Behaviour
{
    private System.Numerics.Vector3 _target;
    private BlendedPoint _shownTarget;

    public float FieldOfView { get; set; } = 45f;
    /// <summary>The point the camera looks at.</summary>
    public System.Numerics.Vector3 Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _shownTarget.Moving(_target, World.Time);
            _target = value;
        }
    }
    /// <summary>The target as drawn, blended as <see cref="Transform.ShownLocalPosition"/> is.</summary>
    public System.Numerics.Vector3 ShownTarget => _shownTarget.Shown(_target, World.Time);
    public Color SkyTop { get; set; } = new(96, 150, 214);
    public Color SkyBottom { get; set; } = new(206, 226, 240);
    /// <summary>Direction the sunlight travels.</summary>
    public System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, -0.6f));
    /// <summary>Colour of the sunlight (or moonlight).</summary>
    public Color LightColor { get; set; } = new(255, 245, 224);
    public float Ambient { get; set; } = 0.45f;

    /// <summary>Where <paramref name="point"/> shows in a window of <paramref name="screen"/> pixels, as the shell's
    /// perspective draws it, with its distance along the view in Z; null behind the eye.</summary>
    public System.Numerics.Vector3? WorldToScreen(System.Numerics.Vector3 point, System.Numerics.Vector2 screen)
    {
        var eye = Transform.Position;
        var forward = System.Numerics.Vector3.Normalize(_target - eye);
        var right = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(forward, System.Numerics.Vector3.UnitY));
        var up = System.Numerics.Vector3.Cross(right, forward);
        var d = point - eye;
        var depth = System.Numerics.Vector3.Dot(d, forward);
        if (!(depth > 1e-4f)) return null;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screen.X / MathF.Max(1, screen.Y);
        var x = System.Numerics.Vector3.Dot(d, right) / depth / (tan * aspect);
        var y = System.Numerics.Vector3.Dot(d, up) / depth / tan;
        return new(screen.X / 2 * (1 + x), screen.Y / 2 * (1 - y), depth);
    }
}

/// <summary>Text drawn at a point of the world, facing the viewer (reward pop-ups, labels).</summary>
public sealed class WorldText : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of the letters in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color Outline { get; set; } = new(0, 0, 0, 200);

    protected internal override void Awake() => World.WorldTexts.Add(this);
    protected internal override void OnDestroy() => World.WorldTexts.Remove(this);
}
