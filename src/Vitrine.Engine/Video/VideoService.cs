namespace Vitrine.Engine;

/// <summary>
/// A world's video playback: the options its players decode with, and the players that are enabled now, for
/// the renderer (players drawing over the camera) and for tests.
/// </summary>
public sealed class VideoService
{
    private readonly List<VideoPlayer> _players = new();

    public VideoService(VideoOptions options)
    {
        Options = options;
        FrameLocked = options.FrameLocked;
    }

    public VideoOptions Options { get; }

    /// <summary>See <see cref="VideoOptions.FrameLocked"/>; a window host turns it off.</summary>
    public bool FrameLocked { get; set; }

    /// <summary>Enabled players, in the order they were enabled.</summary>
    public IReadOnlyList<VideoPlayer> Players => _players;

    /// <summary>Decoder and probe processes running in this program now (all worlds).</summary>
    public static int RunningProcessCount => ChildProcesses.Count;

    internal void Add(VideoPlayer player) => _players.Add(player);
    internal void Remove(VideoPlayer player) => _players.Remove(player);
}
