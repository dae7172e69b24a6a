using Vitrine.ImageServer;

// Usage: dotnet run --project tools/Vitrine.ImageServer -- [--root DIR] [--port N] [faults]
// Serves DIR (default: gallery/ at the repository root) on http://127.0.0.1:N/ (default 8080; 0 picks a free
// port). The first line on standard output is the address. Faults, for trying the app's error handling by hand:
//   --error PATH=STATUS   answer PATH (say /Kestrawind/Galeria/03.jpg) with STATUS; may be repeated
//   --slow BYTES_PER_S    send every body at this speed
//   --stall BYTES         send this many bytes of every body, then nothing more
//   --reset BYTES         send this many bytes, then reset the connection
//   --wrong-length        declare a longer body than is sent
string? root = null;
int port = 8080;
var faults = new FaultOptions();
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        long Count(string s) => long.TryParse(s, out var v) && v >= 0 ? v : throw new ArgumentException($"'{s}' is not a byte count");
        switch (args[i])
        {
            case "--root": root = Next(); break;
            case "--port":
                var p = Next();
                if (!int.TryParse(p, out port) || port is < 0 or > 65535) throw new ArgumentException($"'{p}' is not a port");
                break;
            case "--error":
                var e = Next();
                int eq = e.LastIndexOf('=');
                if (eq <= 0 || !int.TryParse(e[(eq + 1)..], out var status)) throw new ArgumentException($"'{e}' is not PATH=STATUS");
                faults.Errors[e[..eq]] = status;
                break;
            case "--slow": faults.Body = BodyFault.Slow; faults.BytesPerSecond = Count(Next()); break;
            case "--stall": faults.Body = BodyFault.Stall; faults.AfterBytes = Count(Next()); break;
            case "--reset": faults.Body = BodyFault.Reset; faults.AfterBytes = Count(Next()); break;
            case "--wrong-length": faults.Body = BodyFault.WrongLength; break;
            case "--help":
                Console.WriteLine("vitrine-imageserver [--root DIR] [--port N] [--error PATH=STATUS] [--slow BPS | --stall BYTES | --reset BYTES | --wrong-length]");
                return 0;
            default: throw new ArgumentException($"unknown option '{args[i]}' (see --help)");
        }
    }
    root ??= DefaultRoot();
    if (root == null) throw new ArgumentException("cannot find the repository's gallery/ folder; give --root DIR");
    var host = await ImageServerHost.StartAsync(root, port, quiet: false);
    faults.ApplyTo(host.Faults);
    Console.WriteLine(host.BaseAddress);
    Console.Error.WriteLine($"serving {host.Root} at {host.BaseAddress} (Ctrl+C stops)");
    await host.WaitForShutdownAsync();
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

static string? DefaultRoot()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vitrine.sln")))
                return Path.Combine(dir.FullName, "gallery");
    return null;
}
