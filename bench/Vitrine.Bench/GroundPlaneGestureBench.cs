using System.Diagnostics;
using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// The ground-plane scene with Maleta placed and two fingers turning and pinching it in every frame. Blocks of frames
/// alternate between the flow's own components on (the session controller, the touch handler and its teleport pivot,
/// the tutorial, the loading and quit panels, the scale readout, the world-button raycaster, the dissolve) and off, with the same fingers, engine, AR device and
/// interface: the difference of each pair is the flow's logic time per frame. Warmed up until the on-time of
/// consecutive blocks settles; prints the medians over the pairs and the bytes the "on" frames allocate.
/// </summary>
public static class GroundPlaneGestureBench
{
    private const float Frame = 1f / 60f;
    private const int BlockFrames = 400;
    private const int Pairs = 25;

    public static void Run(string root)
    {
        var world = AppWorlds.Shipped(root, "gp");
        var fingers = new TwoFingers();
        world.Input.AddSource(fingers);
        world.Preferences.SetInt(PublicConstants.key_ARSceneToLoad, 10);
        world.Scenes.LoadSceneAsync(1);

        // Scan until the indicator shows, place the suitcase, and let it load.
        Waiting.StepUntil(world, () => world.Objects.FindByPath("Placement Indicator") is { ActiveSelf: true }, "the placement indicator showing");
        fingers.Tap();
        Handler3DTouch? handler = null;
        Waiting.StepUntil(world, () => (handler = world.FindFirst<Handler3DTouch>()) is { isInitialized: true }, "the exhibit placed and taken over");
        var flow = FlowComponents(world);
        fingers.Moving = true;

        // Warm-up: until two blocks in a row are within 3 % of each other (at least 8 blocks, the JIT's tiers settle).
        double last = double.MaxValue;
        int warm = 0;
        for (int settled = 0; warm < 60 && (warm < 8 || settled < 2); warm++)
        {
            double t = Block(world, BlockFrames, out _);
            settled = Math.Abs(t - last) <= 0.03 * last ? settled + 1 : 0;
            last = t;
        }

        var on = new List<double>();
        var off = new List<double>();
        long allocated = 0;
        for (int p = 0; p < Pairs; p++)
        {
            SetEnabled(flow, true);
            on.Add(Block(world, BlockFrames, out long bytes));
            allocated += bytes;
            SetEnabled(flow, false);
            off.Add(Block(world, BlockFrames, out _));
        }
        SetEnabled(flow, true);

        var diffs = on.Zip(off, (a, b) => a - b).ToList();
        var ratios = on.Zip(off, (a, b) => a / b).ToList();
        var model = handler!.GetHandlerParent()!;
        Console.WriteLine($"ground-plane scene, Maleta placed, two fingers turning and pinching ({warm} warm-up blocks, {Pairs} pairs of {BlockFrames} frames):");
        Console.WriteLine($"  whole frame with the flow on {Figures.Median(on):F1} us, off {Figures.Median(off):F1} us; " +
                          $"the flow's logic {Figures.Median(diffs):F1} us/frame (median of pairs, target at most 50), on/off ratio {Figures.Median(ratios):F3}");
        Console.WriteLine($"  {(double)allocated / (Pairs * BlockFrames):F2} bytes/frame with the flow on ({allocated} bytes over {Pairs * BlockFrames} frames; target 0); " +
                          $"the suitcase at scale {model.LocalScale.X:F3}, heading {model.EulerAngles.Y:F0}; {world.Log.ErrorCount} errors logged");
        world.Shutdown();
    }

    private static List<Component> FlowComponents(World world)
    {
        var list = new List<Component>();
        list.AddRange(world.FindAll<ARSessionController>(true));
        list.AddRange(world.FindAll<Handler3DTouch>(true));
        list.AddRange(world.FindAll<TeleportTransformsController>(true));
        list.AddRange(world.FindAll<ARTutorial_GP>(true));
        list.AddRange(world.FindAll<LoadingPanelController>(true));
        list.AddRange(world.FindAll<QuitPanelController>(true));
        list.AddRange(world.FindAll<ScaleReadout>(true));
        // The world-button raycaster and the suitcase's dissolve.
        list.AddRange(world.FindAll<XR_ButtonRaycaster>(true));
        list.AddRange(world.FindAll<MaterialAnimationHandler>(true));
        return list;
    }

    private static void SetEnabled(List<Component> components, bool on)
    {
        foreach (var c in components) c.Enabled = on;
    }

    /// <summary>Microseconds per frame over a block; <paramref name="bytes"/> allocated on this thread meanwhile.</summary>
    private static double Block(World world, int frames, out long bytes)
    {
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.Step(Frame);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return clock.Elapsed.TotalMilliseconds * 1000 / frames;
    }

}
