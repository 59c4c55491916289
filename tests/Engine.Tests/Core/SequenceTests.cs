/*
 * Checks when coroutines resume and what ends them. Tests start a sequence from a Probe's Awake or
 * Update, and the sequence writes its progress and the current frame number to the kit's shared
 * trace. Ticking the world then drives it, and the trace is compared with the exact steps and
 * frames expected. The cases cover timed waits, one-frame waits, nesting, and stopping by call or
 * through the object.
 */
using System.Collections;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// Traces step0 as soon as it is started, then one numbered step after each wait. With two
    /// waits it writes step0, step1 and step2, each with the frame it ran in.
    /// </summary>
    private static IEnumerator Steps(Probe p, params object?[] waits)
    {
        p.trace.Add($"step0 @{p.World.Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            p.trace.Add($"step{i + 1} @{p.World.Time.FrameCount}");
        }
    }

    private static IEnumerable<string> Steps(EngineKit kit) => kit.trace.Where(t => t.StartsWith("step"));

    [Theory]
    // Frame length (clipped to 0.2 s), wait in seconds, frame in which the step after the wait runs (from 0).
    [InlineData(0.1f, 0.5f, 4)]
    [InlineData(0.15f, 0.5f, 3)]
    [InlineData(0.3f, 0.5f, 2)]
    [InlineData(0.02f, 1f, 49)]
    [InlineData(0.1f, 0f, 0)]
    public void A_wait_lasts_that_much_game_time_from_when_it_began(float dt, float seconds, int frame)
    {
        // The wait starts in Awake, before the first tick, so frame 0 already counts towards it.
        // At 0.1 s a frame, frames 0 to 4 add up to 0.5 s and the step runs in frame 4; at 0.3 s,
        // clipped to 0.2, three frames give 0.6 s and it runs in frame 2.
        var kit = new EngineKit();
        kit.Spawn<Probe>("P", p => p.onAwake = s => s.StartCoroutine(Steps(s, new WaitForSeconds(seconds))));
        Assert.Equal(new[] { "step0 @0" }, Steps(kit));
        kit.Frames(frame + 3, dt);
        Assert.Equal(new[] { "step0 @0", $"step1 @{frame}" }, Steps(kit));
    }

    [Theory]
    [InlineData(0.016f)]
    [InlineData(0f)]
    public void Yielding_null_or_no_time_waits_exactly_one_frame_even_when_frames_take_no_time(float dt)
    {
        var kit = new EngineKit();
        kit.Spawn<Probe>("P", p => p.onUpdate = s =>
        {
            // Starting within Update of frame 1 means the first wait must not end in that same
            // frame, so step1 is due in frame 2.
            if (s.World.Time.FrameCount == 1) s.StartCoroutine(Steps(s, null, new WaitForSeconds(0), null));
        });
        kit.Frames(6, dt);
        Assert.Equal(new[] { "step0 @1", "step1 @2", "step2 @3", "step3 @4" }, Steps(kit));
    }

    [Fact]
    public void A_nested_sequence_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var kit = new EngineKit();
        IEnumerator Inner(Probe p)
        {
            p.trace.Add($"inner start @{p.World.Time.FrameCount}");
            yield return new WaitForSeconds(0.2f);
            p.trace.Add($"inner end @{p.World.Time.FrameCount}");
        }
        IEnumerator Outer(Probe p)
        {
            p.trace.Add("outer start");
            yield return Inner(p);
            p.trace.Add($"outer end @{p.World.Time.FrameCount}");
        }
        kit.Spawn<Probe>("P", p => p.onAwake = s => s.StartCoroutine(Outer(s)));
        kit.Frames(5, 0.1f);
        // Drops the probe's own hook lines, such as "P.Update", and leaves what the two sequences
        // wrote.
        kit.trace.RemoveAll(t => t.StartsWith("P."));
        Assert.Equal(new[] { "outer start", "inner start @0", "inner end @1", "outer end @1" }, kit.trace);
    }

    public enum Ending { DestroyObject, DeactivateObject, StopIt, StopAll }

    [Theory]
    // Destruction waits for the end of the next frame, so that frame's step still runs.
    [InlineData(Ending.DestroyObject, 4)]
    [InlineData(Ending.DeactivateObject, 3)]
    [InlineData(Ending.StopIt, 3)]
    [InlineData(Ending.StopAll, 3)]
    public void A_sequence_stops_with_its_object_or_when_stopped(Ending how, int stepsRun)
    {
        var kit = new EngineKit();
        Coroutine? running = null;
        var (go, probe) = kit.Spawn<Probe>("P", p => p.onAwake = s => running = s.StartCoroutine(Steps(s, null, null, null, null)));
        // Two frames bring the trace to step2: step0 in Awake, step1 in frame 0, step2 in frame 1.
        // Whatever ends the sequence acts from there.
        kit.Frames(2, 0.1f);
        switch (how)
        {
            case Ending.DestroyObject: kit.world.Destroy(go); break;
            case Ending.DeactivateObject: go.SetActive(false); break;
            case Ending.StopIt: probe.StopCoroutine(running!); break;
            case Ending.StopAll: probe.StopAllCoroutines(); break;
        }
        kit.Frames(3, 0.1f);
        // Showing the object again must not revive the sequence, so the expected count stays at 3
        // despite three more frames.
        if (how == Ending.DeactivateObject) { go.SetActive(true); kit.Frames(3, 0.1f); }
        Assert.Equal(new[] { "step0 @0", "step1 @0", "step2 @1", "step3 @2" }.Take(stepsRun), Steps(kit));
    }
}
