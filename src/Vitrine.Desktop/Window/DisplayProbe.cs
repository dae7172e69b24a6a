using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Window;

/// <summary>
/// A connection to the X display, opened before the window library opens its own, to learn whether a window can
/// be opened there. The library cannot be asked itself: when it fails to reach the display, or the display has
/// no OpenGL, it logs the failure and then goes on to set up drawing with no context, which kills the process
/// (a jump through a null or stale function pointer) before the run can end with its own error.
/// Held open until the library is connected: an X server that its last client leaves resets itself (as Xvfb
/// does unless told not to), and a connection that arrives meanwhile is refused, so closing this one first
/// would make the library's own attempt the one that fails. Only Linux is probed, where the window library is
/// built for X11; elsewhere the library's own check stands.
/// </summary>
internal sealed unsafe partial class DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";

    private nint _connection;

    private DisplayProbe(nint connection, string? problem)
    {
        _connection = connection;
        Problem = problem;
    }

    /// <summary>Why no window can be opened on the display, or null when one can.</summary>
    public string? Problem { get; }

    /// <summary>Connects to <paramref name="display"/> (the DISPLAY value) and checks it offers OpenGL.</summary>
    public static DisplayProbe Open(string? display)
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(0, null);
        // No DISPLAY at all is the window runner's own check, made before this one.
        if (string.IsNullOrEmpty(display)) return new DisplayProbe(0, null);
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return new DisplayProbe(0, $"the display '{display}' cannot be reached");
            int opcode, firstEvent, firstError;
            int found;
            fixed (byte* name = "GLX\0"u8) found = XQueryExtension(connection, name, &opcode, &firstEvent, &firstError);
            return new DisplayProbe(connection, found == 0 ? $"the display '{display}' has no OpenGL (no GLX)" : null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayProbe(0, $"the X11 library ({X11}) is not installed");
        }
    }

    public void Dispose()
    {
        if (_connection == 0) return;
        _ = XCloseDisplay(_connection);
        _connection = 0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
}
