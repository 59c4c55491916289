using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>The root of a screen-space UI tree, laid out at a reference resolution and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    /// <summary>Canvases with a higher order draw on top and take clicks first.</summary>
    public int SortOrder { get; set; }

    protected internal override void Awake() => World.Ui.Register(this);
    protected internal override void OnDestroy() => World.Ui.Unregister(this);

    /// <summary>The reference area this canvas's layout needs around its centre; a larger UI scale grows the canvas
    /// only as far as that still fits the window. The whole reference area unless the canvas says less.</summary>
    public Vector2? ContentSize { get; set; }

    /// <summary>Reference pixels to window pixels: the whole reference area always fits.</summary>
    public float ScaleFor(Vector2 screen) => MathF.Max(0.01f, MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y));

    /// <summary>The scale with the player's UI scale applied: smaller always, larger as far as the content fits.</summary>
    public float ScaleFor(Vector2 screen, float uiScale)
    {
        var fit = ScaleFor(screen);
        if (uiScale <= 1f) return MathF.Max(0.01f, fit * uiScale);
        var content = ContentSize ?? ReferenceSize;
        var roomy = MathF.Min(screen.X / MathF.Max(1, content.X), screen.Y / MathF.Max(1, content.Y));
        return MathF.Max(fit, MathF.Min(fit * uiScale, roomy));
    }
}
