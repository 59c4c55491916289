/*
 * Turns a string into codepoints and measured line ranges that can be drawn again without touching
 * the string. TextPainter asks Matches first and calls Build only when that is false. Build
 * decodes into one array and cuts it at newlines, then passes each piece to Wrap or straight to
 * AddLine, which measures and stores it. Lines are ranges into that shared array, so they hold
 * only until the next Build.
 */
using Trenchfire.Engine.Ui;

namespace Trenchfire.Desktop.Ui;

/// <summary>A text broken into lines of codepoints for one font and size. Rebuilt only when its inputs change,
/// so drawing a steady HUD neither allocates nor marshals strings.</summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Doubles when full and never shrinks. Entries past the last line's end may be left from a
    /// longer text, so read it only through the line ranges.
    /// </summary>
    private int[] _cps = new int[32];
    private readonly List<(int start, int length, float width)> _lines = new();

    public string? Source { get; private set; }
    public FontFace? Face { get; private set; }
    public float Size { get; private set; }
    public float WrapWidth { get; private set; }
    public int LastUsedFrame;

    public int LineCount => _lines.Count;
    public (int start, int length, float width) Line(int i) => _lines[i];
    public int[] Codepoints => _cps;
    public float Width { get; private set; }
    /// <summary>
    /// The last line adds no spacing below it: three lines at 20 px take 20 + 2 * 23 = 66.
    /// </summary>
    public float Height => _lines.Count == 0 ? 0 : Size + (_lines.Count - 1) * Size * LineSpacing;

    /// <summary>True when the layout already fits these inputs; the string is compared by value only when its reference changed.</summary>
    public bool Matches(string text, FontFace f, float px, float wrap) =>
        ReferenceEquals(f, Face) && MathF.Abs(px - Size) < 0.01f && MathF.Abs(wrap - WrapWidth) < 0.5f
        && (ReferenceEquals(text, Source) || string.Equals(text, Source, StringComparison.Ordinal));

    /// <summary>Lays out <paramref name="text"/>; a positive <paramref name="wrap"/> breaks lines between words to fit it.</summary>
    public void Build(string text, FontFace f, float px, float wrap)
    {
        Source = text;
        Face = f;
        Size = px;
        WrapWidth = wrap;
        _lines.Clear();
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            // Dropping the carriage return makes "\r\n" one break; a tab becomes a single space,
            // where Wrap may break.
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            if (n == _cps.Length) Array.Resize(ref _cps, _cps.Length * 2);
            _cps[n++] = cp;
        }
        var lineStart = 0;
        // Runs one step past the end so that the last line is closed too. An empty text therefore
        // gives one empty line, and "a\n" gives two lines.
        for (var i = 0; i <= n; i++)
        {
            if (i < n && _cps[i] != '\n') continue;
            if (wrap > 0) Wrap(lineStart, i, px, wrap);
            else AddLine(lineStart, i, px);
            lineStart = i + 1;
        }
        var w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, l.width);
        Width = w;
    }

    private void Wrap(int start, int end, float px, float wrap)
    {
        var f = Face!;
        var lineStart = start;
        var lastSpace = -1;
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            var cp = _cps[i];
            var adv = f.Advance(cp, px);
            if (cp == ' ') lastSpace = i;
            // A space never forces a break, and a line keeps at least one codepoint however narrow
            // the wrap.
            if (w + adv > wrap && i > lineStart && cp != ' ')
            {
                // With 10 px letters and a wrap of 50, "ab cdef" overflows at "e" and breaks at
                // the space, which neither line keeps; "cd" is carried over and measured again. A
                // word with no space before it is cut at the current letter.
                var breakAt = lastSpace > lineStart ? lastSpace : i;
                AddLine(lineStart, breakAt, px);
                lineStart = breakAt == i ? i : breakAt + 1;
                lastSpace = -1;
                w = f.Measure(_cps.AsSpan(lineStart, i - lineStart), px);
            }
            w += adv;
        }
        AddLine(lineStart, end, px);
    }

    private void AddLine(int start, int end, float px)
    {
        // Trailing spaces take no room in alignment.
        while (end > start && _cps[end - 1] == ' ') end--;
        _lines.Add((start, end - start, Face!.Measure(_cps.AsSpan(start, end - start), px)));
    }

    /// <summary>
    /// Gives the share of the free space put left of and above the text; values not listed count as
    /// bottom right.
    /// </summary>
    public static void Split(TextAlign a, out float h, out float v)
    {
        (h, v) = a switch
        {
            TextAlign.TopLeft => (0f, 0f),
            TextAlign.Top => (0.5f, 0f),
            TextAlign.TopRight => (1f, 0f),
            TextAlign.Left => (0f, 0.5f),
            TextAlign.Center => (0.5f, 0.5f),
            TextAlign.Right => (1f, 0.5f),
            TextAlign.BottomLeft => (0f, 1f),
            TextAlign.Bottom => (0.5f, 1f),
            _ => (1f, 1f),
        };
    }
}
