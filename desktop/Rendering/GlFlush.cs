using System.Runtime.InteropServices;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Hands what has been drawn so far to the driver without waiting for it, so that a software driver's
/// threads fill the scene while this thread goes on with the HUD.</summary>
internal static partial class GlFlush
{
    private static bool _missing;

    public static void Now()
    {
        if (_missing) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
