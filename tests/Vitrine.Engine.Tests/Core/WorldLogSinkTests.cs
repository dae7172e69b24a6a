/*
 * Checks that a log sink passed in the options already receives what is logged while the World
 * constructor runs, using a broken preferences file to provoke a warning.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests;

public class WorldLogSinkTests
{
    [Fact]
    public void Sinks_given_with_the_options_see_what_services_log_while_the_world_is_made()
    {
        var root = Path.Combine(Path.GetTempPath(), "vitrine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var prefs = Path.Combine(root, "preferences.json");
            File.WriteAllText(prefs, "{ not json");
            var capture = new CaptureLogSink();
            // The world itself is not needed: the warning comes from its constructor, too early
            // for a sink added afterwards.
            _ = new World(new WorldOptions { AssetRoot = root, DataDirectory = root, PreferencesFile = prefs, LogSinks = [capture] });
            Assert.Single(capture.Messages(LogLevel.Warning), m => m.StartsWith($"Preferences file '{prefs}' could not be read", StringComparison.Ordinal));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
