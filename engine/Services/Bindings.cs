using System.Globalization;

namespace Trenchfire.Engine;

/// <summary>What the player asks of the game, whatever key or button asks it.</summary>
public enum GameAction
{
    BuySlot1, BuySlot2, BuySlot3, BuySlot4, BuySlot5, BuySlot6,
    PrevCard, NextCard, Strike, Speed, Order, Pause,
    CameraLeft, CameraRight, BackToFront, ZoomIn, ZoomOut,
    Confirm, Back, FocusUp, FocusDown, FocusLeft, FocusRight, FocusNext,
    KeyList, Screenshot, FullScreen,
}

/// <summary>A standard controller's buttons and stick directions, in the Xbox layout's names. The numbers are kept
/// in the settings file, so they never change.</summary>
public enum PadButton
{
    None = 0,
    A = 1, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Select, Start, LeftStick, RightStick,
    DPadUp = 20, DPadDown, DPadLeft, DPadRight,
    LeftStickUp = 30, LeftStickDown, LeftStickLeft, LeftStickRight,
    RightStickUp = 40, RightStickDown, RightStickLeft, RightStickRight,
}

/// <summary>Where an action is heard: two actions may share an input only where they are never heard together.</summary>
public enum ActionContext { Everywhere, Menus, Battle }

/// <summary>An action's row in the table: its caption, where it is heard, whether the player may change it, and its
/// default keys and buttons (up to two of each).</summary>
public sealed record ActionInfo(GameAction Action, string Caption, ActionContext Context, bool Fixed, Key[] Keys, PadButton[] Pads);

/// <summary>The keys and buttons bound to one action, two slots of each; <see cref="Key.None"/> and
/// <see cref="PadButton.None"/> mark an empty slot.</summary>
public sealed record ActionBinding(Key[] Keys, PadButton[] Pads)
{
    public ActionBinding Copy() => new((Key[])Keys.Clone(), (PadButton[])Pads.Clone());
}

/// <summary>One input: a key or a controller button.</summary>
public readonly record struct InputId(Key Key, PadButton Pad)
{
    public static InputId Of(Key k) => new(k, PadButton.None);
    public static InputId Of(PadButton p) => new(Key.None, p);
    public bool IsNone => Key == Key.None && Pad == PadButton.None;
    public override string ToString() => Key != Key.None ? Bindings.KeyName(Key) : Bindings.PadName(Pad);
}

/// <summary>The table of actions and the inputs bound to them, as the player has set it: the defaults until changed,
/// kept in the stored settings under "bind.&lt;action&gt;.key1" and the like.</summary>
public sealed class Bindings
{
    public const int Slots = 2;

    /// <summary>Every action with its default inputs, in the order the controls screen lists them.</summary>
    public static readonly IReadOnlyList<ActionInfo> Table =
    [
        new(GameAction.BuySlot1, "Buy unit card 1", ActionContext.Battle, false, [Key.One], []),
        new(GameAction.BuySlot2, "Buy unit card 2", ActionContext.Battle, false, [Key.Two], []),
        new(GameAction.BuySlot3, "Buy unit card 3", ActionContext.Battle, false, [Key.Three], []),
        new(GameAction.BuySlot4, "Buy unit card 4", ActionContext.Battle, false, [Key.Four], []),
        new(GameAction.BuySlot5, "Buy unit card 5", ActionContext.Battle, false, [Key.Five], []),
        new(GameAction.BuySlot6, "Buy unit card 6", ActionContext.Battle, false, [Key.Six], []),
        new(GameAction.PrevCard, "Previous unit card", ActionContext.Battle, false, [], [PadButton.LeftShoulder, PadButton.DPadLeft]),
        new(GameAction.NextCard, "Next unit card", ActionContext.Battle, false, [], [PadButton.RightShoulder, PadButton.DPadRight]),
        new(GameAction.Strike, "Air strike", ActionContext.Battle, false, [Key.Q], [PadButton.X]),
        new(GameAction.Speed, "Battle speed", ActionContext.Battle, false, [Key.F], [PadButton.Y]),
        new(GameAction.Order, "Army order", ActionContext.Battle, false, [Key.H], [PadButton.DPadUp]),
        new(GameAction.Pause, "Pause", ActionContext.Battle, false, [Key.Space], [PadButton.Start]),
        new(GameAction.CameraLeft, "Look left", ActionContext.Battle, false, [Key.Left, Key.A], [PadButton.RightStickLeft]),
        new(GameAction.CameraRight, "Look right", ActionContext.Battle, false, [Key.Right, Key.D], [PadButton.RightStickRight]),
        new(GameAction.BackToFront, "Look at the front", ActionContext.Battle, false, [Key.C], [PadButton.RightStick]),
        new(GameAction.ZoomIn, "Zoom in", ActionContext.Battle, false, [Key.Equal, Key.KpAdd], [PadButton.RightTrigger]),
        new(GameAction.ZoomOut, "Zoom out", ActionContext.Battle, false, [Key.Minus, Key.KpSubtract], [PadButton.LeftTrigger]),
        new(GameAction.Confirm, "Press / buy the chosen card", ActionContext.Everywhere, true, [Key.Enter], [PadButton.A]),
        new(GameAction.Back, "Back / pause menu", ActionContext.Everywhere, true, [Key.Escape], [PadButton.B]),
        new(GameAction.FocusUp, "Focus up", ActionContext.Menus, true, [Key.Up], [PadButton.DPadUp, PadButton.LeftStickUp]),
        new(GameAction.FocusDown, "Focus down", ActionContext.Menus, true, [Key.Down], [PadButton.DPadDown, PadButton.LeftStickDown]),
        new(GameAction.FocusLeft, "Focus left", ActionContext.Menus, true, [Key.Left], [PadButton.DPadLeft, PadButton.LeftStickLeft]),
        new(GameAction.FocusRight, "Focus right", ActionContext.Menus, true, [Key.Right], [PadButton.DPadRight, PadButton.LeftStickRight]),
        new(GameAction.FocusNext, "Next control", ActionContext.Menus, true, [Key.Tab], []),
        new(GameAction.KeyList, "Show the controls", ActionContext.Everywhere, false, [Key.F1], [PadButton.Select]),
        new(GameAction.Screenshot, "Screenshot", ActionContext.Everywhere, false, [Key.F12], []),
        new(GameAction.FullScreen, "Full screen", ActionContext.Everywhere, false, [Key.F11], []),
    ];

    private static readonly ActionInfo[] ByAction = Table.OrderBy(i => i.Action).ToArray();

    private readonly ActionBinding[] _bound;
    private readonly StoredSettings? _store;

    /// <summary>The defaults, kept nowhere.</summary>
    public Bindings() : this(null) { }

    private Bindings(StoredSettings? store)
    {
        _store = store;
        _bound = ByAction.Select(Default).ToArray();
    }

    public static ActionInfo Info(GameAction a) => ByAction[(int)a];

    public ActionBinding this[GameAction a] => _bound[(int)a];

    /// <summary>Goes up with every change, so that what shows a binding redraws only then.</summary>
    public int Version { get; private set; }

    /// <summary>The default binding of <paramref name="info"/>, its empty slots filled with None.</summary>
    public static ActionBinding Default(ActionInfo info) =>
        new(Enumerable.Range(0, Slots).Select(i => i < info.Keys.Length ? info.Keys[i] : Key.None).ToArray(),
            Enumerable.Range(0, Slots).Select(i => i < info.Pads.Length ? info.Pads[i] : PadButton.None).ToArray());

    public static string SettingName(GameAction a, bool pad, int slot) =>
        string.Create(CultureInfo.InvariantCulture, $"bind.{a}.{(pad ? "pad" : "key")}{slot + 1}");

    /// <summary>The bindings kept in <paramref name="store"/>. A stored input that is no key or button this game
    /// knows, or that takes an input another action already has, falls back to its default; one warning names them all.</summary>
    public static Bindings Load(StoredSettings store, Log log)
    {
        var b = new Bindings(store);
        var faults = new List<string>();
        var stored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in Table)
        {
            if (info.Fixed) continue;
            for (var slot = 0; slot < Slots; slot++)
                foreach (var pad in new[] { false, true })
                {
                    var name = SettingName(info.Action, pad, slot);
                    if (!store.HasKey(name)) continue;
                    var code = store.GetInt(name);
                    // A number that is no whole one sits among the floats and reads here as 0, an empty cell.
                    if (code == 0 && store.GetFloat(name) != 0)
                    {
                        faults.Add($"\"{name}\" is not a whole number");
                        continue;
                    }
                    if (pad ? !Enum.IsDefined((PadButton)code) : !Enum.IsDefined((Key)code))
                    {
                        faults.Add($"\"{name}\" is no {(pad ? "controller button" : "key")} the game knows ({code})");
                        continue;
                    }
                    if (pad) b._bound[(int)info.Action].Pads[slot] = (PadButton)code;
                    else b._bound[(int)info.Action].Keys[slot] = (Key)code;
                    stored.Add(name);
                }
        }
        // A stored input that another action also has goes back to its default, the later in the table first; a
        // default that then still clashes (its input taken by a good stored one) is left empty.
        foreach (var revert in new[] { true, false })
            foreach (var info in Table.Reverse())
                for (var slot = 0; slot < Slots; slot++)
                    foreach (var pad in new[] { false, true })
                    {
                        var bound = b._bound[(int)info.Action];
                        var input = pad ? InputId.Of(bound.Pads[slot]) : InputId.Of(bound.Keys[slot]);
                        if (input.IsNone || b.Holder(input, info.Action) is not { } other) continue;
                        var name = SettingName(info.Action, pad, slot);
                        if (revert && !stored.Contains(name)) continue;
                        if (revert) faults.Add($"\"{name}\" takes {input}, which \"{Info(other).Caption}\" has");
                        var d = Default(info);
                        if (pad) bound.Pads[slot] = revert ? d.Pads[slot] : PadButton.None;
                        else bound.Keys[slot] = revert ? d.Keys[slot] : Key.None;
                    }
        if (faults.Count > 0)
            log.Warning($"Controls in the settings: {string.Join("; ", faults)}. Those use their default keys and buttons.");
        return b;
    }

    /// <summary>The action other than <paramref name="except"/> that <paramref name="input"/> already does where
    /// <paramref name="except"/> is heard, if any.</summary>
    public GameAction? Holder(InputId input, GameAction except)
    {
        var context = Info(except).Context;
        foreach (var info in Table)
        {
            if (info.Action == except || !Overlap(info.Context, context)) continue;
            var bound = _bound[(int)info.Action];
            if (input.Key != Key.None && bound.Keys.Contains(input.Key)) return info.Action;
            if (input.Pad != PadButton.None && bound.Pads.Contains(input.Pad)) return info.Action;
        }
        return null;
    }

    private static bool Overlap(ActionContext a, ActionContext b) =>
        a == b || a == ActionContext.Everywhere || b == ActionContext.Everywhere;

    /// <summary>Binds <paramref name="input"/> to slot <paramref name="slot"/> of <paramref name="a"/> (a key's
    /// slots for a key, a button's for a button) and keeps it; null when done, else why it is refused.</summary>
    public string? Rebind(GameAction a, int slot, InputId input)
    {
        var info = Info(a);
        if (info.Fixed) return $"{info.Caption} cannot be changed.";
        if (input.IsNone || slot is < 0 or >= Slots) return "Nothing to bind.";
        if (Holder(input, a) is { } other) return $"{input} already does \"{Info(other).Caption}\". Change that one first.";
        var bound = _bound[(int)a];
        var pad = input.Pad != PadButton.None;
        // The same input in the action's other slot moves here rather than standing twice.
        for (var i = 0; i < Slots; i++)
        {
            if (pad && bound.Pads[i] == input.Pad) Store(a, true, i, 0);
            if (!pad && bound.Keys[i] == input.Key) Store(a, false, i, 0);
        }
        Store(a, pad, slot, pad ? (int)input.Pad : (int)input.Key);
        return null;
    }

    /// <summary>Empties one slot of <paramref name="a"/>.</summary>
    public void Clear(GameAction a, bool pad, int slot)
    {
        if (!Info(a).Fixed) Store(a, pad, slot, 0);
    }

    /// <summary>Every action back to its defaults.</summary>
    public void ResetToDefaults()
    {
        foreach (var info in Table)
        {
            var d = Default(info);
            for (var i = 0; i < Slots; i++)
            {
                Store(info.Action, false, i, (int)d.Keys[i]);
                Store(info.Action, true, i, (int)d.Pads[i]);
            }
        }
    }

    private void Store(GameAction a, bool pad, int slot, int code)
    {
        Version++;
        var bound = _bound[(int)a];
        var was = pad ? (int)bound.Pads[slot] : (int)bound.Keys[slot];
        if (pad) bound.Pads[slot] = (PadButton)code;
        else bound.Keys[slot] = (Key)code;
        var name = SettingName(a, pad, slot);
        if (_store is null || (was == code && (_store.HasKey(name) || IsDefault(a, pad, slot, code)))) return;
        _store.SetInt(name, code);
    }

    private static bool IsDefault(GameAction a, bool pad, int slot, int code)
    {
        var d = Default(Info(a));
        return pad ? (int)d.Pads[slot] == code : (int)d.Keys[slot] == code;
    }

    /// <summary>The first bound key's name and the first bound button's name for <paramref name="a"/>; null where none.</summary>
    public string? KeyLabel(GameAction a) => _bound[(int)a].Keys.FirstOrDefault(k => k != Key.None) is var k and not Key.None ? KeyName(k) : null;
    public string? PadLabel(GameAction a) => _bound[(int)a].Pads.FirstOrDefault(p => p != PadButton.None) is var p and not PadButton.None ? PadName(p) : null;

    /// <summary>The name of what <paramref name="device"/> presses for <paramref name="a"/>, else the other device's.</summary>
    public string? Label(GameAction a, InputDevice device) =>
        device == InputDevice.Gamepad ? PadLabel(a) ?? KeyLabel(a) : KeyLabel(a) ?? PadLabel(a);

    /// <summary>All the inputs bound to <paramref name="a"/>, keys first, as a player reads them.</summary>
    public string Describe(GameAction a)
    {
        var b = _bound[(int)a];
        var names = b.Keys.Where(k => k != Key.None).Select(KeyName).Concat(b.Pads.Where(p => p != PadButton.None).Select(PadName)).ToList();
        return names.Count == 0 ? "—" : string.Join(", ", names);
    }

    public static string KeyName(Key k) => k switch
    {
        >= Key.Zero and <= Key.Nine => ((int)k - (int)Key.Zero).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.KpAdd => "Num +",
        Key.KpSubtract => "Num -",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => k.ToString(),
    };

    public static string PadName(PadButton p) => p switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "View",
        PadButton.Start => "Menu",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        PadButton.LeftStickUp => "L stick ↑",
        PadButton.LeftStickDown => "L stick ↓",
        PadButton.LeftStickLeft => "L stick ←",
        PadButton.LeftStickRight => "L stick →",
        PadButton.RightStickUp => "R stick ↑",
        PadButton.RightStickDown => "R stick ↓",
        PadButton.RightStickLeft => "R stick ←",
        PadButton.RightStickRight => "R stick →",
        _ => p.ToString(),
    };
}
