using System.Diagnostics;
using Vitrine.Engine;

namespace Vitrine.BenchSupport;

/// <summary>
/// Steps a world until the state a measurement needs is there (a model taken over, a clip playing), not for a
/// count of frames: what comes from a worker thread or a child process (the room read in the background, a
/// decoder) takes as long as the machine makes it, and a busy machine makes it longer.
/// </summary>
public static class Waiting
{
    /// <summary>Frames of a sixtieth of a second until <paramref name="ready"/>; fails naming <paramref name="what"/> after <paramref name="seconds"/> of the clock.</summary>
    public static int StepUntil(World world, Func<bool> ready, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!ready())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new InvalidOperationException($"{what}: not so after {seconds:0} s ({frames} frames)");
            world.Step(1f / 60f);
            frames++;
            // A frame of the host's pace lets a worker or a child process move on a loaded machine.
            if (frames % 10 == 0) Thread.Sleep(1);
        }
        return frames;
    }
}
