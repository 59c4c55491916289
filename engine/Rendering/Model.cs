using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>One shaded primitive of a <see cref="Model"/>: its shape of unit size, placed, turned and sized by
/// <see cref="Local"/> in the model's space.</summary>
public readonly record struct ModelPart(string Name, Shape Shape, Matrix4x4 Local, Color Color);

/// <summary>Primitives that never move against each other (a soldier's body, a tank's hull), drawn together as one
/// mesh. Shared by every object that shows it, and never changed once made.</summary>
public sealed class Model
{
    public Model(string name, IReadOnlyList<ModelPart> parts)
    {
        Name = name;
        Parts = parts.ToArray();
        // A part's unit box reaches half a unit along each of its axes from its centre.
        foreach (var p in Parts)
        {
            var reach = 0.5f * (new Vector3(p.Local.M11, p.Local.M12, p.Local.M13).Length()
                + new Vector3(p.Local.M21, p.Local.M22, p.Local.M23).Length()
                + new Vector3(p.Local.M31, p.Local.M32, p.Local.M33).Length());
            Radius = MathF.Max(Radius, p.Local.Translation.Length() + reach);
        }
    }

    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts { get; }
    /// <summary>Reach from the model's origin that covers every part.</summary>
    public float Radius { get; }
    /// <summary>Directions, in the model's space, from which it is never seen (the ground below, the far side of a
    /// side view): its flat faces that look that way are left out of its mesh.</summary>
    public IReadOnlyList<Vector3> HiddenSides { get; init; } = [];
    /// <summary>For a stand-in, the whole models it stands for, each at its offset in this model's space: what a
    /// picture of it made at range should show.</summary>
    public IReadOnlyList<(Model model, Vector3 at)> StandsFor { get; init; } = [];

    /// <summary>The sides never seen of a model turned by <paramref name="facing"/> on a field watched from the
    /// front (+z) and above: the ground below and the far side.</summary>
    public static Vector3[] SidesHiddenFromFront(Quaternion facing) =>
        [-Vector3.UnitY, Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, Quaternion.Inverse(facing)))];

    /// <summary>Whether a triangle with these vertex normals looks straight toward a side the model is never seen
    /// from; a curved one turned partly toward the eye is kept.</summary>
    public bool FacesAway(Vector3 na, Vector3 nb, Vector3 nc)
    {
        const float Straight = 0.95f;
        foreach (var side in HiddenSides)
            if (Vector3.Dot(na, side) > Straight && Vector3.Dot(nb, side) > Straight && Vector3.Dot(nc, side) > Straight) return true;
        return false;
    }

    /// <summary>The part's transform: scale, then rotation, then translation.</summary>
    public static Matrix4x4 Place(Vector3 at, Vector3 size, Quaternion rotation) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);

    public override string ToString() => Name;
}

/// <summary>Draws a <see cref="Engine.Model"/> at its object's pose; the shell batches every renderer of one model into one
/// instanced draw.</summary>
public sealed class ModelRenderer : Behaviour
{
    public Model? Model { get; set; }
    /// <summary>Drawn in place of <see cref="Model"/> when the object is only a few pixels across; a few boxes.</summary>
    public Model? Distant { get; set; }
    /// <summary>The renderer whose distant model already carries this one (a gun folded into its soldier): this one's
    /// detail follows that one's, and it is left out while that one is drawn distant.</summary>
    public ModelRenderer? FoldedInto { get; set; }
    /// <summary>Radius of the soft round shadow under it at the levels that draw those; 0 for none. Where shadows are
    /// cast, a renderer with a radius lays its shape down, and so does one folded into it (a soldier's gun).</summary>
    public float ShadowRadius { get; set; }
    /// <summary>How opaque it is drawn, 0 to 255: below 255 the shell draws it, and its shadow, see-through after the
    /// solid scene (a fallen unit fading away). One folded into another takes that one's.</summary>
    public byte Alpha { get; set; } = 255;

    protected internal override void Awake() => World.ModelRenderers.Add(this);
    protected internal override void OnDestroy() => World.ModelRenderers.Remove(this);
}
