/*
 * Drives the key and button rebinding screen by simulated clicks, key presses and pad presses, and
 * checks both what the screen shows and what the input bindings hold. OpenControls goes from a
 * stored profile through the settings to the controls screen. A test then presses a cell, which
 * sets the panel waiting, and the next key or pad button is taken as the answer. Cell reads the
 * text on the screen while Bindings.Describe reads the binding itself, so the two must agree for a
 * test to pass. xUnit builds the class anew for each case, so no rebinding carries over through
 * the kit.
 */
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Frontend;

/// <summary>The controls screen over the main menu's settings, played as the player plays it: a cell pressed, then
/// the new key or button; conflicts, Escape, Backspace, the reset, and Back that leaves only the controls.</summary>
public sealed class ControlsScreenTests : IDisposable
{
    private readonly MenuKit kit = new();
    public void Dispose() => kit.Dispose();

    private GameObject Controls => kit.world.Objects.Find(ControlsScreen.CanvasName)!;

    /// <summary>
    /// Settle lets the settings finish sliding in before their Controls button is clicked. The
    /// panel is returned so that a test can watch its waiting state and its status line.
    /// </summary>
    private ControlsPanel OpenControls()
    {
        kit.StoreProfile();
        kit.Open();
        kit.Click("SettingsButton");
        kit.Settle();
        kit.Click(SettingsScreen.ControlsButtonName, under: "Settings");
        Assert.True(Controls.ActiveSelf);
        return Controls.GetComponent<ControlsPanel>()!;
    }

    private string Cell(string name) => ScreenClicks.Find(Controls, name)!.GetComponentInChildren<Engine.Ui.Text>()!.Content;

    private void Answer(Key k) => kit.game.PressKey(k);

    /// <summary>
    /// The world has to step while the button is down, or press and release would both fall between
    /// two updates. The release at the end lets the same button be pressed again, as two DPadDown
    /// in a row need.
    /// </summary>
    private void AnswerPad(PadButton b)
    {
        kit.world.Input.PressPad(b);
        kit.world.Step();
        kit.world.Input.ReleasePad(b);
    }

    /// <summary>
    /// Strike starts as Q on the keyboard and X on the pad, so Backspace on its key leaves "X", and
    /// L3 on its pad cell gives "Q, L3". An input held by another action is refused and the old one
    /// stays. Escape, or B on the pad, ends the waiting with the binding untouched.
    /// </summary>
    [Theory]
    // cell, answer, what the cell shows after, the status line holds, what the action is bound to after
    [InlineData("BuySlot1Key1", Key.K, null, "K", "\"Buy unit card 1\" is now K.", "K")]
    [InlineData("BuySlot1Key2", Key.Seven, null, "7", "is now 7", "1, 7")]
    [InlineData("BuySlot2Key1", Key.Q, null, "2", "Q already does \"Air strike\"", "2")]
    [InlineData("StrikeKey1", Key.Escape, null, "Q", "Press a key or button cell", "Q, X")]
    [InlineData("StrikeKey1", Key.Backspace, null, "—", "one input less", "X")]
    [InlineData("StrikePad1", Key.None, PadButton.LeftStick, "L3", "is now L3", "Q, L3")]
    [InlineData("StrikePad1", Key.None, PadButton.A, "X", "A already does", "Q, X")]
    [InlineData("SpeedPad2", Key.None, PadButton.B, "—", "Press a key or button cell", "F, Y")]
    public void A_cell_takes_the_next_key_or_button_unless_it_is_taken(string cell, Key key, PadButton? pad, string shown, string status, string bound)
    {
        var panel = OpenControls();
        ScreenClicks.Click(kit.world, Controls, cell);
        Assert.True(panel.Waiting);
        Assert.Equal("…", Cell(cell));

        // Rows with a pad button carry Key.None, so a case gives one answer, never both.
        if (pad is { } p) AnswerPad(p);
        else Answer(key);

        Assert.False(panel.Waiting);
        Assert.Equal(shown, Cell(cell));
        Assert.Contains(status, panel.status.Content);
        // Cell names end in Key1, Key2, Pad1 or Pad2. Cutting those four characters leaves the
        // action's name: "StrikePad1" gives Strike.
        var action = Enum.Parse<GameAction>(cell[..^4]);
        Assert.Equal(bound, kit.world.Input.Bindings.Describe(action));
        // Whatever the answer was, the controls screen and the settings under it are still up.
        Assert.True(Controls.ActiveSelf);
        Assert.True(kit.Screen("Settings").ActiveSelf);
    }

    [Fact]
    public void Reset_restores_the_defaults_and_Back_leaves_the_controls_alone_for_the_settings()
    {
        var panel = OpenControls();
        ScreenClicks.Click(kit.world, Controls, "BuySlot1Key1");
        Answer(Key.K);
        Assert.Equal("K", Cell("BuySlot1Key1"));

        ScreenClicks.Click(kit.world, Controls, "ResetButton");
        Assert.Equal("1", Cell("BuySlot1Key1"));
        Assert.Equal(ControlsPanel.ResetDone, panel.status.Content);
        // The binding is read as well as the cell, since a redrawn cell alone would not prove that
        // the reset reached the input.
        Assert.Equal("1", kit.world.Input.Bindings.Describe(GameAction.BuySlot1));

        // No cell is waiting now, so Escape closes the screen instead of ending a rebind.
        Answer(Key.Escape);
        Assert.False(Controls.ActiveSelf);
        kit.Settle();
        Assert.True(kit.Screen("Settings").ActiveSelf); // Escape left the controls, not the settings
        Answer(Key.Escape);
        kit.Settle();
        Assert.True(kit.Screen("Front").ActiveSelf);
    }

    [Fact]
    public void A_controller_opens_the_controls_on_the_first_cell_and_A_then_a_button_rebinds_it()
    {
        OpenControls();
        // The clicks of OpenControls are undone here, so that the pad finds the way back in by
        // itself.
        Controls.GetComponent<ControlsPanel>()!.Close();
        // Down from the way back reaches the Controls button in the header; A opens it.
        AnswerPad(PadButton.DPadDown);
        Assert.Equal("BackButton", kit.world.Ui.Focused?.Name);
        AnswerPad(PadButton.DPadDown);
        Assert.Equal(SettingsScreen.ControlsButtonName, kit.world.Ui.Focused?.Name);
        AnswerPad(PadButton.A);
        Assert.True(Controls.ActiveSelf);
        Assert.Equal("BuySlot1Key1", kit.world.Ui.Focused?.Name);

        // The row runs Key1, Key2, Pad1, so two moves to the right reach the first pad cell.
        AnswerPad(PadButton.DPadRight);
        AnswerPad(PadButton.DPadRight);
        Assert.Equal("BuySlot1Pad1", kit.world.Ui.Focused?.Name);
        // A on the focused cell starts the waiting, and the stick press is the answer. The slot
        // had key 1 and no pad button, so it ends as "1, L3".
        AnswerPad(PadButton.A);
        AnswerPad(PadButton.LeftStick);
        Assert.Equal("L3", Cell("BuySlot1Pad1"));
        Assert.Equal("1, L3", kit.world.Input.Bindings.Describe(GameAction.BuySlot1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F1_or_View_in_the_menus_lists_the_menus_controls_over_the_controls_screen_and_Back_closes_only_the_list(bool pad)
    {
        OpenControls();
        var list = kit.world.Objects.Find(KeyListView.CanvasName)!;
        if (pad) AnswerPad(PadButton.Select);
        else Answer(Key.F1);
        Assert.True(list.ActiveSelf);
        Assert.Equal("Esc, B", ScreenClicks.Find(list, "BackInputs")!.GetComponent<Engine.Ui.Text>()!.Content);
        // The menus' list: the focus, not the battle's cards.
        Assert.NotNull(ScreenClicks.Find(list, "FocusUpInputs"));
        Assert.Null(ScreenClicks.Find(list, "StrikeInputs"));

        // Each Escape takes off one layer: first the list, then the controls, with the settings
        // left standing.
        Answer(Key.Escape);
        Assert.False(list.ActiveSelf);
        Assert.True(Controls.ActiveSelf);
        Answer(Key.Escape);
        Assert.False(Controls.ActiveSelf);
        kit.Settle();
        Assert.True(kit.Screen("Settings").ActiveSelf);
    }
}
