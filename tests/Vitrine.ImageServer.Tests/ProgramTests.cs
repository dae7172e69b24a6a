/*
 * Runs the image server as a separate `dotnet` process to test what only the whole program shows:
 * its options, its first output line and its exit code. `Server` prepares the start information,
 * and each test starts the process and waits for its end.
 */
using System.Diagnostics;

namespace Vitrine.ImageServer.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// Passing arguments through `ArgumentList` keeps each one whole, even a folder path with
    /// spaces.
    /// </summary>
    private static ProcessStartInfo Server(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vitrine.ImageServer.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    [Fact]
    public async Task The_program_prints_its_address_first_and_serves_the_folder()
    {
        var root = Directory.CreateTempSubdirectory("vitrine-imgsrv-");
        File.WriteAllBytes(Path.Combine(root.FullName, "a.jpg"), [1, 2, 3]);
        using var process = Process.Start(Server("--root", root.FullName, "--port", "0", "--error", "/b.jpg=500"))!;
        try
        {
            // Port 0 lets the system pick a free port, so the real address is known only from this
            // line. Reading it also waits until the program has printed it.
            var address = new Uri((await process.StandardOutput.ReadLineAsync())!);
            Assert.Equal("127.0.0.1", address.Host);
            using var client = new HttpClient();
            Assert.Equal(new byte[] { 1, 2, 3 }, await client.GetByteArrayAsync(new Uri(address, "a.jpg")));
            using var failed = await client.GetAsync(new Uri(address, "b.jpg"));
            Assert.Equal(500, (int)failed.StatusCode);
        }
        finally
        {
            process.Kill();
            // The process must be gone before its folder is deleted.
            await process.WaitForExitAsync();
            root.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--port", "http")]
    [InlineData("--stall", "-1")]
    [InlineData("--root", "/nonexistent/vitrine-gallery")]
    [InlineData("--bogus")]
    public async Task Bad_options_exit_with_2_and_say_why(params string[] args)
    {
        using var process = Process.Start(Server(args))!;
        // Reading to the end before waiting keeps a full error pipe from blocking the process's
        // exit.
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(2, process.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
