/*
 * Checks the keyboard drive in two steps: DeviceKeys.Read turns a set of held keys into a
 * DeviceDrive, and DeviceKeys.Apply moves the world's AR device by that drive for a span of
 * seconds. Held stands in for the window's keyboard, so no window is needed. The second test runs
 * both steps on a real device in a temporary world.
 */
using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.DesktopInput;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.Desktop.Tests;

/// <summary>The window's held keys as the AR device's drive axes, and their effect on the device.</summary>
public class DeviceKeysTests
{
    private readonly struct Held(params KeyboardKey[] keys) : IHeldKeys
    {
        /// <summary>
        /// IndexOf gives -1 for a key that is not in the array, so an empty list means no key is
        /// down.
        /// </summary>
        public bool IsDown(KeyboardKey key) => Array.IndexOf(keys, key) >= 0;
    }

    /// <summary>
    /// The numbers are forward, right, turn, look and raise, in that order. In the last row E turns
    /// right while Left and Q both turn left; the expected 0 shows that two keys for one direction
    /// count once, as adding them up would give -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.W }, 1, 0, 0, 0, 0)]
    [InlineData(new[] { KeyboardKey.S }, -1, 0, 0, 0, 0)]
    [InlineData(new[] { KeyboardKey.D }, 0, 1, 0, 0, 0)]
    [InlineData(new[] { KeyboardKey.A }, 0, -1, 0, 0, 0)]
    [InlineData(new[] { KeyboardKey.E }, 0, 0, 1, 0, 0)]
    [InlineData(new[] { KeyboardKey.Right }, 0, 0, 1, 0, 0)]
    [InlineData(new[] { KeyboardKey.Q }, 0, 0, -1, 0, 0)]
    [InlineData(new[] { KeyboardKey.Left }, 0, 0, -1, 0, 0)]
    [InlineData(new[] { KeyboardKey.Up }, 0, 0, 0, 1, 0)]
    [InlineData(new[] { KeyboardKey.Down }, 0, 0, 0, -1, 0)]
    [InlineData(new[] { KeyboardKey.R }, 0, 0, 0, 0, 1)]
    [InlineData(new[] { KeyboardKey.F }, 0, 0, 0, 0, -1)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.S, KeyboardKey.Q, KeyboardKey.Right }, 0, 0, 0, 0, 0)] // opposite keys cancel
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.D, KeyboardKey.E, KeyboardKey.Left, KeyboardKey.Q }, 1, 1, 0, 0, 0)]
    public void Keys_map_to_axes(KeyboardKey[] keys, float forward, float right, float turn, float look, float raise)
    {
        Assert.Equal(new DeviceDrive(forward, right, turn, look, raise), DeviceKeys.Read(new Held(keys)));
    }

    [Fact]
    public void Held_keys_move_an_installed_device_and_do_nothing_without_one()
    {
        using var t = new TestWorld();
        DeviceKeys.Apply(t.World, DeviceKeys.Read(new Held(KeyboardKey.W)), 0.5f); // no device: nothing to move

        // The room file has to be in the world's asset folder before the module is installed,
        // because the device reads it.
        Directory.CreateDirectory(Path.Combine(t.World.Options.AssetRoot, "environment"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "environment", "room.json"),
                  Path.Combine(t.World.Options.AssetRoot, "environment", "room.json"));
        t.World.Install(new XRModule());
        var controller = XRDevice.Of(t.World)!.Controller;
        var start = controller.Position;
        float heading = controller.Heading;

        DeviceKeys.Apply(t.World, DeviceKeys.Read(new Held(KeyboardKey.W, KeyboardKey.E)), 0.5f);
        Assert.True(controller.Position.Z > start.Z + 0.1f, $"walked forward, at {controller.Position}");
        Assert.True(controller.Heading > heading, "turned right");

        // Taken again after the walk, so the raise is measured on its own: height grows by
        // RaiseSpeed times the half second, and X and Z stay exactly as they were.
        var before = controller.Position;
        DeviceKeys.Apply(t.World, DeviceKeys.Read(new Held(KeyboardKey.R)), 0.5f);
        Assert.Equal(before.Y + controller.RaiseSpeed * 0.5f, controller.Position.Y, 3);
        Assert.Equal(new Vector2(before.X, before.Z), new Vector2(controller.Position.X, controller.Position.Z));
    }
}
