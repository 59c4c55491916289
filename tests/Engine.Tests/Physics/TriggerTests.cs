/*
 * Checks when overlapping boxes tell their objects of a contact, and that handlers may change the
 * world as they are told. The boxes carry probes that write "name.Enter:other" to the kit's trace;
 * a test moves or switches a box, runs frames, and reads the reports through Contacts. Nothing is
 * reported until a frame runs. The expected arrays also fix the order, with the object made first
 * told first.
 */
using System.Numerics;
using Trenchfire.Engine;
using static Trenchfire.Tests.Physics.PhysicsKit;

namespace Trenchfire.Tests.Physics;

public class TriggerTests
{
    private static string[] Contacts(EngineKit kit)
    {
        // Copied to an array before the trace is cleared, since the query is lazy and would
        // otherwise find nothing. Clearing means a call returns only the contacts since the one
        // before.
        var seen = kit.trace.Where(t => t.Contains(".Enter:")).ToArray();
        kit.trace.Clear();
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_overlap_is_reported_to_both_sides_once_when_it_begins_and_again_only_after_they_part(bool partnerIsTrigger)
    {
        var kit = new EngineKit();
        var shot = kit.Box("Shot", new(0, 0, 0), trigger: true);
        kit.Box("Unit", new(5, 0, 0), trigger: partnerIsTrigger);
        kit.Frames(1);
        Assert.Empty(Contacts(kit));

        // Two 1 m boxes overlap when their centres are less than 1 m apart along x; here they are
        // 0.8 m apart.
        shot.Transform.Position = new(4.2f, 0, 0);
        kit.Frames(1);
        Assert.Equal(new[] { "Shot.Enter:Unit", "Unit.Enter:Shot" }, Contacts(kit));
        shot.Transform.Position = new(4.4f, 0, 0);
        kit.Frames(3);
        Assert.Empty(Contacts(kit));

        shot.Transform.Position = new(0, 0, 0);
        // This frame runs while the boxes are apart, so that the next overlap counts as a new one.
        kit.Frames(1);
        shot.Transform.Position = new(5, 0.5f, 0);
        kit.Frames(1);
        Assert.Equal(new[] { "Shot.Enter:Unit", "Unit.Enter:Shot" }, Contacts(kit));
    }

    [Theory]
    [InlineData("two solids")]
    [InlineData("trigger disabled")]
    [InlineData("partner disabled")]
    [InlineData("partner hidden")]
    [InlineData("turned trigger, bounds overlap only")]
    [InlineData("apart by a hair")]
    public void Nothing_is_reported_without_a_live_trigger_truly_overlapping(string scene)
    {
        var kit = new EngineKit();
        var shot = kit.Box("Shot", new(0, 0, 0), trigger: scene != "two solids");
        // Overlaps the shot by 0.1 m, so in the cases that leave it here only the missing trigger
        // or the switched-off side keeps the trace empty.
        var unit = kit.Box("Unit", new(0.9f, 0, 0));
        switch (scene)
        {
            case "trigger disabled": shot.Enabled = false; break;
            case "partner disabled": unit.Enabled = false; break;
            case "partner hidden": unit.GameObject.SetActive(false); break;
            case "turned trigger, bounds overlap only":
                // A thin plank turned 45° reaches 1.48 m along x in its bounds, but only 0.07 m beside its middle.
                shot.Size = new(4, 1, 0.1f);
                shot.Transform.Rotation = Yaw(45);
                // The unit now spans 0.8 to 1.8 on x and z, reaching into the plank's bounds. The
                // plank runs across that diagonal, so the unit's nearest corner is 0.8 × √2 = 1.13
                // m from its middle line.
                unit.Transform.Position = new(1.3f, 0, 1.3f);
                break;
            case "apart by a hair": unit.Transform.Position = new(1.001f, 0, 0); break;
        }
        kit.Frames(2);
        Assert.Empty(Contacts(kit));
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("partner")]
    public void A_collider_enabled_while_overlapping_reports_the_contact_then(string which)
    {
        var kit = new EngineKit();
        var shot = kit.Box("Shot", new(0, 0, 0), trigger: true);
        var unit = kit.Box("Unit", new(0.5f, 0, 0));
        var off = which == "trigger" ? shot : unit;
        // Switched off before any frame runs, so no contact has begun; switching it on later must
        // report one though neither box has moved.
        off.Enabled = false;
        kit.Frames(2);
        Assert.Empty(Contacts(kit));
        off.Enabled = true;
        kit.Frames(1);
        Assert.Equal(new[] { "Shot.Enter:Unit", "Unit.Enter:Shot" }, Contacts(kit));
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void A_contact_handler_may_add_components_to_its_own_object()
    {
        var kit = new EngineKit();
        var shot = kit.Box("Shot", Vector3.Zero, trigger: true);
        // The component is added while the contact is still being handed out. The partner must
        // still be told, and the second frame must not repeat the report.
        shot.GetComponent<Probe>()!.onTrigger = (p, _) => p.GameObject.AddComponent<Marker>();
        kit.Box("Unit", new(0.5f, 0, 0));
        kit.Frames(2);
        Assert.Equal(new[] { "Shot.Enter:Unit", "Unit.Enter:Shot" }, Contacts(kit));
        Assert.NotNull(shot.GetComponent<Marker>());
        Assert.Empty(kit.log);
    }

    [Theory]
    [InlineData("before the contact")]
    [InlineData("by the partner's handler as it is told")]
    public void An_object_that_gains_a_handler_after_its_collider_hears_its_contacts(string when)
    {
        var kit = new EngineKit();
        var shot = kit.Box("Shot", Vector3.Zero, trigger: true);
        var unit = kit.world.CreateObject("Unit");
        unit.Layer = Enemy;
        unit.Transform.Position = new(5, 0, 0);
        // Built by hand because the kit's boxes come with a probe, and this object must start
        // without a handler.
        unit.AddComponent<Trenchfire.Engine.Physics.BoxCollider>();
        kit.world.Bear(unit);
        kit.Frames(1);
        // A probe added outside the kit's Spawn gets a list of its own, so it has to be given the
        // shared trace or its reports would be lost. In the other case the shot is told first and
        // its handler adds the probe, which must then hear the same contact.
        if (when == "before the contact") unit.AddComponent(new Probe { trace = kit.trace });
        else shot.GetComponent<Probe>()!.onTrigger = (_, other) => other.GameObject.AddComponent(new Probe { trace = kit.trace });
        shot.Transform.Position = new(4.5f, 0, 0);
        kit.Frames(1);
        Assert.Equal(new[] { "Shot.Enter:Unit", "Unit.Enter:Shot" }, Contacts(kit));
    }

    private sealed class Bullet : Behaviour
    {
        public float speed = 30;
        protected internal override void Update() => Transform.Position += Vector3.UnitX * speed * World.Time.FrameTime;
        /// <summary>
        /// Removes the bullet from inside its own report; the unit is still told of the shot
        /// afterwards.
        /// </summary>
        protected internal override void OnTriggerEnter(Trenchfire.Engine.Physics.BoxCollider other) => World.Destroy(GameObject);
    }

    [Fact]
    public void A_trigger_moved_each_frame_by_code_meets_what_it_flies_into_once_and_can_remove_itself()
    {
        var kit = new EngineKit();
        var shot = kit.Box("Shot", new(0, 0, 0), size: new(0.2f, 0.2f, 0.2f), trigger: true);
        shot.GameObject.AddComponent<Bullet>();
        // The shot is 0.1 m from centre to face and the unit 0.5, so they overlap while the shot's
        // x is between 2.4 and 3.6.
        kit.Box("Unit", new(3, 0, 0));
        kit.Frames(10, 1 / 60f);
        Assert.Equal(new[] { "Shot.Enter:Unit", "Unit.Enter:Shot" }, Contacts(kit));
        Assert.True(shot.GameObject.IsDestroyed);
        // Only the unit's collider is left, so the destroyed shot no longer counts in physics.
        Assert.Equal(1, kit.world.Physics.ColliderCount);
    }
}
