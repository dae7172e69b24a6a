namespace Vitrine.App.Tests;

/// <summary>
/// Tests that count the ffmpeg processes this test process has started: a clip another test plays meanwhile
/// would be counted too, so these run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChildProcessCounting
{
    public const string Name = "counts child processes, so runs alone";
}
