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

    /// <summary>Reference pixels to window pixels: the whole reference area always fits.</summary>
    public float ScaleFor(Vector2 screen) => MathF.Max(0.01f, MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y));
}
