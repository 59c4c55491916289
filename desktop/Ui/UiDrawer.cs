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
internal sealed class UiDrawer
{
    private readonly TextPainter _text;
    private readonly IconPainter _icons;

    public UiDrawer(TextPainter text, Log log)
    {
        _text = text;
        _icons = new IconPainter(text.bold, log);
    }

    public void Draw(World world)
    {
        world.ui.Layout();
        foreach (var e in world.ui.elements) DrawElement(e);
    }

    private void DrawElement(in UiElement e)
    {
        if (e.rect.width <= 0 || e.rect.height <= 0) return;
        // What a disabled button holds fades with it.
        var fade = e.button is null && e.ownerButton is { interactable: false } ? 0.55f : 1f;
        if (e.image is { } img) DrawImage(e, img, fade);
        if (e.slider is { } s) Painter.Bar(e.rect, RayConvert.ToRay(s.backgroundColor, fade), RayConvert.ToRay(s.fillColor, fade), s.normalizedValue);
        if (e.text is { } t) DrawText(e, t, fade);
    }

    private static EColor ButtonTint(EColor c, Button b)
    {
        if (!b.interactable)
        {
            var lum = (byte)Math.Clamp(0.3f * c.r + 0.59f * c.g + 0.11f * c.b, 0, 255);
            return EColor.Lerp(c, new EColor(lum, lum, lum, c.a), 0.75f).Shade(0.7f);
        }
        if (b.pressed && b.hovered) return c.Shade(0.78f);
        if (b.hovered) return EColor.Lerp(c, new EColor(255, 255, 255, c.a), 0.16f);
        return c;
    }

    private void DrawImage(in UiElement e, Image img, float fade)
    {
        var color = e.button is { } b ? ButtonTint(img.color, b) : img.color;
        var r = e.rect;
        var amount = img.fillAmount;
        var fill = img.fillMethod;
        if (color.a > 0 && !(fill != FillMethod.None && amount <= 0))
        {
            switch (fill)
            {
                case FillMethod.Horizontal:
                    BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Round(r.width * amount), (int)MathF.Ceiling(r.height) + 1);
                    DrawShape(img, r, color, e.scale, fade);
                    EndScissorMode();
                    break;
                case FillMethod.Vertical:
                {
                    // Fills from the bottom up, like a gauge.
                    var h = r.height * amount;
                    BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Round(r.yMax - h), (int)MathF.Ceiling(r.width) + 1, (int)MathF.Round(h) + 1);
                    DrawShape(img, r, color, e.scale, fade);
                    EndScissorMode();
                    break;
                }
                case FillMethod.Radial360 when amount < 1:
                    DrawRadial(img, r, color, e.scale, fade, amount);
                    break;
                default:
                    DrawShape(img, r, color, e.scale, fade);
                    break;
            }
        }
        if (img.outline is { a: > 0 } oc && img.outlineWidth > 0 && img.shape != ImageShape.Icon)
            DrawOutline(img, r, RayConvert.ToRay(oc, fade), MathF.Max(1f, img.outlineWidth * e.scale), e.scale);
    }

    private void DrawShape(Image img, Rect r, EColor color, float scale, float fade)
    {
        var col = RayConvert.ToRay(color, fade);
        switch (img.shape)
        {
            case ImageShape.Rect:
                DrawRectangleRec(Rec(r), col);
                break;
            case ImageShape.Rounded:
                DrawRectangleRounded(Rec(r), Roundness(r, img.radius * scale), 10, col);
                break;
            case ImageShape.Circle:
            {
                var rad = MathF.Min(r.width, r.height) / 2;
                DrawCircleSector(r.center, rad, 0, 360, Segments(rad), col);
                break;
            }
            case ImageShape.Ring:
            {
                var rad = MathF.Min(r.width, r.height) / 2;
                DrawRing(r.center, RingInner(img, rad, scale), rad, 0, 360, Segments(rad), col);
                break;
            }
            case ImageShape.Icon:
                _icons.Draw(img.icon, r, color, fade);
                break;
        }
    }

    /// <summary>A clockwise sweep from twelve o'clock covering <paramref name="amount"/> of the turn.</summary>
    private void DrawRadial(Image img, Rect r, EColor color, float scale, float fade, float amount)
    {
        var col = RayConvert.ToRay(color, fade);
        var start = -90f;
        var end = -90f + 360f * amount;
        var rad = MathF.Min(r.width, r.height) / 2;
        switch (img.shape)
        {
            case ImageShape.Circle:
                DrawCircleSector(r.center, rad, start, end, Segments(rad), col);
                break;
            case ImageShape.Ring:
                DrawRing(r.center, RingInner(img, rad, scale), rad, start, end, Segments(rad), col);
                break;
            case ImageShape.Icon:
                DrawShape(img, r, color, scale, fade);
                break;
            default:
            {
                var reach = MathF.Sqrt(r.width * r.width + r.height * r.height) / 2 + 1;
                BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
                // A sector clipped to the box; the corners of a rounded box stay square while it sweeps.
                DrawCircleSector(r.center, reach, start, end, 48, col);
                EndScissorMode();
                break;
            }
        }
    }

    private static void DrawOutline(Image img, Rect r, RColor col, float width, float scale)
    {
        switch (img.shape)
        {
            case ImageShape.Rect:
                DrawRectangleLinesEx(Rec(r), width, col);
                break;
            case ImageShape.Rounded:
            {
                // Raylib strokes outside the edge; pull the stroke in so it sits on the shape.
                var inset = new Rect(r.x + width, r.y + width, r.width - 2 * width, r.height - 2 * width);
                if (inset.width <= 0 || inset.height <= 0) break;
                DrawRectangleRoundedLinesEx(Rec(inset), Roundness(inset, MathF.Max(0, img.radius * scale - width)), 10, width, col);
                break;
            }
            case ImageShape.Circle:
            {
                var rad = MathF.Min(r.width, r.height) / 2;
                DrawRing(r.center, MathF.Max(0, rad - width), rad, 0, 360, Segments(rad), col);
                break;
            }
            case ImageShape.Ring:
            {
                var rad = MathF.Min(r.width, r.height) / 2;
                var inner = RingInner(img, rad, scale);
                DrawRing(r.center, MathF.Max(0, rad - width), rad, 0, 360, Segments(rad), col);
                DrawRing(r.center, inner, MathF.Min(rad, inner + width), 0, 360, Segments(rad), col);
                break;
            }
        }
    }

    private void DrawText(in UiElement e, Text t, float fade)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var px = t.fontSize * e.scale;
        if (px < 2) return;
        var layout = _text.Layout(t, t.text, t.bold, px, t.wrap ? e.rect.width : 0);
        var color = RayConvert.ToRay(t.color, fade);
        RColor? shadow = t.shadow is { } sh ? RayConvert.ToRay(sh, fade * t.color.a / 255f) : null;
        _text.Draw(layout, e.rect, t.alignment, color, shadow, t.bold && !_text.hasBoldFace);
    }

    /// <summary>Ring thickness is the image's radius, in reference pixels.</summary>
    private static float RingInner(Image img, float outer, float scale) => Math.Clamp(outer - img.radius * scale, 0, outer);

    private static float Roundness(Rect r, float radiusPx)
    {
        var m = MathF.Min(r.width, r.height);
        return m <= 0 ? 0 : Math.Clamp(2 * radiusPx / m, 0f, 1f);
    }

    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.7f), 16, 96);

    private static Rectangle Rec(Rect r) => new(r.x, r.y, r.width, r.height);
}
