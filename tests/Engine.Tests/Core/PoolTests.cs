/*
 * Checks how World.Instantiate and World.Destroy treat pooled and plain templates. Each test
 * builds an object from the same small template, destroys it, ticks the world so the destruction
 * takes effect, and then instantiates again to see whether the same object returns. A Counter
 * component on the object records its hooks, which tells a parked object (disabled, not destroyed)
 * from one that is really gone. The same counts show whether trigger contacts start over on reuse
 * and whether a scene load drops parked objects.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Tests.Core;

public class PoolTests
{
    /// <summary>Counts its hooks; a pooled shot would reset its state in OnEnable.</summary>
    private sealed class Counter : Behaviour
    {
        public int awakes, starts, enables, disables, destroys, enters;
        protected internal override void Awake() => awakes++;
        protected internal override void Start() => starts++;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;
        protected internal override void OnDestroy() => destroys++;
        protected internal override void OnTriggerEnter(BoxCollider other) => enters++;
    }

    /// <summary>
    /// Builds a trigger box with a counter and a child that has a renderer. A pool belongs to a
    /// template, so a test must keep one Template and pass it to both Instantiate calls to see
    /// reuse.
    /// </summary>
    private static Template Shot(bool pooled) => new("Shot", w =>
    {
        var go = w.CreateObject("Shot");
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.AddComponent<Counter>();
        go.AddChild("Tracer").AddComponent<Renderer>();
        return go;
    }, pooled);

    [Fact]
    public void A_destroyed_instance_of_a_pooled_template_comes_back_hidden_then_shown_where_asked()
    {
        var kit = new EngineKit();
        var w = kit.world;
        var template = Shot(pooled: true);
        var first = w.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var counter = first.GetComponent<Counter>()!;
        kit.Frames(1);

        // The second call checks that destroying twice in one frame parks the object once. Parked
        // twice, it would be handed out to two callers at the same time.
        w.Destroy(first);
        w.Destroy(first);
        kit.Frames(1);
        Assert.False(first.ActiveSelf);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, counter.destroys);
        Assert.Equal(1, counter.disables);

        var again = w.Instantiate(template, new Vector3(5, 2, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.False(again.IsDestroyed);
        Assert.Equal(new Vector3(5, 2, 0), again.Transform.Position);
        Assert.True(again.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        // Destroyed twice, parked once: the next one is built afresh.
        var other = w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, other);
        kit.Frames(1);
        // Reuse skips Awake and Start, so both stay at 1, while OnEnable has run for the first
        // showing and again for the second. State that must be fresh for each use therefore
        // belongs in OnEnable.
        Assert.Equal((1, 1, 2), (counter.awakes, counter.starts, counter.enables));
    }

    [Fact]
    public void A_plain_template_builds_every_instance_afresh()
    {
        var kit = new EngineKit();
        var template = Shot(pooled: false);
        var first = kit.world.Instantiate(template);
        var counter = first.GetComponent<Counter>()!;
        kit.world.Destroy(first);
        kit.Frames(1);
        Assert.Equal(1, counter.destroys);
        Assert.NotSame(first, kit.world.Instantiate(template));
    }

    [Fact]
    public void A_reused_shot_meets_what_it_touches_afresh_and_a_parked_one_meets_nothing()
    {
        var kit = new EngineKit();
        var w = kit.world;
        var target = w.CreateObject("Target");
        target.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        w.Bear(target);
        var template = Shot(pooled: true);

        var shot = w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var counter = shot.GetComponent<Counter>()!;
        kit.Frames(2);
        Assert.Equal(1, counter.enters);

        w.Destroy(shot);
        kit.Frames(3);
        Assert.Equal(1, counter.enters);

        // The shot returns half a unit to the side, still touching the target. A second enter is
        // counted because parking ended the old contact; had it been remembered, the count would
        // stay at 1.
        Assert.Same(shot, w.Instantiate(template, new Vector3(0.5f, 0, 0), Quaternion.Identity));
        kit.Frames(2);
        Assert.Equal(2, counter.enters);
    }

    [Fact]
    public void A_scene_load_empties_the_pools()
    {
        var kit = new EngineKit();
        var w = kit.world;
        var template = Shot(pooled: true);
        w.Scenes.Register("A", _ => { });
        var shot = w.Instantiate(template);
        var counter = shot.GetComponent<Counter>()!;
        w.Destroy(shot);
        kit.Frames(1);

        // No frame is ticked after the load, so the parked shot's OnDestroy must run within
        // LoadSceneNow itself.
        w.Scenes.LoadSceneNow(0);
        Assert.Equal(1, counter.destroys);
        Assert.NotSame(shot, w.Instantiate(template));
    }
}
