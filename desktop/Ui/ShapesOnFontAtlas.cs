using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Ui;

/// <summary>Lets raylib's shapes (panels, bars, rings, icons) sample the white square raylib leaves in the bottom
/// right corner of a font atlas it makes, so that shapes and that font's text share one texture and raylib need not
/// flush its batch each time a HUD element switches from one to the other.</summary>
internal static class ShapesOnFontAtlas
{
    private const int Corner = 3;

    /// <summary>Points the shapes at the middle of the atlas's white corner; false, leaving raylib's own choice,
    /// where the corner is not white.</summary>
    public static bool Use(Font font)
    {
        var tex = font.Texture;
        if (tex.Id == 0 || tex.Width < 2 * Corner || tex.Height < 2 * Corner) return false;
        var image = LoadImageFromTexture(tex);
        try
        {
            for (var y = tex.Height - Corner; y < tex.Height; y++)
                for (var x = tex.Width - Corner; x < tex.Width; x++)
                    if (GetImageColor(image, x, y) is not { R: 255, G: 255, B: 255, A: 255 }) return false;
        }
        finally { UnloadImage(image); }
        // One texel in the middle: filtering never reaches past the white.
        SetShapesTexture(tex, new Rectangle(tex.Width - 2, tex.Height - 2, 1, 1));
        return true;
    }
}
