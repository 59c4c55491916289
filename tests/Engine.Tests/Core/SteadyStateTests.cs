/*
 * Holds a running world to zero allocated bytes once it has settled. The test fills a world with
 * 1000 spinners, whose hooks move and turn them while a coroutine idles, and a canvas of ten
 * labelled buttons. It then runs some frames unmeasured and compares the thread's allocation
 * counter before and after 100 more. Ticks must also have run in that stretch, so an idle world
 * cannot pass.
 */
using System.Collections;
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Core;

public class SteadyStateTests
{
    private sealed class Spinner : Behaviour
    {
        public int updates;
        protected internal override void Start() => StartCoroutine(Tick());
        protected internal override void Update() => updates++;
        protected internal override void LateUpdate() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
        protected internal override void FixedUpdate() => Transform.LocalPosition += Vector3.UnitX * 0.01f;

        private IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Frames_of_a_steady_scene_allocate_nothing()
    {
        var kit = new EngineKit();
        var w = kit.world;
        var spinners = new List<Spinner>();
        for (var i = 0; i < 1000; i++) spinners.Add(kit.Spawn<Spinner>($"o{i}").c);
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 10; i++)
        {
            var b = canvas.AddChild($"Button{i}");
            b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, i * 40), new Vector2(200, 36));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            b.AddChild("Label").AddComponent<Text>().Content = "Go";
        }
        w.Bear(canvas);
        w.Input.MousePosition = new Vector2(640, 380);

        // Start and its coroutine allocate once, so these frames must come before the first
        // reading, or that setup would count against the measured ones.
        kit.Frames(30, 1 / 60f);
        var ticksBefore = w.Time.TickCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Frames(100, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At 60 frames a second most frames run a tick and some none; both kinds were measured.
        Assert.InRange(w.Time.TickCount - ticksBefore, 1, 99);
        // Counted from the world's first tick, warm-up included: a spinner that missed a tick or
        // updated twice in one fails here.
        Assert.All(spinners, s => Assert.Equal(w.Time.TickCount, s.updates));
    }
}
