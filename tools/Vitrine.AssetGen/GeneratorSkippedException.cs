namespace Vitrine.AssetGen;

/// <summary>
/// Thrown by a generator that cannot run on this machine (a tool it needs is missing): the run warns and goes
/// on without that family instead of failing.
/// </summary>
public sealed class GeneratorSkippedException(string reason) : Exception(reason);
