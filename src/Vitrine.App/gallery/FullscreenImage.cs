using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The full-screen view: puts one image on screen at its pixel size, scales it, and tells the gallery manager
/// which ways the scaled image overflows the canvas, so the scroll view pans only where there is something to
/// pan. A cached image is decoded off the main thread at about the size the screen shows it; when the zoom asks
/// for more detail than that, the picture is decoded again at the size needed and swapped in. A cached file
/// that will not decode is logged and removed, so the next open downloads it again.
/// </summary>
public class FullscreenImage : Component
{
    public bool useFixedSize;
    public Vector2 fixedSize = new(128, 128);

    /// <summary>The canvas's rectangle; its size is the visible area.</summary>
    public ScreenRect? myCanvasRect;

    public ScreenRect? myRect { get; private set; }
    public RawImage? image { get; private set; }
    public float canvasWidth { get; private set; }
    public float canvasHeight { get; private set; }
    public float imageWidth { get; private set; }
    public float imageHeight { get; private set; }
    public bool isScrollInitiated { get; private set; }
    public bool currentHor { get; private set; }
    public bool currentVert { get; private set; }
    public bool oldHor { get; private set; }
    public bool oldVert { get; private set; }

    // The decode of the image about to be shown, and of more detail for the one shown.
    private ImageDecode? _pending;
    private string? _pendingFile;
    private ImageDecode? _detail;
    // The texture shown when it came from a decode (ours to release), and the file it came from.
    private Texture? _owned;
    private string? _shownFile;

    protected override void OnFirstFrame() => Initialise();

    protected override void OnEnabled()
    {
        if (myRect == null || image == null) Initialise();
        isScrollInitiated = false;
    }

    protected override void OnDestroyed()
    {
        ReleaseOwned();
        _pending?.Cancel();
        _detail?.Cancel();
    }

    private void Initialise()
    {
        myRect = GetComponent<ScreenRect>();
        image = GetComponent<RawImage>();
        ReadCanvas();
    }

    private void ReadCanvas()
    {
        if (myCanvasRect == null) return;
        var size = myCanvasRect.SizeDelta;
        canvasWidth = size.X;
        canvasHeight = size.Y;
    }

    /// <summary>
    /// Starts decoding the cached file of <paramref name="key"/> (nothing to do for a packaged resource) and
    /// hands back the decode, which <see cref="LoadImage"/> then shows without waiting. A failed decode has
    /// been logged and its file removed by the time the operation is done.
    /// </summary>
    public BackgroundOperation PrepareImage(string key, bool loadImagesFromResources)
    {
        var row = GalleryDataManager.GetData(key);
        if (string.IsNullOrWhiteSpace(row.key)) return BackgroundTask.Failed($"Gallery image '{LogText.Clean(key)}' is not in the catalogue", World.Log);
        if (loadImagesFromResources) return BackgroundTask.Done(World.Log);
        var cache = new GalleryCache(World.Options.DataDirectory);
        if (!cache.TryLocate(row, out _, out var file, out var problem)) return BackgroundTask.Failed($"Gallery image '{LogText.Clean(key)}' refused: {problem}", World.Log);
        if (_pending != null && _pendingFile == file && (!_pending.IsDone || _pending.Succeeded)) return _pending;
        DropPending();
        _pendingFile = file;
        // A decode made ahead (the neighbours a prefetch holds) is taken over as it is, done or still running.
        var decode = _pending = prepared?.Take(file) ?? DecodeAtScreenSize(file);
        decode.Completed += _ =>
        {
            if (decode.Succeeded || decode.IsCancelled) return; // a cancelled decode was replaced by a newer open
            World.Log.Error($"Gallery image '{LogText.Clean(key)}' could not be shown: {decode.Error}. The cached file is removed; the next open downloads it again.");
            try { File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return decode;
    }

    /// <summary>Decodes ahead of time, where a prefetch keeps pictures about to be shown; consulted by <see cref="PrepareImage"/>.</summary>
    [NotSetting]
    public IPreparedImages? prepared { get; set; }

    /// <summary>
    /// Starts decoding a file at the size this view shows it fitted (what <see cref="PrepareImage"/> does, and a
    /// prefetch of the neighbours). The decode's texture is the caller's until it hands the decode over.
    /// </summary>
    public ImageDecode DecodeAtScreenSize(string file)
    {
        ReadCanvas();
        // The wanted size is worked out on the decoding thread from the picture's declared size: give it a
        // snapshot of the canvas, not this component.
        float cw = canvasWidth, ch = canvasHeight, perUnit = PixelsPerUnit;
        return World.Images.DecodeFile(file, (w, h) => WantedScale(w, h, cw, ch, perUnit));
    }

    /// <summary>Puts the image of catalogue row <paramref name="key"/> on screen and fires the manager's image change.</summary>
    public void LoadImage(string key, bool loadImagesFromResources)
    {
        if (myRect == null || image == null) Initialise();
        var row = GalleryDataManager.GetData(key);
        if (string.IsNullOrWhiteSpace(row.key)) return;
        if (loadImagesFromResources)
        {
            var texture = World.Resources.Load<Texture>((row.path ?? "") + GalleryData.Number(row.index));
            if (texture == null) return; // the store has logged which resource is missing
            Show(key, texture, texture.Width, texture.Height, owned: false, file: null);
            return;
        }
        var decode = PrepareImage(key, loadImagesFromResources: false) as ImageDecode;
        if (decode == null) return;
        if (decode.IsDone) ShowDecoded(key, decode);
        else decode.Completed += _ => { if (ReferenceEquals(decode, _pending)) ShowDecoded(key, decode); };
    }

    private void ShowDecoded(string key, ImageDecode decode)
    {
        if (!decode.Succeeded || decode.Texture == null) return;
        _pending = null;
        var file = _pendingFile;
        _pendingFile = null;
        Show(key, decode.Texture, decode.SourceWidth, decode.SourceHeight, owned: true, file);
    }

    private void Show(string key, Texture texture, int width, int height, bool owned, string? file)
    {
        if (image == null) return;
        if (!ReferenceEquals(_owned, texture)) ReleaseOwned();
        _detail?.Cancel();
        _detail = null;
        image.Texture = texture;
        _owned = owned ? texture : null;
        _shownFile = file;
        imageWidth = useFixedSize ? fixedSize.X : width;
        imageHeight = useFixedSize ? fixedSize.Y : height;
        if (myRect != null) myRect.SizeDelta = new Vector2(imageWidth, imageHeight);
        if (GalleryManager.instance != null) GalleryManager.instance.Fire_OnChangedImage(key);
    }

    public void SetScale(float scale)
    {
        ReadCanvas();
        Scale(new Vector3(scale, scale, 0f));
    }

    public void SetCanvasMeasures()
    {
        if (myRect != null) myRect.SizeDelta = new Vector2(imageWidth, imageHeight);
        ReadCanvas();
    }

    public Vector2 GetSizeDelta() => myRect != null ? myRect.SizeDelta : Vector2.Zero;

    private void Scale(Vector3 s)
    {
        if (myRect == null) return;
        Transform.LocalScale = s;
        float w = s.X * imageWidth, h = s.Y * imageHeight;
        // Overflowing only when 90 % of the scaled size exceeds the canvas.
        currentHor = w - w * 0.1f > canvasWidth;
        currentVert = h - h * 0.1f > canvasHeight;
        if (!isScrollInitiated)
        {
            isScrollInitiated = true;
            oldHor = !currentHor;
            oldVert = !currentVert;
        }
        var manager = GalleryManager.instance;
        if (currentHor != oldHor)
        {
            oldHor = currentHor;
            if (!currentHor) myRect.AnchoredPosition = new Vector2(0f, myRect.AnchoredPosition.Y);
            if (manager != null) manager.SetScrollHorizontal(currentHor);
        }
        if (currentVert != oldVert)
        {
            oldVert = currentVert;
            if (!currentVert) myRect.AnchoredPosition = new Vector2(myRect.AnchoredPosition.X, 0f);
            if (manager != null) manager.SetScrollVertical(currentVert);
        }
        RequestDetail(s.X);
    }

    /// <summary>Screen pixels per canvas unit (the canvas spans the screen's width).</summary>
    private float PixelsPerUnit => canvasWidth > 0f ? World.Screen.Width / canvasWidth : 1f;

    /// <summary>How large the fitted picture is shown, as a share of its full size: what the first decode needs.</summary>
    private static float WantedScale(int width, int height, float canvasWidth, float canvasHeight, float pixelsPerUnit)
    {
        float fit = canvasHeight > canvasWidth || height <= width ? canvasWidth / width : canvasHeight / height;
        return Math.Clamp(fit * pixelsPerUnit, 0f, 1f);
    }

    /// <summary>When the zoom shows more screen pixels than the texture holds, decodes the detail needed and swaps it in.</summary>
    private void RequestDetail(float scale)
    {
        var shown = _owned;
        if (shown == null || _shownFile == null || imageWidth <= 0f || _detail != null) return;
        float wanted = Math.Clamp(scale * PixelsPerUnit, 0f, 1f);
        if (wanted * imageWidth <= shown.Width * 1.1f) return;
        var file = _shownFile;
        var detail = _detail = World.Images.DecodeFile(file, (_, _) => wanted);
        detail.Completed += _ =>
        {
            if (!ReferenceEquals(detail, _detail)) { detail.Texture?.Release(); return; }
            _detail = null;
            if (!detail.Succeeded || detail.Texture == null || image == null || _shownFile != file || _owned == null)
            {
                detail.Texture?.Release();
                return;
            }
            var old = _owned;
            image.Texture = detail.Texture;
            _owned = detail.Texture;
            old.Release();
        };
    }

    private void DropPending()
    {
        if (_pending == null) return;
        var dropped = _pending;
        _pending = null;
        _pendingFile = null;
        if (dropped.IsDone) dropped.Texture?.Release();
        else
        {
            dropped.Cancel();
            dropped.Completed += _ => dropped.Texture?.Release();
        }
    }

    private void ReleaseOwned()
    {
        if (_owned == null) return;
        if (image != null && ReferenceEquals(image.Texture, _owned)) image.Texture = null;
        _owned.Release();
        _owned = null;
    }
}
