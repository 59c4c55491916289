namespace Trenchfire.Engine;

public enum Shape { Cube, Sphere, Cylinder, Cone, Plane }

/// <summary>Draws one shaded primitive of unit size, shaped by its object's transform.
/// The shell batches every renderer of the same shape into instanced draws.</summary>
public sealed class Renderer : Behaviour
{
    public Shape shape { get; set; } = Shape.Cube;
    public Color color { get; set; } = Color.White;
    /// <summary>Lets a tint (hit flash, side colour) be applied without touching the base colour.</summary>
    public Color? tint { get; set; }
    public Color drawColor => tint ?? color;

    protected internal override void Awake() => world.renderers.Add(this);
    protected internal override void OnDestroy() => world.renderers.Remove(this);
}

/// <summary>The scene's viewpoint: a perspective camera at its object's pose, with the sky and the light.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView { get; set; } = 45f;
    public System.Numerics.Vector3 target { get; set; }
    public Color skyTop { get; set; } = new(96, 150, 214);
    public Color skyBottom { get; set; } = new(206, 226, 240);
    /// <summary>Direction the sunlight travels.</summary>
    public System.Numerics.Vector3 lightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, -0.6f));
    public float ambient { get; set; } = 0.45f;
}

/// <summary>Text drawn at a point of the world, facing the viewer (reward pop-ups, labels).</summary>
public sealed class WorldText : Behaviour
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.White;
    /// <summary>Height of the letters in world units.</summary>
    public float size { get; set; } = 1f;
    public Color outline { get; set; } = new(0, 0, 0, 200);

    protected internal override void Awake() => world.worldTexts.Add(this);
    protected internal override void OnDestroy() => world.worldTexts.Remove(this);
}
