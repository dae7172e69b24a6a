using System.Numerics;
using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// The content handler's share of a frame: the view scene (5) with the house (the richest content scene) placed in
/// AR and two fingers pinching it without pause. Runs in pairs of equal blocks with the handler on and off (the
/// order alternating), after a warm-up that goes on until block times settle; prints the median of the per-pair
/// differences in microseconds per frame, the median on/off ratio, and the bytes allocated per frame with the
/// handler on and off.
/// </summary>
public static class HandlerBench
{
    public static void Run(string root)
    {
        var world = AppWorlds.Shipped(root, "handler");
        world.Scenes.LoadSceneAsync(5);

        // The device starts looking at the floor: wait for its session to track, set the house on it, wait for the take-over.
        Waiting.StepUntil(world, () => Vitrine.XR.XRDevice.Of(world)?.SessionState == Vitrine.XR.SessionState.SessionTracking, "the AR session tracking");
        Waiting.StepUntil(world, () => ARManager.Instance != null, "the AR hub there");
        var hub = ARManager.Instance!;
        hub.ActivateAR(true);
        hub.Fire_OnPlaneSetup(new Vector3(0f, 0f, 1.4f));
        Handler3DTouchBase? handler = null;
        Waiting.StepUntil(world, () => (handler = world.FindFirst<Handler3DTouchBase>()) is { isSetUp: true }, "the house taken over");
        Measure(world, handler!, "two fingers pinching the house", new PinchingFingers(swing: 0.3f));
        Measure(world, handler!, "two fingers moving over the house, no gesture (raycasts every frame)", new PinchingFingers(swing: 0.1f));
        world.Shutdown();
    }

    private static void Measure(World world, Handler3DTouchBase handler, string label, IInputSource fingers)
    {
        // The fingers of an earlier measurement vanish: the handler sees a fresh contact.
        foreach (var old in world.Input.Sources.OfType<PinchingFingers>().ToList()) world.Input.RemoveSource(old);
        OnOffBlocks.Step(world, 2);
        world.Input.AddSource(fingers);

        // Warm up until two blocks in a row agree within 3 % (the runtime recompiles hot code after a while).
        OnOffBlocks.Step(world, 1500);
        double last = double.MaxValue;
        for (int i = 0; i < 40; i++)
        {
            double t = OnOffBlocks.TimeBlock(world, out _);
            if (Math.Abs(t - last) <= 0.03 * last) break;
            last = t;
        }

        var r = OnOffBlocks.Measure(world, on => handler.Enabled = on);

        Console.WriteLine($"content handler, {label} (scene 5 with scene 2): " +
                          $"{r.DiffMicroseconds:F1} us/frame (median of {OnOffBlocks.Pairs} paired blocks of {OnOffBlocks.Block} frames; frame on/off {r.Ratio:F3}x), " +
                          $"{r.OnBytesPerFrame:F1} bytes/frame with the handler, {r.OffBytesPerFrame:F1} without; " +
                          $"scale now {handler.offset!.LocalScale.X:F3}, pinching {handler.scaling}, {world.Log.ErrorCount} errors logged");
    }
}
