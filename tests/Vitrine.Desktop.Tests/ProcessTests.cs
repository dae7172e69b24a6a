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
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "Vitrine.Desktop.dll") } };
        foreach (var a in (string[])[.. host.Paths, "--headless", "--frames", "5", "--dump", host.DumpFile, "--fail-on-error"])
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;

        using var process = Process.Start(start)!;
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

    [Fact]
    public async Task Without_a_display_the_window_run_says_what_to_do_and_exits_with_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new HostFixture();
        var dir = AppContext.BaseDirectory;
        var start = new ProcessStartInfo(Path.Combine(dir, "Vitrine.Desktop"));
        foreach (var a in (string[])[.. host.Paths, "--frames", "5"]) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        var said = await stderr;
        Assert.True(process.ExitCode == 2, $"exit {process.ExitCode}: {said}{await stdout}");
        Assert.Contains("there is no display to open the window on (DISPLAY is not set)", said);
        Assert.Contains("--headless", said);
        Assert.Contains("xvfb-run", said);
    }
}
