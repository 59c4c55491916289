using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The battle's speed and order controls, its keys with their badges on the army bar, and the first battle's guide.</summary>
public static class BattleControls
{
    public const string SpeedButtonName = "SpeedButton";
    public const string OrderButtonName = "OrderButton";
    public const string KeyBadgeName = "Key";
    public const string GuideName = "Guide";

    /// <summary>Builds them and returns the speed control's component.</summary>
    public static BattleSpeed Build(World w, Manager m, typeWriter briefing, bool sandbox, ArmyOrder order, bool replay = false)
    {
        var hud = HudOf(m);
        var managerGo = m.GameObject;
        var queue = managerGo.GetComponent<GlobalUnitQueue>()!;
        var strike = managerGo.GetComponent<air_strike>()!;

        var speed = managerGo.AddComponent<BattleSpeed>();
        // Beside the pause button, which sits in the top-right corner.
        var button = UiKit.Button(hud, SpeedButtonName, "", new(1, 0), new(-136, 52), new(80, 56), () => m.Send(Replays.Command.Speed, speed.cycle), UiKit.OliveDark);
        speed.label = UiKit.Label(button.GameObject, "Label", BattleSpeed.Caption(1), 26, TextAlign.Center, bold: true);
        Badge(button.GameObject, GameAction.Speed);
        var orderButton = OrderControl(hud, order);

        var keys = managerGo.AddComponent<BattleKeys>();
        keys.manager = m;
        keys.queue = queue;
        keys.strike = strike;
        keys.speed = speed;
        keys.orderButton = orderButton;
        keys.briefingStart = StartButton(briefing);
        if (keys.briefingStart is { } start) Badge(start.GameObject, GameAction.Confirm);
        for (var i = 0; i < queue.unitButtons.Count; i++)
            if (BattleKeys.CardAction(i) is { } action)
            {
                // On a controller the chosen card says what buys it; the others wait for the shoulders.
                var name = Badge(queue.unitButtons[i].GameObject, action);
                name.padChain = [GameAction.Confirm];
                name.control = queue.unitButtons[i].GameObject;
            }
        Badge(strike.strikeButton.GameObject, GameAction.Strike);

        // A replay teaches nothing: its hints would be marked done unseen.
        if (!replay && FirstBattleGuide.Wanted(w.Settings, w.Scenes.BuildIndex == GameScenes.FirstLevelIndex && !sandbox))
            Guide(w, m, hud, queue, strike);
        return speed;
    }

    private static Button OrderControl(GameObject hud, ArmyOrder order)
    {
        // Left of the speed control, in one row with it and the pause button, clear of the pause button grown to 150 %
        // and of the base bars.
        var button = UiKit.Button(hud, OrderButtonName, "", new(1, 0), new(-242, 52), new(116, 56), order.press, UiKit.OliveDark);
        var control = button.GameObject.AddComponent<ArmyOrderControl>();
        control.order = order;
        control.button = button;
        control.face = button.GetComponent<Image>()!;
        control.advanceColor = UiKit.OliveDark;
        control.holdColor = new Color(122, 92, 34);
        control.label = UiKit.Label(button.GameObject, "Label", ArmyOrderControl.Caption(order.order), 22, TextAlign.Center, bold: true);
        Badge(button.GameObject, GameAction.Order);
        return button;
    }

    /// <summary>A key cap on the top edge of a control, naming the key or button that presses it.</summary>
    private static BindingLabel Badge(GameObject control, GameAction action)
    {
        var cap = control.AddNode(KeyBadgeName, new(0.5f, 0), new(0, 0), new(24, 20));
        var img = UiKit.Panel(cap, UiKit.Cream, blocksClicks: false, radius: 5);
        img.Outline = UiKit.OliveDark;
        var name = cap.AddComponent<BindingLabel>();
        name.action = action;
        name.cap = cap.GetComponent<RectTransform>();
        name.label = UiKit.Label(cap, "Label", "", 14, TextAlign.Center, bold: true, color: UiKit.PanelColor);
        name.Refresh();
        return name;
    }

    private static Button? StartButton(typeWriter briefing)
    {
        var all = new List<Button>();
        // Inactive children are included so that the button is found even while hidden. The match
        // is by object name, so it must stay equal to the one given in BattleHud.Briefing.
        briefing.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Find(b => b.GameObject.Name == "StartButton");
    }

    private static void Guide(World w, Manager m, GameObject hud, GlobalUnitQueue queue, air_strike strike)
    {
        var guide = m.GameObject.AddComponent<FirstBattleGuide>();
        guide.manager = m;
        guide.strike = strike;

        var firstCard = queue.unitButtons.Count > 0 ? queue.unitButtons[0].GameObject : hud;
        guide.buyHint = Hint(firstCard, "BuyHint", "Buy a unit: click this card or press {0}. The soldier then marches on the enemy.", below: false, GameAction.BuySlot1);
        // The money readout sits near the screen's left edge: this hint opens to its right.
        guide.mineHint = Hint(m.moneyText.Transform.Parent!.GameObject, "MineHint", "Your gold mine pays into your money on its own. Watch it come in here.", below: true, shift: 100);
        guide.strikeHint = Hint(strike.strikeButton.GameObject, "StrikeHint", "Air strike ready: click it or press {0}. It costs gems.", below: false, GameAction.Strike);
    }

    /// <summary>A hint beside <paramref name="target"/>, above it or below it and <paramref name="shift"/> to the
    /// right, with an arrow at the control.</summary>
    private static GameObject Hint(GameObject target, string name, string text, bool below, GameAction? action = null, float shift = 0)
    {
        const float width = 300, height = 74;
        var rect = target.GetComponent<RectTransform>()!;
        var size = rect.OffsetMax - rect.OffsetMin;
        var y = below ? size.Y / 2 + 40 + height / 2 : -(size.Y / 2 + 44 + height / 2);
        var go = target.AddNode(GuideName + name, new(0.5f, 0.5f), new(shift, y), new(width, height));
        UiKit.Panel(go, UiKit.PanelLight, blocksClicks: false, radius: 10).Outline = UiKit.Gold;
        var label = UiKit.Label(go, "Text", text, 18, new(0.5f, 0.5f), Vector2.Zero, new(width - 24, height - 12), TextAlign.Center, color: UiKit.Cream);
        label.Wrap = true;
        if (action is { } a)
        {
            // The hint names the bound key or button, whatever the player made it.
            var bound = go.AddComponent<BindingLabel>();
            bound.action = a;
            bound.label = label;
            bound.format = text;
            if (a == GameAction.BuySlot1) bound.padChain = [GameAction.NextCard, GameAction.Confirm];
            bound.Refresh();
        }
        UiKit.Label(go, "Arrow", below ? "↑" : "↓", 34, new(0.5f, below ? 0 : 1), new(-shift, below ? -20 : 20), new(40, 36), TextAlign.Center, bold: true, color: UiKit.Gold);
        go.SetActive(false);
        return go;
    }

    private static GameObject HudOf(Manager m)
    {
        // Climbs to the topmost ancestor, so the money text must already be placed under the HUD
        // canvas.
        var t = m.moneyText.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }
}
