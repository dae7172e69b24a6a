using System.Numerics;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>
/// The mouse and keys for one frame, with the position already in engine screen pixels (origin bottom-left, y up).
/// <paramref name="Presses"/> and <paramref name="Releases"/> count the left button's presses and releases since the
/// last frame where the platform reports them (0 where it does not), so a click that falls between two frames
/// is not lost.
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool LeftDown, bool Modifier, float Wheel, bool BackPressed,
    int Presses = 0, int Releases = 0);
