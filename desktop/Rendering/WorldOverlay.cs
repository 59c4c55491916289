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
        if (!scene.hasCamera) return;
        var cam = scene.camera3D;
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        var up = Vector3.Cross(right, forward);

        foreach (var s in world.worldSliders)
        {
            if (!s.isActiveAndEnabled) continue;
            var pos = s.transform.position;
            if (Vector3.Dot(pos - cam.Position, forward) < 0.1f) continue;
            var centre = GetWorldToScreenEx(pos, cam, width, height);
            var edge = GetWorldToScreenEx(pos + right * (s.worldSize.X / 2), cam, width, height);
            var w = 2 * Vector2.Distance(centre, edge);
            var h = MathF.Max(3f, s.worldSize.X > 0 ? w * s.worldSize.Y / s.worldSize.X : 3f);
            if (w < 2 || !OnScreen(centre, w, width, height)) continue;
            var r = new Rect(MathF.Round(centre.X - w / 2), MathF.Round(centre.Y - h / 2), MathF.Round(w), MathF.Round(h));
            Painter.FlatBar(r, RayConvert.ToRay(s.backgroundColor), RayConvert.ToRay(s.fillColor), s.normalizedValue);
        }

        foreach (var t in world.worldTexts)
        {
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || t.color.a == 0) continue;
            var pos = t.transform.position;
            if (Vector3.Dot(pos - cam.Position, forward) < 0.1f) continue;
            var centre = GetWorldToScreenEx(pos, cam, width, height);
            var top = GetWorldToScreenEx(pos + up * t.size, cam, width, height);
            var px = Vector2.Distance(centre, top);
            if (px < 3 || !OnScreen(centre, px * 8, width, height)) continue;
            var layout = _text.Layout(t, t.text, isBold: true, MathF.Round(px), 0);
            _text.DrawOutlined(layout, centre, RayConvert.ToRay(t.color), RayConvert.ToRay(t.outline, t.color.a / 255f));
        }
    }

    private static bool OnScreen(Vector2 p, float margin, int width, int height) =>
        p.X > -margin && p.X < width + margin && p.Y > -margin && p.Y < height + margin;
}
