using Raylib_cs;
using Vitrine.Engine;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>
/// The keys pressed since the last frame, from the window's queue of presses: a key pressed and let go between
/// two frames still counts, where the per-frame key state would have missed it. Drained once a frame. The
/// interface keys (Tab, Shift+Tab, Enter, Space, the arrows) are also kept in the order pressed, so two Tabs
/// between frames move the focus twice.
/// </summary>
public sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = new();
    private readonly List<InterfaceKey> _interface = new(InputFrame.MaxKeys);

    public void Drain()
    {
        _pressed.Clear();
        _interface.Clear();
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            _pressed.Add((KeyboardKey)key);
            if (ToInterfaceKey((KeyboardKey)key, shift) is { } k) _interface.Add(k);
        }
    }

    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>The interface keys pressed since the last frame, in order.</summary>
    public IReadOnlyList<InterfaceKey> InterfaceKeys => _interface;

    /// <summary>What a window key means to the interface, or null for a key it does not use.</summary>
    public static InterfaceKey? ToInterfaceKey(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Tab => shift ? InterfaceKey.ShiftTab : InterfaceKey.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => InterfaceKey.Enter,
        KeyboardKey.Space => InterfaceKey.Space,
        KeyboardKey.Up => InterfaceKey.Up,
        KeyboardKey.Down => InterfaceKey.Down,
        KeyboardKey.Left => InterfaceKey.Left,
        KeyboardKey.Right => InterfaceKey.Right,
        _ => null,
    };
}
