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
        go.layer = layer;
        if (parent is null) go.transform.position = at; else go.transform.localPosition = at;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale ?? Vector3.One;
        go.AddComponent(new Probe { trace = kit.trace });
        var c = go.AddComponent<BoxCollider>();
        c.size = size ?? Vector3.One;
        c.isTrigger = trigger;
        kit.world.Bear(go);
        return c;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);

    /// <summary>"name@distance" of the nearest hit, or "none".</summary>
    public static string Cast(this World w, Vector3 origin, Vector3 dir, float max = 300, int mask = ~0)
    {
        if (!w.physics.Raycast(origin, dir, max, mask, out var hit)) return "none";
        Assert.Equal(origin + Vector3.Normalize(dir) * hit.distance, hit.point);
        return $"{hit.collider.name}@{hit.distance:0.###}";
    }
}
