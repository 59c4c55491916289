/*
 * Synthesises three short clips from lists of MIDI notes and lengths. The first read of any clip
 * builds all three on the calling thread, and later reads return the same clips. Notes are summed
 * into one buffer, clamped, then low-passed by SoundBank.
 */
using Trenchfire.Engine;

namespace Trenchfire.Looks;

/// <summary>The end-of-match sounds, synthesised once: a fanfare, a falling lament and a star chime.</summary>
public static class OutcomeSounds
{
    /// <summary>
    /// Must match SoundBank's rate, from which BandLimited works out its 10 kHz cutoff.
    /// </summary>
    private const int Rate = 48000;
    private static readonly Lazy<(AudioClip win, AudioClip lose, AudioClip star)> Shared = new(() => (
        Notes("victory", new[] { (67, 0.16f), (72, 0.16f), (76, 0.16f), (79, 0.5f), (76, 0.16f), (79, 0.8f) }, brass: true, ducks: true),
        Notes("defeat", new[] { (67, 0.4f), (63, 0.4f), (60, 0.4f), (55, 1.1f) }, brass: false, ducks: true),
        Notes("star", new[] { (84, 0.08f), (91, 0.45f) }, brass: false, ducks: false)));

    public static AudioClip win => Shared.Value.win;
    public static AudioClip lose => Shared.Value.lose;
    public static AudioClip star => Shared.Value.star;

    private static AudioClip Notes(string name, (int midi, float seconds)[] notes, bool brass, bool ducks)
    {
        var total = 0f;
        foreach (var (_, d) in notes) total += d;
        var s = new float[(int)(Rate * (total + 0.4f))];
        var at = 0;
        foreach (var (midi, d) in notes)
        {
            // MIDI 69 is 440 Hz and 12 steps double it, so 72 gives about 523 Hz.
            var f = 440f * MathF.Pow(2, (midi - 69) / 12f);
            var n = (int)(Rate * (d + 0.35f));
            for (var i = 0; i < n && at + i < s.Length; i++)
            {
                var t = i / (float)Rate;
                // The 1/60 s attack avoids a click; after d, the release factor falls to about
                // 1.5% by the note's end.
                var env = MathF.Min(1, t * 60) * (t < d ? 1f : MathF.Exp(-(t - d) * 12)) * MathF.Exp(-t * (brass ? 0.8f : 2.5f));
                var tone = brass
                    ? MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * 2 * f * t) + 0.25f * MathF.Sin(MathF.Tau * 3 * f * t)
                    : MathF.Sin(MathF.Tau * f * t) + 0.2f * MathF.Sin(MathF.Tau * 4 * f * t);
                s[at + i] += tone * env * 0.22f;
            }
            // Steps by d without the 0.35 s release, so each note rings on under the next.
            at += (int)(Rate * d);
        }
        for (var i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1, 1);
        return new AudioClip(name, SoundBank.BandLimited(s), Rate) { DucksMusic = ducks };
    }
}
