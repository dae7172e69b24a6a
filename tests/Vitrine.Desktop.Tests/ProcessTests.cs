/*
 * Starts the built program as a separate process, which covers the real entry point and the assets
 * beside it. The fixture supplies only the log, data and dump paths; its own build list starts
 * with "Start", so finding "Menu" in the dump shows that the shipped assets were used.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Vitrine.Desktop.Tests;

public class ProcessTests
{
    [Fact]
    public async Task The_built_executable_runs_five_headless_frames_of_the_shipped_start_scene()
    {
        using var host = new HostFixture();
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Vitrine.Desktop.exe" : "Vitrine.Desktop");
        // Without a native launcher in the output folder, the dotnet command runs the assembly
        // instead.
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "Vitrine.Desktop.dll") } };
        foreach (var a in (string[])[.. host.Paths, "--headless", "--frames", "5", "--dump", host.DumpFile, "--fail-on-error"])
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;

        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}{await stdout}");

        using var dump = JsonDocument.Parse(File.ReadAllText(host.DumpFile));
        Assert.Equal(5, dump.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal("Menu", dump.RootElement.GetProperty("scenes")[0].GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Object, dump.RootElement.GetProperty("mainCamera").ValueKind);
    }
}
