using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>The window's first frame, shown as soon as it opens: the game's icon on its colours, while the fonts, the
/// drawing and the first scene are made, instead of an unpainted window for half a second.</summary>
internal static class Splash
{
    private static readonly Color Top = new(58, 74, 46, 255);
    // The colour every frame is cleared to, so the menu follows without a flash.
    private static readonly Color Bottom = new(20, 24, 20, 255);

    /// <summary>Draws and shows the splash; unloads <paramref name="icon"/>.</summary>
    public static void Show(Image? icon)
    {
        var w = GetRenderWidth();
        var h = GetRenderHeight();
        var texture = icon is { Width: > 0 } img ? LoadTextureFromImage(img) : default;
        if (icon is { } i) UnloadImage(i);
        BeginDrawing();
        DrawRectangleGradientV(0, 0, w, h, Top, Bottom);
        if (texture.Id != 0)
        {
            SetTextureFilter(texture, TextureFilter.Bilinear);
            var side = MathF.Min(MathF.Min(w, h) / 3f, texture.Width);
            var place = new Rectangle(MathF.Round((w - side) / 2), MathF.Round((h - side) / 2), side, side);
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), place, Vector2.Zero, 0, Color.White);
        }
        EndDrawing();
        if (texture.Id != 0) UnloadTexture(texture);
    }
}
