using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Vitrine.Testing;

/// <summary>
/// A stock web server (the system's nginx) as the image server: started on a free loopback port with a
/// configuration of its own in a temporary folder (its pid, logs and temporary files there too), serving
/// <see cref="Served"/>, a folder its workers can read (they run as "nobody" when the tests run as root). It is
/// stopped by its master's process id. Extra <c>location</c> blocks bring its own faults (an error status, a slow
/// or stalled body, a chunked one). Request counts come from its access log.
/// </summary>
public sealed partial class NginxServer : IDisposable
{
    public const string Program = "/usr/sbin/nginx";

    private readonly string _dir;
    private readonly Process _process;

    /// <summary>True when nginx is installed here.</summary>
    public static bool IsInstalled => !OperatingSystem.IsWindows() && File.Exists(Program);

    /// <param name="locations">nginx <c>location</c> blocks added to the server's own (say <c>location = /x.jpg { return 500; }</c>).</param>
    public NginxServer(string locations = "")
    {
        if (OperatingSystem.IsWindows() || !IsInstalled) throw new InvalidOperationException($"nginx is not installed ({Program}): apt-get install nginx");
        _dir = Directory.CreateTempSubdirectory("vitrine-nginx-").FullName;
        // Readable by the workers whoever they run as: the folder tree they serve is open to all.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                   UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        Served = Path.Combine(_dir, "served");
        Directory.CreateDirectory(Served);
        Directory.CreateDirectory(Path.Combine(_dir, "temp"));

        // A free port is found by binding 0 and letting go; another process may take it meanwhile, so a start
        // that fails to listen tries again on a new one.
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            File.WriteAllText(Path.Combine(_dir, "nginx.conf"), Config(port, locations));
            var info = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-p", _dir + "/", "-c", Path.Combine(_dir, "nginx.conf"), "-e", Path.Combine(_dir, "error.log") }) info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("nginx did not start");
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (WaitListening(port, process))
            {
                _process = process;
                BaseAddress = new Uri($"http://127.0.0.1:{port}/");
                return;
            }
            if (!process.HasExited) Stop(process);
            process.Dispose();
            if (attempt == 5)
                throw new InvalidOperationException("nginx did not start: " + File.ReadAllText(Path.Combine(_dir, "error.log")));
        }
    }

    /// <summary>The folder served (its files are the paths below the address).</summary>
    public string Served { get; }

    public Uri BaseAddress { get; } = null!;

    public int Id => _process.Id;

    private string Config(int port, string locations)
    {
        var user = Environment.UserName == "root" ? "user nobody nogroup;\n" : "";
        var d = _dir;
        return $$"""
            {{user}}daemon off;
            master_process on;
            worker_processes 1;
            pid {{d}}/nginx.pid;
            error_log {{d}}/error.log warn;
            events { worker_connections 64; }
            http {
              log_format counts '$uri $status';
              access_log {{d}}/access.log counts;
              client_body_temp_path {{d}}/temp/body;
              proxy_temp_path {{d}}/temp/proxy;
              fastcgi_temp_path {{d}}/temp/fastcgi;
              uwsgi_temp_path {{d}}/temp/uwsgi;
              scgi_temp_path {{d}}/temp/scgi;
              types { image/jpeg jpg; }
              default_type application/octet-stream;
              sendfile on;
              keepalive_timeout 30s;
              server {
                listen 127.0.0.1:{{port}};
                root {{Served}};
                location / { }
                {{locations}}
              }
            }
            """;
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static bool WaitListening(int port, Process process)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) return false;
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        return false;
    }

    /// <summary>How many requests asked for <paramref name="path"/> (as logged; a request is logged once it has been answered).</summary>
    public int RequestCount(string path) => Requests().Count(p => p == path);

    public int TotalRequests => Requests().Count;

    private List<string> Requests()
    {
        var log = Path.Combine(_dir, "access.log");
        if (!File.Exists(log)) return [];
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var paths = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            int space = line.LastIndexOf(' ');
            if (space > 0) paths.Add(line[..space]);
        }
        return paths;
    }

    /// <summary>Stops the server at once (SIGKILL to the master and its workers): connections break mid-transfer.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        foreach (var worker in Workers(_process.Id)) _ = Signal(worker, SigKill);
        _process.Kill();
        _process.WaitForExit();
    }

    private static void Stop(Process process)
    {
        // A fast shutdown: the master stops its workers and exits.
        _ = Signal(process.Id, SigTerm);
        if (!process.WaitForExit(5000))
        {
            foreach (var worker in Workers(process.Id)) _ = Signal(worker, SigKill);
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>The children of a process, from /proc.</summary>
    private static List<int> Workers(int parent)
    {
        var children = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == parent) children.Add(pid);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return children;
    }

    private const int SigKill = 9;
    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Signal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) Stop(_process);
        _process.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
