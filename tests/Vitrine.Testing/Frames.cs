using Vitrine.Engine;

namespace Vitrine.Testing;

/// <summary>Steps a world until something is true, waiting for background completions instead of sleeping.</summary>
public static class Frames
{
    public const float Frame = 1f / 60f;

    /// <summary>Steps frames until <paramref name="done"/>; false if it is still not true after <paramref name="timeout"/> (default 20 s).</summary>
    public static bool StepUntil(World world, Func<bool> done, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
        int idle = 0;
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            world.Step(Frame);
            // Work running and nothing posted yet: wait for the next completion rather than spin frames.
            if (!world.Background.IsIdle && ++idle > 2 && world.Background.WaitForPost(TimeSpan.FromMilliseconds(50))) idle = 0;
        }
        return true;
    }

    /// <summary>Steps until every background operation has completed.</summary>
    public static bool StepUntilIdle(World world, TimeSpan? timeout = null) => StepUntil(world, () => world.Background.IsIdle, timeout);
}
