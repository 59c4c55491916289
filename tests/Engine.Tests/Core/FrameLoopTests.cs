using System.Collections;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

public class FrameLoopTests
{
    private static IEnumerator EveryFrame(Probe p)
    {
        while (true)
        {
            p.trace.Add($"{p.Name}.sequence");
            yield return null;
        }
    }

    [Fact]
    public void One_frame_runs_awake_start_fixed_steps_update_sequences_then_late_update()
    {
        var kit = new EngineKit();
        kit.Spawn<Probe>("A", p => p.onStart = s => s.StartCoroutine(EveryFrame(s)));
        Assert.Equal(new[] { "A.Awake" }, kit.trace);

        kit.world.Tick(0.045f);
        // The sequence's first step runs inside Start; after "yield null" it waits for the next frame.
        Assert.Equal(new[] { "A.Awake", "A.Start", "A.sequence", "A.FixedUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, kit.trace);

        kit.trace.Clear();
        kit.world.Tick(0.02f);
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.sequence", "A.LateUpdate" }, kit.trace);
    }

    [Fact]
    public void Objects_made_during_a_frame_start_before_their_first_step_and_are_updated_from_then_on()
    {
        var kit = new EngineKit();
        var madeF = false;
        kit.Spawn<Probe>("Maker", p =>
        {
            p.onFixedUpdate = _ => { if (!madeF) { madeF = true; kit.Spawn<Probe>("F"); } };
            p.onUpdate = s => { if (s.World.Time.FrameCount == 0) kit.Spawn<Probe>("U"); };
        });
        kit.world.Tick(0.04f);
        kit.trace.RemoveAll(t => t.StartsWith("Maker."));
        // F, made in the first fixed step, starts before the second; U, made in Update, waits for the next frame.
        Assert.Equal(new[] { "F.Awake", "F.Start", "F.FixedUpdate", "U.Awake", "F.Update", "F.LateUpdate" }, kit.trace);

        kit.trace.Clear();
        kit.world.Tick(0.02f);
        kit.trace.RemoveAll(t => t.StartsWith("Maker."));
        Assert.Equal(new[] { "U.Start", "F.FixedUpdate", "U.FixedUpdate", "F.Update", "U.Update", "F.LateUpdate", "U.LateUpdate" }, kit.trace);
    }

    [Fact]
    public void Destroyed_objects_finish_the_frame_and_go_at_its_end_with_their_children()
    {
        var kit = new EngineKit();
        var (victim, _) = kit.Spawn<Probe>("V");
        var child = victim.AddChild("Child");
        var childProbe = new Probe { trace = kit.trace };
        child.AddComponent(childProbe);
        kit.Spawn<Probe>("Killer", p => p.onUpdate = s => s.World.Destroy(victim));
        kit.world.Tick(0.01f);
        kit.trace.RemoveAll(t => t.StartsWith("Killer.") || t.EndsWith("Awake") || t.EndsWith("Start"));

        Assert.Equal(new[] { "V.Update", "Child.Update", "V.LateUpdate", "Child.LateUpdate", "Child.OnDestroy", "V.OnDestroy" }, kit.trace);
        Assert.True(victim.IsDestroyed);
        Assert.Null(kit.world.Objects.Find("Child"));
        kit.trace.Clear();
        kit.world.Tick(0.01f);
        Assert.DoesNotContain(kit.trace, t => t.StartsWith("V.") || t.StartsWith("Child."));
    }

    [Fact]
    public void A_scene_load_asked_for_in_a_frame_happens_at_its_end_and_spares_kept_objects()
    {
        var kit = new EngineKit();
        var w = kit.world;
        w.Scenes.Register("menu", world => world.CreateObject("MenuThing").AddComponent(new Probe { trace = kit.trace }));
        w.Scenes.Register("battle", world => world.CreateObject("BattleThing").AddComponent(new Probe { trace = kit.trace }));
        w.Scenes.LoadSceneNow(0);
        var (keeper, _) = kit.Spawn<Probe>("Music");
        w.KeepAcrossLoads(keeper);
        kit.Spawn<Probe>("Loader", p => p.onUpdate = s => { if (s.World.Scenes.BuildIndex == 0) s.World.Scenes.LoadScene("battle"); });
        kit.world.Tick(0.01f);
        kit.trace.RemoveAll(t => t.EndsWith("Awake") || t.EndsWith("Start") || t.EndsWith("Update") && !t.EndsWith("LateUpdate"));

        // The old scene still finishes its frame before it is cleared.
        Assert.Equal(new[] { "MenuThing.LateUpdate", "Music.LateUpdate", "Loader.LateUpdate", "MenuThing.OnDestroy", "Loader.OnDestroy" }, kit.trace.Take(5));
        Assert.Equal(1, w.Scenes.BuildIndex);
        Assert.Equal("battle", w.Scenes.Name);
        Assert.NotNull(w.Objects.Find("BattleThing"));
        Assert.NotNull(w.Objects.Find("Music"));
        Assert.Null(w.Objects.Find("MenuThing"));
    }

    [Fact]
    public void Only_active_enabled_components_are_called_and_start_waits_for_the_first_enabled_frame()
    {
        var kit = new EngineKit();
        var (go, probe) = kit.Spawn<Probe>("P", p => p.Enabled = false);
        kit.world.Tick(0.02f);
        Assert.Equal(new[] { "P.Awake" }, kit.trace);

        probe.Enabled = true;
        kit.world.Tick(0.02f);
        Assert.Equal(new[] { "P.Awake", "P.Start", "P.FixedUpdate", "P.Update", "P.LateUpdate" }, kit.trace);

        kit.trace.Clear();
        go.SetActive(false);
        kit.world.Tick(0.02f);
        Assert.Empty(kit.trace);
    }

    public static TheoryData<float[], int[]> FixedStepCases => new()
    {
        // Two short frames make one step between them.
        { new[] { 0.01f, 0.01f }, new[] { 0, 1 } },
        // A long frame runs two steps and carries the rest into the next one.
        { new[] { 0.05f, 0.01f }, new[] { 2, 1 } },
        { new[] { 0.03f, 0.03f, 0.03f, 0.03f }, new[] { 1, 2, 1, 2 } },
        // A stall is clipped to the longest frame: 0.2 s is ten steps.
        { new[] { 1.5f, 0.02f }, new[] { 10, 1 } },
        { new[] { 0f, 0.02f }, new[] { 0, 1 } },
    };

    [Theory, MemberData(nameof(FixedStepCases))]
    public void Fixed_steps_come_from_an_accumulator_of_frame_times(float[] frames, int[] stepsPerFrame)
    {
        var kit = new EngineKit();
        var steps = 0;
        kit.Spawn<Probe>("P", p => p.onFixedUpdate = s =>
        {
            Assert.Equal(Time.DefaultFixedStep, s.World.Time.DeltaTime);
            steps++;
        });
        var seen = new List<int>();
        foreach (var dt in frames)
        {
            steps = 0;
            kit.world.Tick(dt);
            seen.Add(steps);
        }
        Assert.Equal(stepsPerFrame, seen);
    }

    [Fact]
    public void Steps_beyond_the_cap_are_dropped_not_owed()
    {
        var kit = new EngineKit();
        kit.world.MaxTicksPerFrame = 3;
        var steps = 0;
        kit.Spawn<Probe>("P", p => p.onFixedUpdate = _ => steps++);
        kit.world.Tick(0.2f);
        Assert.Equal(3, steps);
        kit.world.Tick(0.02f);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Time_reports_frame_and_step_lengths_where_each_runs()
    {
        var kit = new EngineKit();
        var seen = new List<string>();
        kit.Spawn<Probe>("P", p =>
        {
            p.onFixedUpdate = s => seen.Add($"fixed {s.World.Time.DeltaTime} {s.World.Time.FrameTime} {s.World.Time.InFixedStep}");
            p.onUpdate = s => seen.Add($"update {s.World.Time.DeltaTime} {s.World.Time.FrameTime} {s.World.Time.InFixedStep}");
        });
        kit.world.Tick(0.025f);
        kit.world.Tick(0.025f);
        Assert.Equal(new[] { "fixed 0.02 0.025 True", "update 0.025 0.025 False", "fixed 0.02 0.025 True", "update 0.025 0.025 False" }, seen);
        Assert.Equal(0.05, kit.world.Time.Elapsed, 6);
        Assert.Equal(2, kit.world.Time.FrameCount);
    }

    private static IEnumerator WaitThenMark(Probe p, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        p.trace.Add("waited");
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3f, 3)]
    public void A_time_scale_speeds_game_time_steps_and_waits_but_not_real_time(float scale, int fixedPerFrame)
    {
        var kit = new EngineKit();
        var (_, probe) = kit.Spawn<Probe>("A", p => p.onStart = s => s.StartCoroutine(WaitThenMark(s, 1)));
        var seen = new List<(float delta, float frame)>();
        probe.onUpdate = s => seen.Add((s.World.Time.DeltaTime, s.World.Time.FrameTime));
        kit.world.Time.TimeScale = scale;

        kit.world.Tick(0.02f);
        Assert.Equal(fixedPerFrame, kit.trace.Count(t => t == "A.FixedUpdate"));
        Assert.Equal((0.02f * scale, 0.02f), seen[^1]);

        // A one-second wait of game time takes a third of the real frames at 3×.
        var frames = 1;
        for (; frames < 200 && !kit.trace.Contains("waited"); frames++) kit.world.Tick(0.02f);
        Assert.InRange(frames, 50 / scale, 50 / scale + 1.5f);
        Assert.Equal(frames * 0.02, kit.world.Time.RealElapsed, 5);
        Assert.Equal(frames * 0.02 * scale, kit.world.Time.Elapsed, 4);
    }

    [Fact]
    public void A_stall_at_a_faster_time_scale_still_runs_its_whole_share_of_fixed_steps()
    {
        var kit = new EngineKit();
        var (_, probe) = kit.Spawn<Probe>("A");
        kit.world.Time.TimeScale = 3;
        kit.world.Tick(0.2f); // the clip on real time, then three times the steps
        Assert.Equal(30, kit.trace.Count(t => t == "A.FixedUpdate"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_time_scale_that_would_stop_or_reverse_time_reads_as_real_time(float scale)
    {
        var kit = new EngineKit();
        kit.world.Time.TimeScale = scale;
        Assert.Equal(1f, kit.world.Time.TimeScale);
    }

    [Fact]
    public void A_sound_plays_its_real_length_at_any_time_scale()
    {
        var kit = new EngineKit();
        var (_, source) = kit.Spawn<AudioSource>("Music");
        var clip = new AudioClip("one second", new float[22050]);
        kit.world.Time.TimeScale = 3;
        source.PlayOneShot(clip);
        kit.Frames(45); // 0.9 real seconds, 2.7 of game time
        Assert.True(source.IsPlaying);
        kit.Frames(6);
        Assert.False(source.IsPlaying);
    }
}
