/*
 * Tests moving the focus and pressing controls with the keyboard, through the same world step a
 * game runs. Canvas and Button build the screen, Press sends one key, and Focused gives the name
 * of the control that has the focus. Buttons write to heard both when they are pressed and when
 * they refuse, so a test can tell the two apart from silence.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Tests.Ui;

/// <summary>Every control reached from the keyboard: Tab and the arrows move the focus, Enter presses.</summary>
public class UiFocusTests
{
    private readonly EngineKit kit = new();
    private readonly List<string> heard = new();

    private GameObject Canvas(string name, int order)
    {
        var go = kit.world.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = order;
        kit.world.Bear(go);
        return go;
    }

    /// <summary>
    /// A press that is accepted is heard as the name alone, one on a button that is not
    /// interactable as "refused" and the name.
    /// </summary>
    private Button Button(GameObject canvas, string name, float x, float y, bool interactable = true)
    {
        var go = canvas.AddChild(name);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new(x, y), new(100, 40));
        var b = go.AddComponent<Button>();
        b.Interactable = interactable;
        b.AddListener(() => heard.Add(name));
        b.AddRefusedListener(() => heard.Add("refused " + name));
        return b;
    }

    /// <summary>
    /// Down and up each get a step of their own, so pressing the same key twice counts as two
    /// presses.
    /// </summary>
    private void Press(Key k)
    {
        kit.world.Input.PressKey(k);
        kit.world.Step();
        kit.world.Input.ReleaseKey(k);
        kit.world.Step();
    }

    private string? Focused => kit.world.Ui.Focused?.Name;

    /// <summary>
    /// The buttons are added out of order, so the walk must come from their places. Left is 4 px
    /// lower than Right but counts as the same row and comes first by its x. The fourth key, Down,
    /// wraps from Below to Left, and Up then wraps back.
    /// </summary>
    [Fact]
    public void Tab_and_the_arrows_walk_the_controls_in_reading_order_and_wrap()
    {
        var c = Canvas("Screen", 0);
        Button(c, "Right", 600, 100);
        Button(c, "Below", 100, 300);
        Button(c, "Left", 100, 104); // the same row as Right, a few pixels lower
        kit.world.Step();
        Assert.Null(Focused);

        var walk = new List<string?>();
        foreach (var k in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Down, Key.Up, Key.Up })
        {
            Press(k);
            walk.Add(Focused);
        }
        Assert.Equal(["Left", "Right", "Below", "Left", "Below", "Right"], walk);
    }

    /// <summary>
    /// Unlike Tab, the arrows do not start a walk: with no focus to move from they do nothing.
    /// </summary>
    [Fact]
    public void Up_and_down_leave_the_focus_alone_until_tab_gives_one()
    {
        var c = Canvas("Screen", 0);
        Button(c, "Only", 100, 100);
        Press(Key.Down);
        Press(Key.Up);
        Assert.Null(Focused);
    }

    /// <summary>
    /// The first Enter comes before any focus and must press nothing. A button that is not
    /// interactable can still be reached with Tab, and Enter on it calls the refused listener.
    /// </summary>
    [Fact]
    public void Enter_presses_the_focused_button_through_the_same_check_as_a_click()
    {
        var c = Canvas("Screen", 0);
        Button(c, "Go", 100, 100);
        var shut = Button(c, "Shut", 300, 100, interactable: false);
        Press(Key.Enter);
        Assert.Empty(heard);

        Press(Key.Tab);
        Press(Key.Enter);
        Press(Key.Tab);
        Press(Key.Enter);
        Assert.Equal(["Go", "refused Shut"], heard);
        Assert.False(shut.Interactable);
    }

    /// <summary>
    /// Four Tabs go round the two reachable buttons twice, so a third would show up in the set.
    /// Under lies on a canvas with a lower SortOrder, and OffScreen at x = 3000 is outside the
    /// window; neither may get the focus. Once the dialog is inactive, Tab reaches Under again.
    /// </summary>
    [Fact]
    public void A_dialog_on_top_takes_the_keyboard_and_the_mouse_takes_the_focus_away()
    {
        var screen = Canvas("Screen", 0);
        Button(screen, "Under", 100, 100);
        var dialog = Canvas("Dialog", 5);
        Button(dialog, "Yes", 400, 300);
        Button(dialog, "No", 600, 300);
        Button(dialog, "OffScreen", 3000, 300);

        var seen = new HashSet<string?>();
        for (var i = 0; i < 4; i++) { Press(Key.Tab); seen.Add(Focused); }
        Assert.Equal(new HashSet<string?> { "Yes", "No" }, seen);

        kit.world.Input.SetMouseButton(true);
        kit.world.Step();
        kit.world.Input.SetMouseButton(false);
        kit.world.Step();
        Assert.Null(Focused);

        dialog.SetActive(false);
        Press(Key.Tab);
        Assert.Equal("Under", Focused);
    }

    /// <summary>
    /// Two steps right and one left leave the value one SliderStep above 0.5. Each key press is a
    /// whole change of its own and raises Released once, which makes three.
    /// </summary>
    [Fact]
    public void Left_and_right_move_a_focused_slider_and_let_go_of_it_as_a_drag_does()
    {
        var c = Canvas("Screen", 0);
        var go = c.AddChild("Volume");
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new(200, 100), new(300, 20));
        var s = go.AddComponent<Slider>();
        s.Interactable = true;
        s.Value = 0.5f;
        var released = 0;
        s.Released += () => released++;

        Press(Key.Tab);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal(0.5f + UiSystem.SliderStep, s.Value, 4);
        Assert.Equal(3, released);
    }
}
