/*
 * Checks that an exception in one component's hook, sequence, trigger or click is logged with its
 * object and source while the rest of the world keeps running. The first test plants one fault in
 * "Bad" and compares frame counts from a Counter on the same object and another on "Good". The
 * other two repeat a fault for three frames and look at what is logged: the message each time, the
 * stack once, and the level falling from error to debug.
 */
using System.Collections;
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Core;

public class FaultIsolationTests
{
    /// <summary>
    /// Counts its calls, so that a hook skipped because of a neighbour's fault shows up as a
    /// missing number.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int updates, fixedUpdates;
        protected internal override void Update() => updates++;
        protected internal override void FixedUpdate() => fixedUpdates++;
    }

    private static IEnumerator FailingSequence()
    {
        // The first step runs while the sequence is being started, inside Start. Yielding first
        // moves the throw to a later step, so it is logged as "Probe.sequence" and not as
        // "Probe.Start".
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData("Awake", "Probe.Awake")]
    [InlineData("Start", "Probe.Start")]
    [InlineData("Update", "Probe.Update")]
    [InlineData("LateUpdate", "Probe.LateUpdate")]
    [InlineData("FixedUpdate", "Probe.FixedUpdate")]
    [InlineData("sequence", "Probe.sequence")]
    [InlineData("trigger", "Probe.OnTriggerEnter")]
    [InlineData("click", "Button.onClick")]
    public void A_fault_is_logged_with_object_and_component_and_ends_only_that_step(string where, string logged)
    {
        var kit = new EngineKit();
        var w = kit.world;
        void Boom(Probe _) => throw new InvalidOperationException("boom");
        var bad = w.CreateObject("Bad");
        // The probe is attached only after the switch, so its hooks are set before Awake can run;
        // otherwise the Awake case would never throw.
        var probe = new Probe { trace = kit.trace };
        var sameObject = new Counter();
        var clicks = 0;
        switch (where)
        {
            case "Awake": probe.onAwake = Boom; break;
            case "Start": probe.onStart = Boom; break;
            case "Update": probe.onUpdate = Boom; break;
            case "LateUpdate": probe.onLateUpdate = Boom; break;
            case "FixedUpdate": probe.onFixedUpdate = Boom; break;
            case "sequence": probe.onStart = p => p.StartCoroutine(FailingSequence()); break;
            case "trigger":
                probe.onTrigger = (_, _) => throw new InvalidOperationException("boom");
                bad.AddComponent<BoxCollider>().IsTrigger = true;
                // Neither object is given a position, so the two boxes overlap and the trigger
                // fires.
                w.Spawn("Wall").AddComponent<BoxCollider>();
                break;
            case "click":
                var canvas = w.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                bad.Transform.SetParent(canvas.Transform);
                // The button covers the whole canvas, so the pointer at (640, 360) is over it.
                bad.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One);
                var button = bad.AddComponent<Button>();
                button.AddListener(() => throw new InvalidOperationException("boom"));
                button.AddListener(() => clicks++);
                w.Bear(canvas);
                w.Input.MousePosition = new Vector2(640, 360);
                w.Input.SetMouseButton(true);
                // This frame sees the press; the release set next is seen in the first of the
                // three frames below, which completes the click. The Counter is not attached yet,
                // so this extra frame does not upset its count of 3.
                w.Tick(0.02f);
                w.Input.SetMouseButton(false);
                break;
        }
        bad.AddComponent(probe);
        bad.AddComponent(sameObject);
        // In the click case the object came to life with its canvas and must not be born twice.
        if (!bad.born) w.Bear(bad);
        var (_, other) = kit.Spawn<Counter>("Good");

        kit.Frames(3);

        var lines = kit.log.Where(l => l.StartsWith("InvalidOperationException")).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal($"InvalidOperationException in Bad ({logged}): boom", l));
        Assert.Equal(3, other.updates);
        Assert.Equal(3, sameObject.updates);
        // Each frame is 0.02 s, the length of one fixed step, so three frames give three steps.
        Assert.Equal(3, sameObject.fixedUpdates);
        // The faulty component itself keeps its other hooks, and its failing one is tried again later.
        if (where is not ("Update" or "click")) Assert.Equal(3, kit.trace.Count(t => t == "Bad.Update"));
        // The second listener still runs after the first one has thrown.
        if (where == "click") Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_repeating_fault_logs_each_time_with_its_stack_only_once()
    {
        var kit = new EngineKit();
        kit.Spawn<Probe>("Bad", p => p.onUpdate = _ => throw new InvalidOperationException("again"));
        kit.Frames(3);
        Assert.Equal(3, kit.log.Count(l => l == "InvalidOperationException in Bad (Probe.Update): again"));
        // Only stack lines contain "at ", since the message itself does not, so this counts
        // stacks.
        Assert.Single(kit.log, l => l.Contains("at "));
    }

    [Fact]
    public void A_repeating_fault_is_an_error_the_first_time_and_debug_after()
    {
        // The sink receives the level beside the text, which the plain strings in the kit's log do
        // not show.
        var log = new Log();
        var lines = new List<(LogLevel level, string line)>();
        log.AddSink((level, line) => lines.Add((level, line)));
        var w = new World(new WorldOptions { Log = log });
        var bad = w.CreateObject("Bad");
        bad.AddComponent<Probe>().onUpdate = _ => throw new InvalidOperationException("again");
        w.Bear(bad);
        for (var i = 0; i < 3; i++) w.Tick(0.02f);

        var faults = lines.Where(l => l.line == "InvalidOperationException in Bad (Probe.Update): again").Select(l => l.level);
        Assert.Equal([LogLevel.Error, LogLevel.Debug, LogLevel.Debug], faults);
        // Assert.Single returns the one matching entry, so this checks both that the stack came
        // once and that it came as an error.
        Assert.Equal(LogLevel.Error, Assert.Single(lines, l => l.line.Contains("at ")).level);
    }
}
