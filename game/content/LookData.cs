using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Content;

/// <summary>content/looks.json: the sides' palettes, the battlefield's themes and the unit models.</summary>
public sealed record LooksFile
{
    public const string FileName = "looks.json";
    /// <summary>The theme of the main menu's first picture of a battlefield.</summary>
    public const string MenuTheme = "dusk";

    public required Palettes Palettes { get; init; }
    public required IReadOnlyDictionary<string, ThemeLook> Themes { get; init; }
    public required IReadOnlyDictionary<string, ModelLook> Models { get; init; }
}

/// <summary>Each side's named colours; a model's part names one, so that one model serves both sides.</summary>
public sealed record Palettes
{
    public required IReadOnlyDictionary<string, Color> Friendly { get; init; }
    public required IReadOnlyDictionary<string, Color> Enemy { get; init; }

    public IReadOnlyDictionary<string, Color> Of(Library.unitType side) => side == Library.unitType.friendly ? Friendly : Enemy;
}

/// <summary>A battlefield's look: ground, road, hills, trees and sky colours, the light, the props standing about
/// and the weather. The battlefield builder turns it into the scene.</summary>
public sealed record ThemeLook
{
    public required Color Ground { get; init; }
    public required Color Dirt { get; init; }
    public required Color Hills { get; init; }
    /// <summary>The hills' outline: sphere for rolling hills, cone for peaks, cylinder for flat-topped mesas.</summary>
    public Shape HillShape { get; init; } = Shape.Sphere;
    public required Color Foliage { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyBottom { get; init; }
    public required float Ambient { get; init; }
    public required LightLook Light { get; init; }
    public required IReadOnlyList<PropLook> Props { get; init; }
    public WeatherLook? Weather { get; init; }
}

/// <summary>The sun's (or moon's) colour and the direction its light travels.</summary>
public sealed record LightLook
{
    public required Color Color { get; init; }
    public required Vector3 Direction { get; init; }
}

/// <summary>How many props of one kind stand about the field, before the quality level's scenery share; a colour
/// of its own, or the kind's usual one.</summary>
public sealed record PropLook
{
    public required string Kind { get; init; }
    public required int Count { get; init; }
    public Color? Color { get; init; }
}

/// <summary>Weather over the field: a kind of particle (rain, snow, ...), how many a second and their colour and size.</summary>
public sealed record WeatherLook
{
    public required string Kind { get; init; }
    public required float Rate { get; init; }
    public required Color Color { get; init; }
    public required float Size { get; init; }
}

/// <summary>A unit model: its body, its gun and where the gun sits, its collider, muzzle, particles, health bar,
/// motion, shot and sounds.</summary>
public sealed record ModelLook
{
    public required BoxLook Collider { get; init; }
    public required IReadOnlyList<PartLook> Body { get; init; }
    /// <summary>Where the gun's pivot sits on the body; the gun recoils along its local z.</summary>
    public required Vector3 GunAt { get; init; }
    public required IReadOnlyList<PartLook> Gun { get; init; }
    public required Vector3 Muzzle { get; init; }
    public required EmitterLook MuzzleFlash { get; init; }
    public required EmitterLook DeathDust { get; init; }
    public required BarLook HealthBar { get; init; }
    public required MotionLook Motion { get; init; }
    public required ShotLook Shot { get; init; }
    public required SoundsLook Sounds { get; init; }
    /// <summary>Track links that run as the model drives; none for a model on foot.</summary>
    public TracksLook? Tracks { get; init; }
}

/// <summary>A vehicle's running gear: the links of its tracks, each given once at z = 0 and repeated every
/// <see cref="Spacing"/> along <see cref="Length"/>. The upper run rolls forward over the body as it drives, the
/// lower run (on the ground) back; both stand still while it stands.</summary>
public sealed record TracksLook
{
    public required float Spacing { get; init; }
    public required float Length { get; init; }
    public required IReadOnlyList<PartLook> Upper { get; init; }
    public required IReadOnlyList<PartLook> Lower { get; init; }
}

public sealed record BoxLook
{
    public required Vector3 Center { get; init; }
    public required Vector3 Size { get; init; }
}

/// <summary>One primitive of a model: a shape of unit size, sized, turned (degrees about x, then y, then z) and placed.</summary>
public sealed record PartLook
{
    public required string Name { get; init; }
    public required Shape Shape { get; init; }
    public required Vector3 At { get; init; }
    public required Vector3 Size { get; init; }
    public Vector3 Turn { get; init; }
    public required ColorSpec Color { get; init; }
}

/// <summary>A particle emitter's values.</summary>
public sealed record EmitterLook
{
    public required int MaxParticles { get; init; }
    public required int Burst { get; init; }
    public required float Lifetime { get; init; }
    public required float SpeedMin { get; init; }
    public required float SpeedMax { get; init; }
    /// <summary>Half-angle of the cone, degrees.</summary>
    public required float Spread { get; init; }
    public required float StartSize { get; init; }
    public required float EndSize { get; init; }
    public required ColorSpec StartColor { get; init; }
    public required ColorSpec EndColor { get; init; }
    public required Vector3 Gravity { get; init; }
}

/// <summary>The health bar over the unit: its height above the feet and its size in world units.</summary>
public sealed record BarLook
{
    public required float Height { get; init; }
    public required Vector2 Size { get; init; }
    public required ColorSpec Color { get; init; }
}

/// <summary>How the model moves: bob and sway while walking, the stride's seconds, the gun's kick and its recoil's seconds.</summary>
public sealed record MotionLook
{
    public required float Bob { get; init; }
    public required float Sway { get; init; }
    public required float Stride { get; init; }
    public required float Kick { get; init; }
    public required float Recoil { get; init; }
    /// <summary>Degrees the gun stands raised while nothing is in range; it comes down onto a target in range.</summary>
    public float Raise { get; init; }
}

/// <summary>The tracer of the model's shots: its box and colour.</summary>
public sealed record ShotLook
{
    public required Vector3 Size { get; init; }
    public required ColorSpec Color { get; init; }
}

/// <summary>Sound sets of the sound bank: one is picked at random from the set for each shot and each death.</summary>
public sealed record SoundsLook
{
    public required string Shots { get; init; }
    public required string Death { get; init; }
}
