using System.Numerics;

namespace Trenchfire.Engine.Physics;

/// <summary>An oriented box in the object's local space (centre and size, scaled by the transform).
/// Triggers report contacts and never block; disabled colliders are invisible to rays and contacts.</summary>
public sealed class BoxCollider : Behaviour
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _isTrigger;

    /// <summary>Physics' slot for this collider while registered, else -1.</summary>
    internal int slot = -1;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; Changed(); } }

    private void Changed()
    {
        if (slot >= 0) World.Physics.MarkDirty(slot);
    }

    /// <summary>The object that owns this collider's rigid body: the nearest ancestor (or self) with a <see cref="Rigidbody"/>, else its own object.</summary>
    public GameObject Body
    {
        get
        {
            // PERF: every unit asks for the body of what its ray met, every step; most objects never had a rigid body
            // (1.3 % → 0.6 % of a 2,000-unit step).
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.rigidbodies > 0 && t.GameObject.GetComponent<Rigidbody>() is not null) return t.GameObject;
            return GameObject;
        }
    }

    protected internal override void Awake() => World.Physics.Register(this);
    protected internal override void OnDestroy() => World.Physics.Unregister(this);

    /// <summary>World-space axis-aligned bounds of the (possibly rotated) box.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        var s = BoxShape.Of(this);
        min = s.min;
        max = s.max;
    }
}

/// <summary>Marks an object as one physical body; colliders below it report it as their body.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
}

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public BoxCollider Collider;
    public float Distance;
    public Vector3 Point;
    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Body.Transform;
}
