using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Window;

/// <summary>
/// Sends the window library's own log lines to Vitrine's log (standard error and the log file), so standard
/// output stays free for tools. Its errors are errors; its warnings are logged as information marked as the
/// library's: they are its own diagnostics (a glyph taller than the font size while packing a font atlas),
/// which the renderer checks for itself where they matter, and they must not count as the app's warnings. The
/// atlas note on accented capitals (their accents rise above the size asked for, and they are drawn whole all the
/// same) comes with every new text size: it goes to the debug level.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly Lock Gate = new();
    private static Log? _log;
    private static List<(TraceLogLevel Level, string Text)>? _held;

    /// <summary>Keeps the library's lines until <see cref="RouteTo"/> gives them a log (the window opens before the world exists).</summary>
    public static void Hold()
    {
        lock (Gate) _held ??= new();
        Raylib.SetTraceLogCallback(&OnLine);
    }

    public static void RouteTo(Log log)
    {
        List<(TraceLogLevel, string)>? held;
        lock (Gate)
        {
            _log = log;
            held = _held;
            _held = null;
        }
        if (held != null)
            foreach (var (level, text) in held) Write(log, level, text);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    public static void Stop()
    {
        lock (Gate)
        {
            _log = null;
            _held = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        Log? log;
        lock (Gate)
        {
            log = _log;
            if (log == null && _held == null) return;
        }
        string text;
        try { text = Logging.GetLogMessage(new nint(format), new nint(args)); }
        catch (Exception) { return; }
        if (log == null)
        {
            lock (Gate) _held?.Add(((TraceLogLevel)level, text));
            return;
        }
        Write(log, (TraceLogLevel)level, text);
    }

    private static void Write(Log log, TraceLogLevel level, string text)
    {
        var (as_, line) = Classify(level, text);
        log.Write(as_, line);
    }

    /// <summary>The level and text a line of the window library is logged with.</summary>
    internal static (LogLevel Level, string Line) Classify(TraceLogLevel level, string text) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => (LogLevel.Error, "raylib: " + text),
        TraceLogLevel.Warning when IsGlyphSizeNote(text) => (LogLevel.Debug, "raylib warning: " + text),
        TraceLogLevel.Warning => (LogLevel.Info, "raylib warning: " + text),
        _ => (LogLevel.Info, "raylib: " + text),
    };

    private static bool IsGlyphSizeNote(string text) =>
        text.StartsWith("FONT: Character [", StringComparison.Ordinal) && text.EndsWith("size is bigger than expected font size", StringComparison.Ordinal);
}
