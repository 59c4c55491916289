using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Scenes;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Frontend;

/// <summary>The settings screen following the UI scale: it grows as far as a 16:9 window has room, and a press on the
/// scale's steps is never taken from under the pointer by the rescale it makes.</summary>
public sealed class UiScalePanelTests
{
    private static Rect RectOf(SettingsMenu m, string name)
    {
        var w = m.kit.world;
        w.Ui.Layout();
        var go = ScreenClicks.Find(m.screen, name)!;
        return w.Ui.Elements.Find(e => e.GameObject == go).Rect;
    }

    // A press and a release at one window point, a tick each, as a player who does not move the mouse clicks.
    private static void ClickAt(World w, Vector2 at)
    {
        w.Input.MousePosition = at;
        w.Input.SetMouseButton(true);
        w.Step();
        w.Input.SetMouseButton(false);
        w.Step();
    }

    private static int Percent(SettingsMenu m) => Accessibility.ScalePercent(m.stored);

    [Fact]
    public void Eight_clicks_at_one_spot_take_a_step_each_until_the_end_of_the_range()
    {
        using var m = new SettingsMenu();
        var w = m.kit.world;
        var up = RectOf(m, "ScaleUp").Center;
        var steps = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            ClickAt(w, up);
            steps.Add(Percent(m));
            Assert.True(RectOf(m, "ScaleUp").Contains(up), $"'+' left the pointer at {Percent(m)} %");
        }
        Assert.Equal([110, 120, 130, 140, 150, 150, 150, 150], steps);

        // The pointer leaves: the panel glides back to its place.
        var fit = m.screen.GetComponent<UiScalePanel>()!;
        Assert.NotEqual(Vector2.Zero, fit.shift);
        w.Input.MousePosition = new(4, 700);
        m.kit.Step(30);
        Assert.Equal(Vector2.Zero, fit.shift);

        var down = RectOf(m, "ScaleDown").Center;
        steps.Clear();
        for (var i = 0; i < 8; i++)
        {
            ClickAt(w, down);
            steps.Add(Percent(m));
            Assert.True(RectOf(m, "ScaleDown").Contains(down), $"'-' left the pointer at {Percent(m)} %");
        }
        Assert.Equal([140, 130, 120, 110, 100, 90, 80, 80], steps);
    }

    [Fact]
    public void From_plus_to_minus_along_the_row_the_panel_keeps_still()
    {
        using var m = new SettingsMenu();
        var w = m.kit.world;
        var up = RectOf(m, "ScaleUp").Center;
        for (var i = 0; i < 5; i++) ClickAt(w, up);
        Assert.Equal(150, Percent(m));
        var fit = m.screen.GetComponent<UiScalePanel>()!;
        var held = fit.shift;
        Assert.NotEqual(Vector2.Zero, held);

        // Along the row to the other step: nothing moves on the way, and it steps from where it stands.
        var down = RectOf(m, "ScaleDown").Center;
        for (var x = up.X; x >= down.X; x -= 8)
        {
            w.Input.MousePosition = new(x, up.Y);
            w.Step();
            Assert.Equal(held, fit.shift);
        }
        ClickAt(w, down);
        Assert.Equal(140, Percent(m));
        Assert.True(RectOf(m, "ScaleDown").Contains(down));
    }

    [Fact]
    public void At_150_percent_the_panel_grows_as_far_as_it_fits_below_the_way_back()
    {
        using var at100 = new SettingsMenu();
        var panel100 = RectOf(at100, "Panel");
        var up100 = RectOf(at100, "ScaleUp");
        Assert.Equal((SettingsScreen.PanelSize.X, SettingsScreen.PanelSize.Y), (panel100.Width, panel100.Height));

        using var at150 = new SettingsMenu(s => s.SetInt(Accessibility.ScaleKey, 150));
        var panel = RectOf(at150, "Panel");
        var up = RectOf(at150, "ScaleUp");
        var grown = panel.Width / panel100.Width;
        Assert.InRange(grown, 1.3f, 1.5f);
        Assert.Equal(grown, up.Width / up100.Width, 2);
        // All of it in the window, under the band its way back keeps.
        Assert.True(panel.X >= 0 && panel.X + panel.Width <= 1280 && panel.Y + panel.Height <= 720, $"{panel}");
        var back = RectOf(at150, "BackButton");
        Assert.True(back.Y + back.Height < panel.Y, $"the way back {back} runs into the panel {panel}");
        Assert.Equal(1.5f, back.Height / 54f, 2);
    }

    [Fact]
    public void The_keyboard_s_step_keeps_the_focused_control_put_too()
    {
        using var m = new SettingsMenu();
        var w = m.kit.world;
        var before = RectOf(m, "ScaleUp").Center;
        w.Ui.Focus(ScreenClicks.Find(m.screen, "ScaleUp"));
        w.Input.MousePosition = new(4, 700);
        m.kit.PressKey(Key.Enter);
        Assert.Equal(110, Percent(m));
        var after = RectOf(m, "ScaleUp").Center;
        Assert.True(Vector2.Distance(before, after) < 1, $"{before} -> {after}");
    }
}
