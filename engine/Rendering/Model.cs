using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>One shaded primitive of a <see cref="Model"/>: its shape of unit size, placed, turned and sized by
/// <see cref="local"/> in the model's space.</summary>
public readonly record struct ModelPart(string name, Shape shape, Matrix4x4 local, Color color);

/// <summary>Primitives that never move against each other (a soldier's body, a tank's hull), drawn together as one
/// mesh. Shared by every object that shows it, and never changed once made.</summary>
public sealed class Model
{
    public Model(string name, IReadOnlyList<ModelPart> parts)
    {
        this.name = name;
        this.parts = parts.ToArray();
        // A part's unit box reaches half a unit along each of its axes from its centre.
        foreach (var p in this.parts)
        {
            var reach = 0.5f * (new Vector3(p.local.M11, p.local.M12, p.local.M13).Length()
                + new Vector3(p.local.M21, p.local.M22, p.local.M23).Length()
                + new Vector3(p.local.M31, p.local.M32, p.local.M33).Length());
            radius = MathF.Max(radius, p.local.Translation.Length() + reach);
        }
    }

    public string name { get; }
    public IReadOnlyList<ModelPart> parts { get; }
    /// <summary>Reach from the model's origin that covers every part.</summary>
    public float radius { get; }

    /// <summary>The part's transform: scale, then rotation, then translation.</summary>
    public static Matrix4x4 Place(Vector3 at, Vector3 size, Quaternion rotation) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);

    public override string ToString() => name;
}

/// <summary>Draws a <see cref="Model"/> at its object's pose; the shell batches every renderer of one model into one
/// instanced draw.</summary>
public sealed class ModelRenderer : Behaviour
{
    public Model? model { get; set; }

    protected internal override void Awake() => world.modelRenderers.Add(this);
    protected internal override void OnDestroy() => world.modelRenderers.Remove(this);
}
