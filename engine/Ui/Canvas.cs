using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>The root of a screen-space UI tree, laid out at a reference resolution and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceSize { get; set; } = new(1280, 720);
    /// <summary>Canvases with a higher order draw on top and take clicks first.</summary>
    public int sortOrder { get; set; }

    protected internal override void Awake() => world.ui.Register(this);
    protected internal override void OnDestroy() => world.ui.Unregister(this);

    /// <summary>Reference pixels to window pixels: the whole reference area always fits.</summary>
    public float ScaleFor(Vector2 screen) => MathF.Max(0.01f, MathF.Min(screen.X / referenceSize.X, screen.Y / referenceSize.Y));
}
