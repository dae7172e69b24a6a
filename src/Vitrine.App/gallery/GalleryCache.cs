using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App;

/// <summary>
/// Where a catalogue row's image lives on the device and on the image server, and the downloads in flight.
/// The cache mirrors the rows' paths below the persistent data folder, one file per image, holding the bytes
/// as the server sent them; a file is written whole or not at all (<see cref="AtomicFile"/>). A row whose path
/// would lead outside the data folder, by its names or through a symbolic link, is refused. Two opens of one
/// image share one download.
/// </summary>
public sealed class GalleryCache
{
    private readonly Dictionary<string, PendingDownload> _inFlight = new(StringComparer.Ordinal);

    public GalleryCache(string dataFolder) => DataFolder = Path.GetFullPath(dataFolder);

    public string DataFolder { get; }

    /// <summary>The cache file name of a row: its number with two digits, then ".jpg".</summary>
    public static string FileName(GalleryData row) => GalleryData.Number(row.index) + ".jpg";

    /// <summary>
    /// The cache folder (data folder, "/", path) and file of a row; false, with the reason, when the path is
    /// absolute or climbs out with "..", so no file outside the data folder is ever read, written or deleted.
    /// </summary>
    public bool TryLocate(GalleryData row, out string folder, out string file, out string problem)
    {
        folder = file = "";
        var path = row.path ?? "";
        if (path.Contains('\0') || path.Contains('\\') || Path.IsPathRooted(path) || path.StartsWith('/') || path.Split('/').Contains(".."))
        {
            problem = $"its path '{LogText.Clean(path)}' would lead outside the data folder";
            return false;
        }
        folder = Path.GetFullPath(DataFolder + "/" + path);
        file = Path.GetFullPath(folder + "/" + FileName(row));
        if (!file.StartsWith(DataFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"its path '{LogText.Clean(path)}' would lead outside the data folder";
            return false;
        }
        // The names stay inside; a symbolic link on the way (the cache folder, or the file itself) must too.
        if (!RealPaths.StaysInside(file, DataFolder))
        {
            problem = $"its path '{LogText.Clean(path)}' leads outside the data folder through a symbolic link";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>The download address: the image server folder, the row's path (each part escaped), the file name.</summary>
    public static string Address(string serverFolder, GalleryData row)
    {
        var parts = (row.path ?? "").Split('/');
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.EscapeDataString(parts[i]);
        return serverFolder + string.Join('/', parts) + FileName(row);
    }

    /// <summary>The download of <paramref name="file"/> already running, or a new one.</summary>
    public PendingDownload Download(WebRequests web, string address, string file)
    {
        if (_inFlight.TryGetValue(file, out var pending) && !pending.Request.IsCancelled) return pending;
        pending = new PendingDownload(file, web.Get(address));
        _inFlight[file] = pending;
        return pending;
    }

    /// <summary>Called by whoever sees the download end: the next open starts afresh (or finds the file).</summary>
    public void Forget(PendingDownload pending)
    {
        if (_inFlight.TryGetValue(pending.File, out var current) && ReferenceEquals(current, pending)) _inFlight.Remove(pending.File);
    }
}

/// <summary>One image being fetched and stored: the request, then the write of its bytes into the cache file.</summary>
public sealed class PendingDownload
{
    internal PendingDownload(string file, WebRequest request)
    {
        File = file;
        Request = request;
    }

    public string File { get; }
    public WebRequest Request { get; }

    /// <summary>The cache file write, started by the first routine that sees the bytes arrive.</summary>
    public BackgroundTask? Write { get; private set; }

    public bool IsDone => Request.IsDone && (Request.Result != WebResult.Success || (Write != null && Write.IsDone));

    public string? Error => Request.IsDone && Request.Result != WebResult.Success ? Request.Error : Write?.Error;

    /// <summary>Once the bytes are here: writes them to the cache file off the main thread (once).</summary>
    public void StartWrite(MainThreadQueue background)
    {
        if (Write != null || !Request.Succeeded) return;
        var bytes = Request.Bytes!;
        var file = File;
        Write = background.Run(new BackgroundTask(), (_, _) =>
        {
            AtomicFile.Write(file, bytes);
            return Task.FromResult<string?>(null);
        });
    }
}
