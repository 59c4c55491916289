using System.Collections;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

public class SequenceTests
{
    private static IEnumerator Steps(Probe p, params object?[] waits)
    {
        p.trace.Add($"step0 @{p.World.Time.TickCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            p.trace.Add($"step{i + 1} @{p.World.Time.TickCount}");
        }
    }

    private static IEnumerable<string> Steps(EngineKit kit) => kit.trace.Where(t => t.StartsWith("step"));

    private static void RunTicks(EngineKit kit, long ticks, float dt)
    {
        for (var frames = 0; frames < 10_000 && kit.world.Time.TickCount < ticks; frames++) kit.world.Tick(dt);
    }

    [Theory]
    // Frame length (clipped to 0.2 s), wait in seconds, tick in which the step after the wait runs (from 0): the
    // first tick whose game time reaches the wait's end, however the frames fall.
    [InlineData(0.1f, 0.5f, 24)]
    [InlineData(0.15f, 0.5f, 24)]
    [InlineData(0.3f, 0.5f, 24)]
    [InlineData(0.01f, 0.5f, 24)]
    [InlineData(0.02f, 1f, 49)]
    [InlineData(0.1f, 0f, 0)]
    public void A_wait_lasts_that_much_game_time_from_when_it_began(float dt, float seconds, int tick)
    {
        var kit = new EngineKit();
        double resumedAt = -1;
        kit.Spawn<Probe>("P", p => p.onAwake = s => s.StartCoroutine(Mark(s, seconds, () => resumedAt = s.World.Time.Elapsed)));
        Assert.Equal(new[] { "step0 @0" }, Steps(kit));
        RunTicks(kit, tick + 3, dt);
        Assert.Equal(new[] { "step0 @0", $"step1 @{tick}" }, Steps(kit));
        // Game time as the resuming tick ends: within a tick of the wait's end (floats: fifty ticks of 0.02 s add
        // up to just under 1 s).
        Assert.InRange(resumedAt, seconds - 1e-5, seconds + Time.DefaultFixedStep + 1e-5);
    }

    private static IEnumerator Mark(Probe p, float seconds, Action resumed)
    {
        yield return Steps(p, new WaitForSeconds(seconds));
        resumed();
    }

    [Theory]
    // Frames of one tick, of none or one in turn, of two or three: the sequence goes one step a tick.
    [InlineData(0.02f)]
    [InlineData(0.016f)]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void Yielding_null_or_no_time_waits_exactly_one_tick_whatever_the_frames_do(float dt)
    {
        var kit = new EngineKit();
        kit.Spawn<Probe>("P", p => p.onUpdate = s =>
        {
            if (s.World.Time.TickCount == 1) s.StartCoroutine(Steps(s, null, new WaitForSeconds(0), null));
        });
        RunTicks(kit, 6, dt);
        Assert.Equal(new[] { "step0 @1", "step1 @2", "step2 @3", "step3 @4" }, Steps(kit));
    }

    [Fact]
    public void A_nested_sequence_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var kit = new EngineKit();
        IEnumerator Inner(Probe p)
        {
            p.trace.Add($"inner start @{p.World.Time.TickCount}");
            yield return new WaitForSeconds(0.2f);
            p.trace.Add($"inner end @{p.World.Time.TickCount}");
        }
        IEnumerator Outer(Probe p)
        {
            p.trace.Add("outer start");
            yield return Inner(p);
            p.trace.Add($"outer end @{p.World.Time.TickCount}");
        }
        kit.Spawn<Probe>("P", p => p.onAwake = s => s.StartCoroutine(Outer(s)));
        kit.Frames(5, 0.1f);
        kit.trace.RemoveAll(t => t.StartsWith("P."));
        // 0.2 s of game time is reached in the tenth tick.
        Assert.Equal(new[] { "outer start", "inner start @0", "inner end @9", "outer end @9" }, kit.trace);
    }

    public enum Ending { DestroyObject, DeactivateObject, StopIt, StopAll }

    [Theory]
    // Destruction waits for the end of the next tick, so that tick's step still runs.
    [InlineData(Ending.DestroyObject, 4)]
    [InlineData(Ending.DeactivateObject, 3)]
    [InlineData(Ending.StopIt, 3)]
    [InlineData(Ending.StopAll, 3)]
    public void A_sequence_stops_with_its_object_or_when_stopped(Ending how, int stepsRun)
    {
        var kit = new EngineKit();
        Coroutine? running = null;
        var (go, probe) = kit.Spawn<Probe>("P", p => p.onAwake = s => running = s.StartCoroutine(Steps(s, null, null, null, null)));
        kit.world.Step();
        kit.world.Step();
        switch (how)
        {
            case Ending.DestroyObject: kit.world.Destroy(go); break;
            case Ending.DeactivateObject: go.SetActive(false); break;
            case Ending.StopIt: probe.StopCoroutine(running!); break;
            case Ending.StopAll: probe.StopAllCoroutines(); break;
        }
        for (var i = 0; i < 3; i++) kit.world.Step();
        if (how == Ending.DeactivateObject) { go.SetActive(true); for (var i = 0; i < 3; i++) kit.world.Step(); }
        Assert.Equal(new[] { "step0 @0", "step1 @0", "step2 @1", "step3 @2" }.Take(stepsRun), Steps(kit));
    }
}
