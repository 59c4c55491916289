using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>A floating "+amount" that rises from where it was earned and goes after a few seconds.</summary>
public sealed class moneyEarned : Behaviour
{
    public const float RiseSpeed = 10f;
    public const float Lifetime = 3f;

    public WorldText mesh = null!;
    public Vector3 vector3;
    public float timer;

    protected override void Start() => vector3 = Transform.Position;

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        timer += dt;
        vector3.Y += RiseSpeed * dt;
        Transform.Position = vector3;
        if (timer > Lifetime) World.Destroy(GameObject);
    }
}
