using Vitrine.Desktop;
using Vitrine.Desktop.Cli;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Monkey;

/// <summary>
/// The frame runner of a monkey session, in the host's place: steps the world at the headless 1/60 s (waiting
/// for background work as the headless runner does) while the monkey plays (or the replay the host read plays
/// out), then goes back to the menu, lets the gone scenes' work end, and looks for what they left behind.
/// </summary>
internal sealed class MonkeyRunner : IHostRunner
{
    private const float FrameTime = 1f / 60f;
    private const int SettleFrames = 1200;

    private readonly MonkeySource? _monkey;
    private readonly int _replayFrames;

    /// <param name="monkey">The monkey to play; null when the host plays a replay file.</param>
    /// <param name="replayFrames">With a replay: the frames it runs before going back to the menu.</param>
    public MonkeyRunner(MonkeySource? monkey, int replayFrames = 0)
    {
        _monkey = monkey;
        _replayFrames = replayFrames;
    }

    public CaptureLogSink Log { get; } = new();

    public List<string> Leftovers { get; } = new();

    public int Frames { get; private set; }

    /// <summary>The scenes loaded during the session (the first start included), by build index.</summary>
    public SortedSet<int> Visited { get; } = new();

    public int Run(World world, HostOptions options, CancellationToken stop)
    {
        world.Log.AddSink(Log);
        var leftovers = new Leftovers(world);
        world.Scenes.SceneLoaded += (scene, _) => Visited.Add(scene.BuildIndex);
        if (_monkey != null) world.Input.AddSource(_monkey);
        var frameLength = TimeSpan.FromSeconds(FrameTime);
        void Step()
        {
            world.Step(FrameTime);
            if (!world.Background.IsIdle) world.Background.WaitForPost(frameLength);
        }

        int limit = _monkey != null ? 2_000_000 : _replayFrames;
        while (world.Time.FrameCount < limit && !stop.IsCancellationRequested && (_monkey == null || !_monkey.IsFinished)) Step();
        for (int i = 0; i < 3; i++) Step(); // the last gesture's effects
        Frames = world.Time.FrameCount;

        // Every scene of the session goes; the menu takes their place.
        world.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
        for (int i = 0; i < SettleFrames && !(i > 30 && world.Background.IsIdle && world.Web.Running.Count == 0); i++) Step();
        Leftovers.AddRange(leftovers.Find());
        return ExitCodes.Ok;
    }
}
