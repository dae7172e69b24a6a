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
    public static void Run(string root)
    {
        var world = AppWorlds.Shipped(root, "buttons");
        world.Scenes.LoadSceneAsync(5);
        Waiting.StepUntil(world, () => Vitrine.XR.XRDevice.Of(world)?.SessionState == Vitrine.XR.SessionState.SessionTracking, "the AR session tracking");
        Waiting.StepUntil(world, () => ARManager.Instance != null, "the AR hub there");
        var hub = ARManager.Instance!;
        hub.ActivateAR(true);
        hub.Fire_OnPlaneSetup(new Vector3(0f, 0f, 1f));
        world.Input.AddSource(new SwayingDevice(new Vector3(0f, 1.5f, 0f), new Vector3(15f, 0f, 0f)));
        Waiting.StepUntil(world, () => world.FindFirst<Handler3DTouchBase>() is { isSetUp: true }, "the house taken over");
        OnOffBlocks.Step(world, 10); // the buttons attach to their points at the end of the take-over's frame

        var registry = ButtonOn3DPosition.instance ?? throw new InvalidOperationException("no screen-button registry");
        var container = world.Objects.FindByPath("Buttons Canvas/Safe Area/House Buttons")!;
        var points = world.Objects.FindByPath("Content/Holder/Offset/Points")!;
        int following = registry.buttons3D.Count(b => b.myReferencePoint != null && b.SceneObject.ActiveInHierarchy);
        if (following != 12) throw new InvalidOperationException($"{following} of the house's 12 buttons follow their points");

        var (warm, rounds, settled) = Settling.Run(() => OnOffBlocks.TimeBlock(world, out _) / OnOffBlocks.Block * 1e6, window: 5, minRounds: 10, maxRounds: 80);

        var r = OnOffBlocks.Measure(world, on => { container.SetActive(on); points.SetActive(on); });

        int shown = registry.buttons3D.Count(b => b.SceneObject.ActiveInHierarchy && !b.isHiddenAtEdge);
        Console.WriteLine($"screen buttons, the house's 12 pins following their points (scene 5 with scene 2): " +
                          $"{r.DiffMicroseconds:F1} us/frame (median of {OnOffBlocks.Pairs} paired blocks of {OnOffBlocks.Block} frames; frame on/off {r.Ratio:F3}x; " +
                          $"frame {warm:F1} us after {rounds} warm-up rounds{(settled ? "" : ", not settled")}), " +
                          $"{r.OnBytesPerFrame:F1} bytes/frame with the buttons, {r.OffBytesPerFrame:F1} without; " +
                          $"{shown} pins on screen at the end, {world.Log.ErrorCount} errors logged");
        world.Shutdown();
    }
}
