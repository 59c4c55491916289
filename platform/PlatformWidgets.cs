using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Platform;

/// <summary>The stand-in services' own look (a plain system style, unlike the game's), built from engine widgets.</summary>
internal static class PlatformWidgets
{
    public static readonly Color Sheet = new(248, 249, 251);
    public static readonly Color Ink = new(32, 33, 36);
    public static readonly Color InkSoft = new(95, 99, 104);
    public static readonly Color Accent = new(26, 115, 232);
    public static readonly Color Quiet = new(218, 220, 224);
    public static readonly Color Shade = new(0, 0, 0, 170);

    /// <summary>A top-level canvas that outlives scene loads, so whatever scene runs draws it on top.</summary>
    public static GameObject Overlay(World world, string name, int sortOrder)
    {
        var go = world.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        world.KeepAcrossLoads(go);
        return go;
    }



    public static Image Box(GameObject go, Color color, float radius = 0, bool blocksClicks = true)
    {
        var img = go.AddComponent<Image>();
        // A radius of zero or less gives square corners.
        img.Shape = radius > 0 ? ImageShape.Rounded : ImageShape.Rect;
        img.Radius = radius;
        img.Color = color;
        // Pass false for a purely decorative box, so that it is not a target for clicks.
        img.RaycastTarget = blocksClicks;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        Color color, TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
    {
        var go = parent.AddNode(name, anchor, offset, box);
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.Wrap = wrap;
        t.Shadow = null;
        return t;
    }

    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Color fill, Color ink, Action onClick)
    {
        var go = parent.AddNode(name, anchor, offset, size);
        // Corners follow the height up to a cap: 24 high gives radius 8, 30 or more gives 10. The
        // box stays a raycast target by default.
        Box(go, fill, radius: MathF.Min(10, size.Y / 3));
        var b = go.AddComponent<Button>();
        b.AddListener(onClick);
        var label = go.AddFill("Label").AddComponent<Text>();
        label.Content = caption;
        // Half the height, capped at 24: a 40-high button gets size 20. Caption length plays no
        // part.
        label.FontSize = MathF.Min(24, size.Y * 0.5f);
        label.Color = ink;
        label.Bold = true;
        label.Shadow = null;
        return b;
    }
}
