using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>A line or block of text in the widget's rectangle.</summary>
public sealed class Text : Behaviour
{
    public string text { get; set; } = "";
    /// <summary>Letter height in reference pixels.</summary>
    public float fontSize { get; set; } = 24;
    public Color color { get; set; } = Color.White;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public bool bold { get; set; }
    public bool wrap { get; set; }
    public Color? shadow { get; set; } = new Color(0, 0, 0, 140);
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum ImageShape { Rect, Rounded, Circle, Ring, Icon }

/// <summary>A coloured shape or icon, optionally filled in part (bars, cooldowns, countdown rings).</summary>
public sealed class Image : Behaviour
{
    private float _fill = 1f;

    public Color color { get; set; } = Color.White;
    public ImageShape shape { get; set; } = ImageShape.Rect;
    /// <summary>The icon the shell draws for <see cref="ImageShape.Icon"/>: "coin", "gem", "army", "pause", "lock", "star", "cancel", "plane", "play" ...</summary>
    public string icon { get; set; } = "";
    /// <summary>Corner radius in reference pixels for rounded shapes.</summary>
    public float radius { get; set; } = 12;
    public Color? outline { get; set; }
    public float outlineWidth { get; set; } = 2;
    public FillMethod fillMethod { get; set; } = FillMethod.None;
    /// <summary>Share of the shape drawn, 0 to 1.</summary>
    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Whether the image catches clicks (and so blocks what lies under it).</summary>
    public bool raycastTarget { get; set; }
}

/// <summary>A control that calls its handlers when clicked while interactable.</summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> _onClick = new();

    public bool interactable { get; set; } = true;
    public bool hovered { get; internal set; }
    public bool pressed { get; internal set; }

    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Runs the handlers as a click would; a failing handler is reported and the others still run.</summary>
    public void Click()
    {
        foreach (var h in _onClick.ToArray())
        {
            try { h(); }
            catch (Exception e) { world.ReportFault(this, "onClick", e); }
        }
    }
}

/// <summary>A horizontal bar showing a value between a minimum and a maximum. Outside a canvas it floats in the
/// world above its object (unit health bars), <see cref="worldSize"/> wide and high.</summary>
public sealed class Slider : Behaviour
{
    private float _value;

    private float _min, _max = 1f;

    public float minValue { get => _min; set { _min = value; this.value = _value; } }
    public float maxValue { get => _max; set { _max = value; this.value = _value; } }
    /// <summary>Clamped to [min, max] when set, as a bar can show no more than full.</summary>
    public float value { get => _value; set => _value = Math.Clamp(value, minValue, MathF.Max(minValue, maxValue)); }
    public float normalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
    public Color backgroundColor { get; set; } = new(20, 20, 20, 200);
    public Color fillColor { get; set; } = new(90, 200, 90);
    public Vector2 worldSize { get; set; } = new(1.2f, 0.15f);
    public bool isWorldSpace { get; private set; }

    protected internal override void Awake()
    {
        isWorldSpace = GetComponent<RectTransform>() is null;
        if (isWorldSpace) world.worldSliders.Add(this);
    }

    protected internal override void OnDestroy() => world.worldSliders.Remove(this);
}
