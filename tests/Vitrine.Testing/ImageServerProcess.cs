using System.Diagnostics;

namespace Vitrine.Testing;

/// <summary>
/// The image server as a child process (for tests that kill it), started from the test output folder (a test
/// project that references the server's project has its program there) on a free port.
/// </summary>
public sealed class ImageServerProcess : IDisposable
{
    private readonly Process _process;

    public ImageServerProcess(string root, params string[] options)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vitrine.ImageServer.dll"));
        foreach (var a in new[] { "--root", root, "--port", "0" }.Concat(options)) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("the image server did not start");
        var line = _process.StandardOutput.ReadLine();
        if (line == null || !Uri.TryCreate(line, UriKind.Absolute, out var address))
            throw new InvalidOperationException("the image server said: " + _process.StandardError.ReadToEnd());
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public int Id => _process.Id;

    /// <summary>Kills the server at once (SIGKILL): connections it holds break mid-transfer.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
