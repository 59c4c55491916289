/*
 * Lays out the key and controller binding table once, hidden, and hands back the ControlsPanel
 * that runs it. Build makes the canvas and panel first, then the ControlsPanel, because the rows,
 * the status line and both buttons all hook into it. Each entry of Bindings.Table goes through
 * Row, which calls Cell once per slot for keys and once for the controller. Every cell is added to
 * controls.cells with its action, device and slot, so the panel can reach its text later.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>Builds the controls screen that the settings open: the table of actions in two columns, each with two
/// key cells and two controller cells, a line that says what happened, Reset to defaults and Back. On a canvas of its
/// own over everything else, so that it alone takes the focus and the clicks.</summary>
public static class ControlsScreen
{
    public const string CanvasName = "ControlsScreen";
    public static readonly Vector2 PanelSize = new(1220, 660);
    /// <summary>
    /// Sizes are in panel units, y growing downward. Row 13 is centred at 112 + 13 * 32 = 528 and
    /// still clears the status line at 566; row 14 would land on it, so the table holds 28 actions
    /// at most.
    /// </summary>
    private const float RowTop = 112, RowHeight = 32, ColumnWidth = 600;

    public static ControlsPanel Build(World w)
    {
        var canvas = UiKit.Canvas(w, CanvasName, 40);
        // It fills the frame already: a larger UI scale grows it only where the window has room.
        canvas.GetComponent<Canvas>()!.ContentSize = PanelSize + new Vector2(20, 20);
        var shade = canvas.AddFill("Shade").AddComponent<Image>();
        shade.Color = UiKit.Shade;
        // Catches clicks that miss the panel, so they don't reach the screens below.
        shade.RaycastTarget = true;
        var panel = canvas.AddNode("Panel", new(0.5f, 0.5f), Vector2.Zero, PanelSize);
        UiKit.Panel(panel);
        var header = panel.AddNode("Header", new(0, 0), new(PanelSize.X / 2, 35), new(PanelSize.X - 36, 42));
        UiKit.Panel(header, UiKit.OliveDark, blocksClicks: false, radius: 10);
        UiKit.Label(panel, "Title", "Controls", 32, new(0, 0), new(PanelSize.X / 2, 35), new(600, 42), TextAlign.Center, bold: true, color: UiKit.Brass);

        var controls = canvas.AddComponent<ControlsPanel>();
        controls.screen = canvas;
        // Rounds up, so an odd count puts the extra row on the left: 7 actions give 4 left and 3
        // right.
        var half = (Bindings.Table.Count + 1) / 2;
        for (var i = 0; i < Bindings.Table.Count; i++)
        {
            var column = i < half ? 0 : 1;
            var row = i < half ? i : i - half;
            Row(panel, controls, Bindings.Table[i], new(10 + column * ColumnWidth, RowTop + row * RowHeight));
        }
        for (var column = 0; column < 2; column++)
        {
            var x = 10 + column * ColumnWidth;
            // Centred over its pair of cells: the key cells sit at 285 and 365, midpoint 325. Move
            // these offsets together with those in Row.
            Heading(panel, "KeysHeading" + column, "Keys", x + 325);
            Heading(panel, "PadHeading" + column, "Controller", x + 501);
        }
        controls.status = UiKit.Label(panel, "Status", ControlsPanel.Idle, 20, new(0, 0), new(PanelSize.X / 2, 566), new(PanelSize.X - 60, 30), TextAlign.Center, color: UiKit.Gold);
        UiKit.Button(panel, "ResetButton", "Reset to defaults", new(0, 0), new(160, 618), new(260, 48), controls.ResetAll, UiKit.OliveDark, 22);
        UiKit.Button(panel, "ControlsBack", "Back", new(1, 0), new(-110, 618), new(180, 48), controls.Close, UiKit.OliveDark, 24);
        canvas.SetActive(false);
        return controls;
    }

    private static void Heading(GameObject panel, string name, string text, float x) =>
        UiKit.Label(panel, name, text, 18, new(0, 0), new(x, 80), new(190, 26), TextAlign.Center, bold: true, color: UiKit.Brass);

    private static void Row(GameObject panel, ControlsPanel controls, ActionInfo info, Vector2 at)
    {
        var name = info.Action.ToString();
        UiKit.Label(panel, name + "Caption", info.Caption, 18, new(0, 0), at + new Vector2(125, 0), new(230, 30), TextAlign.Left,
            color: info.Fixed ? UiKit.Cream.WithAlpha((byte)170) : UiKit.Cream);
        for (var slot = 0; slot < Bindings.Slots; slot++)
        {
            // Both pairs must end within ColumnWidth: the last controller cell is centred at 453 +
            // 97 = 550 and 92 wide, so it stops at 596 of 600.
            Cell(panel, controls, info, pad: false, slot, at + new Vector2(285 + slot * 80, 0), new(74, 30));
            Cell(panel, controls, info, pad: true, slot, at + new Vector2(453 + slot * 97, 0), new(92, 30));
        }
    }

    private static void Cell(GameObject panel, ControlsPanel controls, ActionInfo info, bool pad, int slot, Vector2 at, Vector2 size)
    {
        var name = $"{info.Action}{(pad ? "Pad" : "Key")}{slot + 1}";
        if (info.Fixed)
        {
            // Heard everywhere and never changed: shown, not offered.
            var fixedText = UiKit.Label(panel, name, "", 16, new(0, 0), at, size, TextAlign.Center, color: UiKit.Cream.WithAlpha((byte)150));
            // Still listed, with a null button, so code that walks the cells must allow for one
            // that can't be pressed.
            controls.cells.Add(new ControlsPanel.Cell(info.Action, pad, slot, null, fixedText));
            return;
        }
        // The click handler captures this variable, not its value. The cell needs the button and
        // the button needs the handler, so it starts null and is set below, before any click can
        // come.
        ControlsPanel.Cell? cell = null;
        var button = UiKit.Button(panel, name, "", new(0, 0), at, size, () => controls.Begin(cell!), UiKit.PanelLight, 16);
        var caption = UiKit.Label(button.GameObject, "Label", "", 16, TextAlign.Center, bold: true);
        cell = new ControlsPanel.Cell(info.Action, pad, slot, button, caption);
        controls.cells.Add(cell);
    }
}
