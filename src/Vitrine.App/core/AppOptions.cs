using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// What the app takes from outside its scene files, given once when its world is built: the AR device's
/// options and the settings the host reads from its environment. The app reads these, never the process
/// environment, so two worlds in one process can have different ones.
/// </summary>
public sealed record AppOptions
{
    /// <summary>The simulated AR device; null builds the world without one (the app then sees a device with no AR).</summary>
    public XROptions? XR { get; init; } = new();

    /// <summary>The image server's base address, used in place of the gallery's own when set (the host takes it from <see cref="ImageServerVariable"/>).</summary>
    public string? ImageServer { get; init; }

    /// <summary>
    /// Where the gallery fetches its pictures when neither <see cref="ImageServer"/> nor the scene names a server:
    /// gives the base address of a server on this machine holding the pictures that came with the app (the host
    /// starts it on the first call), or null when there is none. Null: no such server.
    /// </summary>
    public Func<string?>? LocalImageServer { get; init; }

    /// <summary>
    /// The system's language as the host found it (a locale such as "pt_BR.UTF-8", from <see cref="LanguageVariables"/>),
    /// which the app speaks until the visitor chooses one when it has a table for it; null: English.
    /// </summary>
    public string? SystemLanguage { get; init; }

    /// <summary>The environment variables the host reads <see cref="SystemLanguage"/> from, the first one set winning.</summary>
    public static IReadOnlyList<string> LanguageVariables => ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The environment variable the host reads <see cref="ImageServer"/> from.</summary>
    public const string ImageServerVariable = "VITRINE_IMAGE_SERVER";
}
