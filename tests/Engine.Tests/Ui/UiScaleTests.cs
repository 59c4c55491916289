using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Ui;

/// <summary>The player's UI scale: smaller everywhere, larger as far as each canvas's content still fits.</summary>
public class UiScaleTests
{
    [Theory]
    // window, UI scale, content the canvas needs (0 = all of the reference), scale drawn
    [InlineData(1280, 720, 1.0f, 0, 0, 1.0f)]
    [InlineData(1280, 720, 0.8f, 0, 0, 0.8f)]
    [InlineData(1280, 720, 1.5f, 0, 0, 1.0f)]        // the whole reference must fit: no room to grow
    [InlineData(1280, 720, 1.5f, 460, 400, 1.5f)]    // a small dialog grows all the way
    [InlineData(1280, 720, 1.5f, 1200, 580, 1280f / 1200)] // a wide one as far as it fits
    [InlineData(1920, 1080, 1.5f, 460, 400, 2.25f)]
    [InlineData(1920, 1080, 0.8f, 460, 400, 1.2f)]
    [InlineData(1280, 1024, 1.5f, 1000, 600, 1.28f)]  // a taller window: the width is what binds
    public void A_canvas_grows_with_the_ui_scale_only_as_far_as_its_content_fits(int w, int h, float ui, float cw, float ch, float expected)
    {
        var kit = new EngineKit();
        var canvas = kit.world.CreateObject("Canvas").AddComponent<Canvas>();
        if (cw > 0) canvas.ContentSize = new Vector2(cw, ch);
        Assert.Equal(expected, canvas.ScaleFor(new Vector2(w, h), ui), 4);
    }

    [Theory]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(3f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_stays_within_80_to_150_per_cent(float set, float kept)
    {
        var kit = new EngineKit();
        kit.world.Ui.Scale = set;
        Assert.Equal(kept, kit.world.Ui.Scale);
    }

    [Fact]
    public void A_click_lands_on_the_button_where_the_larger_scale_draws_it()
    {
        var kit = new EngineKit();
        kit.world.Input.ScreenSize = new Vector2(1280, 720);
        var canvasGo = kit.world.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>().ContentSize = new Vector2(400, 300);
        var go = canvasGo.AddChild("Ok");
        go.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(100, 0), new(80, 40));
        var clicks = 0;
        go.AddComponent<Button>().AddListener(() => clicks++);
        kit.world.Bear(canvasGo);
        kit.world.Ui.Scale = 1.5f;
        kit.world.Ui.Layout();
        var r = kit.world.Ui.Elements.Single(e => e.GameObject == go).Rect;
        Assert.Equal((730f, 330f, 120f, 60f), (MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));

        // At 1.5 the button's centre sits 150 px right of the window's centre, and it is 120 px wide.
        foreach (var x in new[] { 640 + 150 - 55, 640 + 150 + 55 })
        {
            kit.world.Input.MousePosition = new Vector2(x, 360);
            kit.world.Input.SetMouseButton(true); kit.world.Step();
            kit.world.Input.SetMouseButton(false); kit.world.Step();
        }
        kit.world.Input.MousePosition = new Vector2(640 + 100 + 45, 300);
        kit.world.Input.SetMouseButton(true); kit.world.Step();
        kit.world.Input.SetMouseButton(false); kit.world.Step();
        Assert.Equal(2, clicks);
    }

    /// <summary>A floor on the letters' height: text laid out smaller is drawn at the floor, and a widget's own scale
    /// (a panel zooming open) scales it from there. The dump says the size drawn.</summary>
    [Theory]
    // window, UI scale, floor, letters' reference size, the widget's own scale, window pixels drawn
    [InlineData(1280, 720, 1.0f, 11, 14, 1.0f, 14)]
    [InlineData(800, 600, 1.0f, 11, 14, 1.0f, 11)]
    [InlineData(800, 600, 1.0f, 0, 14, 1.0f, 8.75f)]
    [InlineData(800, 600, 0.8f, 11, 14, 1.0f, 11)]
    [InlineData(800, 600, 1.0f, 11, 24, 1.0f, 15)]
    [InlineData(800, 600, 1.0f, 11, 14, 0.5f, 5.5f)]
    [InlineData(800, 600, 1.0f, 11, 14, 1.5f, 16.5f)]
    public void No_text_is_drawn_under_the_floor_however_small_the_window(int w, int h, float ui, float floor, float size, float own, float drawn)
    {
        var kit = new EngineKit();
        kit.world.Input.ScreenSize = new Vector2(w, h);
        kit.world.Ui.Scale = ui;
        kit.world.Ui.MinTextPixels = floor;
        var canvasGo = kit.world.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var panel = canvasGo.AddChild("Panel");
        panel.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        panel.Transform.LocalScale = new Vector3(own, own, 1);
        var label = panel.AddChild("Label");
        label.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 40));
        label.AddComponent<Text>().FontSize = size;
        label.GetComponent<Text>()!.Content = "Rifles";
        kit.world.Bear(canvasGo);

        using var doc = System.Text.Json.JsonDocument.Parse(kit.world.Ui.Dump());
        var shown = doc.RootElement.GetProperty("widgets").EnumerateArray().Single(e => e.GetProperty("path").GetString() == "Canvas/Panel/Label");
        Assert.Equal(drawn, shown.GetProperty("size").GetSingle(), 1);
    }
}
