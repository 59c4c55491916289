namespace Trenchfire.Engine;

/// <summary>One controller's state as the shell read it, in the numbering of its standard-layout calls: buttons by
/// index 1 (left face up) to 17 (right thumb), axes 0–5 (left x, left y, right x, right y, left trigger, right
/// trigger; sticks −1…1 with y down, triggers −1 at rest to 1 pulled).</summary>
public sealed record PadState(bool[] Buttons, float[] Axes)
{
    public const int ButtonCount = 18, AxisCount = 6;

    public static PadState Idle() => new(new bool[ButtonCount], [0, 0, 0, 0, -1, -1]);

    /// <summary>Back to no button pressed and every axis at rest.</summary>
    public void Clear()
    {
        Array.Clear(Buttons);
        Array.Clear(Axes);
        if (Axes.Length == AxisCount) Axes[4] = Axes[5] = -1;
    }

    public bool Button(int i) => i >= 0 && i < Buttons.Length && Buttons[i];
    public float Axis(int i) => i >= 0 && i < Axes.Length && float.IsFinite(Axes[i]) ? Axes[i] : 0;
}

/// <summary>Turns a controller's state into the engine's buttons and stick directions, and keeps one controller in
/// charge when several are plugged in.</summary>
public static class PadMapping
{
    /// <summary>How far a stick must lean, or a trigger be pulled (from −1 to 1), to count as pressed.</summary>
    public const float StickThreshold = 0.5f, TriggerThreshold = 0.3f;

    // The standard layout's button numbers, in its own order.
    private static readonly (int index, PadButton button)[] ButtonMap =
    [
        (1, PadButton.DPadUp), (2, PadButton.DPadRight), (3, PadButton.DPadDown), (4, PadButton.DPadLeft),
        (5, PadButton.Y), (6, PadButton.B), (7, PadButton.A), (8, PadButton.X),
        (9, PadButton.LeftShoulder), (10, PadButton.LeftTrigger), (11, PadButton.RightShoulder), (12, PadButton.RightTrigger),
        (13, PadButton.Select), (15, PadButton.Start), (16, PadButton.LeftStick), (17, PadButton.RightStick),
    ];

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    /// <summary>What <paramref name="s"/> holds down, each once.</summary>
    public static HashSet<PadButton> Held(PadState s) => Held(s, new HashSet<PadButton>());

    /// <summary>What <paramref name="s"/> holds down, into <paramref name="held"/> (emptied first): the shell's
    /// every frame, allocating nothing.</summary>
    public static HashSet<PadButton> Held(PadState s, HashSet<PadButton> held)
    {
        held.Clear();
        foreach (var (i, b) in ButtonMap) if (s.Button(i)) held.Add(b);
        Stick(held, s.Axis(0), s.Axis(1), PadButton.LeftStickLeft, PadButton.LeftStickRight, PadButton.LeftStickUp, PadButton.LeftStickDown);
        Stick(held, s.Axis(2), s.Axis(3), PadButton.RightStickLeft, PadButton.RightStickRight, PadButton.RightStickUp, PadButton.RightStickDown);
        if (s.Axis(4) > TriggerThreshold) held.Add(PadButton.LeftTrigger);
        if (s.Axis(5) > TriggerThreshold) held.Add(PadButton.RightTrigger);
        return held;
    }

    private static void Stick(HashSet<PadButton> held, float x, float y, PadButton left, PadButton right, PadButton up, PadButton down)
    {
        if (x <= -StickThreshold) held.Add(left);
        if (x >= StickThreshold) held.Add(right);
        if (y <= -StickThreshold) held.Add(up);
        if (y >= StickThreshold) held.Add(down);
    }

    /// <summary>Which controller is in charge now: the one in charge while it holds anything, else the first that
    /// holds something, else the one in charge before (if still plugged in). So a second controller never fights the
    /// first mid-press; it takes over once it is used and the first is let go. -1 for none.</summary>
    public static int Choose(int current, IReadOnlyList<HashSet<PadButton>?> pads)
    {
        if (current >= 0 && current < pads.Count && pads[current] is { Count: > 0 }) return current;
        for (var i = 0; i < pads.Count; i++) if (pads[i] is { Count: > 0 }) return i;
        return current >= 0 && current < pads.Count && pads[current] is not null ? current : -1;
    }

    /// <summary>Puts <paramref name="held"/> into <paramref name="input"/>: what is held is pressed, the rest released.</summary>
    public static void Feed(Input input, HashSet<PadButton> held)
    {
        foreach (var b in Buttons)
        {
            if (held.Contains(b)) input.PressPad(b);
            else input.ReleasePad(b);
        }
    }
}
