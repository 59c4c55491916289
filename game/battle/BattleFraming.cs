using System.Numerics;

namespace Trenchfire.Battle;

/// <summary>Where the battle view stands in a window of a given height: close enough that a soldier on the lane reads
/// well, with the ground above the army bar and an aircraft's flight under the top HUD. It closes in on the resting
/// view about a point of the lane's plane and never stands further back than that view.</summary>
public readonly record struct BattleFraming(Vector3 eye, Vector3 look, float pixelsPerUnit)
{
    /// <summary>The framing for a window <paramref name="height"/> pixels high whose HUD leaves the rows from
    /// <paramref name="topRow"/> down to <paramref name="bottomRow"/> clear: the lane's ground up to
    /// <paramref name="bandTop"/> is kept between them, at <paramref name="wantedPixelsPerUnit"/> where that fits.
    /// Only the height and depth of <paramref name="restEye"/> and <paramref name="restLook"/> change.</summary>
    public static BattleFraming For(Vector3 restEye, Vector3 restLook, float fieldOfView, float laneZ, float height,
        float topRow, float bottomRow, float wantedPixelsPerUnit, float bandTop)
    {
        var groundAtRest = Row(restEye, restLook, fieldOfView, laneZ, height, 0);
        var restScale = (groundAtRest - Row(restEye, restLook, fieldOfView, laneZ, height, bandTop)) / bandTop;
        var scale = MathF.Min(wantedPixelsPerUnit, (bottomRow - topRow) / bandTop);
        if (!(scale > restScale * 1.001f)) return new(restEye, restLook, restScale);

        // Rows along the lane are near enough linear in height (the view is pitched by a few degrees), so closing in
        // by k about a point at height a moves the ground's row by a times the growth in pixels per unit.
        var ground = Math.Clamp(groundAtRest, topRow + scale * bandTop, bottomRow);
        var about = new Vector3(restEye.X, (ground - groundAtRest) / (scale - restScale), laneZ);
        var k = restScale / scale;
        return new(about + (restEye - about) * k, about + (restLook - about) * k, scale);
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
