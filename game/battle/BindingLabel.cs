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

    private (Bindings? table, int version, InputDevice device) _shown;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    public void Refresh()
    {
        var input = World.Input;
        var now = (input.Bindings, input.Bindings.Version, input.LastDevice);
        if (now == _shown) return;
        _shown = now;
        var name = input.Bindings.Label(action, input.LastDevice);
        label.Content = format is null ? name ?? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name ?? "its key");
        if (cap is null) return;
        // Nothing bound: no cap.
        var width = name is null ? 0 : CapWidth(name);
        var centre = (cap.OffsetMin + cap.OffsetMax) / 2;
        cap.OffsetMin = centre - new Vector2(width / 2, 10);
        cap.OffsetMax = centre + new Vector2(width / 2, 10);
    }

    public static float CapWidth(string name) => name.Length > 1 ? 12 + 9 * name.Length : 24;
}
