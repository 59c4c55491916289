/*
 * Checks when an animator changes state: on a frame after a parameter changes, and on entering a
 * state whose condition already holds. Each test takes a fresh animator from Walker, sets the
 * "searching" flag, runs frames and reads the current state.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Animation;

public class AnimatorTests
{
    private static (EngineKit kit, Animator anim) Walker()
    {
        var kit = new EngineKit();
        var (_, anim) = kit.Spawn<Animator>("Unit", a =>
        {
            a.AddState(new AnimState("idle", 1) { Loop = true }).Transitions.Add(("searching", true, "walk"));
            a.AddState(new AnimState("walk", 1) { Loop = true }).Transitions.Add(("searching", false, "idle"));
            a.AddState(new AnimState("fire", 0.2f) { Next = "idle" });
        });
        // One frame puts the animator into "idle", the first state added, before a test touches
        // the flag.
        kit.Frames(1);
        return (kit, anim);
    }

    [Fact]
    public void Transitions_follow_the_parameters_as_they_change()
    {
        var (kit, anim) = Walker();
        Assert.Equal("idle", anim.CurrentState);
        anim.SetBool("searching", true);
        kit.Frames(1);
        Assert.Equal("walk", anim.CurrentState);

        // Set and set back between two frames: nothing to leave for.
        anim.SetBool("searching", false);
        anim.SetBool("searching", true);
        kit.Frames(3);
        Assert.Equal("walk", anim.CurrentState);

        anim.SetBool("searching", false);
        kit.Frames(1);
        Assert.Equal("idle", anim.CurrentState);
    }

    [Fact]
    public void A_state_ended_or_played_looks_at_the_parameters_as_they_stand()
    {
        var (kit, anim) = Walker();
        anim.SetBool("searching", true);
        kit.Frames(1);
        // "fire" has no transitions of its own, so the flag, still true, cannot pull the animator
        // out before its 0.2 s are over.
        anim.Play("fire");
        kit.Frames(1);
        Assert.Equal("fire", anim.CurrentState);
        // "fire" ends in "idle", which leaves for "walk" at once: the flag was set long before.
        kit.Frames(15);
        Assert.Equal("walk", anim.CurrentState);
    }
}
