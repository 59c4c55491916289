/*
 * Checks a parsed looks file and reports each breach to the error callback as a path and a
 * message, carrying on afterwards so that one load can list many faults. Check compares the two
 * palettes, then walks the themes, then the models, whose local functions capture the palettes and
 * the callback. GameContent.Load runs it once the file has been read, and collects its errors with
 * those of the other files before it throws. Ranges of floats spelled out here are written as the
 * negation of what is allowed, !(x <= max), because every comparison with NaN is false and a plain
 * x > max would let NaN through.
 */
using System.Numerics;

namespace Trenchfire.Content;

/// <summary>The rules of content/looks.json: every colour a model names is in both palettes, every sound set is in the
/// sound bank, and sizes, places and particle figures are in range.</summary>
public static class LookRules
{
    /// <summary>Half the span of a model's space, in world units: a tank is 3.4 long.</summary>
    public const float MaxReach = 50;
    /// <summary>
    /// Caps an emitter's maxParticles; its burst is then held to the emitter's own maxParticles.
    /// </summary>
    public const int MaxParticles = 1_000;
    /// <summary>Palette colours the menu's battlefield pictures paint the armies and headquarters with.</summary>
    public static readonly string[] PictureColours = { "uniform", "dark", "accent", "skin", "metal", "tracer", "shell" };
    /// <summary>The prop kinds a theme may name; the scenery builds each of them.</summary>
    public static readonly IReadOnlyList<string> PropKinds =
    [
        "broadleaf", "pine", "snowyPine", "palm", "cactus", "deadTree", "chimney", "ruin", "burning", "bush", "rock", "reeds",
        "haystack", "fence", "crater", "tankTrap", "wreck", "pool", "cloud", "star", "moon", "sun",
    ];
    /// <summary>The weathers a theme may name; the scenery builds each of them.</summary>
    public static readonly IReadOnlyList<string> WeatherKinds = ["rain", "snow", "blizzard", "dust", "ash", "leaves", "fireflies", "embers"];
    /// <summary>Most props of one kind a theme may ask for.</summary>
    public const int MaxPropCount = 400;
    /// <summary>Most weather particles a second.</summary>
    public const float MaxWeatherRate = 300;
    /// <summary>The sets a model's shots and deaths may name; the sound bank synthesises each of them.</summary>
    public static readonly IReadOnlyList<string> SoundSets = ["rifle", "mg", "sniper", "launcher", "rocket", "cannon", "deaths", "wreck"];

    public static void Check(LooksFile f, Action<string, string> error)
    {
        var ours = f.Palettes.Friendly;
        var theirs = f.Palettes.Enemy;
        // The palettes must hold the same names, so they are compared in both directions. The
        // error is filed under the side that lacks the name: "brass" in friendly alone is reported
        // at palettes.enemy.
        foreach (var name in ours.Keys)
            if (!theirs.ContainsKey(name)) error($"palettes.enemy", $"has no '{name}', which palettes.friendly has");
        foreach (var name in theirs.Keys)
            if (!ours.ContainsKey(name)) error($"palettes.friendly", $"has no '{name}', which palettes.enemy has");
        // Reports a name only when both palettes lack it; one that a single side lacks has already
        // been reported by the loops above.
        foreach (var name in PictureColours)
            if (!ours.ContainsKey(name) && !theirs.ContainsKey(name)) error("palettes", $"has no '{name}', which the menu's pictures paint with");

        if (!f.Themes.ContainsKey(LooksFile.MenuTheme)) error("themes", $"the main menu's theme '{LooksFile.MenuTheme}' is missing");
        foreach (var (name, t) in f.Themes) Theme($"themes.{name}", t, error);

        if (f.Models.Count == 0) error("models", "at least one model is needed");
        foreach (var (name, m) in f.Models)
        {
            var at = $"models.{name}";
            void Color(string path, ColorSpec c)
            {
                // A literal has a null Palette and passes. A name must be in both palettes, since
                // either side may use the model.
                if (c.Palette is { } p && !(ours.ContainsKey(p) && theirs.ContainsKey(p)))
                    error(path, $"no palette colour '{p}' (there are {string.Join(", ", ours.Keys)})");
            }
            // Checks one list of parts, for the body, the gun and both runs of the tracks, with
            // the index in the path, such as models.tank.body[2].size. An empty list passes, which
            // is why the body's count is tested separately and a gun may have no parts.
            void Parts(string path, IReadOnlyList<PartLook> parts)
            {
                for (var i = 0; i < parts.Count; i++)
                {
                    var p = parts[i];
                    var pat = $"{path}[{i}]";
                    if (p.Name.Length == 0) error($"{pat}.name", "must not be empty");
                    Place(error, $"{pat}.at", p.At);
                    Size(error, $"{pat}.size", p.Size);
                    // A full turn either way is allowed, ends included; NaN on any axis is
                    // refused.
                    if (!(MathF.Abs(p.Turn.X) <= 360 && MathF.Abs(p.Turn.Y) <= 360 && MathF.Abs(p.Turn.Z) <= 360)) error($"{pat}.turn", "must be degrees from -360 to 360");
                    Color($"{pat}.color", p.Color);
                }
            }
            if (m.Body.Count == 0) error($"{at}.body", "at least one part is needed");
            Parts($"{at}.body", m.Body);
            Parts($"{at}.gun", m.Gun);
            Place(error, $"{at}.gunAt", m.GunAt);
            Place(error, $"{at}.muzzle", m.Muzzle);
            Place(error, $"{at}.collider.center", m.Collider.Center);
            Size(error, $"{at}.collider.size", m.Collider.Size);
            Emitter($"{at}.muzzleFlash", m.MuzzleFlash);
            Emitter($"{at}.deathDust", m.DeathDust);
            Rule.Positive(error, $"{at}.healthBar.height", m.HealthBar.Height, MaxReach);
            // The bar's size is a Vector2, so the Size check for Vector3 can't serve; the bounds
            // are the same.
            if (!(m.HealthBar.Size.X > 0 && m.HealthBar.Size.Y > 0 && m.HealthBar.Size.X <= MaxReach && m.HealthBar.Size.Y <= MaxReach))
                error($"{at}.healthBar.size", $"must be above 0 and at most {MaxReach} each way");
            Color($"{at}.healthBar.color", m.HealthBar.Color);
            Rule.NotNegative(error, $"{at}.motion.bob", m.Motion.Bob, 1);
            Rule.NotNegative(error, $"{at}.motion.sway", m.Motion.Sway, 1);
            // Stride and recoil are durations and must be above 0, whereas bob, sway, kick and
            // raise may be 0 for a model without that movement.
            Rule.Positive(error, $"{at}.motion.stride", m.Motion.Stride, 10);
            Rule.NotNegative(error, $"{at}.motion.kick", m.Motion.Kick, 2);
            Rule.Positive(error, $"{at}.motion.recoil", m.Motion.Recoil, 10);
            Rule.NotNegative(error, $"{at}.motion.raise", m.Motion.Raise, 45);
            if (m.Tracks is { } tracks)
            {
                Rule.Positive(error, $"{at}.tracks.length", tracks.Length, MaxReach);
                // The limit is the track's own length: with length 3 a spacing of 3 passes and 3.5
                // does not.
                Rule.Positive(error, $"{at}.tracks.spacing", tracks.Spacing, tracks.Length);
                Parts($"{at}.tracks.upper", tracks.Upper);
                Parts($"{at}.tracks.lower", tracks.Lower);
            }
            Size(error, $"{at}.shot.size", m.Shot.Size);
            Color($"{at}.shot.color", m.Shot.Color);
            // Names are compared exactly, case included, so "Rifle" does not match "rifle".
            if (!SoundSets.Contains(m.Sounds.Shots)) error($"{at}.sounds.shots", $"no sound set '{m.Sounds.Shots}' (there are {string.Join(", ", SoundSets)})");
            if (!SoundSets.Contains(m.Sounds.Death)) error($"{at}.sounds.death", $"no sound set '{m.Sounds.Death}' (there are {string.Join(", ", SoundSets)})");

            // Shared by the muzzle flash and the death dust. Being a local function it can be
            // called above its declaration, and it reaches Color and the error callback of the
            // model at hand.
            void Emitter(string path, EmitterLook e)
            {
                Rule.NotNegative(error, $"{path}.maxParticles", e.MaxParticles, MaxParticles);
                // Bounded by the emitter's own figure: with maxParticles 200 a burst of 200 passes
                // and 201 is reported.
                Rule.NotNegative(error, $"{path}.burst", e.Burst, e.MaxParticles);
                Rule.Positive(error, $"{path}.lifetime", e.Lifetime, 60);
                // Using speedMax as the limit keeps the speed range from being upside down; equal
                // speeds are allowed, and the next check limits speedMax itself.
                Rule.NotNegative(error, $"{path}.speedMin", e.SpeedMin, e.SpeedMax);
                Rule.NotNegative(error, $"{path}.speedMax", e.SpeedMax, 100);
                Rule.NotNegative(error, $"{path}.spread", e.Spread, 180);
                Rule.NotNegative(error, $"{path}.startSize", e.StartSize, MaxReach);
                Rule.NotNegative(error, $"{path}.endSize", e.EndSize, MaxReach);
                Color($"{path}.startColor", e.StartColor);
                Color($"{path}.endColor", e.EndColor);
                // Measures the whole vector, not each axis: (80, 80, 0) is about 113 long and is
                // refused, though neither number is above 100.
                if (!(e.Gravity.Length() <= 100)) error($"{path}.gravity", "must be at most 100 long");
            }
        }
    }

    /// <summary>
    /// Looks up no palette names, since a theme's colours are plain Color values shared by both
    /// sides. A theme may have no props and no weather.
    /// </summary>
    private static void Theme(string at, ThemeLook t, Action<string, string> error)
    {
        if (!(t.Ambient is >= 0 and <= 1)) error($"{at}.ambient", "must be from 0 to 1");
        // Light from below or along the horizon leaves every top face dark.
        if (!(t.Light.Direction.Y < 0)) error($"{at}.light.direction", "must point down (its y below 0)");
        if (t.HillShape == Engine.Shape.Plane) error($"{at}.hillShape", "must be sphere, cone, cylinder or cube");
        var kinds = PropKinds;
        for (var i = 0; i < t.Props.Count; i++)
        {
            var p = t.Props[i];
            if (!kinds.Contains(p.Kind)) error($"{at}.props[{i}].kind", $"no prop kind '{p.Kind}' (there are {string.Join(", ", kinds)})");
            Rule.NotNegative(error, $"{at}.props[{i}].count", p.Count, MaxPropCount);
            // The pattern binds before &&, so this reads as (sun or moon) and more than 3. It
            // comes on top of the general limit: 500 moons in one entry break both.
            if (p.Kind is "sun" or "moon" && p.Count > 3) error($"{at}.props[{i}].count", "must be at most 3 in one sky");
        }
        // Weather is optional and nothing is checked without it. Its rate may be 0, but its
        // particles need a size above 0.
        if (t.Weather is { } w)
        {
            var weathers = WeatherKinds;
            if (!weathers.Contains(w.Kind)) error($"{at}.weather.kind", $"no weather '{w.Kind}' (there are {string.Join(", ", weathers)})");
            Rule.NotNegative(error, $"{at}.weather.rate", w.Rate, MaxWeatherRate);
            Rule.Positive(error, $"{at}.weather.size", w.Size, 3);
        }
    }

    /// <summary>
    /// The allowed space is a cube, ends included: (50, 50, 50) passes, though it is about 87 from
    /// the origin.
    /// </summary>
    private static void Place(Action<string, string> error, string at, Vector3 v)
    {
        if (!(MathF.Abs(v.X) <= MaxReach && MathF.Abs(v.Y) <= MaxReach && MathF.Abs(v.Z) <= MaxReach))
            error(at, $"must lie within {MaxReach} of the model's origin each way");
    }

    /// <summary>
    /// Gives at most one error a size: (0, 60, 1) is told only that it must be above 0, and the
    /// upper limit is tested once all three numbers are. NaN fails the first test.
    /// </summary>
    private static void Size(Action<string, string> error, string at, Vector3 v)
    {
        if (!(v.X > 0 && v.Y > 0 && v.Z > 0)) error(at, "must be above 0 each way");
        else if (!(v.X <= MaxReach && v.Y <= MaxReach && v.Z <= MaxReach)) error(at, $"must be at most {MaxReach} each way");
    }
}
