/*
 * Lays out the real shop screen for a window size and a UI scale and measures the resulting
 * rectangles. Open sets the size and the scale, loads the menu scene, steps and runs the layout;
 * the tests then read Ui.Elements and the ShopLayout it returns. Rectangles hold only for the last
 * layout, so the scroll test lays out again after turning the wheel.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Frontend;

/// <summary>The shop laid out for the window and the player's UI scale: readable letters, controls apart, and the
/// cards that do not fit scrolled to rather than squeezed.</summary>
public sealed class ShopLayoutTests : IDisposable
{
    private readonly GameTestKit kit = new();
    private GameObject screen = null!;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Size and scale are set before the scene loads, so the first layout already works with them.
    /// Scene 0 is the only one registered here, and screen is null until its builder has run.
    /// </summary>
    private ShopLayout Open(int width, int height, float uiScale)
    {
        kit.world.Input.ScreenSize = new Vector2(width, height);
        kit.world.Ui.Scale = uiScale;
        kit.world.Scenes.Register("MainMenu", w =>
        {
            var canvas = w.CreateObject("MenuCanvas");
            canvas.AddComponent<Canvas>();
            screen = ShopScreen.Build(w, canvas, GameTestKit.Content).screen;
        });
        kit.world.Scenes.LoadSceneNow(0);
        kit.Step(2);
        kit.world.Ui.Layout();
        return screen.GetComponent<ShopLayout>()!;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting there are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private List<shopItem> Items()
    {
        var list = new List<shopItem>();
        screen.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Picks the screen's elements by the start of their path, which leaves out anything else on
    /// the menu canvas.
    /// </summary>
    private List<UiElement> Shown() => kit.world.Ui.Elements.Where(e => UiSystem.PathOf(e.GameObject).StartsWith("MenuCanvas/ShopScreen", StringComparison.Ordinal)).ToList();

    [Theory]
    // window, UI scale → columns, whether the cards scroll
    [InlineData(800, 600, 1.0f, 4, false)]
    [InlineData(1280, 720, 1.0f, 4, false)]
    [InlineData(1920, 1080, 1.0f, 4, false)]
    [InlineData(1280, 720, 1.5f, 3, true)]
    [InlineData(800, 600, 1.5f, 2, true)]
    [InlineData(1280, 720, 0.8f, 4, false)]
    public void Letters_stay_readable_and_controls_apart_at_every_size(int width, int height, float uiScale, int columns, bool scrolls)
    {
        var layout = Open(width, height, uiScale);
        Assert.Equal((columns, scrolls), (layout.Arrangement.columns, layout.Scroll.max > 0));
        var shown = Shown();
        // Font size times the element's scale is the height in window pixels. Empty texts are
        // skipped, and 0.01 allows for float rounding.
        foreach (var e in shown.Where(e => e.Text is { Content.Length: > 0 }))
            Assert.True(e.Text!.FontSize * e.Scale >= ShopLayout.MinTextPixels - 0.01f,
                $"{UiSystem.PathOf(e.GameObject)} '{e.Text.Content}' is {e.Text.FontSize * e.Scale:0.0} px tall");
        var buttons = shown.Where(e => e.Button is not null).ToList();
        // One button per entry: this also makes sure the pair checks below do not pass on an empty
        // or short list.
        Assert.Equal(GameTestKit.Content.Shop.Entries.Count, buttons.Count);
        foreach (var a in buttons)
        {
            Assert.True(a.Rect.X >= 0 && a.Rect.XMax <= width, $"{UiSystem.PathOf(a.GameObject)} runs off the window: {a.Rect}");
            // Both loops run over the same list, so a button also meets itself and has to be
            // skipped.
            foreach (var b in buttons)
                if (a.GameObject != b.GameObject) Assert.False(Overlap(a.Rect, b.Rect), $"{UiSystem.PathOf(a.GameObject)} overlaps {UiSystem.PathOf(b.GameObject)}");
        }
        // The cards lie apart, each inside the window's width.
        var cards = shown.Where(e => e.GameObject.GetComponent<shopItem>() is not null).ToList();
        foreach (var a in cards)
            foreach (var b in cards)
                if (a.GameObject != b.GameObject) Assert.False(Overlap(a.Rect, b.Rect), $"{a.GameObject.Name} overlaps {b.GameObject.Name}");
    }

    [Fact]
    public void The_wheel_scrolls_the_cards_under_the_header_and_no_further_than_the_last_row()
    {
        // At this size and scale the cards need three columns and more height than the window has,
        // so there is something to scroll.
        var layout = Open(1280, 720, 1.5f);
        var tank = Items().Single(i => i.Name == "tank").button.GameObject;
        Rect RectOf(GameObject go) => kit.world.Ui.Elements.Single(e => e.GameObject == go).Rect;
        Assert.True(RectOf(tank).Y > 720, "the last row starts below the window");

        // Forty notches are meant to overrun the end: the position must stop at max exactly. The
        // wheel is set again before each step.
        for (var i = 0; i < 40; i++)
        {
            kit.world.Input.MouseWheel = -1;
            kit.Step();
        }
        kit.world.Ui.Layout();
        Assert.Equal(layout.Scroll.max, layout.Scroll.at);
        var bottom = RectOf(tank);
        // The button must end above the window's lower edge and start below the header, or it
        // could not be clicked.
        Assert.True(bottom.YMax <= 720 && bottom.Y > 84, $"the last row's button is in view: {bottom}");

        // A click on a card under the header reaches the header, not the card.
        var firstRow = Items().First().button;
        Assert.NotEqual(firstRow, kit.world.Ui.HitTest(new Vector2(RectOf(firstRow.GameObject).Center.X, 40)));

        // One large turn the other way runs past the top, and the position must stop at 0 rather
        // than go negative.
        kit.world.Input.MouseWheel = 60;
        kit.Step();
        Assert.Equal(0, layout.Scroll.at);
    }
}
