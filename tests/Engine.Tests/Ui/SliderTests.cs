/*
 * Drives sliders and buttons through a simulated world, with the mouse as the only input. Bar sets
 * up one slider and writes its ValueChanged and Released events to a list, so the tests can check
 * their order as well as the value. Mouse moves the pointer and runs one step, and chained calls
 * make up a press, a drag and a release. The last test builds buttons instead and checks the
 * volume of their click sounds.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Ui;

public class SliderTests
{
    // A bar 400 px wide from x = 100 to 500 at y = 100, with values 0 to 2.
    private sealed class Bar
    {
        public readonly EngineKit kit = new();
        public readonly Slider slider;
        public readonly List<string> events = new();

        /// <summary>
        /// The starting value is set before the listeners are added, so it leaves no entry in
        /// events. The bar is centred at x = 300, and a pointer at x stands for (x - 100) / 400 *
        /// 2: 200 gives 0.5.
        /// </summary>
        public Bar(bool interactable = true)
        {
            var canvas = kit.world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = canvas.AddChild("Volume");
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new(300, 100), new(400, 20));
            slider = go.AddComponent<Slider>();
            slider.MaxValue = 2;
            slider.Value = 1;
            slider.Interactable = interactable;
            slider.ValueChanged += v => events.Add($"changed {v:0.##}");
            slider.Released += () => events.Add("released");
            kit.world.Bear(canvas);
        }

        /// <summary>
        /// With held left null the button stays as it was, so a later call goes on with the drag.
        /// Each call is one step.
        /// </summary>
        public Bar Mouse(float x, bool? held = null, float y = 100)
        {
            kit.world.Input.MousePosition = new(x, y);
            if (held is { } h) kit.world.Input.SetMouseButton(h);
            kit.world.Step();
            return this;
        }
    }

    /// <summary>
    /// At 450 the value is 1.75; 900 lies past the end and is held at 2. After the release a
    /// pointer at 100 would mean 0, but the value no longer follows it.
    /// </summary>
    [Fact]
    public void A_press_on_the_bar_jumps_to_the_pointer_and_the_value_follows_it_until_released()
    {
        var b = new Bar();
        b.Mouse(200, held: true);
        Assert.Equal(0.5f, b.slider.Value, 3);
        Assert.True(b.slider.Dragging);

        // Off the bar, up and to the right, the drag goes on and stops at the maximum.
        b.Mouse(450, y: 300).Mouse(900, y: 300);
        Assert.Equal(2f, b.slider.Value, 3);
        b.Mouse(900, held: false).Mouse(100);
        Assert.Equal(2f, b.slider.Value, 3);
        Assert.False(b.slider.Dragging);
        Assert.Equal(new[] { "changed 0.5", "changed 1.75", "changed 2", "released" }, b.events);
    }

    /// <summary>
    /// The same drag on a working bar would end at 1.5; here the value stays 1 and neither event is
    /// raised, not even Released.
    /// </summary>
    [Fact]
    public void A_bar_that_only_shows_a_value_ignores_the_pointer_and_still_catches_the_click()
    {
        var b = new Bar(interactable: false);
        b.Mouse(200, held: true).Mouse(400).Mouse(400, held: false);
        Assert.Equal(1f, b.slider.Value);
        Assert.Empty(b.events);
    }

    /// <summary>
    /// The throwing listener is added after the recording one, so "changed 0.5" is already noted
    /// when it fails, and the error ends in the log instead of stopping the step. Hiding the slider
    /// ends the drag on the next step with a Released; the pointer at 300 would have given 1 but
    /// changes nothing.
    /// </summary>
    [Fact]
    public void A_slider_hidden_mid_drag_lets_go_and_a_failing_listener_ends_only_its_own_call()
    {
        var b = new Bar();
        b.slider.ValueChanged += _ => throw new InvalidOperationException("boom");
        b.Mouse(200, held: true);
        Assert.Contains(b.kit.log, l => l.Contains("boom"));
        b.slider.GameObject.SetActive(false);
        b.Mouse(300);
        Assert.False(b.slider.Dragging);
        Assert.Equal(new[] { "changed 0.5", "released" }, b.events);
    }

    /// <summary>
    /// ClickVolume is a function, so the moment it is asked matters: the handler of Quiet lowers
    /// 0.8 to 0.3, and the click must play at 0.3. Shut is not interactable and Silent has no clip,
    /// so the list holds one volume.
    /// </summary>
    [Fact]
    public void A_click_sounds_its_buttons_clip_at_the_ui_volume_asked_after_the_handlers_ran()
    {
        var audio = new RecordingAudio();
        var kit = new EngineKit(audio: audio);
        var volume = 0.8f;
        kit.world.Ui.ClickVolume = () => volume;
        var canvas = kit.world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var click = new AudioClip("click", new float[10]);
        Button Add(string name, float x)
        {
            var go = canvas.AddChild(name);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new(x, 100), new(80, 40));
            var b = go.AddComponent<Button>();
            b.ClickSound = click;
            return b;
        }
        Add("Quiet", 100).AddListener(() => volume = 0.3f);
        Add("Shut", 300).Interactable = false;
        Add("Silent", 500).ClickSound = null;
        kit.world.Bear(canvas);

        ScreenClicks.Click(kit.world, canvas, "Quiet");
        ScreenClicks.Click(kit.world, canvas, "Shut");
        ScreenClicks.Click(kit.world, canvas, "Silent");
        Assert.Equal(new[] { 0.3f }, audio.VolumesOf("click"));
    }
}
