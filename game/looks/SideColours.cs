using Trenchfire.Engine;

namespace Trenchfire.Looks;

/// <summary>The colours that tell the sides apart on screen. The colour-blind-safe set is blue against orange, which
/// every common colour blindness still tells apart by hue and by lightness; the sides then also differ in shape (a
/// crest on the enemy's helmets, a pattern on their bars), so nothing rests on colour alone.</summary>
public readonly record struct SideColours(bool ColourBlind)
{
    /// <summary>The stored preference: 1 for the colour-blind-safe set.</summary>
    public const string SettingKey = "colourBlind";

    public static readonly SideColours Standard = new(false);

    /// <summary>The set the player chose, as stored: the settings are its one home, so every scene and the settings
    /// screen see the same choice.</summary>
    public static SideColours Of(World w) => new(w.Settings.GetInt(SettingKey) == 1);

    public static readonly Color SafeOurs = new(0, 114, 178);
    public static readonly Color SafeOursLight = new(86, 180, 233);
    public static readonly Color SafeTheirs = new(230, 159, 0);
    public static readonly Color SafeTheirsDark = new(213, 94, 0);

    public Color Ours => ColourBlind ? SafeOursLight : Ui.UiKit.Friendly;
    public Color Theirs => ColourBlind ? SafeTheirs : Ui.UiKit.Enemy;

    /// <summary>The colour of <paramref name="side"/>.</summary>
    public Color Of(Library.unitType side) => side == Library.unitType.friendly ? Ours : Theirs;

    /// <summary>A side's palette with the colours that carry the side replaced by the safe set when it is chosen.</summary>
    public IReadOnlyDictionary<string, Color> Palette(IReadOnlyDictionary<string, Color> palette, Library.unitType side)
    {
        if (!ColourBlind) return palette;
        var ours = side == Library.unitType.friendly;
        var safe = new Dictionary<string, Color>(palette);
        Put(safe, "accent", ours ? SafeOurs : SafeTheirsDark);
        Put(safe, "bar", ours ? SafeOursLight : SafeTheirs);
        Put(safe, "tracer", ours ? new Color(200, 232, 255) : new Color(255, 196, 90));
        Put(safe, "shell", ours ? new Color(150, 210, 255) : new Color(255, 170, 40));
        return safe;
    }

    private static void Put(Dictionary<string, Color> palette, string key, Color c)
    {
        if (palette.ContainsKey(key)) palette[key] = c;
    }
}
