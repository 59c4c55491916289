/*
 * Checks that the frame loop calls a component exactly while it is enabled and its object and
 * parents are active. One theory applies a change to a running Ticker, then compares its counts
 * before and after three more frames.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

public class LivenessTests
{
    private sealed class Ticker : Behaviour
    {
        public int updates, fixedUpdates;
        protected internal override void Update() => updates++;
        protected internal override void FixedUpdate() => fixedUpdates++;
    }

    [Theory]
    [InlineData("disabled", false)]
    [InlineData("disabled then enabled", true)]
    [InlineData("object hidden", false)]
    [InlineData("object hidden then shown", true)]
    [InlineData("parent hidden", false)]
    [InlineData("moved under a hidden parent", false)]
    [InlineData("moved out from a hidden parent", true)]
    [InlineData("destroyed", false)]
    public void The_loop_runs_a_component_only_while_it_is_enabled_on_an_active_object(string change, bool runs)
    {
        var kit = new EngineKit();
        var w = kit.world;
        var parent = w.Spawn("Parent");
        var hidden = w.Spawn("Hidden");
        hidden.SetActive(false);
        var go = w.CreateObject("Child");
        // Only the "moved out" case begins under the hidden parent, so there the component is born
        // inactive.
        go.Transform.SetParent(change == "moved out from a hidden parent" ? hidden.Transform : parent.Transform);
        var t = go.AddComponent<Ticker>();
        w.Bear(go);
        kit.Frames(2);

        switch (change)
        {
            case "disabled": t.Enabled = false; break;
            // The frame in between makes the loop pass over the component once, so the case tests
            // coming back and not merely two changes that cancel out.
            case "disabled then enabled": t.Enabled = false; kit.Frames(1); t.Enabled = true; break;
            case "object hidden": go.SetActive(false); break;
            case "object hidden then shown": go.SetActive(false); kit.Frames(1); go.SetActive(true); break;
            case "parent hidden": parent.SetActive(false); break;
            case "moved under a hidden parent": go.Transform.SetParent(hidden.Transform); break;
            case "moved out from a hidden parent": go.Transform.SetParent(null); break;
            // Destruction takes effect at the end of a frame, so that frame must pass before the
            // counts are read.
            case "destroyed": w.Destroy(go); kit.Frames(1); break;
        }
        var (u, f) = (t.updates, t.fixedUpdates);
        kit.Frames(3);
        Assert.Equal(runs, t.updates == u + 3);
        Assert.Equal(runs, t.fixedUpdates == f + 3);
        // The comparisons above would also accept one or two stray calls when nothing should run;
        // this one demands none.
        if (!runs) Assert.Equal((u, f), (t.updates, t.fixedUpdates));
    }
}
