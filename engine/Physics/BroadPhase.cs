namespace Trenchfire.Engine.Physics;

/// <summary>Offers each query of a <see cref="PhysicsWorld"/> the colliders it may meet; the world tests them. Play
/// uses the world's columns; a benchmark or a test puts in another through <see cref="PhysicsWorld.BroadPhase"/>, for
/// instance every collider as the baseline the columns are measured and checked against.</summary>
internal abstract class BroadPhase
{
    /// <summary>Offers the ray, through <see cref="PhysicsWorld.OfferRay"/>, every collider that it may meet. Bounds
    /// are up to date; a collider offered twice in one query is tested once.</summary>
    internal abstract void Ray(PhysicsWorld world, in Ray ray, ref PhysicsWorld.RayQuery query);

    /// <summary>Offers the trigger in <paramref name="slot"/>, through <see cref="PhysicsWorld.Consider"/> with
    /// <paramref name="stamp"/>, every collider that it may touch.</summary>
    internal abstract void Partners(PhysicsWorld world, int slot, int stamp);
}
