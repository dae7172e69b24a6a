namespace Vitrine.Engine.Serialization;

/// <summary>A scene or template file that cannot be built. Its message is the one log line that reports it.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string objectPath, string problem)
        : base(objectPath.Length == 0 ? $"Scene file '{file}': {problem}" : $"Scene file '{file}', object '{objectPath}': {problem}")
    {
        File = file;
        ObjectPath = objectPath;
        Problem = problem;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string Problem { get; }
}
