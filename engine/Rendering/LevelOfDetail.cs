using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>How much of a model is drawn.</summary>
public enum Detail
{
    /// <summary>Every part, round ones smooth.</summary>
    Full,
    /// <summary>Every part, round ones with few facets.</summary>
    Coarse,
    /// <summary>The model's few-box stand-in (<see cref="DistantModel"/>).</summary>
    Distant,
}

/// <summary>Picks a model's detail by the pixels its reach covers on screen and the quality level.</summary>
public static class LevelOfDetail
{
    /// <summary>Round parts turn coarse while the model covers fewer than this many times the level's
    /// <see cref="QualitySettings.LodPixels"/>: a head a few pixels across shows no facets.</summary>
    public const float CoarseShare = 2;

    /// <summary>A model covering fewer pixels than this is drawn from its stand-in at every level, whatever the
    /// level's own threshold: drawn whole at this size it looks the same.</summary>
    // PERF: at the top two levels the overview's tanks, some 35 pixels across, were drawn whole: with 1,000 units
    // Very High shaded 330,000 vertices a frame against High's 38,000.
    public const float StandInBelow = 40;

    /// <summary>Pixels per world unit at a depth of one unit, for a view <paramref name="viewHeight"/> pixels high
    /// with a vertical field of view of <paramref name="fovDegrees"/>: a reach r at depth d covers r × this / d.</summary>
    public static float PixelScale(float viewHeight, float fovDegrees) => viewHeight / (2 * MathF.Tan(fovDegrees * MathF.PI / 360f));

    /// <summary>What a reach in an object's space comes to in the world under <paramref name="world"/>: its largest
    /// axis scale times it.</summary>
    public static float Reach(in Matrix4x4 world, float reach)
    {
        var sx = world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13;
        var sy = world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23;
        var sz = world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33;
        return reach * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>The detail for a model of reach <paramref name="radius"/> at <paramref name="depth"/> in front of
    /// the eye; something behind the eye or at it is drawn whole (it is culled or fills the view).</summary>
    public static Detail Choose(float radius, float depth, float pixelScale, QualitySettings quality)
    {
        if (depth <= 0) return Detail.Full;
        var pixels = radius * pixelScale / depth;
        if (pixels < MathF.Max(quality.LodPixels, StandInBelow)) return Detail.Distant;
        return pixels < quality.LodPixels * CoarseShare ? Detail.Coarse : Detail.Full;
    }
}
