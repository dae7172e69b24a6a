using System.Text.Json;
using Vitrine.App;
using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Platform;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Startup;

/// <summary>
/// Builds the world a run asks for: the replay is read first (a bad one stops the run before anything starts),
/// then the log goes to the console and the log file, the world gets its asset, data and preference paths and
/// the device's screen size, reads the build list and layers, and the start scene is requested.
/// </summary>
internal static class HostStartup
{
    public const string LogFileName = "vitrine.log";
    public const string PreferencesFileName = "preferences.json";

    /// <param name="usable">Called once every check of the options has passed, before the modules are installed:
    /// from then on only a fault of the program stops the start, so a window may open.</param>
    public static HostSession Start(HostOptions options, HostEnvironment env, Action? usable = null)
    {
        Replay? replay = options.Replay;
        if (replay == null && options.ReplayFile != null)
        {
            try { replay = ReplayReader.Load(options.ReplayFile); }
            catch (ReplayFileException e) { throw new HostUsageException(e.Message); }
        }

        var dataDir = FullPath(options.DataDirectory ?? AppPaths.DefaultDataDirectory(), "--data-dir");
        var prefsFile = options.DataDirectory != null
            ? Path.Combine(dataDir, PreferencesFileName)
            : Path.Combine(AppPaths.DefaultConfigDirectory(), PreferencesFileName);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostUsageException($"The data folder '{dataDir}' cannot be made: {e.Message}");
        }

        var logPath = FullPath(options.LogFile ?? Path.Combine(AppPaths.DefaultStateDirectory(), LogFileName), "--log-file");
        CheckRoomFile(options.XR.RoomFile, env.AssetRoot);
        var level = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        FileLogSink logFile;
        try { logFile = new FileLogSink(logPath) { MinimumLevel = level }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostUsageException($"The log file '{logPath}' cannot be opened: {e.Message}");
        }

        var world = new World(new WorldOptions
        {
            AssetRoot = env.AssetRoot,
            DataDirectory = dataDir,
            PreferencesFile = prefsFile,
            LogSinks = [new ConsoleLogSink { MinimumLevel = level }, logFile],
        });
        var session = new HostSession(world, logFile, replay == null ? null : new ReplaySource(replay), new LocalImageServer(env.BundledGallery));
        try
        {
            Configure(session, options, env, logPath, usable);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private static string FullPath(string path, string option)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new HostUsageException($"{option} '{path}' is not a usable path: {e.Message}");
        }
    }

    /// <summary>
    /// The AR room comes from the assets (a relative path, which must stay inside the assets folder) or from a
    /// file the user names with an absolute path. Either must be there and readable before the run starts.
    /// </summary>
    private static void CheckRoomFile(string room, string assetRoot)
    {
        const string option = "--ar-room";
        string full;
        if (Path.IsPathRooted(room)) full = FullPath(room, option);
        else
        {
            var root = FullPath(assetRoot, "assets");
            full = FullPath(Path.Combine(root, room), option);
            if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new HostUsageException($"{option} '{room}' leads outside the assets folder; give an absolute path for a room file of your own.");
        }
        if (Directory.Exists(full)) throw new HostUsageException($"{option} '{room}' is a folder, not a room file.");
        if (!File.Exists(full)) throw new HostUsageException($"{option} '{room}': there is no such file ('{full}').");
        try { using var _ = File.OpenRead(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostUsageException($"{option} '{room}' cannot be read: {e.Message}");
        }
    }

    /// <summary>The app's world (the AR device, the interface, the app: <see cref="AppModule"/>), then any extra modules the environment names.</summary>
    private static void InstallModules(HostSession session, HostOptions options, HostEnvironment env)
    {
        var world = session.World;
        world.Install(new AppModule(new AppOptions
        {
            XR = options.XR,
            // A replay that needs a server gets the bundled pictures' unless the environment names one.
            ImageServer = env.ImageServer ?? (options.NeedsImageServer ? LocalImagesAddress(session) : null),
            LocalImageServer = () => LocalImagesAddress(session),
            SystemLanguage = env.SystemLanguage,
        }));
        foreach (var extra in env.ExtraModules) world.Install(extra);
    }

    /// <summary>The bundled pictures' server, started on first use; null (and why, logged once) when it cannot be.</summary>
    private static string? LocalImagesAddress(HostSession session)
    {
        var server = session.LocalImages;
        if (!Directory.Exists(server.Folder))
        {
            session.World.Log.Error($"The pictures that came with the app are missing ('{server.Folder}'): build the program to generate them, or set {AppOptions.ImageServerVariable}");
            return null;
        }
        bool starting = !server.IsRunning;
        try
        {
            var address = server.Address();
            if (starting) session.World.Log.Info($"Serving the bundled pictures '{server.Folder}' at {address}");
            return address;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            session.World.Log.Error($"The bundled pictures cannot be served on this machine: {e.Message}");
            return null;
        }
    }

    private static void Configure(HostSession session, HostOptions options, HostEnvironment env, string logPath, Action? usable)
    {
        var world = session.World;
        // Headless runs see the device's full screen; a window reports its own size once it opens.
        var device = options.Device;
        var insets = device.Insets;
        world.Screen.SetSize(device.Width, device.Height, device.Dpi,
            new Rect(insets.Left, insets.Bottom, device.Width - insets.Left - insets.Right, device.Height - insets.Top - insets.Bottom));
        world.Log.Info($"Vitrine: assets '{env.AssetRoot}', data '{world.Options.DataDirectory}', " +
                       $"preferences '{world.Options.PreferencesFile}', log '{logPath}', device {options.Device.Name}");

        try { world.LoadProjectSettings(); }
        catch (Exception e) when (e is FormatException or JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            world.Log.Error($"Project settings in '{env.AssetRoot}' cannot be read: {e.Message}");
        }

        // The build list comes with the project settings: the scenes asked for are checked before the modules go in.
        var build = world.Scenes.BuildList;
        if (!build.TryGet(options.Scene, out _))
            throw new HostUsageException(build.Count == 0
                ? $"--scene {options.Scene}: the build list in '{env.AssetRoot}' has no scenes."
                : $"--scene {options.Scene} is not in the build list (scenes 0 to {build.Count - 1}).");

        foreach (var added in options.AddScenes)
            if (!build.TryGet(added, out _))
                throw new HostUsageException($"--add-scene {added} is not in the build list (scenes 0 to {build.Count - 1}).");
        usable?.Invoke();

        InstallModules(session, options, env);
        // A person answers in the window; headless, nobody would, so requests are granted unless told otherwise.
        world.Permissions.Policy = options.Permissions ?? new PermissionPolicy(options.Headless ? PermissionAnswer.Grant : PermissionAnswer.Ask);

        if (session.Replay is { } source)
        {
            world.Input.AddSource(source);
            world.Log.Info($"Replay '{source.Replay.File}': {source.Replay.Actions.Count} actions, last on frame {source.Replay.LastFrame}");
        }
        world.Scenes.LoadSceneAsync(options.Scene, LoadSceneMode.Single);
        foreach (var extra in options.AddScenes) world.Scenes.LoadSceneAsync(extra, LoadSceneMode.Additive);
    }
}
