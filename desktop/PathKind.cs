using System.Runtime.InteropServices;

namespace Trenchfire.Desktop;

/// <summary>What a path names once its links are followed.</summary>
internal enum PathKind { Missing, File, Folder, LinkLoop, Pipe, Device, Socket, Unknown }

/// <summary>Tells a regular file from a device, a pipe or a socket, which .NET's File.Exists takes for files alike,
/// and a link that loops, which it takes for a file too.</summary>
internal static partial class PathKinds
{
    public static PathKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try { return OfStatx(path); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        }
        if (Directory.Exists(path)) return PathKind.Folder;
        if (!File.Exists(path)) return PathKind.Missing;
        try
        {
            new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            return PathKind.File;
        }
        catch (IOException) { return PathKind.LinkLoop; }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (IOException) { return false; }
    }

    /// <summary>"a device", for a message that says what the path is instead of what it should be.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.File => "a file",
        PathKind.Folder => "a folder",
        PathKind.LinkLoop => "a symbolic link that loops",
        PathKind.Pipe => "a named pipe",
        PathKind.Device => "a device",
        PathKind.Socket => "a socket",
        _ => "something other than a file or a folder",
    };

    private const int AtFdCwd = -100, StatxType = 0x1, ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    // statx's layout is the same on every Linux architecture, unlike stat's; the file type is in stx_mode.
    private static PathKind OfStatx(string path)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            return Marshal.GetLastPInvokeError() switch
            {
                ENOENT or ENOTDIR => PathKind.Missing,
                // A loop on the way to the path is not the path's own: the path itself is simply out of reach.
                ELOOP => IsLink(path) ? PathKind.LinkLoop : PathKind.Unknown,
                _ => PathKind.Unknown,
            };
        }
        var mode = BitConverter.ToUInt16(buffer[28..30]);
        return (mode & 0xF000) switch
        {
            0x8000 => PathKind.File,
            0x4000 => PathKind.Folder,
            0x1000 => PathKind.Pipe,
            0x2000 or 0x6000 => PathKind.Device,
            0xC000 => PathKind.Socket,
            _ => PathKind.Unknown,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte buffer);
}
