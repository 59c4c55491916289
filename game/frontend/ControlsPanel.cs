using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>The controls screen: every action with its keys and controller buttons. Pressing a cell waits for the
/// new key (or button) and binds it, refusing one that another action has; Backspace empties the cell, Escape (or B)
/// lets it be. "Reset to defaults" gives every action its defaults back. Changes are kept at once.</summary>
public sealed class ControlsPanel : Behaviour
{
    public const string WaitingForKey = "Press the new key for \"{0}\" (Esc: keep it, Backspace: none).";
    public const string WaitingForPad = "Press the new controller button for \"{0}\" (B: keep it).";
    public const string ResetDone = "Every control is back to its default.";
    public const string Idle = "Press a key or button cell to change it.";

    /// <summary>One cell: the action, whether it holds a button rather than a key, its slot, and its caption.</summary>
    public sealed record Cell(GameAction action, bool pad, int slot, Button? button, Text caption);

    public readonly List<Cell> cells = new();
    public Text status = null!;
    public GameObject screen = null!;

    private Cell? _waiting;
    private long _waitFrom;
    private bool _shown;

    public bool Waiting => _waiting is not null;

    public void Open()
    {
        screen.SetActive(true);
        _shown = true;
        World.Input.ClaimBack(this);
        status.Content = Idle;
        Refresh();
        // A controller has no pointer: it starts on the first cell.
        World.Ui.Focus(World.Input.LastDevice == InputDevice.Gamepad ? cells.Find(c => c.button is not null)?.button!.GameObject : null);
    }

    public void Close()
    {
        Stop();
        screen.SetActive(false);
        _shown = false;
        World.Input.ReleaseBack(this);
        World.Ui.Focus(null);
    }

    /// <summary>Waits for the next key or button for <paramref name="cell"/>.</summary>
    public void Begin(Cell cell)
    {
        _waiting = cell;
        // The press that chose the cell (Enter, A) is not its answer.
        _waitFrom = World.Time.FrameCount;
        World.Input.Capturing = true;
        var caption = Bindings.Info(cell.action).Caption;
        status.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, cell.pad ? WaitingForPad : WaitingForKey, caption);
        cell.caption.Content = "…";
    }

    public void ResetAll()
    {
        Stop();
        World.Input.Bindings.ResetToDefaults();
        status.Content = ResetDone;
        World.Log.Info("Controls reset to their defaults.");
        Refresh();
    }

    protected override void Update()
    {
        if (!_shown) return;
        var input = World.Input;
        if (_waiting is not { } cell)
        {
            if (input.BackDown(this)) Close();
            return;
        }
        if (World.Time.FrameCount <= _waitFrom) return;
        if (input.MousePressed) { Stop(); status.Content = Idle; Refresh(); return; }
        var key = input.AnyKeyDown();
        var pad = input.AnyPadDown();
        if (key == Key.Escape || (cell.pad && pad == PadButton.B)) { Stop(); status.Content = Idle; Refresh(); return; }
        if (key == Key.Backspace)
        {
            Stop();
            input.Bindings.Clear(cell.action, cell.pad, cell.slot);
            status.Content = $"\"{Bindings.Info(cell.action).Caption}\" has one input less.";
            Refresh();
            return;
        }
        var answer = cell.pad ? (pad == PadButton.None ? default : InputId.Of(pad)) : (key == Key.None ? default : InputId.Of(key));
        if (answer.IsNone) return;
        Stop();
        var refusal = input.Bindings.Rebind(cell.action, cell.slot, answer);
        status.Content = refusal ?? $"\"{Bindings.Info(cell.action).Caption}\" is now {answer}.";
        if (refusal is null) World.Log.Info($"Control \"{Bindings.Info(cell.action).Caption}\" bound to {answer}.");
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_waiting is not null) World.Input.Capturing = false;
        World.Input.ReleaseBack(this);
    }

    private void Stop()
    {
        _waiting = null;
        World.Input.Capturing = false;
    }

    /// <summary>Every cell shows what it holds now.</summary>
    public void Refresh()
    {
        var b = World.Input.Bindings;
        foreach (var c in cells)
        {
            var bound = b[c.action];
            c.caption.Content = c.pad
                ? bound.Pads[c.slot] is var p and not PadButton.None ? Bindings.PadName(p) : "—"
                : bound.Keys[c.slot] is var k and not Key.None ? Bindings.KeyName(k) : "—";
            c.caption.Color = c.pad ? UiKit.GemBlue : UiKit.Cream;
        }
    }
}
