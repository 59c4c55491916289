using System.Numerics;

namespace Trenchfire.Engine.Physics;

/// <summary>Box colliders, ray casts and trigger contacts of one world.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();
    private HashSet<(BoxCollider, BoxCollider)> _contacts = new();
    private HashSet<(BoxCollider, BoxCollider)> _nextContacts = new();

    internal PhysicsWorld(World world) { _world = world; }

    public int colliderCount => _colliders.Count;

    internal void Register(BoxCollider c) => _colliders.Add(c);
    internal void Unregister(BoxCollider c) => _colliders.Remove(c);

    private static bool Live(BoxCollider c) => !c.destroyed && c.isActiveAndEnabled;

    /// <summary>The nearest non-trigger collider on a layer in <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len == 0 || float.IsNaN(len)) return false;
        var dir = direction / len;
        var best = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (c.isTrigger || !Live(c) || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            c.GetBounds(out var min, out var max);
            if (RayBox(origin, dir, min, max, out var t) && t <= maxDistance && t < best)
            {
                best = t;
                hit.collider = c;
                hit.distance = t;
                hit.point = origin + dir * t;
            }
        }
        return hit.collider is not null;
    }

    /// <summary>Slab test; a ray starting inside a box hits it at distance 0.</summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        var tmin = 0f; var tmax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) { t = 0; return false; }
                continue;
            }
            var inv = 1f / da;
            var t1 = (mn - oa) * inv; var t2 = (mx - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return true;
    }

    /// <summary>Finds overlaps that involve a trigger and reports the ones that began this step, to both objects.</summary>
    internal void Step()
    {
        _nextContacts.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!Live(a)) continue;
            a.GetBounds(out var amin, out var amax);
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!(a.isTrigger || b.isTrigger) || !Live(b)) continue;
                b.GetBounds(out var bmin, out var bmax);
                if (amin.X > bmax.X || bmin.X > amax.X || amin.Y > bmax.Y || bmin.Y > amax.Y || amin.Z > bmax.Z || bmin.Z > amax.Z) continue;
                _nextContacts.Add((a, b));
            }
        }
        foreach (var pair in _nextContacts)
        {
            if (_contacts.Contains(pair)) continue;
            Notify(pair.Item1, pair.Item2);
            Notify(pair.Item2, pair.Item1);
        }
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
    }

    private void Notify(BoxCollider self, BoxCollider other)
    {
        if (!Live(self) || !Live(other)) return;
        foreach (var c in self.gameObject)
        {
            if ((c.hooks & HookSet.TriggerEnter) == 0 || c.destroyed || !c.isActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { _world.ReportFault(c, "OnTriggerEnter", e); }
        }
    }
}
