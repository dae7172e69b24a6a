using Raylib_cs;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>
/// The keys pressed since the last frame, from the window's queue of presses: a key pressed and let go between
/// two frames still counts, where the per-frame key state would have missed it. Drained once a frame.
/// </summary>
public sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = new();

    public void Drain()
    {
        _pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
    }

    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key);
}
