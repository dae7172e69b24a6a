/*
 * Starts the built program as a separate process and judges it by its exit code, its output and
 * the dump or log file it leaves. App prepares the command line, RunToEnd runs it and collects
 * both output streams, and HostFixture supplies a temporary folder for the files. The fixture's
 * Paths name only a log file and a data folder, so its own assets and start scene are not what the
 * program is told to run.
 */
using System.Diagnostics;
using System.Text.Json;
using Vitrine.Desktop.Window;

namespace Vitrine.Desktop.Tests;

public class ProcessTests
{
    private static ProcessStartInfo App(params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Vitrine.Desktop.exe" : "Vitrine.Desktop");
        // Without an apphost the dll runs through dotnet; its path has to be the first argument,
        // ahead of the program's own, which are appended below.
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "Vitrine.Desktop.dll") } };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }

    private static async Task<(int Code, string Output)> RunToEnd(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody drains
        // would block and never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        // A program that hangs for a minute makes the wait throw, which fails the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stderr + await stdout);
    }

    [Fact]
    public async Task The_built_executable_runs_five_headless_frames_of_the_shipped_start_scene()
    {
        using var host = new HostFixture();
        var (code, output) = await RunToEnd(App([.. host.Paths, "--headless", "--frames", "5", "--dump", host.DumpFile, "--fail-on-error"]));
        Assert.True(code == 0, $"exit {code}: {output}");

        using var dump = JsonDocument.Parse(File.ReadAllText(host.DumpFile));
        Assert.Equal(5, dump.RootElement.GetProperty("frame").GetInt32());
        // The name comes from the shipped scene list; the fixture's own list holds "Start"
        // instead.
        Assert.Equal("Menu", dump.RootElement.GetProperty("scenes")[0].GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Object, dump.RootElement.GetProperty("mainCamera").ValueKind);
    }

    [Fact]
    public async Task Without_a_display_the_window_run_says_what_to_do_and_exits_with_2()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var host = new HostFixture();
        var start = App([.. host.Paths, "--frames", "5"]);
        // Either variable can point to a display, so both go from the child's environment; the
        // test process keeps its own.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        var (code, said) = await RunToEnd(start);
        Assert.True(code == 2, $"exit {code}: {said}");
        Assert.Contains("there is no display to open the window on (DISPLAY is not set)", said);
        Assert.Contains("--headless", said);
        Assert.Contains("xvfb-run", said);
    }

    [Fact]
    public async Task A_window_run_on_a_display_it_cannot_reach_ends_with_its_error_instead_of_dying()
    {
        // The window library, left to find this out itself, kills the process on its way out of a failed start.
        if (!OperatingSystem.IsLinux()) return;
        using var host = new HostFixture();
        var start = App([.. host.Paths, "--frames", "5"]);
        // Set, unlike in the test above, but naming a display that is expected not to answer, so
        // the failure comes from trying to reach it.
        start.Environment["DISPLAY"] = ":4711";
        var (code, output) = await RunToEnd(start);
        Assert.True(code == WindowRunner.ExitNoWindow, $"exit {code}: {output}");
        // This message is looked for in the log file, not in the captured output.
        Assert.Contains("window: could not open a window, the display ':4711' cannot be reached (run under xvfb-run, or use --headless)", File.ReadAllText(host.LogFile));
    }
}
