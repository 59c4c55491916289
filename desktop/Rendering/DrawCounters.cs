namespace Trenchfire.Desktop.Rendering;

/// <summary>What the last frame handed to GL: draw calls, vertices to shade (instances times their mesh's) and bytes
/// uploaded, for the frame report. Software GL's cost follows the vertices and the bytes more than the calls.</summary>
internal static class DrawCounters
{
    public static int Calls;
    public static long Vertices;
    public static long UploadBytes;
    public static int StateChanges;

    public static void Draw(long vertices)
    {
        Calls++;
        Vertices += vertices;
    }

    public static void Reset() => Calls = StateChanges = (int)(Vertices = UploadBytes = 0);
}
