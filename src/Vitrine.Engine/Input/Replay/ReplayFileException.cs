using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>A replay file that cannot be used. Its message names the file and, where there is one, the event.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string file, string problem) : base($"Replay file '{LogText.Clean(file)}': {problem}")
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}
