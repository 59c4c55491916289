using Trenchfire.Engine;

namespace Trenchfire.Tests.Services;

/// <summary>The table of actions: what each key, button and stick direction does by default, changing a binding,
/// conflicts, the reset, bindings kept in and read back from the settings file, damaged ones, and a controller's
/// recorded state turned into actions.</summary>
public sealed class BindingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trenchfire-bindings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly List<(LogLevel level, string line)> _lines = new();

    public BindingsTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink((level, line) => _lines.Add((level, line)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string SettingsFile => Path.Combine(_dir, "settings.json");

    // What went down in one tick, as the actions read it.
    private static HashSet<GameAction> Fired(Input input) =>
        Enum.GetValues<GameAction>().Where(input.ActionDown).ToHashSet();

    private static Input Pressing(Bindings b, Key key = Key.None, PadButton pad = PadButton.None)
    {
        var input = new Input { Bindings = b };
        if (key != Key.None) input.PressKey(key);
        if (pad != PadButton.None) input.PressPad(pad);
        return input;
    }

    [Theory]
    [InlineData(Key.One, null, GameAction.BuySlot1)]
    [InlineData(Key.Six, null, GameAction.BuySlot6)]
    [InlineData(Key.Q, null, GameAction.Strike)]
    [InlineData(Key.F, null, GameAction.Speed)]
    [InlineData(Key.H, null, GameAction.Order)]
    [InlineData(Key.Space, null, GameAction.Pause)]
    [InlineData(Key.A, null, GameAction.CameraLeft)]
    [InlineData(Key.D, null, GameAction.CameraRight)]
    [InlineData(Key.C, null, GameAction.BackToFront)]
    [InlineData(Key.Equal, null, GameAction.ZoomIn)]
    [InlineData(Key.KpAdd, null, GameAction.ZoomIn)]
    [InlineData(Key.Minus, null, GameAction.ZoomOut)]
    [InlineData(Key.KpSubtract, null, GameAction.ZoomOut)]
    [InlineData(Key.Enter, null, GameAction.Confirm)]
    [InlineData(Key.Escape, null, GameAction.Back)]
    [InlineData(Key.Tab, null, GameAction.FocusNext)]
    [InlineData(Key.F1, null, GameAction.KeyList)]
    [InlineData(Key.F11, null, GameAction.FullScreen)]
    [InlineData(Key.F12, null, GameAction.Screenshot)]
    // The arrows move the view in a battle and the focus in the menus; the two are never heard together.
    [InlineData(Key.Left, null, GameAction.CameraLeft, GameAction.FocusLeft)]
    [InlineData(Key.Up, null, GameAction.FocusUp)]
    [InlineData(Key.None, PadButton.A, GameAction.Confirm)]
    [InlineData(Key.None, PadButton.B, GameAction.Back)]
    [InlineData(Key.None, PadButton.X, GameAction.Strike)]
    [InlineData(Key.None, PadButton.Y, GameAction.Speed)]
    [InlineData(Key.None, PadButton.Start, GameAction.Pause)]
    [InlineData(Key.None, PadButton.Select, GameAction.KeyList)]
    [InlineData(Key.None, PadButton.LeftShoulder, GameAction.PrevCard)]
    [InlineData(Key.None, PadButton.RightShoulder, GameAction.NextCard)]
    [InlineData(Key.None, PadButton.DPadLeft, GameAction.PrevCard, GameAction.FocusLeft)]
    [InlineData(Key.None, PadButton.DPadUp, GameAction.Order, GameAction.FocusUp)]
    [InlineData(Key.None, PadButton.LeftStickDown, GameAction.FocusDown)]
    [InlineData(Key.None, PadButton.RightStickLeft, GameAction.CameraLeft)]
    [InlineData(Key.None, PadButton.RightTrigger, GameAction.ZoomIn)]
    [InlineData(Key.None, PadButton.LeftTrigger, GameAction.ZoomOut)]
    [InlineData(Key.None, PadButton.RightStick, GameAction.BackToFront)]
    [InlineData(Key.Z, null)]
    public void Each_default_input_fires_its_actions_and_nothing_else(Key key, PadButton? pad, params GameAction[] actions)
    {
        var input = Pressing(new Bindings(), key, pad ?? PadButton.None);
        Assert.Equal(actions.ToHashSet(), Fired(input));
        Assert.Equal(pad is null ? InputDevice.Keyboard : InputDevice.Gamepad, input.LastDevice);
    }

    [Fact]
    public void No_two_actions_heard_together_share_a_default_input()
    {
        var b = new Bindings();
        foreach (var info in Bindings.Table)
        {
            foreach (var k in info.Keys) Assert.Null(b.Holder(InputId.Of(k), info.Action));
            foreach (var p in info.Pads) Assert.Null(b.Holder(InputId.Of(p), info.Action));
        }
    }

    [Fact]
    public void A_rebound_key_fires_its_action_is_kept_in_the_settings_and_read_back()
    {
        var settings = new StoredSettings(SettingsFile, _log);
        var b = Bindings.Load(settings, _log);
        Assert.Null(b.Rebind(GameAction.BuySlot1, 0, InputId.Of(Key.K)));

        Assert.Equal([GameAction.BuySlot1], Fired(Pressing(b, Key.K)));
        Assert.Empty(Fired(Pressing(b, Key.One)));
        Assert.Equal((int)Key.K, settings.GetInt("bind.BuySlot1.key1"));

        var again = Bindings.Load(new StoredSettings(SettingsFile, _log), _log);
        Assert.Equal([GameAction.BuySlot1], Fired(Pressing(again, Key.K)));
        Assert.Equal("K", again.KeyLabel(GameAction.BuySlot1));
        Assert.DoesNotContain(_lines, l => l.level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(GameAction.BuySlot2, Key.Q, null, "Q already does \"Air strike\"")]
    [InlineData(GameAction.Strike, Key.Escape, null, "Esc already does \"Back / pause menu\"")]
    [InlineData(GameAction.Speed, Key.F1, null, "F1 already does \"Show the controls\"")]
    [InlineData(GameAction.Strike, Key.None, PadButton.A, "A already does \"Press / buy the chosen card\"")]
    [InlineData(GameAction.Back, Key.K, null, "cannot be changed")]
    public void A_conflicting_or_fixed_binding_is_refused_with_a_message_and_changes_nothing(GameAction action, Key key, PadButton? pad, string message)
    {
        var settings = new StoredSettings(SettingsFile, _log);
        var b = Bindings.Load(settings, _log);
        var before = b.Describe(action);

        var refusal = b.Rebind(action, 0, pad is { } p ? InputId.Of(p) : InputId.Of(key));

        Assert.Contains(message, refusal);
        Assert.Equal(before, b.Describe(action));
        Assert.False(File.Exists(SettingsFile));
    }

    [Fact]
    public void A_key_free_in_menus_may_go_to_a_battle_action_and_back_in_one_binding()
    {
        var b = new Bindings();
        // Down moves the focus in the menus only: a battle action may have it.
        Assert.Null(b.Rebind(GameAction.Strike, 1, InputId.Of(Key.Down)));
        Assert.Equal("Q, X", new Bindings().Describe(GameAction.Strike));
        Assert.Equal("Q, ↓, X", b.Describe(GameAction.Strike));
        // The same key again, in the other slot, moves rather than stands twice.
        Assert.Null(b.Rebind(GameAction.Strike, 0, InputId.Of(Key.Down)));
        Assert.Equal("↓, X", b.Describe(GameAction.Strike));
    }

    [Fact]
    public void Reset_gives_every_action_its_defaults_back_and_they_survive_a_reload()
    {
        var settings = new StoredSettings(SettingsFile, _log);
        var b = Bindings.Load(settings, _log);
        b.Rebind(GameAction.BuySlot1, 0, InputId.Of(Key.K));
        b.Rebind(GameAction.Strike, 0, InputId.Of(PadButton.LeftStick));
        b.Clear(GameAction.Speed, pad: false, 0);

        b.ResetToDefaults();

        var defaults = new Bindings();
        foreach (var info in Bindings.Table) Assert.Equal(defaults.Describe(info.Action), b.Describe(info.Action));
        var again = Bindings.Load(new StoredSettings(SettingsFile, _log), _log);
        foreach (var info in Bindings.Table) Assert.Equal(defaults.Describe(info.Action), again.Describe(info.Action));
    }

    [Fact]
    public void Damaged_or_unknown_bindings_fall_back_to_their_defaults_with_one_warning_and_good_ones_stay()
    {
        File.WriteAllText(SettingsFile, """
            {"ints":{"music":1,"bind.BuySlot1.key1":9999,"bind.Strike.pad1":-4,"bind.Speed.key1":49,
            "bind.Order.key1":75,"bind.Pause.key2":75,"bind.BuySlot2.key1":81,"bind.Strike.key1":87},"floats":{"bind.Speed.pad1":5.5}}
            """);
        var b = Bindings.Load(new StoredSettings(SettingsFile, _log), _log);

        Assert.Equal("1", b.Describe(GameAction.BuySlot1));           // unknown key code
        Assert.Equal("F, Y", b.Describe(GameAction.Speed));           // "1" is card 1's
        Assert.Equal("K, D-pad ↑", b.Describe(GameAction.Order));    // good
        Assert.Equal("Space, Menu", b.Describe(GameAction.Pause));    // K again: the later one is refused
        // Card 2 takes Q once the strike has moved to W: good as a whole, whatever the order of reading.
        Assert.Equal("Q", b.Describe(GameAction.BuySlot2));
        Assert.Equal("W, X", b.Describe(GameAction.Strike));           // its bad button back to X
        var warning = Assert.Single(_lines, l => l.level >= LogLevel.Warning);
        Assert.Contains("bind.BuySlot1.key1", warning.line);
        Assert.Contains("bind.Strike.pad1", warning.line);
        Assert.Contains("bind.Speed.key1", warning.line);
        Assert.Contains("bind.Pause.key2", warning.line);
        Assert.Contains("\"bind.Speed.pad1\" is not a whole number", warning.line);
        Assert.DoesNotContain("bind.Order.key1", warning.line);
        Assert.DoesNotContain("   at ", warning.line);
    }

    [Fact]
    public void While_a_binding_is_being_changed_no_action_hears_the_answer_and_a_claimed_back_goes_to_its_owner_alone()
    {
        var input = Pressing(new Bindings(), Key.Escape);
        input.Capturing = true;
        Assert.Empty(Fired(input));
        Assert.Equal(Key.Escape, input.AnyKeyDown());

        input.Capturing = false;
        var owner = new object();
        input.ClaimBack(owner);
        Assert.False(input.ActionDown(GameAction.Back));
        Assert.True(input.BackDown(owner));
        Assert.False(input.BackDown(new object()));
        // A list over it takes Back, and gives it back when it goes.
        input.EndFrame();
        input.ReleaseKey(Key.Escape);
        input.PressKey(Key.Escape);
        var list = new object();
        input.ClaimBack(list);
        Assert.False(input.BackDown(owner));
        Assert.True(input.BackDown(list));
        input.ReleaseBack(list);
        // That press closed the list; the screen under it hears the next one.
        Assert.False(input.BackDown(owner));
        Assert.False(input.ActionDown(GameAction.Back));
        input.EndFrame();
        input.ReleaseKey(Key.Escape);
        input.PressKey(Key.Escape);
        Assert.True(input.BackDown(owner));
        input.ReleaseBack(owner);
        Assert.False(input.ActionDown(GameAction.Back));
    }

    // Recorded controller states in the standard layout's numbering: button 7 is the bottom face button (A), 6 the
    // right (B), 8 the left (X), 5 the top (Y), 9/11 the shoulders, 13/15 View and Menu, 1–4 the D-pad, 17 the right
    // stick's click; axes 0/1 the left stick, 2/3 the right, 4/5 the triggers from −1 at rest.
    [Theory]
    [InlineData(7, null, 0f, GameAction.Confirm)]
    [InlineData(6, null, 0f, GameAction.Back)]
    [InlineData(8, null, 0f, GameAction.Strike)]
    [InlineData(5, null, 0f, GameAction.Speed)]
    [InlineData(15, null, 0f, GameAction.Pause)]
    [InlineData(13, null, 0f, GameAction.KeyList)]
    [InlineData(9, null, 0f, GameAction.PrevCard)]
    [InlineData(11, null, 0f, GameAction.NextCard)]
    [InlineData(2, null, 0f, GameAction.NextCard, GameAction.FocusRight)]
    [InlineData(3, null, 0f, GameAction.FocusDown)]
    [InlineData(17, null, 0f, GameAction.BackToFront)]
    [InlineData(0, 2, -0.9f, GameAction.CameraLeft)]
    [InlineData(0, 2, 0.7f, GameAction.CameraRight)]
    [InlineData(0, 2, 0.3f)]                              // inside the dead zone
    [InlineData(0, 1, -0.8f, GameAction.FocusUp)]
    [InlineData(0, 0, 0.8f, GameAction.FocusRight)]
    [InlineData(0, 5, 0.9f, GameAction.ZoomIn)]
    [InlineData(0, 4, 0.9f, GameAction.ZoomOut)]
    [InlineData(0, 4, -1f)]                               // a trigger at rest
    [InlineData(0, 4, float.NaN)]                         // a driver's nonsense is no press
    public void A_recorded_controller_state_becomes_the_actions_of_its_buttons_and_sticks(int button, int? axis, float value, params GameAction[] actions)
    {
        // The shell reads into the same state and set every frame: what they held last frame must not linger.
        var state = new PadState(new bool[PadState.ButtonCount], new float[PadState.AxisCount]);
        state.Buttons[12] = true;
        state.Axes[3] = 1;
        state.Clear();
        if (button > 0) state.Buttons[button] = true;
        if (axis is { } a) state.Axes[a] = value;
        var input = new Input();

        PadMapping.Feed(input, PadMapping.Held(state, [PadButton.Start, PadButton.RightStickDown]));

        Assert.Equal(actions.ToHashSet(), Fired(input));
    }

    [Fact]
    public void A_held_stick_fires_once_and_again_only_after_it_is_let_go()
    {
        var input = new Input();
        var lean = PadState.Idle();
        lean.Axes[1] = 1;
        var ticks = new List<bool>();
        foreach (var s in new[] { lean, lean, PadState.Idle(), lean })
        {
            PadMapping.Feed(input, PadMapping.Held(s));
            ticks.Add(input.ActionDown(GameAction.FocusDown));
            input.EndFrame();
        }
        Assert.Equal([true, false, false, true], ticks);
    }

    [Theory]
    // current, what each plugged-in controller holds (null: none there, "": nothing held), chosen
    [InlineData(-1, new[] { "", "" }, -1)]
    [InlineData(-1, new[] { "", "A" }, 1)]
    [InlineData(0, new[] { "A", "B" }, 0)]   // the one in charge keeps it while it holds anything
    [InlineData(0, new[] { "", "B" }, 1)]    // the other takes over once it is used and the first let go
    [InlineData(1, new[] { "", "" }, 1)]     // idle, the last one used stays in charge
    [InlineData(1, new[] { "", null }, -1)]  // unplugged
    [InlineData(1, new[] { "X", null }, 0)]
    public void Two_controllers_never_fight_for_the_game(int current, string?[] pads, int chosen)
    {
        var held = pads.Select(p => p is null ? null : p.Length == 0 ? new HashSet<PadButton>() : new HashSet<PadButton> { Enum.Parse<PadButton>(p) }).ToList();
        Assert.Equal(chosen, PadMapping.Choose(current, held));
    }
}
