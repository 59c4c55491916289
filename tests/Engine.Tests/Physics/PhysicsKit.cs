/*
 * Builds box colliders for the physics tests and turns ray hits into short strings they can
 * compare. Box wires each object to the kit's trace, where contact tests look for their reports.
 * NearestHit works out the answer by scanning the given colliders, CastExact asks the world the
 * same question in the same format, and Cast gives a rounded form for expectations written by
 * hand.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Tests.Physics;

internal static class PhysicsKit
{
    public const int Friendly = 8, Enemy = 9;

    public static BoxCollider Box(this EngineKit kit, string name, Vector3 at, Vector3? size = null, int layer = Enemy,
        bool trigger = false, Quaternion? rotation = null, Vector3? scale = null, GameObject? parent = null)
    {
        var go = parent is null ? kit.world.CreateObject(name) : parent.AddChild(name);
        go.Layer = layer;
        // With a parent, the position given is local to it; without one, it is in world space.
        if (parent is null) go.Transform.Position = at; else go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.AddComponent(new Probe { trace = kit.trace });
        var c = go.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        kit.world.Bear(go);
        return c;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);

    /// <summary>Enabled, on an active object, and not destroyed: what a query may meet.</summary>
    public static bool Live(BoxCollider c) => !c.GameObject.IsDestroyed && c.IsActiveAndEnabled;

    /// <summary>"name@distance" of the nearest hit, exactly, found by reading every collider's object and transform
    /// afresh: what the broad phase must agree with.</summary>
    public static string NearestHit(IEnumerable<BoxCollider> all, Vector3 origin, Vector3 dir, float max, int mask)
    {
        var ray = new Ray(origin, Vector3.Normalize(dir));
        BoxCollider? best = null;
        var bestT = float.PositiveInfinity;
        foreach (var c in all)
        {
            if (!Live(c) || c.IsTrigger || (mask & (1 << c.GameObject.Layer)) == 0) continue;
            // The strict t < bestT leaves a tie with the earlier collider in the sequence, so
            // callers pass them in creation order. A hit exactly at max counts; a NaN max fails
            // the comparison and gives "none".
            if (BoxShape.Of(c).Raycast(ray, out var t) && t <= max && t < bestT) { bestT = t; best = c; }
        }
        // R prints a float so that it reads back as the same value, which makes equal strings mean
        // equal distances.
        return best is null ? "none" : $"{best.Name}@{bestT:R}";
    }

    /// <summary>"name@distance" of the world's hit, exactly, or "none".</summary>
    public static string CastExact(this World w, Vector3 origin, Vector3 dir, float max, int mask) =>
        w.Physics.Raycast(origin, dir, max, mask, out var hit) ? $"{hit.Collider.Name}@{hit.Distance:R}" : "none";

    /// <summary>"name@distance" of the nearest hit, or "none".</summary>
    public static string Cast(this World w, Vector3 origin, Vector3 dir, float max = 300, int mask = ~0)
    {
        if (!w.Physics.Raycast(origin, dir, max, mask, out var hit)) return "none";
        // Every hit made through Cast also proves that its point and its distance agree.
        Assert.Equal(origin + Vector3.Normalize(dir) * hit.Distance, hit.Point);
        return $"{hit.Collider.Name}@{hit.Distance:0.###}";
    }
}
