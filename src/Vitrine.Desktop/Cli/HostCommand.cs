/*
 * Turns the arguments into a HostOptions and hands it to a run callback, or writes what is wrong
 * and returns ExitCodes.Usage. Invoke declares the options first, then the action that merges them
 * with the start settings of a replay file, and only then parses and invokes. Checks come in two
 * stages: parsers and validators attached to single options record errors during the parse, and
 * the action checks what depends on the replay or on several options together. A parse with errors
 * ends before the action, so the action sees only values that passed the first stage.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Vitrine.Desktop.Window;
using Vitrine.XR;

namespace Vitrine.Desktop.Cli;

/// <summary>The command line: its options, their checks, and turning a parse into <see cref="HostOptions"/>.</summary>
internal static class HostCommand
{
    /// <summary>
    /// Returns what run returns, or ExitCodes.Usage when a check fails, in which case run is not
    /// called. The checks write to error. Exceptions thrown by run pass through to the caller.
    /// </summary>
    public static int Invoke(string[] args, TextWriter output, TextWriter error, Func<HostOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed 1/60 s per frame." };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames, then exit. Without it the run goes on in real time until interrupted (Ctrl+C).",
            HelpName = "N",
            CustomParser = r => NonNegative(r, "--frames"),
        };
        // NonNegative gives null for a refused value and the parser turns that into 0, but the
        // error recorded with it ends the run, so a mistyped index does not open scene 0. The
        // default makes an absent option read as 0 too, which is why the action asks Given before
        // using it.
        var scene = new Option<int>("--scene")
        {
            Description = "Build index of the start scene.",
            HelpName = "INDEX",
            DefaultValueFactory = _ => 0,
            CustomParser = r => NonNegative(r, "--scene") ?? 0,
        };
        var addScene = new Option<int?>("--add-scene")
        {
            Description = "Also load this build index on top of the start scene (a content scene in the room, for pictures).",
            HelpName = "INDEX",
            CustomParser = r => NonNegative(r, "--add-scene"),
        };
        var replay = new Option<string?>("--replay") { Description = "Play touches, keys and device poses from a replay file.", HelpName = "FILE" };
        var logFile = new Option<string?>("--log-file") { Description = "Log file (default: vitrine.log in the user's state folder).", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Persistent data folder, also holding the preference file (default: the user's data and config folders).",
            HelpName = "DIR",
        };
        var dump = new Option<string?>("--dump") { Description = "At exit, write a JSON snapshot of scenes, objects, preferences and the main camera.", HelpName = "FILE" };
        var failOnError = new Option<bool>("--fail-on-error") { Description = "Exit with 1 if an error line was logged." };
        var verbose = new Option<bool>("--verbose") { Description = "Also log debug lines (touches handled, targets found and lost, scenes loaded)." };
        var device = new Option<DevicePreset>("--device")
        {
            Description = "Simulated device: " + DevicePreset.Syntax + ".",
            HelpName = "DEVICE",
            DefaultValueFactory = _ => DevicePreset.Phone,
            CustomParser = ParseDevice,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window mode: save frame N (--frames, default 1) to an image file and exit.", HelpName = "FILE" };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Window mode: do not wait for vertical sync." };
        var permissions = new Option<string?>("--permissions")
        {
            Description = "How permission requests are answered: grant, deny or ask (the window's dialog; headless, a replay's answers), " +
                          "for all and per name, say camera=deny. Default: ask in the window, grant headless.",
            HelpName = "ANSWERS",
        };
        // The simulated AR device's profile and faults; their values are checked by the device's own parser.
        var ar = new Option<string?>("--ar") { Description = "AR availability: supported (default), unsupported or needs-install.", HelpName = "PROFILE" };
        var arInstall = new Option<string?>("--ar-install") { Description = "Whether the AR install request works: succeed (default) or fail.", HelpName = "RESULT" };
        var arJitter = new Option<string?>("--ar-jitter") { Description = "Fault: the tracked pose shakes by up to this many metres.", HelpName = "METRES" };
        var arLateFloor = new Option<string?>("--ar-late-floor") { Description = "Fault: planes appear only after this many seconds of tracking.", HelpName = "SECONDS" };
        var arLoss = new Option<string?>("--ar-tracking-loss") { Description = "Fault: tracking is lost once, AT seconds into tracking, for FOR seconds (2).", HelpName = "AT[,FOR]" };
        var arRoom = new Option<string?>("--ar-room")
        {
            Description = "Another room file for the AR device: a path relative to the assets folder (and inside it), or an absolute path to a file of your own.",
            HelpName = "FILE",
        };
        var record = new Option<string?>("--record")
        {
            Description = "Window mode: write every touch, back key, turn and device move to this replay file as it happens (play it with --replay).",
            HelpName = "FILE",
        };
        // The action passes each option's Name on as text to XROptions.TryParse, so these names
        // must be ones that parser knows.
        Option<string?>[] arOptions = [ar, arInstall, arJitter, arLateFloor, arLoss, arRoom];
        // Only options naming a file or folder belong here, and the validators must be attached
        // before the parse below. The room file is in both lists: its path is refused here when
        // blank, its value goes to the device's parser.
        foreach (var path in (Option<string?>[])[replay, logFile, dataDir, dump, screenshot, record, arRoom]) RefuseEmpty(path);

        var root = new RootCommand("Vitrine: an augmented-reality exhibition app on its own engine and a simulated AR device.")
        {
            headless, frames, scene, addScene, replay, logFile, dataDir, dump, failOnError, verbose, device, screenshot, noVsync, record, permissions,
            ar, arInstall, arJitter, arLateFloor, arLoss, arRoom,
        };
        root.SetAction(result =>
        {
            // A replay may say how its session starts; what the command line gives wins over it.
            Vitrine.Engine.Replay? loaded = null;
            // Read before the other values because its start supplies AR arguments, permission
            // answers, device and scenes. Only ReplayFileException becomes a usage error; other
            // exceptions leave Invoke.
            if (result.GetValue(replay) is { } replayFile)
            {
                try { loaded = Vitrine.Engine.ReplayReader.Load(replayFile); }
                catch (Vitrine.Engine.ReplayFileException e)
                {
                    error.WriteLine(e.Message);
                    return ExitCodes.Usage;
                }
            }
            var start = loaded?.Start ?? Vitrine.Engine.ReplayStart.None;
            // An option with a default has a result even when nobody typed it, marked Implicit, so
            // its value alone can't tell. With a replay starting in scene 3, "--scene 0" gives 0
            // and no --scene gives 3. Options without a default need no such test: null means
            // absent.
            bool Given(Option option) => result.GetResult(option) is { Implicit: false };
            string startSource = loaded == null ? "" : $"Replay file '{loaded.File}': \"start\"";

            var arArgs = new List<string>();
            foreach (var (option, value) in start.AR) { arArgs.Add(option); arArgs.Add(value); }
            // Appended after the replay's, without removing repeats: a replay's "--ar unsupported"
            // and a typed "--ar supported" give four entries, the typed pair last.
            // HostOptions.ARArguments keeps this order.
            foreach (var o in arOptions)
                if (result.GetValue(o) is { } v) { arArgs.Add(o.Name); arArgs.Add(v); }
            if (!XROptions.TryParse(arArgs, out var xr, out var problem))
            {
                // The merged list doesn't show which source a bad value came from, so the message
                // names both when the replay gave any.
                error.WriteLine(start.AR.Count > 0 ? $"{problem} (the command line or the replay file '{loaded!.File}': \"start\")" : problem);
                error.WriteLine("Run with --help to see the options.");
                return ExitCodes.Usage;
            }
            bool isHeadless = result.GetValue(headless);
            Vitrine.Engine.PermissionPolicy? policy = null;
            // The typed answers replace the replay's as a whole; they are not merged name by name.
            // With "deny" in the replay and "camera=deny" typed, only "camera=deny" is parsed.
            // When neither is given, policy stays null.
            var answers = result.GetValue(permissions) ?? start.Permissions;
            if (answers != null &&
                !Vitrine.Engine.PermissionPolicy.TryParse(answers, isHeadless ? Vitrine.Engine.PermissionAnswer.Grant : Vitrine.Engine.PermissionAnswer.Ask, out policy, out var bad))
            {
                error.WriteLine(result.GetValue(permissions) == null ? $"{startSource}: {bad}" : bad);
                error.WriteLine("Run with --help to see the options.");
                return ExitCodes.Usage;
            }
            var chosenDevice = result.GetValue(device) ?? DevicePreset.Phone;
            // The replay's device is parsed only when none was typed, so a bad name there goes
            // unreported if --device is given.
            if (!Given(device) && start.Device is { } named)
            {
                if (!DevicePreset.TryParse(named, out var preset, out var deviceProblem))
                {
                    error.WriteLine($"{startSource}: device: {deviceProblem}.");
                    return ExitCodes.Usage;
                }
                chosenDevice = preset;
            }
            // A typed --add-scene replaces the replay's whole list: [4, 5] with "--add-scene 2"
            // becomes [2]. NeedsImageServer comes from the replay alone, as no option sets it.
            return run(new HostOptions
            {
                Permissions = policy,
                PermissionsText = answers,
                XR = xr,
                ARArguments = arArgs,
                Headless = isHeadless,
                Frames = result.GetValue(frames),
                Scene = Given(scene) ? result.GetValue(scene) : start.Scene ?? 0,
                AddScenes = result.GetValue(addScene) is int added ? [added] : start.AddScenes,
                ReplayFile = result.GetValue(replay),
                Replay = loaded,
                NeedsImageServer = start.NeedsImageServer,
                LogFile = result.GetValue(logFile),
                DataDirectory = result.GetValue(dataDir),
                DumpFile = result.GetValue(dump),
                FailOnError = result.GetValue(failOnError),
                Verbose = result.GetValue(verbose),
                Device = chosenDevice,
                ScreenshotFile = result.GetValue(screenshot),
                NoVsync = result.GetValue(noVsync),
                RecordFile = result.GetValue(record),
            });
        });

        var parsed = root.Parse(args);
        // All parse errors are shown at once, one per line.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }
        // The host reports its own exceptions (exit 3); the library's handler would print them and exit with 1,
        // the code of an error logged under --fail-on-error.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>A file or folder option given as an empty string names nothing: refused before anything runs.</summary>
    private static void RefuseEmpty(Option<string?> option) =>
        option.Validators.Add(r =>
        {
            // An absent option has no tokens and passes. A name of only spaces is refused like an
            // empty one.
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[^1].Value)) r.AddError($"{option.Name}: the name is empty.");
        });

    private static int? NonNegative(ArgumentResult result, string option)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Digits with an optional sign are accepted: "+5" gives 5, while "-5" parses but fails the
        // range test. " 5", "1.5" and "3000000000", which overflows an int, don't parse. All get
        // the same message.
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 0)
            return n;
        result.AddError($"{option} '{text}' is not a whole number of 0 or more.");
        return null;
    }

    /// <summary>
    /// The null returned on failure always comes with a recorded error, so the action's fallback to
    /// the phone does not hide a bad device.
    /// </summary>
    private static DevicePreset? ParseDevice(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (DevicePreset.TryParse(text, out var preset, out var problem)) return preset;
        result.AddError($"--device: {problem}.");
        return null;
    }
}
