using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>A target for calls wired in scene files: notes each call with the frame it came in.</summary>
public sealed class Recorder : Component
{
    private readonly List<string> _notes = new();

    public IReadOnlyList<string> Notes => _notes;

    public void Note(string what) => _notes.Add($"{what}@{World.Time.FrameCount}");

    public void Clear() => _notes.Clear();
}
