namespace Trenchfire.Engine;

/// <summary>What one graphics quality level decides. The shell reads <see cref="Msaa"/> when it opens its window;
/// particle emitters scale their bursts, rates and pools by <see cref="ParticleScale"/> as they emit.</summary>
/// <param name="Name">What the player reads.</param>
/// <param name="Msaa">Multisample anti-aliasing (4×) of the window.</param>
/// <param name="ParticleScale">Share of each emitter's designed particle counts.</param>
/// <param name="LodDistance">Distance from the camera, in world units, beyond which models may be drawn simpler.</param>
/// <param name="SceneryDensity">Share of the designed scenery (trees, rocks, crates) that is placed.</param>
public sealed record QualitySettings(string Name, bool Msaa, float ParticleScale, float LodDistance, float SceneryDensity)
{
    /// <summary>The engine's levels, lowest first; a level is an index into this list. Anti-aliasing starts at
    /// "Very High", so the default level runs without it: on software GL it doubles the cost of finishing a frame.</summary>
    public static readonly IReadOnlyList<QualitySettings> Levels =
    [
        new("Very Low", Msaa: false, ParticleScale: 0.25f, LodDistance: 20, SceneryDensity: 0.25f),
        new("Low", Msaa: false, ParticleScale: 0.5f, LodDistance: 35, SceneryDensity: 0.5f),
        new("Medium", Msaa: false, ParticleScale: 0.75f, LodDistance: 50, SceneryDensity: 0.75f),
        new("High", Msaa: false, ParticleScale: 1f, LodDistance: 70, SceneryDensity: 1f),
        new("Very High", Msaa: true, ParticleScale: 1.25f, LodDistance: 100, SceneryDensity: 1f),
        new("Ultra", Msaa: true, ParticleScale: 1.5f, LodDistance: 150, SceneryDensity: 1f),
    ];

    /// <summary>The level applied until something sets another.</summary>
    public const int DefaultLevel = 3;
}
