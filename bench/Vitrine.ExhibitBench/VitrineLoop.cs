using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Window;
using Vitrine.Engine;

namespace Vitrine.ExhibitBench;

/// <summary>The house in the room as the app draws it: the AR rig's camera image, the model copied from its file, no shadow, plane detection off.</summary>
internal static class VitrineLoop
{
    public static double[] Run(int warmup, int measured, string? screenshot)
    {
        var world = RoomScene.MakeWorld("vitrine");
        var rig = world.Copy(world.SceneFiles.LoadTemplate("prefabs/ARRig"));
        // The bare loop draws no detected planes: neither does this one.
        rig.GetComponentInChildren<Vitrine.XR.PlaneDetector>(true)!.Enabled = false;
        var house = world.Copy(world.SceneFiles.LoadTemplate("models/House.glb"));
        house.Transform.LocalPosition = RoomScene.HousePosition;
        house.Transform.LocalScale = new System.Numerics.Vector3(RoomScene.HouseScale);
        // Nor a contact shadow.
        house.GetComponent<ContactShadow>()!.Enabled = false;

        var stats = new FrameStats(measured);
        var probe = new AllocationProbe(warmup + measured + 1);
        var drawn = new FramebufferSize();
        int code = WindowRunner.Run(world, new WindowOptions
        {
            Device = DevicePreset.Parse($"{RoomScene.Width}x{RoomScene.Height}@160"),
            VSync = false,
            // Off, as in the bare loop: both draw the same samples.
            Multisample = false,
            MaxFrames = warmup + measured + 1,
            MaxWindowHeight = RoomScene.Height,
            Overlays = new IRenderLayer[] { probe, drawn },
            Stats = stats,
            ScreenshotFile = screenshot,
            ScreenshotFrame = screenshot != null ? warmup + measured + 1 : 1,
            Title = "Vitrine exhibit bench: Vitrine",
        });
        if (code != WindowRunner.ExitOk) throw new InvalidOperationException($"the window run ended with code {code}");
        Console.WriteLine($"ALLOC {probe.BytesPerFrameFrom(warmup):0}");
        Console.WriteLine($"SIZE {drawn.Width}x{drawn.Height}");
        return stats.ToArray();
    }
}

/// <summary>The framebuffer's size in the last frame drawn: what was really drawn, whatever the window was asked for.</summary>
internal sealed class FramebufferSize : IRenderLayer
{
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Draw(World world) => (Width, Height) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
}
