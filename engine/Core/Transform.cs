using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Registered box colliders on this object and below it; only such transforms tell physics they moved.</summary>
    internal int colliders;
    /// <summary>Waiting in physics' list of moved transforms.</summary>
    internal bool movedQueued;
    private BlendedPoint _shown;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _shown.Moving(_localPosition, GameObject.World.Time);
            _localPosition = value;
            Version++;
            if (colliders > 0) Moved();
        }
    }

    /// <summary>The local position as drawn: blended from where the last tick found it to where it left it, by
    /// the share of the next tick that real time has already run (<see cref="Time.Blend"/>).</summary>
    public Vector3 ShownLocalPosition => _shown.Shown(_localPosition, GameObject.World.Time);

    /// <summary>Drawing shows this position as it is, without a slide from the last one: for an object put in place
    /// rather than moved there (made, taken from a pool, sent back to the start).</summary>
    public void PlaceWithoutBlend() => _shown.Forget();

    /// <summary>Counts the changes to the local pose and the parent: a drawer can tell that nothing moved by
    /// comparing counts, cheaper than comparing poses.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the drawn position is still sliding from where the last tick moved it.</summary>
    public bool Sliding => _shown.Sliding(GameObject.World.Time);

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation == value) return; _localRotation = value; Version++; if (colliders > 0) Moved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; Version++; if (colliders > 0) Moved(); }
    }

    // Physics keeps collider bounds between casts; it refreshes only what was queued here.
    private void Moved()
    {
        if (movedQueued) return;
        movedQueued = true;
        GameObject.World.Physics.OnTransformMoved(this);
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : Quaternion.Normalize(_parent.Rotation * LocalRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>Scale relative to the world, ignoring shear.</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>The object's +Z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * LocalScale, LocalRotation) + LocalPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - LocalPosition, Quaternion.Inverse(LocalRotation));
        return new Vector3(
            LocalScale.X == 0 ? 0 : p.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : p.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : p.Z / LocalScale.Z);
    }

    /// <summary>World matrix: scale, then rotation, then translation, then the parent's.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = LocalMatrix(LocalPosition);
            return _parent is null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>The world matrix as drawn: <see cref="LocalToWorldMatrix"/> with every level's position blended
    /// (<see cref="ShownLocalPosition"/>).</summary>
    public Matrix4x4 ShownMatrix
    {
        get
        {
            var m = LocalMatrix(ShownLocalPosition);
            return _parent is null ? m : m * _parent.ShownMatrix;
        }
    }

    private Matrix4x4 LocalMatrix(Vector3 translation)
    {
        // The rotation's rows scaled and the translation set in place: the same as multiplying out the three.
        var m = Matrix4x4.CreateFromQuaternion(LocalRotation);
        var k = LocalScale;
        m.M11 *= k.X; m.M12 *= k.X; m.M13 *= k.X;
        m.M21 *= k.Y; m.M22 *= k.Y; m.M23 *= k.Y;
        m.M31 *= k.Z; m.M32 *= k.Z; m.M33 *= k.Z;
        m.Translation = translation;
        return m;
    }

    /// <summary>The world position as drawn.</summary>
    public Vector3 ShownPosition => _parent is null ? ShownLocalPosition : Vector3.Transform(ShownLocalPosition, _parent.ShownMatrix);

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = false)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own descendant.");
        var worldPos = Position; var worldRot = Rotation;
        for (var p = _parent; p is not null && colliders > 0; p = p._parent) p.colliders -= colliders;
        _parent?._children.Remove(this);
        _parent = newParent;
        Version++;
        newParent?._children.Add(this);
        for (var p = newParent; p is not null && colliders > 0; p = p._parent) p.colliders += colliders;
        if (colliders > 0) Moved();
        if (keepWorld) { Position = worldPos; Rotation = worldRot; }
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
