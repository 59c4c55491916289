using Trenchfire.Engine.Physics;

namespace Trenchfire.Tests.Physics;

/// <summary>The baseline broad phase: every query is offered every collider. The world tests them on the same bounds
/// it keeps for the columns, worked out once when a collider moves, never per test, so the answers are the same.</summary>
internal sealed class BruteForce : BroadPhase
{
    public static readonly BruteForce Instance = new();

    internal override void Ray(PhysicsWorld world, in Ray ray, ref PhysicsWorld.RayQuery query)
    {
        for (var slot = 0; slot < world.SlotCount; slot++) world.OfferRay(slot, ray, ref query);
    }

    internal override void Partners(PhysicsWorld world, int slot, int stamp)
    {
        for (var other = 0; other < world.SlotCount; other++) world.Consider(slot, other, stamp);
    }
}
