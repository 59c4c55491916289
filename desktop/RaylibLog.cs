using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>Sends raylib's own messages into the game's log at debug, instead of raylib printing them to stdout:
/// the game reports what matters to a player (the window, the sound, the fonts) in its own words.</summary>
internal static unsafe class RaylibLog
{
    private static Log? _log;

    public static void Route(Log log, bool verbose)
    {
        _log = log;
        SetTraceLogCallback(&OnMessage);
        SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: that would end the process.
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            _log?.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Debug, "raylib: " + message);
        }
        catch (Exception) { }
    }
}
