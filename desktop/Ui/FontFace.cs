using System.Diagnostics;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Ui;

/// <summary>A loaded font with its glyph advances, so text can be measured without marshalling strings.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private const int AtlasSize = 64;
    /// <summary>Beyond Latin-1: the dashes, quotes, bullet, ellipsis, euro, arrows, stars and ticks that texts tend to use.</summary>
    private static readonly int[] ExtraCodepoints =
        [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715];
    private readonly float[] _advance = new float[256];
    private readonly Dictionary<int, float> _wideAdvance = new();
    private readonly bool _owned;
    private readonly float _fallbackAdvance;

    private FontFace(Font font, bool owned, string source)
    {
        this.font = font;
        _owned = owned;
        this.source = source;
        var fallback = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value is >= 0 and < 256) _advance[g.Value] = adv;
            else _wideAdvance[g.Value] = adv;
            if (g.Value == '?') fallback = adv;
        }
        _fallbackAdvance = fallback;
    }

    public Font font { get; }
    public string source { get; }
    public float baseSize => font.BaseSize;

    /// <summary>Horizontal advance of a codepoint at a pixel size, as raylib's drawing moves the pen.</summary>
    public float Advance(int codepoint, float size)
    {
        float adv;
        if (codepoint is >= 0 and < 256 && _advance[codepoint] > 0) adv = _advance[codepoint];
        else if (!_wideAdvance.TryGetValue(codepoint, out adv)) adv = _fallbackAdvance;
        return adv * size / font.BaseSize;
    }

    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        var w = 0f;
        foreach (var cp in codepoints) w += Advance(cp, size);
        return w;
    }

    /// <summary>The system's face for fontconfig's pattern (sans, sans:bold), or null when there is none.</summary>
    public static FontFace? LoadSystem(string pattern, Log log)
    {
        var path = FindFontFile(pattern);
        if (path is null || !File.Exists(path))
        {
            log.Warning($"No system font for '{pattern}' (fc-match found none).");
            return null;
        }
        var codepoints = new int[224 + ExtraCodepoints.Length];
        for (var i = 0; i < 224; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 224);
        var font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!IsFontValid(font))
        {
            log.Warning($"The font {path} could not be loaded.");
            return null;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, owned: true, path);
    }

    public static FontFace Default() => new(GetFontDefault(), owned: false, "raylib default");

    private static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_owned) UnloadFont(font);
    }
}
