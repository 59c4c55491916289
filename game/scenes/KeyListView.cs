/*
 * Builds a read-only table of the actions that apply in one context, with a caption and an input
 * label for each. Build creates the hidden canvas and a separate KeyListPanel that holds the
 * canvas, the rows and the footer. ForBattle builds the same list and then adds a pause through
 * onOpen.
 */
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>Builds the list of the screen's controls, hidden, on a canvas over everything but the controls screen.</summary>
public static class KeyListView
{
    public const string CanvasName = "KeyList";
    private const float RowHeight = 24, Width = 680;

    /// <summary>A battle's list: the fight pauses while it is read.</summary>
    public static void ForBattle(World w, Manager m)
    {
        var list = Build(w, ActionContext.Battle);
        // Presses pause only while the battle is running, so opening the list over a paused or
        // finished game leaves that state alone.
        list.onOpen = () => { if (!Manager.paused && !Manager.gameEnded) m.pressPause(); };
    }

    public static KeyListPanel Build(World w, ActionContext context)
    {
        var actions = KeyListPanel.For(context).ToList();
        // Grows with the list: 10 actions give 110 + 240 + 60 = 410. The last row is then centred
        // at 302 and the footer at 410 - 72 = 338, a gap of 36 that holds for any count.
        var height = 110 + actions.Count * RowHeight + 60;
        var canvas = UiKit.Canvas(w, CanvasName, 35);
        canvas.GetComponent<Canvas>()!.ContentSize = new(Width + 40, height + 40);
        var shade = canvas.AddFill("Shade").AddComponent<Image>();
        shade.Color = UiKit.Shade;
        shade.RaycastTarget = true;
        var panel = canvas.AddNode("Panel", new(0.5f, 0.5f), Vector2.Zero, new(Width, height));
        UiKit.Panel(panel);
        UiKit.Label(panel, "Title", context == ActionContext.Battle ? "Battle controls" : "Controls", 30, new(0.5f, 0), new(0, 36), new(Width - 40, 40), TextAlign.Center, bold: true, color: UiKit.Brass);

        // Listens for its key while hidden: on an object of its own that is never hidden.
        var list = w.CreateObject("KeyListKeys").AddComponent<KeyListPanel>();
        list.context = context;
        list.screen = canvas;
        for (var i = 0; i < actions.Count; i++)
        {
            var y = 86 + i * RowHeight;
            var name = actions[i].Action.ToString();
            UiKit.Label(panel, name + "Action", actions[i].Caption, 18, new(0, 0), new(30 + 140, y), new(280, RowHeight), TextAlign.Left);
            // Positions are centres, so 330 + 165 puts the left edge at 330, just past the
            // captions, which end at 310.
            var inputs = UiKit.Label(panel, name + "Inputs", "", 18, new(0, 0), new(330 + 165, y), new(330, RowHeight), TextAlign.Left, bold: true, color: UiKit.Gold);
            // The label starts empty; the action is kept beside it so the panel knows which inputs
            // belong there.
            list.rows.Add((actions[i].Action, inputs));
        }
        list.footer = UiKit.Label(panel, "Footer", "", 16, new(0.5f, 1), new(0, -72), new(Width - 40, 24), TextAlign.Center, color: UiKit.Cream.WithAlpha((byte)190));
        UiKit.Button(panel, "CloseButton", "Close", new(0.5f, 1), new(0, -34), new(160, 42), list.Close, UiKit.OliveDark, 22);
        canvas.SetActive(false);
        return list;
    }
}
