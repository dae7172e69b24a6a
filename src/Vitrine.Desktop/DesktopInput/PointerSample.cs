using System.Numerics;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>The mouse and keys for one frame, with the position already in engine screen pixels (origin bottom-left, y up).</summary>
public readonly record struct PointerSample(Vector2 Position, bool LeftDown, bool Modifier, float Wheel, bool BackPressed);
