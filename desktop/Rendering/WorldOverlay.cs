/*
 * Draws the world's active sliders as flat bars, then its active texts, so a text lands over a bar
 * it overlaps. For each item, Draw projects the position and a second point offset across the
 * view, and takes the distance between them as the size in pixels. Nothing is kept from one frame
 * to the next.
 */
using System.Numerics;
using Raylib_cs;
using Trenchfire.Desktop.Ui;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Health bars and texts that float in the world, projected to the screen and drawn over the 3D view.</summary>
internal sealed class WorldOverlay
{
    private readonly TextPainter _text;

    public WorldOverlay(TextPainter text) { _text = text; }

    public void Draw(World world, SceneDrawer scene, int width, int height)
    {
        if (!scene.HasCamera) return;
        var cam = scene.Camera3D;
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        // Right and up are square to the view direction, so offsets along them show an item's size
        // as if it faced the camera.
        var right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        var up = Vector3.Cross(right, forward);

        foreach (var s in world.WorldSliders)
        {
            if (!s.IsActiveAndEnabled) continue;
            var pos = s.Transform.ShownPosition;
            // The dot product is the depth along the view; a point behind the camera would still
            // project to some screen position.
            if (Vector3.Dot(pos - cam.Position, forward) < 0.1f) continue;
            var centre = GetWorldToScreenEx(pos, cam, width, height);
            var edge = GetWorldToScreenEx(pos + right * (s.WorldSize.X / 2), cam, width, height);
            var w = 2 * Vector2.Distance(centre, edge);
            // Height keeps the slider's proportions: 2 by 0.25 units at 80 px wide gives 10 px. A
            // zero width skips the division.
            var h = MathF.Max(3f, s.WorldSize.X > 0 ? w * s.WorldSize.Y / s.WorldSize.X : 3f);
            if (w < 2 || !OnScreen(centre, w, width, height)) continue;
            var r = new Rect(MathF.Round(centre.X - w / 2), MathF.Round(centre.Y - h / 2), MathF.Round(w), MathF.Round(h));
            Painter.FlatBar(r, RayConvert.ToRay(s.BackgroundColor), RayConvert.ToRay(s.FillColor), s.NormalizedValue);
        }

        foreach (var t in world.WorldTexts)
        {
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text) || t.Color.A == 0) continue;
            var pos = t.Transform.ShownPosition;
            if (Vector3.Dot(pos - cam.Position, forward) < 0.1f) continue;
            var centre = GetWorldToScreenEx(pos, cam, width, height);
            var top = GetWorldToScreenEx(pos + up * t.Size, cam, width, height);
            var px = Vector2.Distance(centre, top);
            // The text's width is unknown before layout, so eight times its height serves as the
            // margin.
            if (px < 3 || !OnScreen(centre, px * 8, width, height)) continue;
            var layout = _text.Layout(t, t.Text, isBold: true, MathF.Round(px), 0);
            _text.DrawOutlined(layout, centre, RayConvert.ToRay(t.Color), RayConvert.ToRay(t.Outline, t.Color.A / 255f));
        }
    }

    private static bool OnScreen(Vector2 p, float margin, int width, int height) =>
        p.X > -margin && p.X < width + margin && p.Y > -margin && p.Y < height + margin;
}
