namespace Vitrine.AssetGen;

/// <summary>
/// Thrown by a generator that cannot run on this machine (a tool it needs is missing): the run warns and goes
/// on without that family instead of failing. Naming the missing program lets the stamp remember it, so the
/// build runs the generator again once the program is installed.
/// </summary>
public sealed class GeneratorSkippedException(string reason, string? neededProgram = null) : Exception(reason)
{
    /// <summary>The program on the PATH whose absence made the family skip, if one did.</summary>
    public string? NeededProgram { get; } = neededProgram;
}
