/*
 * Opens the list of controls during a battle by both its ways in, F1 and the pause menu, and
 * checks its text and the pause beneath it. Fight brings the game to a running battle first. The
 * list lies over the pause menu, so closing it must leave the game paused until the pause menu is
 * closed too.
 */
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Frontend;

/// <summary>The battle's list of controls, from F1 and from the pause menu's Controls.</summary>
public sealed class KeyListTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    private GameObject List => kit.world.Objects.Find(KeyListView.CanvasName)!;
    private GameObject PauseMenu => kit.world.Objects.Find("PauseMenu")!;

    private string Inputs(string action) => ScreenClicks.Find(List, action + "Inputs")!.GetComponent<Engine.Ui.Text>()!.Content;

    /// <summary>
    /// The closing assertion makes sure that a battle is going on, so the pause checks are not made
    /// on one already over.
    /// </summary>
    private void Fight()
    {
        kit.OpenShopOnce();
        kit.LoadGame(GameScenes.FirstLevelIndex);
        kit.Run(2);
        kit.PressKey(Key.Enter);
        Assert.False(Manager.gameEnded);
    }

    [Fact]
    public void F1_pauses_the_fight_under_the_list_which_shows_the_bindings_as_they_are_now()
    {
        Fight();
        // Rebinding before the list opens shows that it reads the live bindings. Index 0 replaces
        // Q alone, and the pad's X stays, hence "G, X".
        kit.world.Input.Bindings.Rebind(GameAction.Strike, 0, InputId.Of(Key.G));
        kit.PressKey(Key.F1);

        Assert.True(List.ActiveSelf);
        Assert.True(Manager.paused);
        Assert.Equal("G, X", Inputs("Strike"));
        Assert.Equal("1", Inputs("BuySlot1"));
        Assert.Null(ScreenClicks.Find(List, "FocusUpInputs")); // the menus' focus keys are not the battle's

        kit.PressKey(Key.Escape);
        Assert.False(List.ActiveSelf);
        Assert.True(PauseMenu.ActiveSelf); // the list went, the pause stays
        kit.PressKey(Key.Escape);
        Assert.False(Manager.paused);
    }

    [Fact]
    public void The_pause_menu_s_Controls_opens_the_list_and_F1_closes_it_again()
    {
        Fight();
        kit.PressKey(Key.Escape);
        ScreenClicks.Click(kit.world, PauseMenu, "ControlsButton");
        Assert.True(List.ActiveSelf);
        Assert.Equal("Space, Menu", Inputs("Pause"));
        // F1 closes the list even though a button opened it, and the pause from the first Escape
        // holds.
        kit.PressKey(Key.F1);
        Assert.False(List.ActiveSelf);
        Assert.True(Manager.paused);
    }
}
