using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>Playing a battle from the keyboard: 1–6 press the army bar's unit cards in order, Q the air strike, H the
/// army's order, Space pauses and resumes, F cycles the speed, Enter presses the briefing's Start. A key presses the
/// control as the pointer would, so
/// it is turned away exactly when a click would be (Escape's pause is the manager's own).</summary>
public sealed class BattleKeys : Behaviour
{
    public static readonly Key[] CardKeys = [Key.One, Key.Two, Key.Three, Key.Four, Key.Five, Key.Six];

    public Manager manager = null!;
    public GlobalUnitQueue queue = null!;
    public air_strike strike = null!;
    public BattleSpeed? speed;
    /// <summary>The army order's control; none in a scene without it.</summary>
    public Button? orderButton;
    /// <summary>The briefing's Start control; none in a scene without a briefing.</summary>
    public Button? briefingStart;

    /// <summary>The caption a card shows for its key, or null past the sixth card.</summary>
    public static string? CardKeyName(int index) => index is >= 0 and < 6 ? (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Enter) && Manager.gameEnded && briefingStart is { } start && start.GameObject.ActiveInHierarchy)
            Press(start);
        if (input.GetKeyDown(Key.Space)) manager.pressPause();
        if (input.GetKeyDown(Key.F) && speed is { } s) manager.Send(Replays.Command.Speed, s.cycle);
        // The pause menu's shade keeps clicks off the bar; keys stay off it too, and off it before and after the fight.
        if (Manager.gameEnded || Manager.paused) return;
        var cards = queue.unitButtons;
        for (var i = 0; i < CardKeys.Length && i < cards.Count; i++)
            if (input.GetKeyDown(CardKeys[i])) Press(cards[i].button);
        if (input.GetKeyDown(Key.Q)) Press(strike.strikeButton);
        if (input.GetKeyDown(Key.H) && orderButton is { } order) Press(order);
    }

    /// <summary>What a click on <paramref name="b"/> would do: nothing when the pointer could not reach it (a dialog
    /// over it, say), else its handlers when it takes presses and its refusal when not.</summary>
    public void Press(Button b)
    {
        if (!World.Ui.Reaches(b)) return;
        if (b.Interactable) b.Click();
        else b.Refuse();
    }
}
