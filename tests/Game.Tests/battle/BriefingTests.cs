/*
 * Follows the battle's briefing from its typed text to the press that starts the fight. Each test
 * loads a battle through Briefing and steps the clock by hand, counting letters and sounds.
 * Manager.gameEnded is true while the briefing is up, typing depends on it, and start() clears it
 * together with any pause. The second class presses with a real pointer, to show that the
 * departing panel does not block the bar.
 */
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class BriefingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no kit is shared between
    /// them.
    /// </summary>
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Twenty characters long, so that a write time of 2 seconds gives 0.1 seconds a letter.
    /// </summary>
    private const string Twenty = "Hold the ridge, men!";

    private typeWriter Briefing(string text = Twenty, float writeTime = 2)
    {
        kit.LoadBattle(GameTestKit.Setup(briefing: text, writeTime: writeTime));
        return kit.world.Objects.FindObjectOfType<typeWriter>()!;
    }

    /// <summary>Runs tick by tick until the scene's own typing has shown its first letter.</summary>
    private void UntilFirstLetter(typeWriter tw)
    {
        // The first step empties the text. Without it the loop would see the full text, stop at
        // once, and the check for one letter would fail.
        kit.Step();
        for (var i = 0; i < 50 && tw.text.Content.Length == 0; i++) kit.Step();
        Assert.Equal(1, tw.text.Content.Length);
    }

    [Fact]
    public void Types_one_letter_per_share_of_the_write_time_with_one_sound_each()
    {
        var tw = Briefing();
        kit.Step(); // start: the text is taken and emptied
        Assert.Equal(Twenty, tw.str);
        Assert.Equal(0.1f, tw.textTime, 1e-6f);
        Assert.Equal("", tw.text.Content);

        // A letter each 0.1 s: five ticks.
        UntilFirstLetter(tw);
        Assert.Equal(1, tw.source.PlayCount);
        // Four steps stay within the first letter's 0.1 seconds; the fifth brings the second
        // letter.
        kit.Step(4);
        Assert.Equal("H", tw.text.Content);
        kit.Step();
        Assert.Equal("Ho", tw.text.Content);
        // Two of the twenty letters are shown, and the other 18 take five steps each.
        kit.Step(18 * 5);
        Assert.Equal(Twenty, tw.text.Content);
        Assert.Equal(20, tw.source.PlayCount);
        kit.Step(5 * 5);
        Assert.Equal(20, tw.source.PlayCount);
    }

    [Fact]
    public void An_empty_briefing_types_nothing_and_its_start_still_begins_the_battle()
    {
        var tw = Briefing("");
        kit.Run(1);
        Assert.Equal("", tw.text.Content);
        Assert.Equal(0, tw.source.PlayCount);
        Assert.True(Manager.gameEnded);
        tw.start();
        kit.Run(0.5f);
        Assert.False(Manager.gameEnded);
    }

    [Fact]
    public void The_panel_slides_in_then_types()
    {
        var tw = Briefing();
        kit.Run(0.5f);
        Assert.NotEqual("", tw.text.Content);
        Assert.True(Manager.gameEnded);
    }

    [Fact]
    public void Start_midway_stops_the_typing_and_keeps_the_letters()
    {
        var tw = Briefing();
        UntilFirstLetter(tw);
        // Four ticks of 0.1 seconds add about four letters to the first, so roughly five are
        // typed; the range below allows for timing at either end.
        kit.Tick(0.1f, 4);
        var typed = tw.text.Content;
        var sounds = tw.source.PlayCount;
        Assert.InRange(typed.Length, 2, 6);
        tw.start();
        Assert.False(Manager.gameEnded);
        // Three seconds would be enough to type the whole text, so unchanged letters mean the
        // typing has really stopped.
        kit.Tick(0.1f, 30);
        Assert.Equal(typed, tw.text.Content);
        Assert.Equal(sounds, tw.source.PlayCount);
    }

    [Fact]
    public void A_sequence_started_while_fighting_types_nothing()
    {
        var tw = Briefing();
        kit.Tick(0.02f);
        // With the flag false a fight is on, and neither the sequence started here nor the panel's
        // own may type.
        Manager.gameEnded = false;
        tw.StartCoroutine(tw.TypeWriter());
        kit.Tick(0.1f, 10); // past the panel's own start of typing too
        Assert.Equal("", tw.text.Content);
        Assert.Equal(0, tw.source.PlayCount);
    }

    [Fact]
    public void Start_clears_a_pause_left_by_the_previous_scene()
    {
        var tw = Briefing();
        Manager.paused = true;
        tw.start();
        Assert.False(Manager.paused);
        Assert.False(Manager.gameEnded);
    }

    [Fact]
    public void An_empty_text_types_nothing()
    {
        var tw = Briefing(text: "", writeTime: 2);
        kit.Tick(0.02f);
        // Two seconds divided among zero letters is infinity in float arithmetic, not an
        // exception.
        Assert.True(float.IsPositiveInfinity(tw.textTime));
        tw.StartCoroutine(tw.TypeWriter());
        kit.Tick(0.1f, 3);
        Assert.Equal("", tw.text.Content);
    }

    [Fact]
    public void The_start_control_begins_the_battle_and_the_panel_leaves()
    {
        Briefing();
        kit.Run(0.5f);
        var start = kit.world.Objects.Find("StartButton")!.GetComponent<Engine.Ui.Button>()!;
        start.Click();
        Assert.False(Manager.gameEnded);
        // The start plays the panel's animation backwards, and the panel is inactive once that has
        // finished.
        Assert.Equal("animReverse", kit.world.Objects.FindObjectOfType<typeWriter>()!.GetComponent<Animator>()!.CurrentState);
        kit.Run(0.6f);
        Assert.False(kit.world.Objects.Find("BriefingPanel")!.ActiveInHierarchy);
    }
}

public sealed class BriefingPressTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    private Engine.Ui.UiElement At(string name)
    {
        // Without this layout the rectangles used for pressing could be out of date.
        kit.world.Ui.Dump(); // lays the widgets out for this window
        foreach (var e in kit.world.Ui.Elements) if (e.GameObject.Name == name && e.Button is not null) return e;
        throw new InvalidOperationException(name + " is not on screen");
    }

    /// <summary>
    /// Down and up fall in separate steps, so the UI sees a whole click at that point.
    /// </summary>
    private void Press(System.Numerics.Vector2 at)
    {
        kit.world.Input.MousePosition = at;
        kit.world.Input.SetMouseButton(true);
        kit.world.Step();
        kit.world.Input.SetMouseButton(false);
        kit.world.Step();
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void A_press_on_the_army_bar_while_the_briefing_slides_away_reaches_the_bar(float after)
    {
        kit.LoadBattle(GameTestKit.Setup());
        kit.Run(1f);
        var card = At("infantry");
        var heard = 0;
        // Accepted and refused presses both count, because the test asks whether the press reaches
        // the card, not whether the card can be bought.
        card.Button!.AddListener(() => heard++);
        card.Button.AddRefusedListener(() => heard++);

        Press(At("StartButton").Rect.Center);
        Assert.False(Manager.gameEnded);
        // The delays run from just after the start is pressed to about when the panel has gone.
        kit.Run(after, 0.01f);
        Press(card.Rect.Center);
        Assert.Equal(1, heard);
    }
}
