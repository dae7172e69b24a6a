namespace Vitrine.Desktop;

/// <summary>What a run gets from outside the command line: where to write, the assets, and a stop signal.</summary>
internal sealed record HostEnvironment(TextWriter Output, TextWriter Error, string AssetRoot, CancellationToken Stop)
{
    /// <summary>The console, and the assets copied next to the executable.</summary>
    public static HostEnvironment ForConsole(CancellationToken stop) =>
        new(Console.Out, Console.Error, Path.Combine(AppContext.BaseDirectory, "assets"), stop);
}
