using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Content;

/// <summary>content/looks.json: the sides' palettes, the battlefield's themes and the unit models.</summary>
public sealed record LooksFile
{
    public const string FileName = "looks.json";
    /// <summary>The theme of the main menu's first picture of a battlefield.</summary>
    public const string MenuTheme = "dusk";

    public required Palettes palettes { get; init; }
    public required IReadOnlyDictionary<string, ThemeLook> themes { get; init; }
    public required IReadOnlyDictionary<string, ModelLook> models { get; init; }
}

/// <summary>Each side's named colours; a model's part names one, so that one model serves both sides.</summary>
public sealed record Palettes
{
    public required IReadOnlyDictionary<string, Color> friendly { get; init; }
    public required IReadOnlyDictionary<string, Color> enemy { get; init; }

    public IReadOnlyDictionary<string, Color> Of(Library.unitType side) => side == Library.unitType.friendly ? friendly : enemy;
}

/// <summary>A battlefield's look: ground, road, hills, trees and sky colours, the light, the props standing about
/// and the weather. The battlefield builder turns it into the scene.</summary>
public sealed record ThemeLook
{
    public required Color ground { get; init; }
    public required Color dirt { get; init; }
    public required Color hills { get; init; }
    /// <summary>The hills' outline: sphere for rolling hills, cone for peaks, cylinder for flat-topped mesas.</summary>
    public Shape hillShape { get; init; } = Shape.Sphere;
    public required Color foliage { get; init; }
    public required Color skyTop { get; init; }
    public required Color skyBottom { get; init; }
    public required float ambient { get; init; }
    public required LightLook light { get; init; }
    public required IReadOnlyList<PropLook> props { get; init; }
    public WeatherLook? weather { get; init; }
}

/// <summary>The sun's (or moon's) colour and the direction its light travels.</summary>
public sealed record LightLook
{
    public required Color color { get; init; }
    public required Vector3 direction { get; init; }
}

/// <summary>How many props of one kind stand about the field, before the quality level's scenery share; a colour
/// of its own, or the kind's usual one.</summary>
public sealed record PropLook
{
    public required string kind { get; init; }
    public required int count { get; init; }
    public Color? color { get; init; }
}

/// <summary>Weather over the field: a kind of particle (rain, snow, ...), how many a second and their colour and size.</summary>
public sealed record WeatherLook
{
    public required string kind { get; init; }
    public required float rate { get; init; }
    public required Color color { get; init; }
    public required float size { get; init; }
}

/// <summary>A unit model: its body, its gun and where the gun sits, its collider, muzzle, particles, health bar,
/// motion, shot and sounds.</summary>
public sealed record ModelLook
{
    public required BoxLook collider { get; init; }
    public required IReadOnlyList<PartLook> body { get; init; }
    /// <summary>Where the gun's pivot sits on the body; the gun recoils along its local z.</summary>
    public required Vector3 gunAt { get; init; }
    public required IReadOnlyList<PartLook> gun { get; init; }
    public required Vector3 muzzle { get; init; }
    public required EmitterLook muzzleFlash { get; init; }
    public required EmitterLook deathDust { get; init; }
    public required BarLook healthBar { get; init; }
    public required MotionLook motion { get; init; }
    public required ShotLook shot { get; init; }
    public required SoundsLook sounds { get; init; }
}

public sealed record BoxLook
{
    public required Vector3 center { get; init; }
    public required Vector3 size { get; init; }
}

/// <summary>One primitive of a model: a shape of unit size, sized, turned (degrees about x, then y, then z) and placed.</summary>
public sealed record PartLook
{
    public required string name { get; init; }
    public required Shape shape { get; init; }
    public required Vector3 at { get; init; }
    public required Vector3 size { get; init; }
    public Vector3 turn { get; init; }
    public required ColorSpec color { get; init; }
}

/// <summary>A particle emitter's values.</summary>
public sealed record EmitterLook
{
    public required int maxParticles { get; init; }
    public required int burst { get; init; }
    public required float lifetime { get; init; }
    public required float speedMin { get; init; }
    public required float speedMax { get; init; }
    /// <summary>Half-angle of the cone, degrees.</summary>
    public required float spread { get; init; }
    public required float startSize { get; init; }
    public required float endSize { get; init; }
    public required ColorSpec startColor { get; init; }
    public required ColorSpec endColor { get; init; }
    public required Vector3 gravity { get; init; }
}

/// <summary>The health bar over the unit: its height above the feet and its size in world units.</summary>
public sealed record BarLook
{
    public required float height { get; init; }
    public required Vector2 size { get; init; }
    public required ColorSpec color { get; init; }
}

/// <summary>How the model moves: bob and sway while walking, the stride's seconds, the gun's kick and its recoil's seconds.</summary>
public sealed record MotionLook
{
    public required float bob { get; init; }
    public required float sway { get; init; }
    public required float stride { get; init; }
    public required float kick { get; init; }
    public required float recoil { get; init; }
}

/// <summary>The tracer of the model's shots: its box and colour.</summary>
public sealed record ShotLook
{
    public required Vector3 size { get; init; }
    public required ColorSpec color { get; init; }
}

/// <summary>Sound sets of the sound bank: one is picked at random from the set for each shot and each death.</summary>
public sealed record SoundsLook
{
    public required string shots { get; init; }
    public required string death { get; init; }
}
