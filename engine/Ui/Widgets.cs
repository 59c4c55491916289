using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>A line or block of text in the widget's rectangle.</summary>
public sealed class Text : Behaviour
{
    public string Content { get; set; } = "";
    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    public Color? Shadow { get; set; } = new Color(0, 0, 0, 140);
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum ImageShape { Rect, Rounded, Circle, Ring, Icon }

/// <summary>A coloured shape or icon, optionally filled in part (bars, cooldowns, countdown rings).</summary>
public sealed class Image : Behaviour
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;
    public ImageShape Shape { get; set; } = ImageShape.Rect;
    /// <summary>The icon the shell draws for <see cref="ImageShape.Icon"/>: "coin", "gem", "army", "pause", "lock", "star", "cancel", "plane", "play" ...</summary>
    public string Icon { get; set; } = "";
    /// <summary>Corner radius in reference pixels for rounded shapes.</summary>
    public float Radius { get; set; } = 12;
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Share of the shape drawn, 0 to 1.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Whether the image catches clicks (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; }
}

/// <summary>A control that calls its handlers when clicked while interactable. A click while it is not interactable
/// goes to its refusal handlers instead, which may say why; the click handlers never see it.</summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> _onClick = new();
    private readonly List<Action> _onRefused = new();

    public bool Interactable { get; set; } = true;
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }
    /// <summary>Heard on every click, at the UI system's <see cref="UiSystem.ClickVolume"/>; none when null.</summary>
    public AudioClip? ClickSound { get; set; }

    public void AddListener(Action handler) => _onClick.Add(handler);
    /// <summary>Adds a handler for a click that the button turns away because it is not interactable.</summary>
    public void AddRefusedListener(Action handler) => _onRefused.Add(handler);
    public void RemoveAllListeners()
    {
        _onClick.Clear();
        _onRefused.Clear();
    }

    /// <summary>Runs the handlers as a click would, then sounds the click; a failing handler is reported and the others
    /// still run.</summary>
    public void Click()
    {
        Run(_onClick, "onClick");
        // After the handlers, so that a control which changes the volume is heard at the new one.
        if (ClickSound is not null) World.Audio.Play(ClickSound, Math.Clamp(World.Ui.ClickVolume(), 0f, 1f));
    }

    /// <summary>Runs the refusal handlers as a click on the button while not interactable would.</summary>
    public void Refuse() => Run(_onRefused, "onRefused");

    private void Run(List<Action> handlers, string step)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { World.ReportFault(this, step, e); }
        }
    }
}

/// <summary>A horizontal bar showing a value between a minimum and a maximum. Outside a canvas it floats in the
/// world above its object (unit health bars), <see cref="WorldSize"/> wide and high. An interactable slider on a
/// canvas follows the pointer while the player holds the mouse button on it.</summary>
public sealed class Slider : Behaviour
{
    private float _value;

    /// <summary>Whether the player can drag it; bars that only show a value are not.</summary>
    public bool Interactable { get; set; }
    /// <summary>The player is dragging it.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>Raised with the new value whenever a drag changes it.</summary>
    public event Action<float>? ValueChanged;
    /// <summary>Raised when the player lets go of it.</summary>
    public event Action? Released;

    private float _min, _max = 1f;

    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }
    /// <summary>Clamped to [min, max] when set, as a bar can show no more than full.</summary>
    public float Value { get => _value; set => _value = Math.Clamp(value, MinValue, MathF.Max(MinValue, MaxValue)); }
    public float NormalizedValue => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;
    public Color BackgroundColor { get; set; } = new(20, 20, 20, 200);
    public Color FillColor { get; set; } = new(90, 200, 90);
    public Vector2 WorldSize { get; set; } = new(1.2f, 0.15f);
    public bool IsWorldSpace { get; private set; }

    protected internal override void Awake()
    {
        IsWorldSpace = GetComponent<RectTransform>() is null;
        if (IsWorldSpace) World.WorldSliders.Add(this);
    }

    protected internal override void OnDestroy() => World.WorldSliders.Remove(this);

    /// <summary>Sets the value from the pointer's share of the bar's width, as a drag does.</summary>
    internal void DragTo(float share)
    {
        var before = Value;
        Value = MinValue + Math.Clamp(share, 0f, 1f) * (MaxValue - MinValue);
        if (Value != before) Raise(ValueChanged, Value, "onValueChanged");
    }

    internal void EndDrag()
    {
        Dragging = false;
        if (Released is { } released)
        {
            try { released(); }
            catch (Exception e) { World.ReportFault(this, "onRelease", e); }
        }
    }

    private void Raise(Action<float>? handler, float value, string step)
    {
        if (handler is null) return;
        try { handler(value); }
        catch (Exception e) { World.ReportFault(this, step, e); }
    }
}
