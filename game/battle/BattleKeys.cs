using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>Playing a battle from the keyboard or a controller, through the bound actions: a card's action presses
/// the army bar's card, the previous and next card actions move the focus along the bar for Confirm to press it,
/// and the strike, order, pause and speed actions press theirs; Confirm presses the briefing's Start. An action presses
/// the control as the pointer would, so it is turned away exactly when a click would be (Back's pause is the manager's
/// own). While the fight runs the directions are the battle's (the view, the cards), not the focus's.</summary>
public sealed class BattleKeys : Behaviour
{
    public static readonly GameAction[] CardActions = [GameAction.BuySlot1, GameAction.BuySlot2, GameAction.BuySlot3, GameAction.BuySlot4, GameAction.BuySlot5, GameAction.BuySlot6];

    /// <summary>The cards' default keys, 1 to 6.</summary>
    public static Key[] CardKeys => CardActions.Select(a => Bindings.Info(a).Keys[0]).ToArray();

    public Manager manager = null!;
    public GlobalUnitQueue queue = null!;
    public air_strike strike = null!;
    public BattleSpeed? speed;
    /// <summary>The army order's control; none in a scene without it.</summary>
    public Button? orderButton;
    /// <summary>The briefing's Start control; none in a scene without a briefing.</summary>
    public Button? briefingStart;

    /// <summary>The action of the card at <paramref name="index"/>, or null past the sixth card.</summary>
    public static GameAction? CardAction(int index) => index is >= 0 and < 6 ? CardActions[index] : null;

    protected override void Update()
    {
        var input = World.Input;
        var fighting = !Manager.gameEnded && !Manager.paused;
        World.Ui.DirectionalFocus = !fighting;
        if (input.ActionDown(GameAction.Confirm) && Manager.gameEnded && briefingStart is { } start && start.GameObject.ActiveInHierarchy
            && World.Ui.Focused is null)
            Press(start);
        if (input.ActionDown(GameAction.Pause)) manager.pressPause();
        if (input.ActionDown(GameAction.Speed) && speed is { } s) manager.Send(Replays.Command.Speed, s.cycle);
        // The pause menu's shade keeps clicks off the bar; keys stay off it too, and off it before and after the fight.
        if (!fighting) return;
        var cards = queue.unitButtons;
        for (var i = 0; i < CardActions.Length && i < cards.Count; i++)
            if (input.ActionDown(CardActions[i])) Press(cards[i].button);
        if (input.ActionDown(GameAction.PrevCard)) StepCard(-1);
        if (input.ActionDown(GameAction.NextCard)) StepCard(1);
        if (input.ActionDown(GameAction.Strike)) Press(strike.strikeButton);
        if (input.ActionDown(GameAction.Order) && orderButton is { } order) Press(order);
    }

    protected override void OnDestroy() => World.Ui.DirectionalFocus = true;

    /// <summary>Moves the focus <paramref name="step"/> cards along the bar, from the focused card or, with none,
    /// onto the first or last.</summary>
    private void StepCard(int step)
    {
        var cards = queue.unitButtons;
        if (cards.Count == 0) return;
        var at = cards.FindIndex(c => c.button.GameObject == World.Ui.Focused);
        at = at < 0 ? (step > 0 ? 0 : cards.Count - 1) : Math.Clamp(at + step, 0, cards.Count - 1);
        World.Ui.Focus(cards[at].button.GameObject);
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
