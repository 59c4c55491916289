using System.Numerics;

namespace Trenchfire.Engine.Ui;

/// <summary>Places a UI object inside its parent's rectangle: anchors as fractions of the parent (0,0 top-left),
/// offsets in reference pixels from those anchors. The object's local scale scales it, and its children, about the pivot.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }
    /// <summary>Fixed point of scaling, as a fraction of the rectangle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>A rectangle of this size centred on a point of the parent given by the anchor.</summary>
    public void Place(Vector2 anchor, Vector2 centerOffset, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = centerOffset - size / 2;
        OffsetMax = centerOffset + size / 2;
    }

    /// <summary>Stretches between two anchors with margins (left, top, right, bottom).</summary>
    public void Stretch(Vector2 min, Vector2 max, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = min; AnchorMax = max;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>The rectangle in the parent's space, before any scaling.</summary>
    public Rect LayoutIn(Rect parent)
    {
        var x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        var y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        var x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        var y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Children placed in their parent's rectangle: the building blocks of every screen.</summary>
public static class UiNodes
{
    /// <summary>A child with a rectangle of this size centred at an anchor point of its parent.</summary>
    public static GameObject AddNode(this GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().Place(anchor, offset, size);
        return go;
    }

    /// <summary>A child stretched over its parent, inset by a margin.</summary>
    public static GameObject AddFill(this GameObject parent, string name, float margin = 0)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, margin, margin, margin, margin);
        return go;
    }
}
