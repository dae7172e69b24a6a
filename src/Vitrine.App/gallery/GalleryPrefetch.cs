using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A gallery that never waits: while a picture is shown full screen, its neighbours in the series (the next and
/// the previous, as a swipe would bring them) are downloaded when not yet on the device and decoded at the size
/// the view shows them, so a swipe puts the next picture up in the next frame (the view takes the decode over,
/// <see cref="IPreparedImages"/>). At most the two neighbours are held besides the picture shown; the others
/// are let go as soon as the shown picture changes, and everything is cancelled and released when the visitor
/// leaves the full screen or the gallery. Downloads are shared with the gallery's own opens, so nothing is
/// fetched twice. A neighbour that fails is left for its open, which reports it as it always does.
/// Off (<see cref="prefetchNeighbours"/>), or without this component, the gallery opens each picture as it is
/// asked for.
/// </summary>
public class GalleryPrefetch : Component, IPreparedImages
{
    /// <summary>Fetch and decode the shown picture's neighbours ahead.</summary>
    public bool prefetchNeighbours = true;

    private sealed class Ahead
    {
        public string Key = "";
        public GalleryData Row;
        public string File = "";
        public PendingDownload? Download;
        public ImageDecode? Decode;
        public bool Failed;
    }

    private readonly List<Ahead> _ahead = new(2);
    private readonly List<string> _wanted = new(2);
    private GalleryManager? _manager;
    private ChangedImageHandler? _onChanged;

    /// <summary>The neighbours being fetched or held, by catalogue key.</summary>
    public IEnumerable<string> AheadKeys => _ahead.Select(a => a.Key);

    /// <summary>Decoded neighbours held now (each a texture of the screen's size).</summary>
    public int HeldCount
    {
        get
        {
            int n = 0;
            foreach (var a in _ahead) if (a.Decode is { Succeeded: true, Texture: not null }) n++;
            return n;
        }
    }

    /// <summary>The pixel bytes of the decoded neighbours held now.</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = 0;
            foreach (var a in _ahead)
                if (a.Decode is { Succeeded: true, Texture: { } t }) bytes += 4L * t.Width * t.Height;
            return bytes;
        }
    }

    protected override void OnFirstFrame()
    {
        _manager = GetComponent<GalleryManager>() ?? GalleryManager.instance;
        if (_manager == null) return;
        _onChanged = OnChangedImage;
        _manager.OnChangedImage += _onChanged;
        if (_manager.image != null) _manager.image.prepared = this;
    }

    protected override void OnDisabled() => DropAll();

    protected override void OnDestroyed()
    {
        DropAll();
        if (_manager is null) return;
        if (_onChanged != null) _manager.OnChangedImage -= _onChanged;
        if (_manager.image is { } view && ReferenceEquals(view.prepared, this)) view.prepared = null;
    }

    private void OnChangedImage(string key)
    {
        var manager = _manager;
        if (!prefetchNeighbours || !IsActiveAndEnabled || manager == null || manager.loadImagesFromResources) return;
        Neighbours(manager, key);
        for (int i = _ahead.Count - 1; i >= 0; i--)
        {
            if (_wanted.Contains(_ahead[i].Key)) continue;
            Drop(_ahead[i]);
            _ahead.RemoveAt(i);
        }
        foreach (var want in _wanted)
        {
            if (_ahead.Exists(a => a.Key == want)) continue;
            var row = GalleryDataManager.GetData(want);
            if (string.IsNullOrWhiteSpace(row.key) || !manager.cache.TryLocate(row, out _, out var file, out _)) continue;
            _ahead.Add(new Ahead { Key = want, Row = row, File = file });
        }
    }

    /// <summary>The next and the previous picture of the shown one's series (wrapping round, as the swipes do), when swipes may change it.</summary>
    private void Neighbours(GalleryManager manager, string key)
    {
        _wanted.Clear();
        var row = GalleryDataManager.GetData(key);
        bool swipes = manager.swipeController != null && manager.swipeController.enableSwipeFunction;
        if (!swipes || string.IsNullOrWhiteSpace(row.key) || row.index_max < 2 || key.Length < 2) return;
        var prefix = key[..^2];
        var next = prefix + GalleryData.Number(row.index >= row.index_max ? 1 : row.index + 1);
        var previous = prefix + GalleryData.Number(row.index > 1 ? row.index - 1 : row.index_max);
        _wanted.Add(next);
        if (previous != next) _wanted.Add(previous);
    }

    protected override void OnFrame()
    {
        if (_ahead.Count == 0) return;
        var manager = _manager;
        if (manager == null || !manager.isFullscreen || !prefetchNeighbours)
        {
            DropAll(); // the visitor left the full screen
            return;
        }
        foreach (var a in _ahead) Advance(manager, a);
    }

    private void Advance(GalleryManager manager, Ahead a)
    {
        if (a.Failed || a.Decode != null || manager.image == null) return;
        if (a.Download == null)
        {
            if (!File.Exists(a.File))
            {
                // No image server set (the folder is then a bare "Kestrawind/"): the open reports it, not the prefetch.
                var folder = manager.url;
                if (!folder.Contains("://", StringComparison.Ordinal))
                {
                    a.Failed = true;
                    return;
                }
                a.Download = manager.cache.Download(World.Web, GalleryCache.Address(folder, a.Row), a.File);
            }
        }
        if (a.Download is { } download)
        {
            download.StartWrite(World.Background);
            if (!download.IsDone) return;
            manager.cache.Forget(download);
            var error = download.Error;
            download.Request.Release();
            a.Download = null;
            if (error != null)
            {
                a.Failed = true;
                return;
            }
        }
        a.Decode = manager.image.DecodeAtScreenSize(a.File);
    }

    public ImageDecode? Take(string file)
    {
        int i = _ahead.FindIndex(a => a.File == file);
        if (i < 0) return null;
        var a = _ahead[i];
        _ahead.RemoveAt(i);
        // A download still running is the open's now: it shares it through the cache.
        return a.Decode;
    }

    private void DropAll()
    {
        foreach (var a in _ahead) Drop(a);
        _ahead.Clear();
    }

    private void Drop(Ahead a)
    {
        if (a.Download is { } download)
        {
            _manager?.cache.Forget(download);
            download.Request.Release(); // cancels it while it runs
            a.Download = null;
        }
        if (a.Decode is { } decode)
        {
            if (decode.IsDone) decode.Texture?.Release();
            else
            {
                decode.Cancel();
                decode.Completed += _ => decode.Texture?.Release();
            }
            a.Decode = null;
        }
    }
}
