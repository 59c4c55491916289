/*
 * Pins down what a ray cast reports, as text: the name of the box it meets and the distance to it,
 * or "none". The first test builds one small scene per case and casts once, covering masks,
 * lengths, colliders that must be passed over, scaling and turning. The second casts, changes the
 * collider or its surroundings, and casts again with no step between, so the answer must follow
 * the change at once. The last covers other directions, including ones that point nowhere.
 */
using System.Numerics;
using Trenchfire.Engine;
using static Trenchfire.Tests.Physics.PhysicsKit;

namespace Trenchfire.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Unless a case sizes it, a box is 1 m wide, so its near face lies half a metre before its
    /// centre: 5 - 0.5 = 4.5. Scaled by 4 the half width is 2, giving 5 - 2 = 3.
    /// </summary>
    [Theory]
    [InlineData("nearest", "A@4.5")]
    [InlineData("mask skips the nearer", "B@9.5")]
    [InlineData("max length exactly at the face", "A@4.5")]
    [InlineData("max length just short of the face", "none")]
    [InlineData("max length not a number", "none")]
    [InlineData("trigger", "B@9.5")]
    [InlineData("disabled collider", "B@9.5")]
    [InlineData("inactive object", "B@9.5")]
    [InlineData("destroyed object", "B@9.5")]
    [InlineData("behind the origin", "B@9.5")]
    [InlineData("starts inside", "A@0")]
    [InlineData("scaled by its transform", "A@3")]
    [InlineData("scaled by its parent", "A@4")]
    [InlineData("collider centre off the object", "B@9.5")]
    [InlineData("turned box met on its true face", "A@4.859")]
    [InlineData("turned box missed inside its bounds", "none")]
    [InlineData("equal distances go to the first made", "A@4.5")]
    [InlineData("nothing in reach", "none")]
    public void A_ray_finds_the_nearest_solid_collider_on_its_mask_within_its_length(string scene, string expected)
    {
        var kit = new EngineKit();
        var w = kit.world;
        var max = 300f;
        var mask = ~0;
        var origin = Vector3.Zero;
        var dir = Vector3.UnitX;
        kit.Box("B", new(10, 0, 0));
        switch (scene)
        {
            case "nearest": kit.Box("A", new(5, 0, 0)); kit.Box("C", new(20, 0, 0)); break;
            case "mask skips the nearer": kit.Box("A", new(5, 0, 0), layer: Friendly); mask = ~(1 << Friendly); break;
            case "max length exactly at the face": kit.Box("A", new(5, 0, 0)); max = 4.5f; break;
            case "max length just short of the face": kit.Box("A", new(5, 0, 0)); max = 4.499f; break;
            case "max length not a number": kit.Box("A", new(5, 0, 0)); max = float.NaN; break;
            case "trigger": kit.Box("A", new(5, 0, 0), trigger: true); break;
            case "disabled collider": kit.Box("A", new(5, 0, 0)).Enabled = false; break;
            case "inactive object": kit.Box("A", new(5, 0, 0)).GameObject.SetActive(false); break;
            // A step runs between the destruction and the cast, so this case says nothing about a
            // cast made before that step.
            case "destroyed object": w.Destroy(kit.Box("A", new(5, 0, 0)).GameObject); w.Step(); break;
            case "behind the origin": kit.Box("A", new(-5, 0, 0)); break;
            // A spans -0.3 to 0.7 along x, around the origin, so the distance is 0 rather than
            // that of the face behind or ahead.
            case "starts inside": kit.Box("A", new(0.2f, 0, 0)); break;
            case "scaled by its transform": kit.Box("A", new(5, 0, 0), scale: new(4, 1, 1)); break;
            case "scaled by its parent":
                var parent = w.Spawn("Parent", new(5, 0, 0));
                parent.Transform.LocalScale = new(2, 2, 2);
                // The position is local to the parent, so A sits at x = 5; its half width doubles
                // to 1 and the face is met at 4.
                kit.Box("A", Vector3.Zero, parent: parent);
                break;
            // Moves the box to z 1.5 to 2.5 while its object stays on the ray at z = 0: the
            // collider's place decides, not the object's.
            case "collider centre off the object": kit.Box("A", new(5, 0, 0)).Center = new(0, 0, 2); break;
            // A 4 × 1 × 0.2 stick turned 45°: its bounds begin at 5 - 1.485, the stick itself at 5 - 0.1 × √2.
            case "turned box met on its true face": kit.Box("A", new(5, 0, 0), size: new(4, 1, 0.2f), rotation: Yaw(45)); break;
            case "turned box missed inside its bounds":
                // Along the stick, 1 m to its side: through a corner of its bounds, clear of the stick.
                kit.Box("A", new(5, 0, 0), size: new(4, 1, 0.2f), rotation: Yaw(45));
                dir = Vector3.Transform(Vector3.UnitX, Yaw(45));
                // Starts 10 m back along the stick and 1 m to its side. The stick is only 0.1 m
                // thick on either side of its middle, so the ray clears it by 0.9 m, and its slant
                // carries it wide of B as well.
                origin = new Vector3(5, 0, 0) + Vector3.Transform(Vector3.UnitZ, Yaw(45)) - 10 * dir;
                break;
            case "equal distances go to the first made":
                // The two boxes coincide, so only the order of these calls settles the answer;
                // swapping them would give A2.
                kit.Box("A", new(5, 0, 0));
                kit.Box("A2", new(5, 0, 0));
                break;
            case "nothing in reach": max = 9.4f; break;
        }
        Assert.Equal(expected, w.Cast(origin, dir, max, mask));
    }

    [Theory]
    [InlineData("move it", "A@19.5")]
    [InlineData("move its parent", "A@29.5")]
    [InlineData("re-parent it under a moved object", "A@39.5")]
    [InlineData("turn it", "A@8.5")]
    [InlineData("scale it", "A@8")]
    [InlineData("resize it", "A@7")]
    [InlineData("shift its centre", "A@14.5")]
    [InlineData("change its layer", "B@49.5")]
    [InlineData("make it a trigger", "B@49.5")]
    [InlineData("disable it", "B@49.5")]
    [InlineData("hide its parent", "B@49.5")]
    public void A_cast_right_after_a_change_sees_the_collider_as_it_now_is(string change, string expected)
    {
        var kit = new EngineKit();
        var w = kit.world;
        // Ten metres behind the origin, so A's local 20 puts its centre at x = 10 and its face at
        // 9.5. Local and world positions differ, and a mix-up of the two shows in the result.
        var holder = w.Spawn("Holder", new(-10, 0, 0));
        var a = kit.Box("A", new(20, 0, 0), parent: holder);
        kit.Box("B", new(50, 0, 0));
        var other = w.Spawn("Other", new(30, 0, 0));
        // Makes the world answer once for the old pose, so bounds kept from this cast and not
        // renewed would show in the second one.
        Assert.Equal("A@9.5", w.Cast(Vector3.Zero, Vector3.UnitX, mask: 1 << Enemy));
        switch (change)
        {
            case "move it": a.Transform.Position = new(20, 0, 0); break;
            case "move its parent": holder.Transform.Position = new(10, 0, 0); break;
            // The local position is set after the new parent, so it counts from Other: 30 + 10 -
            // 0.5 = 39.5.
            case "re-parent it under a moved object": a.Transform.SetParent(other.Transform); a.Transform.LocalPosition = new(10, 0, 0); break;
            // The quarter turn lays the 3 m depth along x, so the face moves to 10 - 1.5 = 8.5.
            case "turn it": a.Transform.LocalRotation = Yaw(90); a.Size = new(1, 1, 3); break;
            case "scale it": a.Transform.LocalScale = new(4, 1, 1); break;
            case "resize it": a.Size = new(6, 1, 1); break;
            case "shift its centre": a.Center = new(5, 0, 0); break;
            // Leaves the mask of the second cast, which holds Enemy alone, so the ray passes A and
            // meets B.
            case "change its layer": a.GameObject.Layer = Friendly; break;
            case "make it a trigger": a.IsTrigger = true; break;
            case "disable it": a.Enabled = false; break;
            case "hide its parent": holder.SetActive(false); break;
        }
        Assert.Equal(expected, w.Cast(Vector3.Zero, Vector3.UnitX, mask: 1 << Enemy));
    }

    [Fact]
    public void Rays_go_any_way_and_a_zero_or_broken_direction_hits_nothing()
    {
        var kit = new EngineKit();
        kit.Box("Right", new(10, 0, 0));
        kit.Box("Up", new(0, 10, 0));
        kit.Box("Back", new(0, 0, -10));
        kit.Box("Far", new(500, 40, 0));
        var w = kit.world;
        // The direction is 2 long, yet the answer is 9.5 and not 4.75: distances are in metres,
        // not in multiples of the direction.
        Assert.Equal("Right@9.5", w.Cast(Vector3.Zero, new(2, 0, 0)));
        Assert.Equal("Up@9.5", w.Cast(Vector3.Zero, Vector3.UnitY));
        Assert.Equal("Back@9.5", w.Cast(Vector3.Zero, -Vector3.UnitZ));
        Assert.Equal("Right@9.5", w.Cast(new(20, 0, 0), -Vector3.UnitX));
        // A long slanted ray enters Far through its near x face, 499.5/500 of the way to its centre.
        var far = new Vector3(500, 40, 0);
        // The ray is 0.76 m up when it reaches Right's near face, above its top at 0.5, so nothing
        // hides Far. The distance is about 501.1, which the limit of 1000 leaves room for.
        Assert.Equal($"Far@{far.Length() * 499.5f / 500:0.###}", w.Cast(Vector3.Zero, far, max: 1000));
        Assert.Equal("none", w.Cast(Vector3.Zero, Vector3.Zero));
        Assert.Equal("none", w.Cast(Vector3.Zero, new(float.NaN, 0, 0)));
    }
}
