namespace Vitrine.Engine;

/// <summary>A replay file read into the actions it performs, ordered by frame (file order within a frame).</summary>
public sealed class Replay
{
    public Replay(string file, IReadOnlyList<ReplayAction> actions)
    {
        File = file;
        Actions = actions;
        LastFrame = actions.Count == 0 ? 0 : actions[^1].Frame;
    }

    /// <summary>The file it came from, as given, for log lines.</summary>
    public string File { get; }

    public IReadOnlyList<ReplayAction> Actions { get; }

    /// <summary>The frame of the last action; 0 for an empty replay.</summary>
    public int LastFrame { get; }
}
