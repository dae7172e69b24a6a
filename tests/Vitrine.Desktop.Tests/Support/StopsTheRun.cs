using System.Collections.Concurrent;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// Sets the stop of the run whose assets are in a given folder once its third frame has run (what a termination
/// signal does to the program), and logs the end of the run when told of it.
/// </summary>
public sealed class StopsTheRun : Component
{
    private static readonly ConcurrentDictionary<string, CancellationTokenSource> Stops = new();

    public static CancellationToken For(string assetRoot, CancellationTokenSource source)
    {
        Stops[Path.GetFullPath(assetRoot)] = source;
        return source.Token;
    }

    protected override void OnFrame()
    {
        if (World.Time.FrameCount == 3 && Stops.TryRemove(Path.GetFullPath(World.Options.AssetRoot), out var stop)) stop.Cancel();
    }

    protected override void OnApplicationQuit() => World.Log.Info($"told of the end at frame {World.Time.FrameCount}");
}
