using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trenchfire.Desktop;

/// <summary>Loads the libraries the window will need (raylib, the X11 ones its GLFW opens, the GL dispatcher and
/// Mesa's driver) on a thread of their own while the start-up goes on, so that opening the window finds them loaded.
/// Mesa's driver links all of LLVM and took about 25 ms of the window's opening on its own. Nothing is required: a
/// library that is not there is left to the window's own search, which reports what is missing.</summary>
internal static class GraphicsLibraries
{
    // What GLFW opens on X11 beside libX11, which raylib links.
    private static readonly string[] X11 =
        ["libX11-xcb.so.1", "libXcursor.so.1", "libXi.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXxf86vm.so.1", "libXext.so.6", "libXrender.so.1"];

    /// <summary>Starts loading; while a library loads, another thread's first call into any native library waits for
    /// it, so the caller should have little of that left before the window opens.</summary>
    public static void Preload()
    {
        if (!OperatingSystem.IsLinux()) return;
        new Thread(Load) { IsBackground = true, Name = "Graphics libraries" }.Start();
    }

    private static void Load()
    {
        try
        {
            NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _);
            foreach (var name in X11) NativeLibrary.TryLoad(name, out _);
            if (!NativeLibrary.TryLoad("libGLX.so.0", out _)) NativeLibrary.TryLoad("libGL.so.1", out _);
            // The NVIDIA driver brings its own GL: Mesa's would be loaded for nothing.
            if (File.Exists("/proc/driver/nvidia/version")) return;
            NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
            if (MesaDriver() is { } driver) NativeLibrary.TryLoad(driver, out _);
        }
        catch (Exception) { }
    }

    /// <summary>Mesa's software driver, which on Debian and its kin is one file under every driver's name, so it is
    /// the hardware's driver too; null when there is none where Mesa looks.</summary>
    private static string? MesaDriver()
    {
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        var dirs = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom
            ? custom.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : [triplet is null ? "" : $"/usr/lib/{triplet}/dri", "/usr/lib64/dri", "/usr/lib/dri"];
        foreach (var dir in dirs)
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
