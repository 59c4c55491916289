/*
 * Checks that two layers told to ignore each other report no trigger contact, while rays still hit
 * their colliders. Each test sets the rule, steps the world over overlapping unit boxes, and
 * searches the kit's trace for Enter lines. Lifting the rule shows at the following step, though
 * nothing has moved.
 */
using System.Numerics;
using static Trenchfire.Tests.Physics.PhysicsKit;

namespace Trenchfire.Tests.Physics;

public class LayerCollisionTests
{
    private const int Shots = 11;

    [Fact]
    public void Ignored_layers_never_touch_but_rays_still_see_them()
    {
        var kit = new EngineKit();
        var physics = kit.world.Physics;
        physics.IgnoreLayerCollision(Shots, Friendly);
        // Set as (Shots, Friendly) and read the other way round: the rule holds for the pair in
        // either order.
        Assert.True(physics.GetIgnoreLayerCollision(Friendly, Shots));
        Assert.False(physics.GetIgnoreLayerCollision(Shots, Enemy));

        kit.Box("shot", new Vector3(0, 0, 0), layer: Shots, trigger: true);
        // Both partners overlap the shot by half a metre, so the layer rule alone tells them
        // apart.
        kit.Box("ours", new Vector3(0.5f, 0, 0), layer: Friendly);
        kit.Box("theirs", new Vector3(-0.5f, 0, 0), layer: Enemy);
        kit.world.Tick(0.02f);

        var entered = kit.trace.Where(t => t.Contains(".Enter:")).Order().ToList();
        Assert.Equal(["shot.Enter:theirs", "theirs.Enter:shot"], entered);
        // From x = 5 to the face at 0.5 + 0.5 = 1 is 4.
        Assert.Equal("ours@4", kit.world.Cast(new Vector3(5, 0, 0), -Vector3.UnitX, mask: 1 << Friendly));
    }

    [Fact]
    public void A_pair_no_longer_ignored_begins_touching_at_the_next_step()
    {
        var kit = new EngineKit();
        var physics = kit.world.Physics;
        physics.IgnoreLayerCollision(Shots, Friendly);
        kit.Box("shot", Vector3.Zero, layer: Shots, trigger: true);
        kit.Box("ours", new Vector3(0.5f, 0, 0), layer: Friendly);
        kit.world.Tick(0.02f);
        Assert.DoesNotContain(kit.trace, t => t.Contains(".Enter:"));

        physics.IgnoreLayerCollision(Shots, Friendly, ignore: false);
        kit.world.Tick(0.02f);

        Assert.Contains("shot.Enter:ours", kit.trace);
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(32, 0));
    }
}
