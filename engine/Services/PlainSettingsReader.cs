/*
 * Parses settings text in one pass, moving a single position forward through a small subset of
 * JSON and filling the caller's two dictionaries. TryRead walks the outer object and hands each
 * section to the Members overload for its type, which takes one key and number at a time. The
 * first mismatch returns false up the whole chain, with no backtracking. Entries added before it
 * stay in the dictionaries, so use them only after a true result.
 */
using System.Globalization;

namespace Trenchfire.Engine;

/// <summary>A reader of the one shape <see cref="StoredSettings"/> writes, and nothing else: no escapes in keys, ints
/// as integer literals, floats finite, each section and key once.</summary>
internal struct PlainSettingsReader(string text)
{
    /// <summary>
    /// Index of the next unread character. Nothing resets it, so an instance reads its text once.
    /// </summary>
    private int _at;

    public bool TryRead(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        bool seenInts = false, seenFloats = false;
        if (!Take('{')) return false;
        if (!Take('}'))
        {
            do
            {
                if (Key() is not { } section || !Take(':')) return false;
                // A repeated section fails both tests and lands in the refusal, as an unknown name
                // does. Either section may be absent, so {} reads as true.
                if (section == "ints" && !seenInts) seenInts = true;
                else if (section == "floats" && !seenFloats) seenFloats = true;
                else return false;
                if (!(section == "ints" ? Members(ints) : Members(floats))) return false;
            }
            while (Take(','));
            if (!Take('}')) return false;
        }
        // Whitespace may follow the closing brace; anything else makes the read fail.
        Space();
        return _at == text.Length;
    }

    private bool Members(Dictionary<string, int> ints)
    {
        if (!Take('{')) return false;
        if (Take('}')) return true;
        do
        {
            // TryParse refuses what overflows, such as 2147483648, and TryAdd refuses a repeated
            // key.
            if (!KeyAndNumber(integer: true, out var key, out var literal)
                || !int.TryParse(literal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)
                || !ints.TryAdd(key, i)) return false;
        }
        while (Take(','));
        return Take('}');
    }

    private bool Members(Dictionary<string, float> floats)
    {
        if (!Take('{')) return false;
        if (Take('}')) return true;
        do
        {
            // A literal like 1e999 can parse to infinity, hence the finite check.
            if (!KeyAndNumber(integer: false, out var key, out var literal)
                || !float.TryParse(literal, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                || !float.IsFinite(f) || !floats.TryAdd(key, f)) return false;
        }
        while (Take(','));
        return Take('}');
    }

    private bool KeyAndNumber(bool integer, out string key, out ReadOnlySpan<char> literal)
    {
        literal = default;
        if (Key() is not { } k || !Take(':'))
        {
            key = "";
            return false;
        }
        key = k;
        // Skipped before the start is marked, since the integer parse allows no leading
        // whitespace.
        Space();
        var start = _at;
        if (!Number(integer)) return false;
        literal = text.AsSpan(start, _at - start);
        return true;
    }

    private string? Key()
    {
        if (!Take('"')) return null;
        var start = _at;
        while (_at < text.Length && text[_at] is not ('"' or '\\') && text[_at] >= ' ') _at++;
        if (_at == text.Length || text[_at] != '"') return null;
        // The slice ends before the closing quote, then the position steps past it: "ab" at 0
        // gives 1..3 and leaves 4.
        return text[start.._at++];
    }

    // A JSON number; an integer one only, for the ints.
    private bool Number(bool integer)
    {
        if (_at < text.Length && text[_at] == '-') _at++;
        // A leading zero stands alone: in 012 the number ends after 0, and the caller then fails
        // on the 1.
        if (_at < text.Length && text[_at] == '0') _at++;
        else if (!Digits()) return false;
        if (_at < text.Length && text[_at] is '.' or 'e' or 'E')
        {
            if (integer) return false;
            if (text[_at] == '.') { _at++; if (!Digits()) return false; }
            if (_at < text.Length && text[_at] is 'e' or 'E')
            {
                _at++;
                if (_at < text.Length && text[_at] is '+' or '-') _at++;
                if (!Digits()) return false;
            }
        }
        return true;
    }

    private bool Digits()
    {
        var start = _at;
        while (_at < text.Length && char.IsAsciiDigit(text[_at])) _at++;
        return _at > start;
    }

    private bool Take(char c)
    {
        // Whitespace stays consumed even when the character doesn't match.
        Space();
        if (_at == text.Length || text[_at] != c) return false;
        _at++;
        return true;
    }

    private void Space()
    {
        while (_at < text.Length && text[_at] is ' ' or '\t' or '\n' or '\r') _at++;
    }
}
