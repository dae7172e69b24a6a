using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.Desktop;

/// <summary>
/// What a run gets from outside the command line: where to write, the assets, a stop signal, and the settings
/// read from the process environment (read once, here, and handed to the app's world).
/// </summary>
internal sealed record HostEnvironment(TextWriter Output, TextWriter Error, string AssetRoot, CancellationToken Stop)
{
    /// <summary>The image server's address from <see cref="AppOptions.ImageServerVariable"/>, or null for the gallery's own.</summary>
    public string? ImageServer { get; init; }

    /// <summary>The system's language from <see cref="AppOptions.LanguageVariables"/> (the first one set), or null.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>
    /// The pictures that came with the program (the build's generated gallery folder), served on this machine when
    /// no image server is set. Null: the folder "gallery" beside the assets folder.
    /// </summary>
    public string? GalleryFolder { get; init; }

    /// <summary>The gallery folder as given, or the one beside the assets.</summary>
    public string BundledGallery => GalleryFolder ?? Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(AssetRoot)))!, "gallery");

    /// <summary>Modules installed after the app's (tests add their own components this way); none in a normal run.</summary>
    public IReadOnlyList<IEngineModule> ExtraModules { get; init; } = [];

    /// <summary>The console, the assets copied next to the executable, and the process environment's settings.</summary>
    public static HostEnvironment ForConsole(CancellationToken stop) =>
        new HostEnvironment(Console.Out, Console.Error, Path.Combine(AppContext.BaseDirectory, "assets"), stop)
            .WithSettingsFrom(Environment.GetEnvironmentVariable);

    /// <summary>This environment with the settings an environment gives (<paramref name="variable"/> looks one up); a blank value is none.</summary>
    public HostEnvironment WithSettingsFrom(Func<string, string?> variable) => this with
    {
        ImageServer = variable(AppOptions.ImageServerVariable) is { } address && !string.IsNullOrWhiteSpace(address) ? address : null,
        SystemLanguage = AppOptions.LanguageVariables.Select(variable).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v)),
    };
}
