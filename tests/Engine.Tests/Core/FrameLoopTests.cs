using System.Collections;
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Core;

public class FrameLoopTests
{
    private static IEnumerator EveryTick(Probe p)
    {
        while (true)
        {
            p.trace.Add($"{p.Name}.sequence");
            yield return null;
        }
    }

    [Fact]
    public void Each_tick_runs_its_start_posts_starts_fixed_update_update_sequences_then_late_update()
    {
        var kit = new EngineKit();
        kit.world.TickStarting += () => kit.trace.Add("tick");
        kit.Spawn<Probe>("A", p => p.onStart = s => s.StartCoroutine(EveryTick(s)));
        kit.world.Post(() => kit.trace.Add("posted"));
        Assert.Equal(new[] { "A.Awake" }, kit.trace);

        // Two whole ticks, each one the full round; the sequence's first step runs inside Start and, after
        // "yield null", waits for the next tick.
        kit.world.Tick(0.045f);
        Assert.Equal(new[]
        {
            "A.Awake",
            "tick", "posted", "A.Start", "A.sequence", "A.FixedUpdate", "A.Update", "A.LateUpdate",
            "tick", "A.FixedUpdate", "A.Update", "A.sequence", "A.LateUpdate",
        }, kit.trace);

        kit.trace.Clear();
        kit.world.Step();
        Assert.Equal(new[] { "tick", "A.FixedUpdate", "A.Update", "A.sequence", "A.LateUpdate" }, kit.trace);
    }

    [Fact]
    public void Objects_made_during_a_tick_start_before_their_first_step_and_are_updated_from_then_on()
    {
        var kit = new EngineKit();
        var madeF = false;
        kit.Spawn<Probe>("Maker", p =>
        {
            p.onFixedUpdate = _ => { if (!madeF) { madeF = true; kit.Spawn<Probe>("F"); } };
            p.onUpdate = s => { if (s.World.Time.TickCount == 0) kit.Spawn<Probe>("U"); };
        });
        kit.world.Step();
        kit.trace.RemoveAll(t => t.StartsWith("Maker."));
        // F, made in the fixed step, starts before the tick's Update; U, made in Update, waits for the next tick.
        Assert.Equal(new[] { "F.Awake", "F.Start", "U.Awake", "F.Update", "F.LateUpdate" }, kit.trace);

        kit.trace.Clear();
        kit.world.Step();
        kit.trace.RemoveAll(t => t.StartsWith("Maker."));
        Assert.Equal(new[] { "U.Start", "F.FixedUpdate", "U.FixedUpdate", "F.Update", "U.Update", "F.LateUpdate", "U.LateUpdate" }, kit.trace);
    }

    [Fact]
    public void Destroyed_objects_finish_the_tick_and_go_at_its_end_with_their_children()
    {
        var kit = new EngineKit();
        var (victim, _) = kit.Spawn<Probe>("V");
        var child = victim.AddChild("Child");
        var childProbe = new Probe { trace = kit.trace };
        child.AddComponent(childProbe);
        kit.Spawn<Probe>("Killer", p => p.onUpdate = s => s.World.Destroy(victim));
        kit.world.Step();
        kit.trace.RemoveAll(t => t.StartsWith("Killer.") || t.EndsWith("Awake") || t.EndsWith("Start"));

        Assert.Equal(new[] { "V.FixedUpdate", "Child.FixedUpdate", "V.Update", "Child.Update", "V.LateUpdate", "Child.LateUpdate", "Child.OnDestroy", "V.OnDestroy" }, kit.trace);
        Assert.True(victim.IsDestroyed);
        Assert.Null(kit.world.Objects.Find("Child"));
        kit.trace.Clear();
        kit.world.Step();
        Assert.DoesNotContain(kit.trace, t => t.StartsWith("V.") || t.StartsWith("Child."));
    }

    [Fact]
    public void A_scene_load_asked_for_in_a_tick_happens_at_its_end_and_spares_kept_objects()
    {
        var kit = new EngineKit();
        var w = kit.world;
        w.Scenes.Register("menu", world => world.CreateObject("MenuThing").AddComponent(new Probe { trace = kit.trace }));
        w.Scenes.Register("battle", world => world.CreateObject("BattleThing").AddComponent(new Probe { trace = kit.trace }));
        w.Scenes.LoadSceneNow(0);
        var (keeper, _) = kit.Spawn<Probe>("Music");
        w.KeepAcrossLoads(keeper);
        kit.Spawn<Probe>("Loader", p => p.onUpdate = s => { if (s.World.Scenes.BuildIndex == 0) s.World.Scenes.LoadScene("battle"); });
        kit.world.Step();
        kit.trace.RemoveAll(t => t.EndsWith("Awake") || t.EndsWith("Start") || t.EndsWith("Update") && !t.EndsWith("LateUpdate"));

        // The old scene still finishes its tick before it is cleared.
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
        // Disabling holds back Start and the frame hooks but not Awake, which has run by the end
        // of the spawn.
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

    public static TheoryData<float[], int[]> TickCases => new()
    {
        // A frame shorter than a tick runs none; two of them make one between them.
        { new[] { 0.01f, 0.01f }, new[] { 0, 1 } },
        // A long frame runs two ticks and carries the rest into the next one.
        { new[] { 0.05f, 0.01f }, new[] { 2, 1 } },
        { new[] { 0.03f, 0.03f, 0.03f, 0.03f }, new[] { 1, 2, 1, 2 } },
        // A stall is clipped to the longest frame: 0.2 s is ten ticks.
        { new[] { 1.5f, 0.02f }, new[] { 10, 1 } },
        { new[] { 0f, 0.02f }, new[] { 0, 1 } },
    };

    [Theory, MemberData(nameof(TickCases))]
    public void Ticks_come_from_an_accumulator_of_frame_times(float[] frames, int[] ticksPerFrame)
    {
        var kit = new EngineKit();
        int fixedSteps = 0, updates = 0;
        kit.Spawn<Probe>("P", p =>
        {
            p.onFixedUpdate = s =>
            {
                Assert.Equal(Time.DefaultFixedStep, s.World.Time.DeltaTime);
                fixedSteps++;
            };
            p.onUpdate = s =>
            {
                Assert.Equal(Time.DefaultFixedStep, s.World.Time.DeltaTime);
                updates++;
            };
        });
        var seen = new List<int>();
        foreach (var dt in frames)
        {
            var before = kit.world.Time.TickCount;
            (fixedSteps, updates) = (0, 0);
            kit.world.Tick(dt);
            // Every tick is one fixed step and one Update: there is no Update between ticks.
            Assert.Equal(fixedSteps, updates);
            Assert.Equal(fixedSteps, kit.world.Time.TickCount - before);
            seen.Add(fixedSteps);
        }
        Assert.Equal(ticksPerFrame, seen);
        Assert.Equal(frames.Length, kit.world.Time.FrameCount);
    }

    [Theory]
    // Time scale, ticks at most per frame at 1×, then ticks run by a 0.2 s frame and by a 0.02 s one after it.
    [InlineData(1f, 3, 3, 1)]   // the seven ticks past the cap are let go, not run next frame
    [InlineData(2f, 3, 6, 2)]   // at 2× the cap is twice as high
    [InlineData(3f, 10, 30, 3)] // the clip is on real time, so a stall at 3× still runs its whole share
    public void Ticks_beyond_the_cap_are_let_go_not_owed(float scale, int cap, int stallTicks, int nextTicks)
    {
        var kit = new EngineKit();
        kit.world.MaxTicksPerFrame = cap;
        kit.world.Time.TimeScale = scale;
        var ticks = 0;
        kit.Spawn<Probe>("P", p => p.onFixedUpdate = _ => ticks++);
        kit.world.Tick(0.2f);
        Assert.Equal(stallTicks, ticks);
        Assert.Equal(stallTicks * 0.02, kit.world.Time.Elapsed, 5);
        kit.world.Tick(0.02f);
        Assert.Equal(stallTicks + nextTicks, ticks);
    }

    [Theory]
    // Time scale, ticks run by two frames of 0.025 s.
    [InlineData(1f, 2)]
    [InlineData(2f, 5)]
    public void Time_reports_the_tick_length_and_the_real_time_it_stands_for_in_every_hook(float scale, int ticks)
    {
        var kit = new EngineKit();
        kit.world.Time.TimeScale = scale;
        var seen = new List<(string hook, float delta, float frame, bool fixedStep)>();
        kit.Spawn<Probe>("P", p =>
        {
            p.onFixedUpdate = s => seen.Add(("fixed", s.World.Time.DeltaTime, s.World.Time.FrameTime, s.World.Time.InFixedStep));
            p.onUpdate = s => seen.Add(("update", s.World.Time.DeltaTime, s.World.Time.FrameTime, s.World.Time.InFixedStep));
        });
        kit.world.Tick(0.025f);
        kit.world.Tick(0.025f);
        var expected = Enumerable.Range(0, ticks).SelectMany(_ => new[] { ("fixed", 0.02f, 0.02f / scale, true), ("update", 0.02f, 0.02f / scale, false) });
        Assert.Equal(expected, seen);
        // Game and real time count whole ticks; what the accumulator still holds is not yet either.
        Assert.Equal(ticks * 0.02, kit.world.Time.Elapsed, 6);
        Assert.Equal(ticks * 0.02 / scale, kit.world.Time.RealElapsed, 6);
        Assert.Equal((2, ticks), (kit.world.Time.FrameCount, kit.world.Time.TickCount));
    }

    /// <summary>
    /// Waits in game time, so its mark comes sooner at a higher time scale.
    /// </summary>
    private static IEnumerator WaitThenMark(Probe p, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        p.trace.Add("waited");
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3f, 3)]
    public void A_time_scale_runs_more_ticks_per_frame_and_speeds_waits_but_not_real_time(float scale, int ticksPerFrame)
    {
        var kit = new EngineKit();
        var (_, probe) = kit.Spawn<Probe>("A", p => p.onStart = s => s.StartCoroutine(WaitThenMark(s, 1)));
        var seen = new List<(float delta, float frame)>();
        probe.onUpdate = s => seen.Add((s.World.Time.DeltaTime, s.World.Time.FrameTime));
        kit.world.Time.TimeScale = scale;

        kit.world.Tick(0.02f);
        Assert.Equal(ticksPerFrame, kit.trace.Count(t => t == "A.FixedUpdate"));
        Assert.Equal(ticksPerFrame, seen.Count);
        // Each tick is as long in game time at any speed; the real time they stand for adds up to the frame's.
        Assert.All(seen, s => Assert.Equal((0.02f, 0.02f / scale), s));
        Assert.Equal(0.02f, seen.Sum(s => s.frame), 5);

        // A one-second wait of game time takes a third of the real frames at 3×.
        var frames = 1;
        for (; frames < 200 && !kit.trace.Contains("waited"); frames++) kit.world.Tick(0.02f);
        Assert.InRange(frames, 50 / scale, 50 / scale + 1.5f);
        Assert.Equal(frames * 0.02, kit.world.Time.RealElapsed, 5);
        Assert.Equal(frames * 0.02 * scale, kit.world.Time.Elapsed, 4);
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false, so a check such as
    /// "scale &lt;= 0" alone would let it through.
    /// </summary>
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
    public void A_held_world_runs_no_tick_but_its_ui_still_takes_the_click_that_lets_it_go()
    {
        var kit = new EngineKit();
        var w = kit.world;
        kit.Spawn<Probe>("P", p => p.onStart = s => s.StartCoroutine(EveryTick(s)));
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = canvas.AddChild("Go");
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(80, 40));
        go.AddComponent<Button>().AddListener(() => { kit.trace.Add("clicked"); w.Time.Held = false; });
        w.Bear(canvas);
        var heldFrames = 0;
        w.HeldFrame += () => heldFrames++;
        w.Time.Held = true;

        w.Tick(0.1f);
        w.Tick(0.1f);
        w.Step();
        Assert.Equal(new[] { "P.Awake" }, kit.trace);
        Assert.Equal((0L, 0.0, 3), (w.Time.TickCount, w.Time.Elapsed, heldFrames));

        w.Input.MousePosition = new Vector2(100, 100);
        w.Input.SetMouseButton(true);
        w.Tick(0.02f);
        w.Input.SetMouseButton(false);
        w.Tick(0.02f);
        // The frame whose click lets the world go still runs no tick, and the time it was held is not made up.
        Assert.Equal(new[] { "P.Awake", "clicked" }, kit.trace);
        Assert.Equal((0L, 5), (w.Time.TickCount, heldFrames));

        w.Tick(0.02f);
        Assert.Equal(1, w.Time.TickCount);
        Assert.Equal(5, heldFrames);
        Assert.Equal(new[] { "P.Start", "P.sequence", "P.FixedUpdate", "P.Update", "P.LateUpdate" }, kit.trace.Skip(2));
    }

    public static TheoryData<float[], int[]> PressCases => new()
    {
        // A frame that runs no tick leaves the press for the next tick, which alone sees it.
        { new[] { 0.01f, 0.01f, 0.02f }, new[] { 0, 1, 0 } },
        { new[] { 0f, 0f, 0.02f, 0.02f }, new[] { 0, 0, 1, 0 } },
        { new[] { 0.02f, 0.02f }, new[] { 1, 0 } },
        // Of a frame's several ticks only the first sees it.
        { new[] { 0.05f, 0.05f }, new[] { 1, 0 } },
    };

    [Theory, MemberData(nameof(PressCases))]
    public void A_press_is_seen_by_the_first_tick_after_it_once_whatever_frames_ran_no_tick(float[] frames, int[] seenPerFrame)
    {
        var kit = new EngineKit();
        var w = kit.world;
        int keys = 0, clicks = 0;
        kit.Spawn<Probe>("P", p => p.onUpdate = s =>
        {
            if (s.World.Input.GetKeyDown(Key.Space)) keys++;
            if (s.World.Input.MousePressed) clicks++;
        });
        w.Input.PressKey(Key.Space);
        w.Input.SetMouseButton(true);
        var seen = new List<(int keys, int clicks)>();
        foreach (var dt in frames)
        {
            (keys, clicks) = (0, 0);
            w.Tick(dt);
            seen.Add((keys, clicks));
        }
        Assert.Equal(seenPerFrame.Select(n => (n, n)), seen);
        // Still held, only no longer new.
        Assert.True(w.Input.GetKey(Key.Space) && w.Input.MouseHeld);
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
        // 51 frames are 1.02 real seconds, just past the clip's end. Measured in game time, the
        // sound would have stopped after about 17 frames.
        kit.Frames(6);
        Assert.False(source.IsPlaying);
    }
}
