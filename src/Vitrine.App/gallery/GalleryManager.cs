using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App;

/// <summary>
/// The gallery screen's controller. <see cref="OpenImage"/> looks the key up in the catalogue, makes sure the
/// image is on the device (packaged, cached, or downloaded from the image server into the persistent data
/// folder and kept there), then shows it full screen. The image server is the world's
/// <see cref="AppOptions.ImageServer"/> when set (the host reads it from the environment variable
/// VITRINE_IMAGE_SERVER), else <see cref="imageServer"/> when the scene names one (HTTPS; plain HTTP only on this
/// machine), else the server on this machine that holds the pictures the app came with
/// (<see cref="AppOptions.LocalImageServer"/>): a fresh install shows its pictures with nothing else running. The
/// images lie below the server's folder "Kestrawind/".
/// </summary>
public class GalleryManager : GalleryScreenManager
{
    /// <summary>The current world's GalleryManager (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static GalleryManager? instance => AppState.Current?.GalleryManager;

    private ChangedImageHandler? _onChangedImage;
    private GalleryCache? _cache;

    /// <summary>Fired by the full-screen view each time it has put a new image on screen.</summary>
    public event ChangedImageHandler? OnChangedImage
    {
        add => AtomicEvent.Add(ref _onChangedImage, value);
        remove => AtomicEvent.Remove(ref _onChangedImage, value);
    }

    /// <summary>True: images are packaged resources and nothing is downloaded.</summary>
    public bool loadImagesFromResources = true;

    public CanvasGroupFader[] panels_Download = [];
    public CanvasGroupFader[] panels_Error = [];

    /// <summary>Shows the received share of a download ("Downloading… 42 %"); optional.</summary>
    public Engine.UI.Label? downloadProgressLabel;

    /// <summary>The error panel's message, told why the open failed; optional.</summary>
    public Engine.UI.Label? errorMessageLabel;

    /// <summary>The image server's base address, ending in "/".</summary>
    /// <summary>The image server's base address, ending in "/"; empty: the pictures that came with the app.</summary>
    public string imageServer = "";

    /// <summary>The image server folder: the base address, then "Kestrawind/".</summary>
    public string url => ServerBase() + "Kestrawind/";

    public string persistentPath { get; private set; } = "";
    public string filename { get; private set; } = "";

    /// <summary>The download the open under way waits for, while it runs (what the download panel's bar follows); null otherwise.</summary>
    public WebRequest? currentDownload { get; private set; }

    /// <summary>Opens still checking, downloading or decoding.</summary>
    public int OpensInProgress { get; private set; }

    private bool _cancelRequested;

    /// <summary>
    /// The download panel's "Cancel": the download showing its progress ends (nothing of it is kept), its panel
    /// goes, and the list is as it was.
    /// </summary>
    public void CancelDownload() => _cancelRequested = true;

    private GalleryCache Cache => _cache ??= new GalleryCache(World.Options.DataDirectory);

    /// <summary>Where pictures are kept and the downloads in flight, shared with whatever fetches for the gallery (its prefetch).</summary>
    public GalleryCache cache => Cache;

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.GalleryManager != null && app.GalleryManager != this)
        {
            Destroy(SceneObject);
            return;
        }
        app.GalleryManager = this;
    }

    public void Fire_OnChangedImage(string key) => Volatile.Read(ref _onChangedImage)?.Invoke(key);

    public override void OpenImage(string key, bool allowSwipeToChange)
    {
        currentData = GalleryDataManager.GetData(key);
        StartRoutine(CheckImage(key, currentData, allowSwipeToChange));
    }

    private string ServerBase()
    {
        var options = AppState.Of(World).Options;
        var address = options.ImageServer;
        if (string.IsNullOrWhiteSpace(address)) address = imageServer;
        if (string.IsNullOrWhiteSpace(address)) address = options.LocalImageServer?.Invoke() ?? "";
        if (address.Length == 0) return "";
        return address.EndsWith('/') ? address : address + "/";
    }

    private IEnumerator<object?> CheckImage(string key, GalleryData row, bool allowSwipeToChange)
    {
        OpensInProgress++;
        World.Background.BeginBusy();
        try
        {
            if (string.IsNullOrWhiteSpace(row.key))
            {
                World.Log.Warning($"Gallery image '{LogText.Clean(key)}' is not in the catalogue: nothing to open");
                yield break;
            }
            if (loadImagesFromResources)
            {
                yield return null;
                yield return ShowImageSteps(row, allowSwipeToChange, loadImagesFromResources: true);
                yield break;
            }
            if (!Cache.TryLocate(row, out var folder, out var file, out var problem))
            {
                World.Log.Warning($"Gallery image '{LogText.Clean(row.key)}' refused: {problem}");
                yield return ShowError(downloadShown: false, CannotOpen);
                yield break;
            }
            persistentPath = folder;
            filename = file;
            if (MakeFolder(folder) is { } storeProblem)
            {
                World.Log.Error($"Gallery image '{LogText.Clean(row.key)}' cannot be kept on the device: the folder '{LogText.Clean(folder)}' cannot be made ({storeProblem})");
                yield return ShowError(downloadShown: false, CannotSave);
                yield break;
            }

            if (!File.Exists(file))
            {
                var server = ServerBase();
                if (server.Length == 0)
                {
                    World.Log.Error($"Gallery image '{row.key}' cannot be downloaded: no image server is set ({AppOptions.ImageServerVariable} or GalleryManager.imageServer)");
                    yield return ShowError(downloadShown: false, NoServer);
                    yield break;
                }
                _shownPercent = -1;
                ShowProgress(0f);
                FadeIn(panels_Download);
                var pending = Cache.Download(World.Web, GalleryCache.Address(server + "Kestrawind/", row), file);
                _cancelRequested = false;
                currentDownload = pending.Request;
                while (!pending.IsDone && !_cancelRequested)
                {
                    pending.StartWrite(World.Background);
                    ShowProgress(pending.Request.Progress);
                    yield return null;
                }
                currentDownload = null;
                if (_cancelRequested && !pending.IsDone)
                {
                    _cancelRequested = false;
                    Cache.Forget(pending);
                    pending.Request.Release();
                    World.Log.Info($"Download cancelled ({LogText.Clean(pending.Request.Url)})");
                    FadeOut(panels_Download);
                    yield break;
                }
                Cache.Forget(pending);
                var error = pending.Error;
                pending.Request.Release(); // the bytes are in the file now (or of no use)
                if (error != null)
                {
                    World.Log.Error($"{error} ({LogText.Clean(pending.Request.Url)})");
                    yield return ShowError(downloadShown: true, DownloadProblem(pending));
                    yield break;
                }
                yield return null;
                FadeOut(panels_Download);
                yield return null;
            }
            else
            {
                // The decode starts now and runs through the frame the open waits.
                if (image != null) image.PrepareImage(row.key, loadImagesFromResources: false);
                yield return null;
            }

            // A later open has taken over: it shows its own image when that is on the device, so this one
            // neither decodes nor puts up a picture.
            if (currentData.key != row.key) yield break;
            if (image != null)
            {
                // Decoded before the full screen comes up, so it never shows an empty frame; a broken file
                // (logged and removed by the view) shows the error panels instead.
                var prepared = image.PrepareImage(row.key, loadImagesFromResources: false);
                if (!prepared.IsDone) yield return prepared;
                if (!prepared.Succeeded)
                {
                    if (!prepared.IsCancelled) yield return ShowError(downloadShown: false, Unreadable);
                    yield break;
                }
            }
            if (currentData.key != row.key) yield break;
            yield return ShowImageSteps(row, allowSwipeToChange, loadImagesFromResources: false);
        }
        finally
        {
            // Also when the routine is stopped (leaving full screen): the scheduler runs this as it lets go.
            currentDownload = null;
            OpensInProgress--;
            World.Background.EndBusy();
        }
    }

    /// <summary>Makes the cache folder; the reason when it cannot be (a file in its place, a path too long).</summary>
    private static string? MakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.RemoveLeftovers(folder); // what a write cut short by a crash left behind
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // What the error panel tells the visitor, by what went wrong.
    public const string NoConnection = "The image could not be loaded. Check the connection and try again.";
    public const string NotOnServer = "This image is not on the exhibition's server.";
    public const string ServerFailed = "The exhibition's server could not send this image. Try again later.";
    public const string CannotSave = "The image could not be saved on this device.";
    public const string Unreadable = "The image file could not be read. Open it again to download it once more.";
    public const string CannotOpen = "This image cannot be opened.";
    public const string NoServer = "This image is not on the device, and no server to download it from is set.";

    // The key of each message in the language tables (the English above is the fallback).
    private static string? ErrorKey(string message) => message switch
    {
        NoConnection => "gallery.error.noConnection",
        NotOnServer => "gallery.error.notOnServer",
        ServerFailed => "gallery.error.serverFailed",
        CannotSave => "gallery.error.cannotSave",
        Unreadable => "gallery.error.unreadable",
        CannotOpen => "gallery.error.cannotOpen",
        NoServer => "gallery.error.noServer",
        _ => null,
    };

    private static string DownloadProblem(PendingDownload pending)
    {
        var request = pending.Request;
        if (request.Result == WebResult.ProtocolError) return request.ResponseCode is 404 or 410 ? NotOnServer : ServerFailed;
        return request.Result == WebResult.Success ? CannotSave : NoConnection; // a success whose file write failed
    }

    private IEnumerator<object?> ShowError(bool downloadShown, string message)
    {
        if (errorMessageLabel != null)
            errorMessageLabel.Text = ErrorKey(message) is { } key ? Languages.Of(World).Text(key) ?? message : message;
        if (downloadShown)
        {
            FadeOut(panels_Download);
            yield return null;
        }
        FadeIn(panels_Error);
    }

    protected override void OnLeftFullscreen()
    {
        // A stopped open leaves no download panel behind (the download itself runs on and is kept for the next open).
        foreach (var p in panels_Download)
            if (p != null && p.SceneObject.ActiveInHierarchy && (p.GetIsFadedIn() || p.GetIsFading())) p.DoFadeOut(true);
    }

    private int _shownPercent = -1;

    private void ShowProgress(float fraction)
    {
        int percent = (int)(fraction * 100f);
        if (downloadProgressLabel == null || percent == _shownPercent) return; // a new text only when the number changes
        _shownPercent = percent;
        downloadProgressLabel.Text = Languages.Of(World).Format("gallery.downloading", percent) ?? $"Downloading… {percent} %";
    }

    private static void FadeIn(CanvasGroupFader[] panels)
    {
        foreach (var p in panels)
            if (p != null && p.SceneObject.ActiveInHierarchy) p.DoFadeIn(true);
    }

    private static void FadeOut(CanvasGroupFader[] panels)
    {
        foreach (var p in panels)
            if (p != null && p.SceneObject.ActiveInHierarchy) p.DoFadeOut(true);
    }
}
