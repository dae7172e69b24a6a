using System.Numerics;
using Raylib_cs;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>
/// The window's mouse and keys as the engine's touches, back key and interface keys: reads them from the window
/// each frame and hands them to a <see cref="TouchSynthesizer"/>. Escape and Backspace are the back key; Tab,
/// Shift+Tab, Enter, Space and the arrows are the interface keys (the arrows only while no AR session runs). Presses and releases
/// between frames come from <see cref="ButtonCounts"/> (the X server's raw button events, where it gives them);
/// elsewhere the window's per-frame button state is used alone.
/// </summary>
public sealed class MouseTouchSource : IInputSource
{
    private readonly TouchSynthesizer _fingers = new();
    private readonly KeyPresses _keys;
    private readonly ButtonCounts _counts;

    public MouseTouchSource(KeyPresses keys, ButtonCounts counts)
    {
        _keys = keys;
        _counts = counts;
    }

    /// <summary>The mouse and keys belong to something drawn over the app (the permission dialog): the app sees the button up and no keys.</summary>
    public bool Blocked { get; set; }

    public void Sample(World world, InputFrame frame)
    {
        var sample = Read();
        if (Blocked) sample = new PointerSample(sample.Position, LeftDown: false, Modifier: false, Wheel: 0f, BackPressed: false);
        _fingers.Sample(sample, frame);
        if (Blocked) return;
        // While an AR session runs, the arrows turn and tilt the device (DeviceKeys), not the interface's focus.
        bool arrowsMoveDevice = XRDevice.Of(world)?.IsSessionRunning == true;
        var keys = _keys.InterfaceKeys;
        for (int i = 0; i < keys.Count; i++)
            if (!(arrowsMoveDevice && keys[i] is InterfaceKey.Up or InterfaceKey.Down or InterfaceKey.Left or InterfaceKey.Right)) frame.PressKey(keys[i]);
    }

    private PointerSample Read()
    {
        // The mouse counts window pixels from the top-left; the engine's screen counts them from the bottom-left.
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);

        bool modifier = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool back = _keys.WasPressed(KeyboardKey.Escape) || _keys.WasPressed(KeyboardKey.Backspace);
        return new PointerSample(position, Raylib.IsMouseButtonDown(MouseButton.Left), modifier, Raylib.GetMouseWheelMove(), back,
            _counts.Presses, _counts.Releases);
    }
}
