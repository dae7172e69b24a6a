/*
 * Joins an XDG base folder, or its default under the home folder, with the app's folder name;
 * paths are only computed, no folder is created.
 */
namespace Vitrine.Engine;

/// <summary>The user's folders for the app, following the XDG base directories on Linux.</summary>
public static class AppPaths
{
    public const string AppFolder = "vitrine";

    public static string DefaultDataDirectory() =>
        Path.Combine(XdgOr("XDG_DATA_HOME", ".local/share"), AppFolder);

    public static string DefaultConfigDirectory() =>
        Path.Combine(XdgOr("XDG_CONFIG_HOME", ".config"), AppFolder);

    public static string DefaultStateDirectory() =>
        Path.Combine(XdgOr("XDG_STATE_HOME", ".local/state"), AppFolder);

    private static string XdgOr(string variable, string homeRelative)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // A relative value counts as unset: XDG_CONFIG_HOME=conf still gives .config under the
        // home folder.
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Without a home folder, Combine would return a relative path that depends on the working
        // directory.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative);
    }
}
