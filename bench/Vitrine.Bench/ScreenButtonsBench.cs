using System.Diagnostics;
using System.Numerics;
using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// The screen buttons' share of a view-scene frame: scene 5 with the house placed in AR (as far off as it takes to
/// be seen whole), the device raised to look at it and swaying, so that all twelve pins follow their points every frame and every point runs its facing, forward
/// and alpha tests. After a warm-up that lasts until block times settle (<see cref="Settling"/>), runs pairs of
/// equal blocks with the buttons on and off (their container and the house's points switched off; the order
/// alternating) and prints the median per-pair difference in microseconds per frame, the median on/off ratio, and
/// the bytes allocated per frame with the buttons on and off.
/// </summary>
public static class ScreenButtonsBench
{
    private const float Frame = 1f / 60f;
    private const int Block = 200;
    private const int Pairs = 31;

    public static void Run(string root)
    {
        var world = AppWorlds.Shipped(root, "buttons");
        world.Scenes.LoadSceneAsync(5);
        Step(world, 90);
        var hub = ARManager.Instance!;
        hub.ActivateAR(true);
        hub.Fire_OnPlaneSetup(new Vector3(0f, 0f, 1f));
        world.Input.AddSource(new SwayingDevice(new Vector3(0f, 1.5f, 0f), new Vector3(15f, 0f, 0f)));
        Step(world, 10);

        var registry = ButtonOn3DPosition.instance ?? throw new InvalidOperationException("no screen-button registry");
        var container = world.Objects.FindByPath("Buttons Canvas/Safe Area/House Buttons")!;
        var points = world.Objects.FindByPath("Content/Holder/Offset/Points")!;
        int following = registry.buttons3D.Count(b => b.myReferencePoint != null && b.SceneObject.ActiveInHierarchy);
        if (following != 12) throw new InvalidOperationException($"{following} of the house's 12 buttons follow their points");

        var (warm, rounds, settled) = Settling.Run(() => TimeBlock(world, out _) / Block * 1e6, window: 5, minRounds: 10, maxRounds: 80);

        var diffs = new List<double>();
        var ratios = new List<double>();
        long onBytes = 0, offBytes = 0;
        for (int p = 0; p < Pairs; p++)
        {
            bool onFirst = p % 2 == 0;
            double on = 0, off = 0;
            for (int k = 0; k < 2; k++)
            {
                bool enabled = (k == 0) == onFirst;
                container.SetActive(enabled);
                points.SetActive(enabled);
                Step(world, 2); // the switch itself stays out of the measured block
                double t = TimeBlock(world, out long bytes);
                if (enabled) { on = t; onBytes += bytes; }
                else { off = t; offBytes += bytes; }
            }
            diffs.Add((on - off) / Block * 1e6);
            ratios.Add(on / off);
        }
        container.SetActive(true);
        points.SetActive(true);

        int shown = registry.buttons3D.Count(b => b.SceneObject.ActiveInHierarchy && !b.isHiddenAtEdge);
        Console.WriteLine($"screen buttons, the house's 12 pins following their points (scene 5 with scene 2): " +
                          $"{Figures.Median(diffs):F1} us/frame (median of {Pairs} paired blocks of {Block} frames; frame on/off {Figures.Median(ratios):F3}x; " +
                          $"frame {warm:F1} us after {rounds} warm-up rounds{(settled ? "" : ", not settled")}), " +
                          $"{(double)onBytes / (Pairs * Block):F1} bytes/frame with the buttons, {(double)offBytes / (Pairs * Block):F1} without; " +
                          $"{shown} pins on screen at the end, {world.Log.ErrorCount} errors logged");
        world.Shutdown();
    }

    private static double TimeBlock(World world, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) world.Step(Frame);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return clock.Elapsed.TotalSeconds;
    }

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }
}
