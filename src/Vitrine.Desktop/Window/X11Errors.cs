using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The X server's errors about the window. Xlib's own handler ends the process on the first one, so a window
/// destroyed from outside (the window system, <c>xdotool windowclose</c>) killed the app mid-frame with no last
/// log line. This handler notes the error instead, and the window loop ends as it does for the close button.
/// One X connection per process, so the note is the process's; the window loop clears it when it opens.
/// </summary>
internal static unsafe class X11Errors
{
    private static volatile int _lastError;

    /// <summary>The error code of the first X error since <see cref="Install"/> (3 is a window that is gone), or 0.</summary>
    public static int LastError => _lastError;

    [DllImport("libX11.so.6")]
    private static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    public static void Install()
    {
        _lastError = 0;
        if (!OperatingSystem.IsLinux()) return;
        try { XSetErrorHandler(&OnError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no X library: Wayland or none */ }
    }

    // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; unsigned char error_code; ...
    private const int ErrorCodeOffset = 32;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint errorEvent)
    {
        int code = errorEvent != 0 ? Marshal.ReadByte(errorEvent, ErrorCodeOffset) : 0;
        if (_lastError == 0) _lastError = code == 0 ? -1 : code;
        return 0;
    }
}
