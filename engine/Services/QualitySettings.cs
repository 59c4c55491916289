namespace Trenchfire.Engine;

/// <summary>What shadows a quality level draws.</summary>
public enum ShadowKind
{
    None,
    /// <summary>A soft round patch under each unit.</summary>
    Blobs,
    /// <summary>The shapes of units, scenery and headquarters laid on the ground along the sun's light.</summary>
    Cast,
}

/// <summary>What one graphics quality level decides. The shell reads <see cref="Msaa"/> when it opens its window and
/// <see cref="LodPixels"/> and <see cref="Shadows"/> as it draws; particle emitters scale their bursts, rates and
/// pools by <see cref="ParticleScale"/> as they emit; scene builders place <see cref="SceneryDensity"/> of the scenery
/// and <see cref="GroundCover"/> of the tufts and worn patches on the ground.</summary>
/// <param name="Name">What the player reads.</param>
/// <param name="Msaa">Multisample anti-aliasing (4×) of the window.</param>
/// <param name="ParticleScale">Share of each emitter's designed particle counts.</param>
/// <param name="LodPixels">A model whose reach covers fewer pixels on screen than this is drawn from a few boxes, and
/// from coarse round parts below <see cref="LevelOfDetail.CoarseShare"/> times this; so the distance at which it
/// changes follows the window's size and the camera's field of view.</param>
/// <param name="SceneryDensity">Share of the designed scenery (trees, rocks, crates) that is placed.</param>
/// <param name="GroundCover">Share of the ground's tufts and patches that is placed; none leaves the ground plain.</param>
/// <param name="Shadows">What shadows are drawn.</param>
public sealed record QualitySettings(string Name, bool Msaa, float ParticleScale, float LodPixels, float SceneryDensity, float GroundCover, ShadowKind Shadows)
{
    /// <summary>The engine's levels, lowest first; a level is an index into this list, and the settings screen offers
    /// 1 to 5 ("Very Low" is the floor a hand-edited setting reaches). Each step up adds something to point at: Medium
    /// the ground's tufts and patches and shadows under the units, High all the scenery and more ground cover, Very
    /// High all of the ground cover, shadows cast in the shapes of what stands and every close model whole, Ultra
    /// anti-aliasing and half as many particles again. Anti-aliasing doubles the cost of finishing a frame on software GL, so only the top level
    /// has it. Up to High the whole field seen at once (units some 20 pixels across) is drawn from boxes; above it from
    /// pictures of the whole models, which look the same at that size.</summary>
    public static readonly IReadOnlyList<QualitySettings> Levels =
    [
        new("Very Low", Msaa: false, ParticleScale: 0.25f, LodPixels: 120, SceneryDensity: 0.25f, GroundCover: 0, Shadows: ShadowKind.None),
        new("Low", Msaa: false, ParticleScale: 0.5f, LodPixels: 100, SceneryDensity: 0.5f, GroundCover: 0, Shadows: ShadowKind.None),
        new("Medium", Msaa: false, ParticleScale: 0.75f, LodPixels: 46, SceneryDensity: 0.75f, GroundCover: 0.4f, Shadows: ShadowKind.Blobs),
        new("High", Msaa: false, ParticleScale: 1f, LodPixels: 40, SceneryDensity: 1f, GroundCover: 0.7f, Shadows: ShadowKind.Blobs),
        new("Very High", Msaa: false, ParticleScale: 1.25f, LodPixels: 24, SceneryDensity: 1f, GroundCover: 1f, Shadows: ShadowKind.Cast),
        new("Ultra", Msaa: true, ParticleScale: 1.5f, LodPixels: 24, SceneryDensity: 1f, GroundCover: 1f, Shadows: ShadowKind.Cast),
    ];

    /// <summary>The level applied until something sets another.</summary>
    public const int DefaultLevel = 3;
}
