/*
 * Paints the world's UI with raylib, once for each call of Draw. Draw starts the atlas's and the
 * icons' frame, has the UI laid out, then passes the elements in list order to DrawElement and
 * puts the focus ring on top. DrawElement paints an element's image, then its slider, then its
 * text, so later parts cover earlier ones. Prepare walks the same elements without drawing, to
 * have their font sizes made ahead. Both set the UI system that text sizing reads, so DrawText
 * works only after one of them.
 */
using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using static Raylib_cs.Raylib;
using EColor = Trenchfire.Engine.Color;
using Image = Trenchfire.Engine.Ui.Image;
using RColor = Raylib_cs.Color;
using Text = Trenchfire.Engine.Ui.Text;

namespace Trenchfire.Desktop.Ui;

/// <summary>Draws the UI canvases: every visible element back to front, images, bars and text.</summary>
internal sealed class UiDrawer : IDisposable
{
    private readonly TextPainter _text;
    private readonly IconCache _icons;
    private readonly UiAtlas _atlas;
    /// <summary>
    /// Null until the first Draw or Prepare.
    /// </summary>
    private UiSystem _ui = null!;

    public UiDrawer(TextPainter text, Log log)
    {
        _text = text;
        _icons = new IconCache(new IconPainter(text.Bold, log), text.Atlas);
        _atlas = text.Atlas;
    }

    public void Draw(World world)
    {
        // This may empty the atlas, so it must come before the icons or any element take regions
        // from it or draw with it.
        _atlas.BeginFrame();
        _icons.BeginFrame();
        _ui = world.Ui;
        world.Ui.Layout();
        foreach (var e in world.Ui.Elements) DrawElement(e);
        if (world.Ui.FocusRect is { } f) FocusRing(f);
    }

    /// <summary>Makes ready the font sizes of every text the UI shows now, so that its first frame draws whole and
    /// soon; call before that frame.</summary>
    public void Prepare(World world)
    {
        _ui = world.Ui;
        world.Ui.Layout();
        var texts = new List<(bool, float)>();
        foreach (var e in world.Ui.Elements)
        {
            // Skips what DrawElement and DrawText would skip, including sizes under 2 px below;
            // keep the tests in step, or sizes are made for nothing or missed.
            if (e.Text is not { } t || string.IsNullOrEmpty(t.Content) || e.Rect.Width <= 0 || e.Rect.Height <= 0) continue;
            var px = _ui.TextPixels(t, e);
            if (px >= 2) texts.Add((t.Bold, px));
        }
        _text.Prepare(texts);
    }

    // The keyboard's place: a cream ring just outside the control, thick enough to see on any panel.
    private static void FocusRing(Rect r)
    {
        // Five pixels out on each side: a 100x40 control gets a 110x50 ring.
        var ring = new Rectangle(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10);
        // The stroke lies outside the given rectangle, so this dark one covers 5 to 9 px from the
        // control. The cream one covers 4 to 7 over it, leaving a dark rim of 2 px that shows on
        // light panels.
        DrawRectangleRoundedLinesEx(ring, 0.3f, Painter.AutoCorners, 4, new RColor(0, 0, 0, 140));
        DrawRectangleRoundedLinesEx(ring with { X = ring.X + 1, Y = ring.Y + 1, Width = ring.Width - 2, Height = ring.Height - 2 }, 0.3f, Painter.AutoCorners, 3, new RColor(255, 244, 200, 255));
    }

    private void DrawElement(in UiElement e)
    {
        if (e.Rect.Width <= 0 || e.Rect.Height <= 0) return;
        // What a disabled button holds fades with it.
        var fade = e.Button is null && e.OwnerButton is { Interactable: false } ? 0.55f : 1f;
        if (e.Image is { } img) DrawImage(e, img, fade);
        if (e.Slider is { } s)
        {
            Painter.Bar(e.Rect, RayConvert.ToRay(s.BackgroundColor, fade), RayConvert.ToRay(s.FillColor, fade), s.NormalizedValue);
            // A slider that can't be dragged is drawn as a plain bar.
            if (s.Interactable) Knob(e.Rect, s);
        }
        if (e.Text is { } t) DrawText(e, t, fade);
    }

    /// <summary>The handle a draggable slider is held by, at its value; larger while held.</summary>
    private static void Knob(Rect bar, Slider s)
    {
        // The knob is centred on the fill's end and is taller than the bar: a 20 px bar gives a
        // radius of 16, or 19 while held, so it overhangs the element's rectangle.
        var centre = new Vector2(bar.X + bar.Width * s.NormalizedValue, bar.Y + bar.Height / 2);
        var radius = bar.Height * (s.Dragging ? 0.95f : 0.8f);
        DrawCircleV(centre + new Vector2(0, radius * 0.12f), radius, new RColor(0, 0, 0, 90));
        DrawCircleV(centre, radius, new RColor(242, 232, 207, 255));
        DrawRing(centre, radius - MathF.Max(1.5f, radius * 0.16f), radius, 0, 360, 32, new RColor(201, 170, 96, 255));
    }

    /// <summary>
    /// The order of the tests matters: disabled wins over pressed and hovered, and a press shows
    /// only while the pointer is still over the button.
    /// </summary>
    private static EColor ButtonTint(EColor c, Button b)
    {
        if (!b.Interactable)
        {
            // Brightness weighted by channel, the weights adding up to 1: (200, 100, 50) gives
            // 124. The colour then goes three quarters of the way to that grey, keeping its alpha.
            var lum = (byte)Math.Clamp(0.3f * c.R + 0.59f * c.G + 0.11f * c.B, 0, 255);
            return EColor.Lerp(c, new EColor(lum, lum, lum, c.A), 0.75f).Shade(0.7f);
        }
        if (b.Pressed && b.Hovered) return c.Shade(0.78f);
        // White takes the colour's own alpha, so hovering lightens a translucent button without
        // making it more opaque.
        if (b.Hovered) return EColor.Lerp(c, new EColor(255, 255, 255, c.A), 0.16f);
        return c;
    }

    private void DrawImage(in UiElement e, Image img, float fade)
    {
        var color = e.Button is { } b ? ButtonTint(img.Color, b) : img.Color;
        var r = e.Rect;
        var amount = img.FillAmount;
        var fill = img.FillMethod;
        // An amount of zero hides the shape only when a fill method is set. The outline is drawn
        // outside this test, so an empty gauge keeps its frame.
        if (color.A > 0 && !(fill != FillMethod.None && amount <= 0))
        {
            switch (fill)
            {
                case FillMethod.Horizontal:
                    // The shape is drawn at full size and clipped, not narrowed, so its corners
                    // keep their form: 200 px at 0.25 shows the left 50. The extra pixel of height
                    // makes up for rounding the top down.
                    BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Round(r.Width * amount), (int)MathF.Ceiling(r.Height) + 1);
                    DrawShape(img, r, color, e.Scale, fade);
                    EndScissorMode();
                    break;
                case FillMethod.Vertical:
                {
                    // Fills from the bottom up, like a gauge.
                    var h = r.Height * amount;
                    // With a top of 100, a height of 80 and an amount of 0.25, the clip starts at
                    // 160 and is 21 px tall.
                    BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Round(r.YMax - h), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Round(h) + 1);
                    DrawShape(img, r, color, e.Scale, fade);
                    EndScissorMode();
                    break;
                }
                // A full turn falls to the default case, which draws the plain shape and so gives
                // a rounded box its corners back.
                case FillMethod.Radial360 when amount < 1:
                    DrawRadial(img, r, color, e.Scale, fade, amount);
                    break;
                default:
                    DrawShape(img, r, color, e.Scale, fade);
                    break;
            }
        }
        // Drawn last and from the image's own outline colour, so neither the button tint nor the
        // fill amount changes it.
        if (img.Outline is { A: > 0 } oc && img.OutlineWidth > 0 && img.Shape != ImageShape.Icon)
            DrawOutline(img, r, RayConvert.ToRay(oc, fade), MathF.Max(1f, img.OutlineWidth * e.Scale), e.Scale);
    }

    private void DrawShape(Image img, Rect r, EColor color, float scale, float fade)
    {
        var col = RayConvert.ToRay(color, fade);
        switch (img.Shape)
        {
            case ImageShape.Rect:
                DrawRectangleRec(Rec(r), col);
                break;
            case ImageShape.Rounded:
                DrawRectangleRounded(Rec(r), Roundness(r, img.Radius * scale), Painter.AutoCorners, col);
                break;
            case ImageShape.Circle:
            {
                // The circle fits the shorter side and is centred: a 100x40 box gives a radius of
                // 20.
                var rad = MathF.Min(r.Width, r.Height) / 2;
                DrawCircleSector(r.Center, rad, 0, 360, Segments(rad), col);
                break;
            }
            case ImageShape.Ring:
            {
                var rad = MathF.Min(r.Width, r.Height) / 2;
                // A thickness as large as the radius brings the inner edge to 0, which makes a
                // full disc.
                DrawRing(r.Center, RingInner(img, rad, scale), rad, 0, 360, Segments(rad), col);
                break;
            }
            case ImageShape.Icon:
                // Takes the unfaded colour along with the fade; passing the converted one would
                // fade the icon twice.
                _icons.Draw(img.Icon, r, color, fade);
                break;
        }
    }

    /// <summary>A clockwise sweep from twelve o'clock covering <paramref name="amount"/> of the turn.</summary>
    private void DrawRadial(Image img, Rect r, EColor color, float scale, float fade, float amount)
    {
        var col = RayConvert.ToRay(color, fade);
        // Raylib measures angles in degrees from three o'clock, clockwise on screen, so -90 is
        // twelve; an amount of 0.25 ends at 0.
        var start = -90f;
        var end = -90f + 360f * amount;
        var rad = MathF.Min(r.Width, r.Height) / 2;
        switch (img.Shape)
        {
            case ImageShape.Circle:
                DrawCircleSector(r.Center, rad, start, end, Segments(rad), col);
                break;
            case ImageShape.Ring:
                DrawRing(r.Center, RingInner(img, rad, scale), rad, start, end, Segments(rad), col);
                break;
            case ImageShape.Icon:
                // Icons have no sweep: any amount above zero shows the whole icon.
                DrawShape(img, r, color, scale, fade);
                break;
            default:
            {
                // Half the diagonal, plus a pixel to spare, so that the sector reaches the
                // corners: a 60x80 box gives 51.
                var reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
                BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                // A sector clipped to the box; the corners of a rounded box stay square while it sweeps.
                DrawCircleSector(r.Center, reach, start, end, 48, col);
                EndScissorMode();
                break;
            }
        }
    }

    private static void DrawOutline(Image img, Rect r, RColor col, float width, float scale)
    {
        switch (img.Shape)
        {
            case ImageShape.Rect:
                // Raylib draws this stroke inside the rectangle, so it needs no inset, unlike the
                // rounded one.
                DrawRectangleLinesEx(Rec(r), width, col);
                break;
            case ImageShape.Rounded:
            {
                // Raylib strokes outside the edge; pull the stroke in so it sits on the shape.
                var inset = new Rect(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
                // A stroke that fills half the shorter side or more leaves no box to run around,
                // so no outline is drawn.
                if (inset.Width <= 0 || inset.Height <= 0) break;
                // The radius shrinks by the stroke's width so that the outer edge matches the
                // shape: 12 px with a 3 px stroke gives 9 inside and 12 outside.
                DrawRectangleRoundedLinesEx(Rec(inset), Roundness(inset, MathF.Max(0, img.Radius * scale - width)), Painter.AutoCorners, width, col);
                break;
            }
            case ImageShape.Circle:
            {
                var rad = MathF.Min(r.Width, r.Height) / 2;
                DrawRing(r.Center, MathF.Max(0, rad - width), rad, 0, 360, Segments(rad), col);
                break;
            }
            case ImageShape.Ring:
            {
                var rad = MathF.Min(r.Width, r.Height) / 2;
                var inner = RingInner(img, rad, scale);
                DrawRing(r.Center, MathF.Max(0, rad - width), rad, 0, 360, Segments(rad), col);
                // Grows outward from the hole while the first stroke grows inward from the rim:
                // radius 20, hole 14 and width 2 cover 18 to 20 and 14 to 16. The limit keeps a
                // thin ring's stroke within its rim.
                DrawRing(r.Center, inner, MathF.Min(rad, inner + width), 0, 360, Segments(rad), col);
                break;
            }
        }
    }

    private void DrawText(in UiElement e, Text t, float fade)
    {
        if (string.IsNullOrEmpty(t.Content)) return;
        var px = _ui.TextPixels(t, e);
        if (px < 2) return;
        // The Text object itself is the cache key, so two objects with equal content have separate
        // layouts. A wrap of 0 breaks only at newlines.
        var layout = _text.Layout(t, t.Content, t.Bold, px, t.Wrap ? e.Rect.Width : 0);
        var color = RayConvert.ToRay(t.Color, fade);
        // The shadow also follows the text's own alpha, so it fades out with it.
        RColor? shadow = t.Shadow is { } sh ? RayConvert.ToRay(sh, fade * t.Color.A / 255f) : null;
        // The text is drawn twice only when bold is wanted and no bold face was loaded.
        _text.Draw(layout, e.Rect, t.Alignment, color, shadow, t.Bold && !_text.HasBoldFace);
    }

    /// <summary>Ring thickness is the image's radius, in reference pixels.</summary>
    private static float RingInner(Image img, float outer, float scale) => Math.Clamp(outer - img.Radius * scale, 0, outer);

    /// <summary>
    /// Raylib wants roundness as a share of half the shorter side: 10 px on a 100x40 box gives 0.5,
    /// and 20 px or more gives 1, fully round ends. An empty box gives 0 instead of a division by
    /// zero.
    /// </summary>
    private static float Roundness(Rect r, float radiusPx)
    {
        var m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radiusPx / m, 0f, 1f);
    }

    /// <summary>
    /// Larger circles get more segments, within limits: a radius of 20 gets 16, one of 200 gets 96.
    /// </summary>
    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.7f), 16, 96);

    private static Rectangle Rec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// The text painter and its atlas come from the caller and are left alone here.
    /// </summary>
    public void Dispose() => _icons.Dispose();
}
