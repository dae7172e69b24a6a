using System.Diagnostics;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// The logic of a frame in a poster scene with its clip playing: the device turned to poster 2, the clip decoded
/// ahead by its child process and shown on the clock as the window runs it (not frame-locked), the frames paced
/// at 60 a second so the clip runs at its own speed. Waits until the clip plays, warms up, then times each frame
/// and counts the bytes the main thread allocates; frames that take a new video frame are reported apart.
/// </summary>
public static class ClipFrameBench
{
    private const float Frame = 1f / 60f;
    // Both within the clip's 20 seconds, so it plays throughout.
    private const int Warmup = 240;
    private const int Measured = 720;

    /// <summary>Measures scene <paramref name="scene"/> with the player of clip <paramref name="clip"/> playing.</summary>
    public static void Run(string root, int scene, string clip, string label)
    {
        var world = AppWorlds.Shipped(root, "clip" + scene);
        world.Video.FrameLocked = false;
        world.Input.AddSource(new ReplaySource(ReplayReader.Parse(
            """{ "events": [ { "frame": 2, "type": "devicePose", "position": [1.4, 1.6, 2.0], "rotation": [60, 0, 0] } ] }""", "poster-2.json")));
        world.Scenes.LoadSceneAsync(scene);
        Waiting.StepUntil(world, () => Playing(world, clip) is { Texture: not null }, $"the poster's clip {clip} playing");
        var player = Playing(world, clip)!;

        var pace = Stopwatch.StartNew();
        long next = 0;
        void WaitTurn()
        {
            next += Stopwatch.Frequency / 60;
            while (pace.ElapsedTicks < next - Stopwatch.Frequency / 500) Thread.Sleep(1);
            while (pace.ElapsedTicks < next) Thread.SpinWait(20);
        }
        for (int i = 0; i < Warmup; i++)
        {
            WaitTurn();
            world.Step(Frame);
        }

        var plain = new List<double>(Measured);
        var newFrame = new List<double>(Measured);
        GC.Collect();
        long bytes = 0;
        for (int i = 0; i < Measured; i++)
        {
            WaitTurn();
            int version = player.Texture!.Version;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            world.Step(Frame);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            (player.Texture!.Version != version ? newFrame : plain).Add(us);
        }
        var all = plain.Concat(newFrame).ToList();
        var texture = player.Texture!;
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0}: {1:0.0} us/frame median, {2:0.0} us on the {3} frames that took a new video frame ({4}x{5}), {6:0.0} on the others; {7:0.00} bytes/frame ({8} bytes over {9} frames at 60 a second); clip {10}, {11} errors logged",
            label, Figures.Median(all), newFrame.Count > 0 ? Figures.Median(newFrame) : double.NaN, newFrame.Count, texture.Width, texture.Height,
            plain.Count > 0 ? Figures.Median(plain) : double.NaN, (double)bytes / Measured, bytes, Measured, player.State, world.Log.ErrorCount));
        world.Shutdown();
    }

    private static VideoPlayer? Playing(World world, string clip)
    {
        var players = world.Video.Players;
        for (int i = 0; i < players.Count; i++)
            if (players[i].State == VideoState.Playing && players[i].Clip?.Name == clip) return players[i];
        return null;
    }
}
