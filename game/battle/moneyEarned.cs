using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>A floating "+amount" that rises from where it was earned and goes after a few seconds.</summary>
public sealed class moneyEarned : Behaviour
{
    public const float RiseSpeed = 10f;
    public const float Lifetime = 3f;

    public WorldText mesh;
    public Vector3 vector3;
    public float timer;

    protected override void Start() => vector3 = transform.position;

    protected override void FixedUpdate()
    {
        var dt = world.time.deltaTime;
        timer += dt;
        vector3.Y += RiseSpeed * dt;
        transform.position = vector3;
        if (timer > Lifetime) world.Destroy(gameObject);
    }
}
