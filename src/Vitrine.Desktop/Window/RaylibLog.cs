using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Window;

/// <summary>
/// Sends the window library's own log lines to Vitrine's log (standard error and the log file), so standard
/// output stays free for tools. Its errors are errors; its warnings are logged as information marked as the
/// library's: they are its own diagnostics (a glyph taller than the font size while packing a font atlas),
/// which the renderer checks for itself where they matter, and they must not count as the app's warnings.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? _log;

    public static void RouteTo(Log log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnLine);
    }

    public static void Stop() => _log = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        var log = _log;
        if (log == null) return;
        string text;
        try { text = Logging.GetLogMessage(new nint(format), new nint(args)); }
        catch (Exception) { return; }
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: log.Error("raylib: " + text); break;
            case TraceLogLevel.Warning: log.Info("raylib warning: " + text); break;
            default: log.Info("raylib: " + text); break;
        }
    }
}
