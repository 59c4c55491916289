using Trenchfire.Content;
using Trenchfire.Engine;

namespace Trenchfire.Looks;

/// <summary>The game's sounds, synthesised once at start-up: no sound files ship with the game.</summary>
public static class SoundBank
{
    private const int Rate = 48000;
    private static readonly Lazy<Bank> Shared = new(() => new Bank());

    /// <summary>Starts the synthesis on a worker, so that it runs while the window opens; whoever asks for a sound
    /// before it is done waits for it.</summary>
    // PERF: the synthesis took about 250 ms of the first scene's set-up, with the main menu's first frame at 900 ms.
    public static void Prepare() => new Thread(static () => _ = Shared.Value) { IsBackground = true, Name = "Sound synthesis" }.Start();

    /// <summary>Lets the samples of every clip made so far go, keeping their lengths: for a game that plays nothing.
    /// A bank still being made is left alone.</summary>
    public static void ReleaseSamples()
    {
        if (!Shared.IsValueCreated) return;
        var bank = Shared.Value;
        foreach (var clip in bank.typing.Concat(bank.music).Concat(bank.sets.Values.SelectMany(c => c)))
            clip.ReleaseSamples();
        foreach (var clip in new[] { bank.explosion, bank.click, bank.menuTheme, bank.plane }) clip.ReleaseSamples();
    }

    public static AudioClip[] typing => Shared.Value.typing;
    public static AudioClip explosion => Shared.Value.explosion;
    public static AudioClip click => Shared.Value.click;
    /// <summary>The battle playlist.</summary>
    public static AudioClip[] music => Shared.Value.music;
    /// <summary>The menu's tune, slower than the battle marches; it loops.</summary>
    public static AudioClip menuTheme => Shared.Value.menuTheme;
    public static AudioClip plane => Shared.Value.plane;

    /// <summary>The sets a model's shots and deaths may name in content/looks.json. Naming them costs no synthesis.</summary>
    public static IReadOnlyList<string> SetNames => LookRules.SoundSets;

    /// <summary>The clips of a named set, one of <see cref="SetNames"/>.</summary>
    public static AudioClip[] Set(string name) => Shared.Value.sets.TryGetValue(name, out var clips)
        ? clips
        : throw new ArgumentException($"no sound set '{name}'", nameof(name));

    private sealed class Bank
    {
        public readonly AudioClip[] typing;
        public readonly AudioClip explosion, click;
        public readonly AudioClip[] music;
        public readonly AudioClip menuTheme;
        public readonly AudioClip[] rifleShots, mgShots, sniperShots, launcherShots, rocketShots, cannonShots, deaths, wreck;
        public readonly AudioClip plane;
        public readonly Dictionary<string, AudioClip[]> sets;

        public Bank()
        {
            // The marches are the long clips and each draws from numbers of its own: made side by side, they cost the
            // wait of the longest rather than of all four, and the menu, which asks for its sounds as it is built,
            // waits less.
            var marches = new[]
            {
                Task.Run(() => March("March of the Valley", 110, new[] { 0, 4, 7, 4, 9, 7, 4, 2 }, 57, new[] { 0, 5, 7, 3 })),
                Task.Run(() => March("Dawn Patrol", 124, new[] { 0, 3, 7, 10, 7, 3, 5, 2 }, 55, new[] { 0, 5, 7, 3 })),
                Task.Run(() => March("Over the Top", 138, new[] { 0, 2, 3, 7, 5, 3, 2, -2 }, 52, new[] { 0, 3, 5, 7 })),
                Task.Run(() => March("Colours at Rest", 84, new[] { 0, 4, 7, 12, 11, 7, 4, 5 }, 60, new[] { 0, 5, 9, 7 })),
            };
            var rng = new Random(7);
            typing = new[] { Key(rng, 2600, "type1"), Key(rng, 3100, "type2"), Key(rng, 2200, "type3") };
            explosion = Boom(rng);
            click = Tone("click", 0.05f, 880, 0.35f, decay: 60);
            rifleShots = new[] { Shot(rng, "rifle1", 0.22f, 1.0f, 900, 0.7f), Shot(rng, "rifle2", 0.22f, 0.9f, 820, 0.7f) };
            mgShots = new[] { Shot(rng, "mg1", 0.09f, 1.2f, 1100, 0.5f), Shot(rng, "mg2", 0.09f, 1.1f, 1000, 0.5f), Shot(rng, "mg3", 0.09f, 1.3f, 1200, 0.5f) };
            sniperShots = new[] { Shot(rng, "sniper1", 0.5f, 0.55f, 650, 0.9f) };
            launcherShots = new[] { Shot(rng, "launcher1", 0.3f, 0.35f, 180, 0.7f) };
            rocketShots = new[] { Whoosh(rng, "rocket1") };
            cannonShots = new[] { Shot(rng, "cannon1", 0.9f, 0.22f, 70, 1f), Shot(rng, "cannon2", 0.9f, 0.2f, 62, 1f) };
            deaths = new[] { Fall(rng, "fall1", 240), Fall(rng, "fall2", 200), Fall(rng, "fall3", 280) };
            wreck = new[] { Shot(rng, "wreck1", 1.2f, 0.12f, 48, 1f) };
            plane = Drone("plane");
            music = new[] { marches[0].Result, marches[1].Result, marches[2].Result };
            menuTheme = marches[3].Result;
            sets = new()
            {
                ["rifle"] = rifleShots, ["mg"] = mgShots, ["sniper"] = sniperShots, ["launcher"] = launcherShots,
                ["rocket"] = rocketShots, ["cannon"] = cannonShots, ["deaths"] = deaths, ["wreck"] = wreck,
            };
        }
    }

    private static AudioClip Key(Random rng, float freq, string name)
    {
        var n = (int)(Rate * 0.035f);
        var s = new float[n];
        var prev = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 140);
            var noise = (float)(rng.NextDouble() * 2 - 1);
            var hp = noise - prev; prev = noise; // a clack, not a hiss
            s[i] = (0.5f * hp + 0.35f * MathF.Sin(MathF.Tau * freq * t)) * env * 0.6f;
        }
        return new AudioClip(name, BandLimited(s), Rate);
    }

    private static AudioClip Boom(Random rng)
    {
        var n = (int)(Rate * 1.6f);
        var s = new float[n];
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            var k = K(0.02f + 0.25f * MathF.Exp(-t * 6)); // darker as it fades
            lp += (noise - lp) * k;
            var thump = MathF.Sin(MathF.Tau * (55 - 25 * t) * t) * MathF.Exp(-t * 5);
            s[i] = Math.Clamp((lp * 2.2f + thump * 0.8f) * MathF.Exp(-t * 2.2f), -1f, 1f);
        }
        return new AudioClip("explosion", BandLimited(s), Rate);
    }

    /// <summary>A gunshot: a noise crack whose brightness is <paramref name="bright"/> (0..1+), over a falling body tone.</summary>
    private static AudioClip Shot(Random rng, string name, float seconds, float bright, float bodyHz, float gain)
    {
        var n = (int)(Rate * seconds);
        var s = new float[n];
        var lp = 0f;
        var k = K(Math.Clamp(bright * 0.6f, 0.02f, 0.95f));
        var decay = 6f / seconds;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * k;
            var crack = lp * MathF.Exp(-t * decay);
            var thump = MathF.Sin(MathF.Tau * bodyHz * t * (1 - 0.4f * t / seconds)) * MathF.Exp(-t * decay * 1.4f);
            var attack = MathF.Min(1, t * 4000);
            s[i] = Math.Clamp((crack * 1.4f + thump * 0.7f) * attack * gain, -1f, 1f);
        }
        return new AudioClip(name, BandLimited(s), Rate);
    }

    /// <summary>A rocket leaving its tube: a pop, then a hiss that fades.</summary>
    private static AudioClip Whoosh(Random rng, string name)
    {
        var n = (int)(Rate * 0.7f);
        var s = new float[n];
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * K(0.35f);
            var pop = MathF.Sin(MathF.Tau * 110 * t) * MathF.Exp(-t * 40);
            var hiss = (noise - lp) * MathF.Min(1, t * 12) * MathF.Exp(-t * 4);
            s[i] = Math.Clamp(pop * 0.8f + hiss * 0.5f, -1f, 1f);
        }
        return new AudioClip(name, BandLimited(s), Rate);
    }

    /// <summary>A soldier falling: a short falling groan and the thud of the body.</summary>
    private static AudioClip Fall(Random rng, string name, float voiceHz)
    {
        var n = (int)(Rate * 0.6f);
        var s = new float[n];
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = voiceHz * (1 - 0.45f * t / 0.6f);
            var voice = (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 2.02f * f * t)) * MathF.Min(1, t * 30) * MathF.Exp(-t * 6) * 0.35f;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * K(0.08f);
            var land = t > 0.32f ? (lp * 2.5f + MathF.Sin(MathF.Tau * 60 * t) * 0.5f) * MathF.Exp(-(t - 0.32f) * 22) : 0;
            s[i] = Math.Clamp(voice + land * 0.6f, -1f, 1f);
        }
        return new AudioClip(name, BandLimited(s), Rate);
    }

    /// <summary>A propeller aircraft passing: an engine buzz that swells and fades.</summary>
    private static AudioClip Drone(string name)
    {
        var seconds = 6f;
        var n = (int)(Rate * seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = 92 * (1 + 0.08f * MathF.Tanh((seconds / 2 - t) * 1.5f)); // the pitch drops as it passes
            var buzz = Tri(f * t) * 0.6f + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t) + 0.15f * Tri(4 * f * t);
            var swell = MathF.Exp(-MathF.Pow((t - seconds / 2) / (seconds / 4), 2));
            s[i] = Math.Clamp(buzz * swell * 0.4f, -1f, 1f);
        }
        return new AudioClip(name, BandLimited(s), Rate);
    }

    private static AudioClip Tone(string name, float seconds, float freq, float gain, float decay)
    {
        var n = (int)(Rate * seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            s[i] = MathF.Sin(MathF.Tau * freq * t) * MathF.Exp(-t * decay) * gain;
        }
        return new AudioClip(name, BandLimited(s), Rate);
    }

    /// <summary>A short martial loop: snare rolls, a walking bass and a bugle-like line, moving through
    /// <paramref name="progression"/> (semitones above the root) one bar at a time.</summary>
    private static AudioClip March(string name, float bpm, int[] motif, int rootMidi, int[] progression)
    {
        var beat = 60f / bpm;
        const int bars = 16;
        var n = (int)(Rate * beat * 4 * bars);
        var s = new float[n];
        var rng = new Random(rootMidi);
        static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var b = t / beat;
            var beatIdx = (int)b;
            var inBeat = b - beatIdx;
            var bar = beatIdx / 4;
            var chordShift = progression[bar % progression.Length];
            // Bass on every beat.
            var bassNote = rootMidi - 24 + chordShift + (beatIdx % 2 == 0 ? 0 : 7);
            var bass = Tri(Hz(bassNote) * t) * MathF.Exp(-inBeat * 3) * 0.28f;
            // Melody in eighths.
            var e = (int)(b * 2);
            var inEighth = b * 2 - e;
            var step = motif[e % motif.Length] + ((e / motif.Length) % 2 == 1 ? 2 : 0);
            var mel = (MathF.Sin(MathF.Tau * Hz(rootMidi + chordShift + step) * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * Hz(rootMidi + chordShift + step) * t))
                      * MathF.Min(1, inEighth * 30) * MathF.Exp(-inEighth * 2.5f) * 0.16f;
            // Snare on beats 2 and 4, with a roll at each fourth bar's end.
            var roll = bar % 4 == 3 && beatIdx % 4 == 3;
            var hit = roll ? (b * 4) - (int)(b * 4) : (beatIdx % 2 == 1 ? inBeat : 9);
            var snare = hit < 1 ? (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-hit * beat * (roll ? 30 : 18)) * 0.22f : 0;
            // Soft fade at the loop's ends.
            var fade = MathF.Min(1, MathF.Min(t / 0.3f, (n - i) / (Rate * 0.5f)));
            s[i] = Math.Clamp((bass + mel + snare) * fade, -1, 1);
        }
        return new AudioClip(name, BandLimited(s), Rate) { IsMusic = true };
    }

    /// <summary>A noise filter's step, written for the sounds' first 22,050 Hz, at today's rate: the same brightness.</summary>
    private static float K(float at22050) => 1 - MathF.Pow(1 - at22050, 22050f / Rate);

    /// <summary>Everything above 10 kHz gone, four poles deep: the noise in a shot reads as a crack, not a fizz.</summary>
    internal static float[] BandLimited(float[] s)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            // A Butterworth low-pass biquad.
            var w = MathF.Tau * 10000f / Rate;
            var alpha = MathF.Sin(w) / (2 * MathF.Sqrt(0.5f));
            var cos = MathF.Cos(w);
            var a0 = 1 + alpha;
            float b0 = (1 - cos) / 2 / a0, b1 = (1 - cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < s.Length; i++)
            {
                var x = s[i];
                var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                s[i] = y;
            }
        }
        return s;
    }

    private static float Tri(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return 4 * MathF.Abs(p - 0.5f) - 1;
    }
}
