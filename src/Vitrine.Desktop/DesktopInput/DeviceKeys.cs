using Raylib_cs;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>
/// Moves the simulated AR device with held keys while a window runs: W/S walk forward and back, A/D step left
/// and right, Q/E or the left and right arrows turn, the up and down arrows look up and down, R/F raise and
/// lower the phone. The replay's device poses still win, as they are applied in the frame after these.
/// </summary>
public static class DeviceKeys
{
    /// <summary>The axes for the keys <paramref name="held"/> says are down.</summary>
    public static DeviceDrive Read<TKeys>(in TKeys held) where TKeys : struct, IHeldKeys
    {
        static float Axis(in TKeys k, KeyboardKey plus, KeyboardKey minus, KeyboardKey plus2 = KeyboardKey.Null, KeyboardKey minus2 = KeyboardKey.Null) =>
            (k.IsDown(plus) || (plus2 != KeyboardKey.Null && k.IsDown(plus2)) ? 1f : 0f) -
            (k.IsDown(minus) || (minus2 != KeyboardKey.Null && k.IsDown(minus2)) ? 1f : 0f);

        return new DeviceDrive(
            Forward: Axis(held, KeyboardKey.W, KeyboardKey.S),
            Right: Axis(held, KeyboardKey.D, KeyboardKey.A),
            Turn: Axis(held, KeyboardKey.E, KeyboardKey.Q, KeyboardKey.Right, KeyboardKey.Left),
            Look: Axis(held, KeyboardKey.Up, KeyboardKey.Down),
            Raise: Axis(held, KeyboardKey.R, KeyboardKey.F));
    }

    /// <summary>Drives the world's AR device, when it has one, by the keys held for a frame of <paramref name="deltaTime"/> seconds.</summary>
    public static void Apply(World world, in DeviceDrive drive, float deltaTime)
    {
        if (drive.IsIdle) return;
        var device = XRDevice.Of(world);
        device?.Controller.Drive(drive.Forward, drive.Right, drive.Turn, drive.Look, drive.Raise, deltaTime);
    }

    /// <summary>The window's keyboard.</summary>
    public readonly struct Window : IHeldKeys
    {
        public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    }
}
