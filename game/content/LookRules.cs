using System.Numerics;

namespace Trenchfire.Content;

/// <summary>The rules of content/looks.json: every colour a model names is in both palettes, every sound set is in the
/// sound bank, and sizes, places and particle figures are in range.</summary>
public static class LookRules
{
    /// <summary>Half the span of a model's space, in world units: a tank is 3.4 long.</summary>
    public const float MaxReach = 50;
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
        var ours = f.palettes.friendly;
        var theirs = f.palettes.enemy;
        foreach (var name in ours.Keys)
            if (!theirs.ContainsKey(name)) error($"palettes.enemy", $"has no '{name}', which palettes.friendly has");
        foreach (var name in theirs.Keys)
            if (!ours.ContainsKey(name)) error($"palettes.friendly", $"has no '{name}', which palettes.enemy has");
        foreach (var name in PictureColours)
            if (!ours.ContainsKey(name) && !theirs.ContainsKey(name)) error("palettes", $"has no '{name}', which the menu's pictures paint with");

        if (!f.themes.ContainsKey(LooksFile.MenuTheme)) error("themes", $"the main menu's theme '{LooksFile.MenuTheme}' is missing");
        foreach (var (name, t) in f.themes) Theme($"themes.{name}", t, error);

        if (f.models.Count == 0) error("models", "at least one model is needed");
        foreach (var (name, m) in f.models)
        {
            var at = $"models.{name}";
            void Color(string path, ColorSpec c)
            {
                if (c.palette is { } p && !(ours.ContainsKey(p) && theirs.ContainsKey(p)))
                    error(path, $"no palette colour '{p}' (there are {string.Join(", ", ours.Keys)})");
            }
            void Parts(string path, IReadOnlyList<PartLook> parts)
            {
                for (var i = 0; i < parts.Count; i++)
                {
                    var p = parts[i];
                    var pat = $"{path}[{i}]";
                    if (p.name.Length == 0) error($"{pat}.name", "must not be empty");
                    Place(error, $"{pat}.at", p.at);
                    Size(error, $"{pat}.size", p.size);
                    if (!(MathF.Abs(p.turn.X) <= 360 && MathF.Abs(p.turn.Y) <= 360 && MathF.Abs(p.turn.Z) <= 360)) error($"{pat}.turn", "must be degrees from -360 to 360");
                    Color($"{pat}.color", p.color);
                }
            }
            if (m.body.Count == 0) error($"{at}.body", "at least one part is needed");
            Parts($"{at}.body", m.body);
            Parts($"{at}.gun", m.gun);
            Place(error, $"{at}.gunAt", m.gunAt);
            Place(error, $"{at}.muzzle", m.muzzle);
            Place(error, $"{at}.collider.center", m.collider.center);
            Size(error, $"{at}.collider.size", m.collider.size);
            Emitter($"{at}.muzzleFlash", m.muzzleFlash);
            Emitter($"{at}.deathDust", m.deathDust);
            Rule.Positive(error, $"{at}.healthBar.height", m.healthBar.height, MaxReach);
            if (!(m.healthBar.size.X > 0 && m.healthBar.size.Y > 0 && m.healthBar.size.X <= MaxReach && m.healthBar.size.Y <= MaxReach))
                error($"{at}.healthBar.size", $"must be above 0 and at most {MaxReach} each way");
            Color($"{at}.healthBar.color", m.healthBar.color);
            Rule.NotNegative(error, $"{at}.motion.bob", m.motion.bob, 1);
            Rule.NotNegative(error, $"{at}.motion.sway", m.motion.sway, 1);
            Rule.Positive(error, $"{at}.motion.stride", m.motion.stride, 10);
            Rule.NotNegative(error, $"{at}.motion.kick", m.motion.kick, 2);
            Rule.Positive(error, $"{at}.motion.recoil", m.motion.recoil, 10);
            Size(error, $"{at}.shot.size", m.shot.size);
            Color($"{at}.shot.color", m.shot.color);
            if (!SoundSets.Contains(m.sounds.shots)) error($"{at}.sounds.shots", $"no sound set '{m.sounds.shots}' (there are {string.Join(", ", SoundSets)})");
            if (!SoundSets.Contains(m.sounds.death)) error($"{at}.sounds.death", $"no sound set '{m.sounds.death}' (there are {string.Join(", ", SoundSets)})");

            void Emitter(string path, EmitterLook e)
            {
                Rule.NotNegative(error, $"{path}.maxParticles", e.maxParticles, MaxParticles);
                Rule.NotNegative(error, $"{path}.burst", e.burst, e.maxParticles);
                Rule.Positive(error, $"{path}.lifetime", e.lifetime, 60);
                Rule.NotNegative(error, $"{path}.speedMin", e.speedMin, e.speedMax);
                Rule.NotNegative(error, $"{path}.speedMax", e.speedMax, 100);
                Rule.NotNegative(error, $"{path}.spread", e.spread, 180);
                Rule.NotNegative(error, $"{path}.startSize", e.startSize, MaxReach);
                Rule.NotNegative(error, $"{path}.endSize", e.endSize, MaxReach);
                Color($"{path}.startColor", e.startColor);
                Color($"{path}.endColor", e.endColor);
                if (!(e.gravity.Length() <= 100)) error($"{path}.gravity", "must be at most 100 long");
            }
        }
    }

    private static void Theme(string at, ThemeLook t, Action<string, string> error)
    {
        if (!(t.ambient is >= 0 and <= 1)) error($"{at}.ambient", "must be from 0 to 1");
        // Light from below or along the horizon leaves every top face dark.
        if (!(t.light.direction.Y < 0)) error($"{at}.light.direction", "must point down (its y below 0)");
        if (t.hillShape == Engine.Shape.Plane) error($"{at}.hillShape", "must be sphere, cone, cylinder or cube");
        var kinds = PropKinds;
        for (var i = 0; i < t.props.Count; i++)
        {
            var p = t.props[i];
            if (!kinds.Contains(p.kind)) error($"{at}.props[{i}].kind", $"no prop kind '{p.kind}' (there are {string.Join(", ", kinds)})");
            Rule.NotNegative(error, $"{at}.props[{i}].count", p.count, MaxPropCount);
            if (p.kind is "sun" or "moon" && p.count > 3) error($"{at}.props[{i}].count", "must be at most 3 in one sky");
        }
        if (t.weather is { } w)
        {
            var weathers = WeatherKinds;
            if (!weathers.Contains(w.kind)) error($"{at}.weather.kind", $"no weather '{w.kind}' (there are {string.Join(", ", weathers)})");
            Rule.NotNegative(error, $"{at}.weather.rate", w.rate, MaxWeatherRate);
            Rule.Positive(error, $"{at}.weather.size", w.size, 3);
        }
    }

    private static void Place(Action<string, string> error, string at, Vector3 v)
    {
        if (!(MathF.Abs(v.X) <= MaxReach && MathF.Abs(v.Y) <= MaxReach && MathF.Abs(v.Z) <= MaxReach))
            error(at, $"must lie within {MaxReach} of the model's origin each way");
    }

    private static void Size(Action<string, string> error, string at, Vector3 v)
    {
        if (!(v.X > 0 && v.Y > 0 && v.Z > 0)) error(at, "must be above 0 each way");
        else if (!(v.X <= MaxReach && v.Y <= MaxReach && v.Z <= MaxReach)) error(at, $"must be at most {MaxReach} each way");
    }
}
