using System.Numerics;

namespace Trenchfire.Battle;

/// <summary>Where the battle view stands in a window of a given height: close enough that a soldier on the lane reads
/// well, with the ground above the army bar and an aircraft's flight under the top HUD. It closes in on the resting
/// view about a point of the lane's plane and never stands further back than that view.</summary>
public readonly record struct BattleFraming(Vector3 eye, Vector3 look, float pixelsPerUnit)
{
    /// <summary>The framing for a window <paramref name="height"/> pixels high whose HUD leaves the rows from
    /// <paramref name="topRow"/> down to <paramref name="bottomRow"/> clear: the lane's ground up to
    /// <paramref name="bandTop"/> is kept between them, with a soldier <paramref name="soldier"/> tall standing
    /// <paramref name="wantedPixels"/> high where that fits. Only the heights and depths of the view change.</summary>
    public static BattleFraming For(Vector3 restEye, Vector3 restLook, float fieldOfView, float laneZ, float height,
        float topRow, float bottomRow, float soldier, float wantedPixels, float bandTop)
    {
        var f = Solve(restEye, restLook, fieldOfView, laneZ, height, topRow, bottomRow, soldier, wantedPixels, bandTop);
        // Moving the view's height bends the perspective a little: one more pass asks for the shortfall too.
        var got = f.Pixels(fieldOfView, laneZ, height, soldier);
        if (got < wantedPixels && got > 0)
            f = Solve(restEye, restLook, fieldOfView, laneZ, height, topRow, bottomRow, soldier, wantedPixels * wantedPixels / got, bandTop);
        return f with { pixelsPerUnit = f.Pixels(fieldOfView, laneZ, height, soldier) / soldier };
    }

    private float Pixels(float fieldOfView, float laneZ, float height, float soldier) =>
        Row(eye, look, fieldOfView, laneZ, height, 0) - Row(eye, look, fieldOfView, laneZ, height, soldier);

    private static BattleFraming Solve(Vector3 restEye, Vector3 restLook, float fieldOfView, float laneZ, float height,
        float topRow, float bottomRow, float soldier, float wantedPixels, float bandTop)
    {
        float Row(float y) => BattleFraming.Row(restEye, restLook, fieldOfView, laneZ, height, y);
        var groundAtRest = Row(0);
        var restSoldier = (groundAtRest - Row(soldier)) / soldier;
        var restBand = (groundAtRest - Row(bandTop)) / bandTop;
        // Closing in keeps the ratio of the two near enough: the view is pitched by only a few degrees.
        var band = MathF.Min(wantedPixels / soldier * restBand / restSoldier, (bottomRow - topRow) / bandTop);
        if (!(band > restBand * 1.001f)) return new(restEye, restLook, restSoldier);

        // Rows along the lane are near enough linear in height, so closing in by k about a point at height a moves
        // the ground's row by a times the growth in pixels per unit.
        var ground = MathF.Min(MathF.Max(groundAtRest, topRow + band * bandTop), bottomRow);
        var about = new Vector3(restEye.X, (ground - groundAtRest) / (band - restBand), laneZ);
        var k = restBand / band;
        return new(about + (restEye - about) * k, about + (restLook - about) * k, restSoldier / k);
    }

    /// <summary>The window row at which a point of the lane's plane at <paramref name="y"/> shows.</summary>
    public static float Row(Vector3 eye, Vector3 look, float fieldOfView, float laneZ, float height, float y)
    {
        var forward = Vector3.Normalize(look - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        var d = new Vector3(eye.X, y, laneZ) - eye;
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return height / 2 * (1 - Vector3.Dot(d, up) / Vector3.Dot(d, forward) / tan);
    }
}
