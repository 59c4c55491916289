/*
 * Builds the game's widgets in one palette, so that screens share their look and do not set
 * colours and outlines themselves. Canvas makes the root object; Panel dresses an object that
 * already exists, while the labels, icons, buttons and bars add a new child node to the parent
 * they are given. The component comes back to the caller, who can keep it or adjust it further.
 * Both Label forms end in TextOn, and the two button helpers reuse Label and Icon for their
 * contents. No state is kept between calls.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;

namespace Trenchfire.Ui;

/// <summary>The game's look for screen widgets: olive panels with brass trim and cream lettering.</summary>
public static class UiKit
{
    /// <summary>
    /// The fourth number is alpha: at 232 of 255 a little of what lies behind a panel still shows
    /// through.
    /// </summary>
    public static readonly Color PanelColor = new(28, 36, 26, 232);
    public static readonly Color PanelLight = new(46, 58, 40, 240);
    public static readonly Color Brass = new(201, 170, 96);
    public static readonly Color Cream = new(242, 232, 207);
    public static readonly Color Olive = new(84, 110, 58);
    public static readonly Color OliveDark = new(58, 76, 42);
    public static readonly Color Danger = new(176, 58, 46);
    public static readonly Color Friendly = new(64, 132, 214);
    public static readonly Color Enemy = new(206, 64, 52);
    public static readonly Color Gold = new(246, 196, 64);
    public static readonly Color GemBlue = new(84, 214, 236);
    /// <summary>
    /// Alpha 150 of 255 lets about two fifths of what lies beneath show through.
    /// </summary>
    public static readonly Color Shade = new(8, 10, 8, 150);

    /// <summary>No text is drawn smaller than this many window pixels, however small the window: at 800×600 the
    /// canvas is drawn at five eighths of its size, which would take 14-point labels under 9 pixels.</summary>
    public const float MinTextPixels = 11;

    /// <summary>
    /// Returns the object, not its Canvas component, because the other helpers take a GameObject as
    /// parent.
    /// </summary>
    public static GameObject Canvas(World w, string name, int order = 0)
    {
        var go = w.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = order;
        return go;
    }

    /// <summary>
    /// Adds the Image to the object itself, not to a child, so the object must already have its
    /// place in the layout. Pass false for blocksClicks when the panel is decoration that should
    /// not catch the pointer.
    /// </summary>
    public static Image Panel(GameObject go, Color? color = null, bool blocksClicks = true, float radius = 14)
    {
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.Radius = radius;
        img.Color = color ?? PanelColor;
        img.Outline = Brass.WithAlpha((byte)200);
        img.OutlineWidth = 2;
        img.RaycastTarget = blocksClicks;
        return img;
    }

    /// <summary>Text filling its parent.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, TextAlign align = TextAlign.Center, bool bold = false, Color? color = null) =>
        TextOn(parent.AddFill(name), text, size, align, bold, color);

    /// <summary>Text in a box centred at an anchor point of its parent.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box, TextAlign align = TextAlign.Center, bool bold = false, Color? color = null) =>
        TextOn(parent.AddNode(name, anchor, offset, box), text, size, align, bold, color);

    /// <summary>
    /// Shared end of both Label forms, which differ only in how the node is placed: filling the
    /// parent, or a box at an anchor. A null colour becomes Cream.
    /// </summary>
    private static Text TextOn(GameObject go, string text, float size, TextAlign align, bool bold, Color? color)
    {
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Bold = bold;
        t.Color = color ?? Cream;
        return t;
    }

    /// <summary>
    /// The box is square, with size as both width and height. Whether the icon catches the pointer
    /// is left as Image has it; a caller laying it over a control turns that off, as IconButton
    /// does.
    /// </summary>
    public static Image Icon(GameObject parent, string name, string icon, Vector2 anchor, Vector2 offset, float size, Color color)
    {
        var go = parent.AddNode(name, anchor, offset, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Icon;
        img.Icon = icon;
        img.Color = color;
        return img;
    }

    /// <summary>A rounded push button with a caption; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Action? onClick = null, Color? color = null, float fontSize = 26)
    {
        var go = parent.AddNode(name, anchor, offset, size);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        // Low buttons get tighter corners: a height of 30 gives a radius of 10, and from 42
        // upwards it stays at 14.
        img.Radius = MathF.Min(14, size.Y / 3);
        img.Color = color ?? Olive;
        img.Outline = Brass;
        img.OutlineWidth = 2;
        var b = go.AddComponent<Button>();
        b.ClickSound = SoundBank.click;
        if (onClick is not null) b.AddListener(onClick);
        // An empty caption adds no Label child, so code that looks one up must allow for its
        // absence. A null caption would throw here.
        if (caption.Length > 0) Label(go, "Label", caption, fontSize, TextAlign.Center, bold: true);
        return b;
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button IconButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 offset, float size, Action? onClick = null)
    {
        var go = parent.AddNode(name, anchor, offset, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = Olive;
        img.Outline = Brass;
        img.OutlineWidth = 2;
        var b = go.AddComponent<Button>();
        b.ClickSound = SoundBank.click;
        if (onClick is not null) b.AddListener(onClick);
        // The icon is centred at half the button's size, so a 60-unit button carries a 30-unit
        // icon inside its circle.
        var ic = Icon(go, "Icon", icon, new(0.5f, 0.5f), Vector2.Zero, size * 0.5f, Cream);
        // The icon lies over the circle that carries the Button, so it must not take the pointer
        // in the button's place.
        ic.RaycastTarget = false;
        return b;
    }

    /// <summary>
    /// Sets only the two colours; value and range stay at the Slider's defaults until the caller
    /// sets them on the returned component.
    /// </summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color fill)
    {
        var go = parent.AddNode(name, anchor, offset, size);
        var s = go.AddComponent<Slider>();
        s.FillColor = fill;
        s.BackgroundColor = new Color(16, 18, 14, 220);
        return s;
    }
}
