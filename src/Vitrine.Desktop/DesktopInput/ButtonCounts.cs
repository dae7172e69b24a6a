using Raylib_cs;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>
/// The left button's presses and releases since the last frame, from <see cref="RawButtonEvents"/> where the X
/// server gives them (0 elsewhere), counted only while the pointer is over the window. Drained once a frame,
/// before anything reads the mouse (the permission dialog, then the touches), so both see the same clicks.
/// </summary>
public sealed class ButtonCounts : IDisposable
{
    private readonly RawButtonEvents? _raw;

    public ButtonCounts(bool countRaw = true) => _raw = countRaw ? RawButtonEvents.TryOpen() : null;

    /// <summary>True when clicks between frames are counted, not only the per-frame button state.</summary>
    public bool CountsRaw => _raw != null;

    public int Presses { get; private set; }
    public int Releases { get; private set; }

    /// <summary>
    /// A click that began and ended since the last frame, which the window's per-frame state cannot show (the
    /// button is up now and was not seen released this frame).
    /// </summary>
    public bool QuickClick => Presses > 0 && Releases > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left) && !Raylib.IsMouseButtonReleased(MouseButton.Left);

    public void Drain()
    {
        (Presses, Releases) = _raw?.Drain() ?? (0, 0);
        if (!Raylib.IsCursorOnScreen()) (Presses, Releases) = (0, 0);
    }

    public void Dispose() => _raw?.Dispose();
}
