namespace Vitrine.Engine;

/// <summary>A replay file read into the actions it performs, ordered by frame (file order within a frame).</summary>
public sealed class Replay
{
    public Replay(string file, IReadOnlyList<ReplayAction> actions, ReplayStart? start = null)
    {
        File = file;
        Actions = actions;
        Start = start ?? ReplayStart.None;
        LastFrame = actions.Count == 0 ? 0 : actions[^1].Frame;
    }

    /// <summary>The file it came from, as given, for log lines.</summary>
    public string File { get; }

    public IReadOnlyList<ReplayAction> Actions { get; }

    /// <summary>How the session starts, as the file says (nothing, when it says nothing).</summary>
    public ReplayStart Start { get; }

    /// <summary>The frame of the last action; 0 for an empty replay.</summary>
    public int LastFrame { get; }
}
