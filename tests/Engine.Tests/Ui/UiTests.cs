/*
 * Drives the engine's UI with a simulated pointer and checks which buttons click or refuse, how
 * often the layout runs and what the JSON dump says. Each test builds a Screen, adds widgets to
 * its canvas, calls Bear on that canvas and only then sends input or asks for the dump. Press and
 * Release step the world themselves, so results can be read as soon as they return. Button
 * listeners write names into the shared clicks list, which the tests compare with what they
 * expect.
 */
using System.Numerics;
using System.Text.Json;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Ui;

public class UiTests
{
    private sealed class Screen
    {
        public readonly EngineKit kit = new();
        public readonly GameObject canvas;
        public readonly List<string> clicks = new();

        /// <summary>
        /// Without a window size the screen equals the 1280 × 720 reference layout, so pointer and
        /// widget positions are the same numbers; with another size the pointer position must be
        /// scaled by the test.
        /// </summary>
        public Screen(Vector2? window = null)
        {
            kit.world.Input.ScreenSize = window ?? new Vector2(1280, 720);
            canvas = kit.world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        }

        /// <summary>
        /// The centre is measured from the parent's corner with the lowest x and y, not from its
        /// middle: a child at (200, 100) in a parent that starts at (440, 210) is centred at (640,
        /// 310).
        /// </summary>
        public GameObject Widget(string name, Vector2 centre, Vector2 size, GameObject? parent = null)
        {
            var go = (parent ?? canvas).AddChild(name);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size);
            return go;
        }

        public Button Button(string name, Vector2 centre, Vector2 size, GameObject? parent = null)
        {
            var b = Widget(name, centre, size, parent).AddComponent<Button>();
            b.AddListener(() => clicks.Add(name));
            return b;
        }

        /// <summary>
        /// The position is set before the step, so the world sees pointer and button change
        /// together. A Click takes two steps, one with the button down and one with it up.
        /// </summary>
        public void Press(Vector2 at) { kit.world.Input.MousePosition = at; kit.world.Input.SetMouseButton(true); kit.world.Step(); }
        public void Release(Vector2 at) { kit.world.Input.MousePosition = at; kit.world.Input.SetMouseButton(false); kit.world.Step(); }
        public void Click(Vector2 at) { Press(at); Release(at); }
    }

    [Theory]
    [InlineData("top interactable button", "Top")]
    [InlineData("non-interactable button on top blocks", "")]
    [InlineData("hidden panel on top lets through", "Bottom")]
    [InlineData("disabled button on top lets through", "Bottom")]
    [InlineData("catching image on top blocks", "")]
    [InlineData("plain image on top lets through", "Bottom")]
    [InlineData("label inside a button clicks it", "Top")]
    [InlineData("press on one, release on another", "")]
    [InlineData("press, then it turns non-interactable", "")]
    [InlineData("later canvas by sort order is on top", "Front")]
    public void A_click_goes_to_the_top_most_interactable_button_under_the_pointer(string scene, string clicked)
    {
        var s = new Screen();
        var at = new Vector2(100, 100);
        // Bottom spans (50, 50) to (150, 150) and is added first, so it lies under what the scenes
        // add and gets the click when the thing above lets it through.
        s.Button("Bottom", at, new(100, 100));
        switch (scene)
        {
            case "top interactable button": s.Button("Top", at, new(50, 50)); break;
            case "non-interactable button on top blocks": s.Button("Top", at, new(50, 50)).Interactable = false; break;
            case "hidden panel on top lets through":
                // The panel spans (-100, -100) to (300, 300), so its child at (200, 200) lands on
                // the click point (100, 100). Once the panel is inactive, neither its catching
                // image nor that button may count.
                var panel = s.Widget("Panel", at, new(400, 400));
                panel.AddComponent<Image>().RaycastTarget = true;
                s.Button("Top", new(200, 200), new(50, 50), panel);
                panel.SetActive(false);
                break;
            case "disabled button on top lets through": s.Button("Top", at, new(50, 50)).Enabled = false; break;
            case "catching image on top blocks": s.Widget("Veil", at, new(50, 50)).AddComponent<Image>().RaycastTarget = true; break;
            case "plain image on top lets through": s.Widget("Picture", at, new(50, 50)).AddComponent<Image>(); break;
            case "label inside a button clicks it":
                var top = s.Button("Top", at, new(50, 50));
                // Centred at (25, 25) in a 50 × 50 button, the label lies right over the click
                // point, yet the click must reach the button that holds it.
                s.Widget("Label", new(25, 25), new(40, 20), top.GameObject).AddComponent<Text>().Content = "Go";
                break;
            case "press on one, release on another":
                s.Button("Other", new(400, 400), new(50, 50));
                // This scene and the next do something between press and release, so they call
                // Bear, assert and return by themselves instead of going on to the shared click
                // below.
                s.kit.world.Bear(s.canvas);
                s.Press(at);
                s.Release(new(400, 400));
                Assert.Empty(s.clicks);
                return;
            case "press, then it turns non-interactable":
                var b = s.Button("Top", at, new(50, 50));
                s.kit.world.Bear(s.canvas);
                s.Press(at);
                b.Interactable = false;
                s.Release(at);
                Assert.Empty(s.clicks);
                return;
            case "later canvas by sort order is on top":
                var front = s.kit.world.CreateObject("Overlay");
                front.AddComponent<Canvas>().SortOrder = 5;
                s.Button("Front", at, new(20, 20), front);
                s.canvas.GetComponent<Canvas>()!.SortOrder = 1;
                // The Bear after the switch is given only s.canvas, so the second canvas needs its
                // own call.
                s.kit.world.Bear(front);
                break;
        }
        s.kit.world.Bear(s.canvas);
        s.Click(at);
        Assert.Equal(clicked == "" ? Array.Empty<string>() : new[] { clicked }, s.clicks);
    }

    [Theory]
    // interactable at the press, at the release → clicked, refused
    [InlineData(true, true, 1, 0)]
    [InlineData(false, false, 0, 1)]
    [InlineData(true, false, 0, 1)]   // it turned away the press half-way: the release is refused
    [InlineData(false, true, 0, 1)]   // a press it turned away never becomes a click
    public void A_click_on_a_button_that_is_not_interactable_is_refused_and_never_clicks(bool atPress, bool atRelease, int clicks, int refusals)
    {
        var s = new Screen();
        var at = new Vector2(100, 100);
        var b = s.Button("Card", at, new(80, 80));
        var refused = 0;
        b.AddRefusedListener(() => refused++);
        s.kit.world.Bear(s.canvas);
        b.Interactable = atPress;
        s.Press(at);
        b.Interactable = atRelease;
        s.Release(at);
        Assert.Equal((clicks, refusals), (s.clicks.Count, refused));
        Assert.False(b.Pressed);

        // Released elsewhere, a press is neither a click nor a refusal.
        b.Interactable = false;
        s.Press(at);
        s.Release(new(400, 400));
        // The count runs on from the first part, so an unchanged value shows that this press added
        // no refusal.
        Assert.Equal(refusals, refused);
    }

    [Theory]
    [InlineData(true, false, 1)]   // drawn: the press goes by what was drawn
    [InlineData(true, true, 2)]    // drawn, then the window changed size: laid out again
    [InlineData(false, false, 1)]  // nothing drew it (no window): the press lays it out
    public void A_frame_lays_the_ui_out_once(bool drawn, bool resized, int layouts)
    {
        var s = new Screen();
        s.Button("Fire", new(640, 360), new(200, 80));
        s.kit.world.Bear(s.canvas);
        var before = s.kit.world.Ui.layouts;
        if (drawn) s.kit.world.Ui.Layout();
        if (resized) s.kit.world.Input.ScreenSize = new Vector2(1920, 1080);
        // The window grows by 1.5, which moves the button's centre from (640, 360) to (960, 540).
        // In the old layout the button ends at x = 740, so a press at 960 would miss it: the click
        // on Fire also proves that the new layout was used.
        var at = resized ? new Vector2(960, 540) : new Vector2(640, 360);
        s.Press(at);
        // Checked before Release, because that steps the world once more.
        Assert.Equal(layouts, s.kit.world.Ui.layouts - before);
        s.Release(at);
        Assert.Equal(["Fire"], s.clicks);
    }

    [Fact]
    public void A_button_hidden_after_its_frame_was_drawn_takes_no_press()
    {
        var s = new Screen();
        var b = s.Button("Fire", new(640, 360), new(200, 80));
        s.kit.world.Bear(s.canvas);
        s.kit.world.Ui.Layout();
        // The button was still visible in the layout just made, and the window keeps its size, so
        // the press must also look at the object's present state.
        b.GameObject.SetActive(false);
        s.Press(new(640, 360));
        Assert.False(b.Pressed);
        s.Release(new(640, 360));
        Assert.Empty(s.clicks);
    }

    [Fact]
    public void The_dump_lists_visible_widgets_with_paths_kinds_texts_and_window_rectangles()
    {
        // A 2560 × 1440 window shows the 1280 × 720 reference layout at twice the size.
        var s = new Screen(new Vector2(2560, 1440));
        var menu = s.Widget("Menu", new(640, 360), new(400, 300));
        var play = s.Button("Play", new(200, 100), new(200, 50), menu);
        s.Widget("Label", new(100, 25), new(200, 50), play.GameObject).AddComponent<Text>().Content = "Play";
        s.Button("Shop", new(200, 200), new(200, 50), menu).Interactable = false;
        var bar = s.Widget("Volume", new(200, 260), new(300, 20), menu).AddComponent<Slider>();
        bar.MaxValue = 10;
        bar.Value = 4;
        var hidden = s.Widget("Settings", new(640, 360), new(100, 100));
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        s.kit.world.Bear(s.canvas);

        using var doc = JsonDocument.Parse(s.kit.world.Ui.Dump());
        // Flattens each widget to path, kind, text, interactable and rectangle; a property the
        // dump leaves out becomes a dash, so its absence is checked as well.
        var widgets = doc.RootElement.GetProperty("widgets").EnumerateArray()
            .Select(e => $"{e.GetProperty("path").GetString()} {e.GetProperty("kind").GetString()} " +
                         $"{(e.TryGetProperty("text", out var t) ? t.GetString() : "-")} " +
                         $"{(e.TryGetProperty("interactable", out var i) ? i.GetBoolean().ToString() : "-")} " +
                         string.Join(",", e.GetProperty("rect").EnumerateArray().Select(n => n.GetDouble())))
            .ToArray();
        // Order counts, and a child follows its parent. Menu has only a RectTransform and shows up
        // just in the paths; the inactive Settings is missing. For Volume, x is (440 + 200 - 150)
        // × 2 = 980 and y is (210 + 260 - 10) × 2 = 920.
        Assert.Equal(new[]
        {
            // Menu spans (440, 210)-(840, 510) in reference pixels; Play is centred at (200, 100) inside it.
            "Canvas/Menu/Play button Play True 1080,570,400,100",
            "Canvas/Menu/Play/Label text Play - 1080,570,400,100",
            "Canvas/Menu/Shop button - False 1080,770,400,100",
            "Canvas/Menu/Volume slider - - 980,920,600,40",
        }, widgets);
        Assert.Equal(2560, doc.RootElement.GetProperty("width").GetDouble());
        var volume = doc.RootElement.GetProperty("widgets")[3];
        Assert.Equal(4, volume.GetProperty("value").GetDouble());
        Assert.Equal(10, volume.GetProperty("max").GetDouble());
    }
}
