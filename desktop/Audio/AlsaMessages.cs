using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Trenchfire.Engine;

namespace Trenchfire.Desktop.Audio;

/// <summary>ALSA prints each step of a failed device search to stderr (some thirty lines on a machine without a sound
/// card). Its own error hook takes them instead, into the game's log at debug; the user's sound set-up is untouched.</summary>
internal static unsafe class AlsaMessages
{
    private static readonly object Gate = new();
    private static Log? _log;
    private static int _held;
    private static string? _firstHeld;
    private static bool _holding;

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Installs the hook; false where there is no ALSA (other systems, or no libasound), which prints nothing.</summary>
    public static bool Capture(Log log)
    {
        _log = log;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>While a device is looked for, the messages are counted and told in one line at the end.</summary>
    public static void Hold()
    {
        lock (Gate) { _holding = true; _held = 0; _firstHeld = null; }
    }

    public static void Release(string what)
    {
        int held;
        string? first;
        lock (Gate)
        {
            _holding = false;
            held = _held;
            first = _firstHeld;
        }
        if (held > 0) _log?.Debug($"ALSA reported {held} {(held == 1 ? "message" : "messages")} {what}; the first: {first}");
    }

    // ALSA's hook is variadic; the arguments after the format are left unread, so the format is logged as it is.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            var text = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)}";
            lock (Gate)
            {
                if (_holding)
                {
                    _held++;
                    _firstHeld ??= text;
                    return;
                }
            }
            _log?.Debug("ALSA: " + text);
        }
        catch (Exception) { }
    }
}
