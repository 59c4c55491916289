/*
 * Answers sight rays and reports trigger contacts over one list of colliders, filled through Add.
 * Bounds are read during each call, so a collider may move between calls without being added
 * again. Step keeps the touching pairs of the step before, so OnTriggerEnter goes out when a pair
 * begins to touch, not while it stays in contact.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Bench;

/// <summary>The plain way, as the engine did it before the broad phase: every query reads every collider's bounds
/// from its transform, and each step tries every pair. It shares the engine's box tests, so answers match exactly.</summary>
internal sealed class BruteForcePhysics
{
    private readonly List<BoxCollider> _colliders = new();
    private HashSet<(BoxCollider, BoxCollider)> _contacts = new();
    private HashSet<(BoxCollider, BoxCollider)> _next = new();
    private readonly List<(BoxCollider, BoxCollider)> _entered = new();

    public void Add(BoxCollider c) => _colliders.Add(c);

    /// <summary>
    /// Destroyed or disabled colliders stay in the list and are passed over by this check.
    /// </summary>
    private static bool Live(BoxCollider c) => !c.GameObject.IsDestroyed && c.IsActiveAndEnabled;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len == 0 || float.IsNaN(len)) return false;
        var ray = new Ray(origin, direction / len);
        var best = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !Live(c) || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            // A hit at exactly maxDistance counts, and the strict comparison keeps the collider
            // added first when two lie equally far.
            if (BoxShape.Of(c).Raycast(ray, out var t) && t <= maxDistance && t < best)
            {
                best = t;
                hit.Collider = c;
                hit.Distance = t;
                hit.Point = ray.origin + ray.dir * t;
            }
        }
        return hit.Collider is not null;
    }

    public void Step()
    {
        _next.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!Live(a)) continue;
            var sa = BoxShape.Of(a);
            // Starting at i + 1 gives a pair one fixed order, (0,1), (0,2), (1,2) for three
            // colliders, so last step's tuple matches.
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!(a.IsTrigger || b.IsTrigger) || !Live(b)) continue;
                if (BoxShape.Overlap(sa, BoxShape.Of(b))) _next.Add((a, b));
            }
        }
        _entered.Clear();
        // A pair that parts for one step and meets again counts as entered again.
        foreach (var pair in _next) if (!_contacts.Contains(pair)) _entered.Add(pair);
        foreach (var (a, b) in _entered) { Notify(a, b); Notify(b, a); }
        (_contacts, _next) = (_next, _contacts);
    }

    private static void Notify(BoxCollider self, BoxCollider other)
    {
        foreach (var c in self.GameObject)
            if (c is Behaviour { IsActiveAndEnabled: true } && c is not BoxCollider) c.OnTriggerEnter(other);
    }
}
