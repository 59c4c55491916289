using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>Names the key or controller button bound to <see cref="action"/> in a text, for the device the player
/// used last: a key cap on a control, or a hint that says what to press. Follows rebinding at once.</summary>
public sealed class BindingLabel : Behaviour
{
    public GameAction action;
    public Text label = null!;
    /// <summary>The text with {0} where the input's name goes; just the name when null.</summary>
    public string? format;
    /// <summary>The cap to widen with its name and to hide when nothing is bound; none for a hint.</summary>
    public RectTransform? cap;

    /// <summary>What a controller presses instead when <see cref="action"/> has no button: these actions' buttons
    /// in turn ("RB, then A").</summary>
    public GameAction[]? padChain;
    /// <summary>The control the cap stands on: with <see cref="padChain"/>, the chain shows only while it has the focus.</summary>
    public GameObject? control;

    private (Bindings? table, int version, InputDevice device, GameObject? focus) _shown;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    public void Refresh()
    {
        var input = World.Input;
        var now = (input.Bindings, input.Bindings.Version, input.LastDevice, control is null ? null : World.Ui.Focused);
        if (now == _shown) return;
        _shown = now;
        var name = InputName(input.Bindings, input.LastDevice);
        label.Content = format is null ? name ?? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name ?? "its key");
        if (cap is null) return;
        // Nothing bound: no cap.
        var width = name is null ? 0 : CapWidth(name);
        var centre = (cap.OffsetMin + cap.OffsetMax) / 2;
        cap.OffsetMin = centre - new Vector2(width / 2, 10);
        cap.OffsetMax = centre + new Vector2(width / 2, 10);
    }

    private string? InputName(Bindings b, InputDevice device)
    {
        if (device != InputDevice.Gamepad || b.PadLabel(action) is not null || padChain is null) return b.Label(action, device);
        if (control is not null && World.Ui.Focused != control) return null;
        var names = padChain.Select(b.PadLabel).ToList();
        return names.Contains(null) ? b.KeyLabel(action) : string.Join(", then ", names);
    }

    public static float CapWidth(string name) => name.Length > 1 ? 12 + 9 * name.Length : 24;
}
