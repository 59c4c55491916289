using System.Numerics;

namespace Trenchfire.Battle;

/// <summary>Where the battle view stands in a window of a given height: looking down on the lane at a fixed pitch,
/// so the horizon sits at the same share of the window whatever the zoom, and as close as puts a soldier the wanted
/// height on screen, standing in the middle of the room the HUD leaves.</summary>
public readonly record struct BattleFraming(Vector3 eye, Vector3 look, float pixelsPerUnit)
{
    /// <summary>Where, down the room between the HUD's bars, the middle of a soldier stands.</summary>
    public const float SoldierRow = 0.55f;
    /// <summary>The most of that room one soldier may take.</summary>
    public const float MostOfRoom = 0.6f;

    /// <summary>The framing for a window <paramref name="height"/> pixels high whose HUD leaves the rows from
    /// <paramref name="topRow"/> down to <paramref name="bottomRow"/> clear, looking down by <paramref name="pitch"/>
    /// degrees at the lane at depth <paramref name="laneZ"/>, a soldier <paramref name="soldier"/> tall standing
    /// <paramref name="wantedPixels"/> high where the room allows. The view's x is 0; the pan moves it.</summary>
    public static BattleFraming For(float fieldOfView, float pitch, float laneZ, float height, float topRow, float bottomRow,
        float soldier, float wantedPixels)
    {
        var room = MathF.Max(1, bottomRow - topRow);
        var pixels = Math.Clamp(wantedPixels, 1, room * MostOfRoom);
        var feet = topRow + room * SoldierRow + pixels / 2;
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var (sin, cos) = MathF.SinCos(pitch * MathF.PI / 180f);
        // The feet's row fixes the look's height for a distance; the soldier's size, near enough inverse in the
        // distance, fixes the distance in a few rounds.
        var k = (height / 2 - feet) * 2 * tan / height;
        var d = soldier * height * cos / (2 * tan * pixels);
        BattleFraming f = default;
        for (var i = 0; i < 6; i++)
        {
            var a = -k * d / (cos + k * sin);
            var look = new Vector3(0, a, laneZ);
            f = new BattleFraming(look + new Vector3(0, sin, cos) * d, look, 0);
            var got = f.Pixels(fieldOfView, laneZ, height, soldier);
            if (!(got > 0)) break;
            d *= got / pixels;
        }
        return f with { pixelsPerUnit = f.Pixels(fieldOfView, laneZ, height, soldier) / soldier };
    }

    /// <summary>The height in window pixels of a soldier <paramref name="soldier"/> tall on the lane, in this view.</summary>
    public float Pixels(float fieldOfView, float laneZ, float height, float soldier) =>
        Row(eye, look, fieldOfView, laneZ, height, 0) - Row(eye, look, fieldOfView, laneZ, height, soldier);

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
