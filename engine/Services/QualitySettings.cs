namespace Trenchfire.Engine;

/// <summary>What one graphics quality level decides. The shell reads <see cref="Msaa"/> when it opens its window and
/// <see cref="LodPixels"/> and <see cref="Shadows"/> as it draws; particle emitters scale their bursts, rates and
/// pools by <see cref="ParticleScale"/> as they emit; scene builders place <see cref="SceneryDensity"/> of the scenery.</summary>
/// <param name="Name">What the player reads.</param>
/// <param name="Msaa">Multisample anti-aliasing (4×) of the window.</param>
/// <param name="ParticleScale">Share of each emitter's designed particle counts.</param>
/// <param name="LodPixels">A model whose reach covers fewer pixels on screen than this is drawn from a few boxes, and
/// from coarse round parts below <see cref="LevelOfDetail.CoarseShare"/> times this; so the distance at which it
/// changes follows the window's size and the camera's field of view.</param>
/// <param name="SceneryDensity">Share of the designed scenery (trees, rocks, crates) that is placed.</param>
/// <param name="Shadows">Whether units cast a soft round shadow on the ground.</param>
public sealed record QualitySettings(string Name, bool Msaa, float ParticleScale, float LodPixels, float SceneryDensity, bool Shadows)
{
    /// <summary>The engine's levels, lowest first; a level is an index into this list. Anti-aliasing starts at
    /// "Very High", so the default level runs without it: on software GL it doubles the cost of finishing a frame.
    /// At the default level the whole field seen at once (units some 20 pixels across) is drawn from boxes; the
    /// battle's own closer view keeps the full models.</summary>
    public static readonly IReadOnlyList<QualitySettings> Levels =
    [
        new("Very Low", Msaa: false, ParticleScale: 0.25f, LodPixels: 72, SceneryDensity: 0.25f, Shadows: false),
        new("Low", Msaa: false, ParticleScale: 0.5f, LodPixels: 56, SceneryDensity: 0.5f, Shadows: false),
        new("Medium", Msaa: false, ParticleScale: 0.75f, LodPixels: 46, SceneryDensity: 0.75f, Shadows: false),
        new("High", Msaa: false, ParticleScale: 1f, LodPixels: 40, SceneryDensity: 1f, Shadows: false),
        new("Very High", Msaa: true, ParticleScale: 1.25f, LodPixels: 18, SceneryDensity: 1f, Shadows: true),
        new("Ultra", Msaa: true, ParticleScale: 1.5f, LodPixels: 8, SceneryDensity: 1f, Shadows: true),
    ];

    /// <summary>The level applied until something sets another.</summary>
    public const int DefaultLevel = 3;
}
