using System.Numerics;

namespace Trenchfire.Engine.Physics;

/// <summary>An oriented box in the object's local space (centre and size, scaled by the transform).
/// Triggers report contacts and never block; disabled colliders are invisible to rays and contacts.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
    public bool isTrigger { get; set; }

    /// <summary>The object that owns this collider's rigid body: the nearest ancestor (or self) with a <see cref="Rigidbody"/>, else its own object.</summary>
    public GameObject body
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Rigidbody>() is not null) return t.gameObject;
            return gameObject;
        }
    }

    protected internal override void Awake() => world.physics.Register(this);
    protected internal override void OnDestroy() => world.physics.Unregister(this);

    /// <summary>World-space axis-aligned bounds of the (possibly rotated) box.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(center, m);
        var h = size * 0.5f;
        // Extent of a transformed box: sum of absolute axis contributions.
        var ex = MathF.Abs(m.M11 * h.X) + MathF.Abs(m.M21 * h.Y) + MathF.Abs(m.M31 * h.Z);
        var ey = MathF.Abs(m.M12 * h.X) + MathF.Abs(m.M22 * h.Y) + MathF.Abs(m.M32 * h.Z);
        var ez = MathF.Abs(m.M13 * h.X) + MathF.Abs(m.M23 * h.Y) + MathF.Abs(m.M33 * h.Z);
        var e = new Vector3(ex, ey, ez);
        min = c - e;
        max = c + e;
    }
}

/// <summary>Marks an object as one physical body; colliders below it report it as their body.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; } = true;
}

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public BoxCollider collider;
    public float distance;
    public Vector3 point;
    public readonly GameObject gameObject => collider.gameObject;
    public readonly Transform transform => collider.body.transform;
}
