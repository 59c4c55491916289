using System.Numerics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>Small drawing helpers shared by the UI painters.</summary>
internal static class Painter
{
    /// <summary>Below four, raylib picks a rounded corner's segments by its radius, for at most half a pixel of
    /// error: two or three for a small corner instead of ten.</summary>
    // PERF: software GL sets up every triangle; the HUD's corners were most of its triangles.
    public const int AutoCorners = 0;

    /// <summary>A filled triangle in any winding (raylib culls the clockwise ones).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, col);
        else DrawTriangle(a, b, c, col);
    }

    /// <summary>A rounded bar filled from the left to <paramref name="amount"/>, with a sheen and a thin frame.</summary>
    public static void Bar(Trenchfire.Engine.Ui.Rect r, RColor background, RColor fill, float amount)
    {
        if (r.Width < 1 || r.Height < 1) return;
        var rec = new Raylib_cs.Rectangle(r.X, r.Y, r.Width, r.Height);
        DrawRectangleRounded(rec, 1f, Painter.AutoCorners, background);
        var inset = MathF.Max(1f, MathF.Round(r.Height * 0.14f));
        var inner = new Raylib_cs.Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        var w = inner.Width * Math.Clamp(amount, 0f, 1f);
        if (w > 0.5f && inner.Height > 0)
        {
            BeginScissorMode((int)MathF.Floor(inner.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(r.Height) + 1);
            DrawRectangleRounded(inner, 1f, Painter.AutoCorners, fill);
            var sheen = new Raylib_cs.Rectangle(inner.X + inner.Height * 0.25f, inner.Y + inner.Height * 0.12f, inner.Width - inner.Height * 0.5f, inner.Height * 0.3f);
            if (sheen.Width > 0) DrawRectangleRounded(sheen, 1f, Painter.AutoCorners, new RColor((byte)255, (byte)255, (byte)255, (byte)(fill.A * 0.28f)));
            EndScissorMode();
        }
        DrawRectangleRoundedLinesEx(rec, 1f, Painter.AutoCorners, 1f, new RColor((byte)0, (byte)0, (byte)0, (byte)(background.A * 0.6f)));
    }

    /// <summary>A plain framed bar for the many health bars over units: four quads each, so thousands stay cheap.</summary>
    public static void FlatBar(Trenchfire.Engine.Ui.Rect r, RColor background, RColor fill, float amount)
    {
        if (r.Width < 1 || r.Height < 1) return;
        DrawRectangleRec(new Raylib_cs.Rectangle(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2), new RColor((byte)0, (byte)0, (byte)0, (byte)(background.A * 0.7f)));
        DrawRectangleRec(new Raylib_cs.Rectangle(r.X, r.Y, r.Width, r.Height), background);
        var w = r.Width * Math.Clamp(amount, 0f, 1f);
        if (w <= 0) return;
        DrawRectangleRec(new Raylib_cs.Rectangle(r.X, r.Y, w, r.Height), fill);
        var sheen = MathF.Max(1f, MathF.Floor(r.Height * 0.35f));
        DrawRectangleRec(new Raylib_cs.Rectangle(r.X, r.Y, w, sheen), new RColor((byte)255, (byte)255, (byte)255, (byte)(fill.A * 0.25f)));
    }
}
