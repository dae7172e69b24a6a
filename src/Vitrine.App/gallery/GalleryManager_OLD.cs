namespace Vitrine.App;

/// <summary>
/// The earlier gallery manager: packaged images only, no cache and no download; an open shows the image at
/// once. Nothing else talks to it: the view, zoom, info box, swipe and buttons use the live
/// <see cref="GalleryManager"/>.
/// </summary>
public class GalleryManager_OLD : GalleryScreenManager
{
    /// <summary>The current world's GalleryManager_OLD (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static GalleryManager_OLD? instance => AppState.Current?.GalleryManager_OLD;

    private ChangedImageHandler? _onChangedImage;

    public event ChangedImageHandler? OnChangedImage
    {
        add => AtomicEvent.Add(ref _onChangedImage, value);
        remove => AtomicEvent.Remove(ref _onChangedImage, value);
    }

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.GalleryManager_OLD != null && app.GalleryManager_OLD != this)
        {
            Destroy(SceneObject);
            return;
        }
        app.GalleryManager_OLD = this;
    }

    public void Fire_OnChangedImage(string key) => Volatile.Read(ref _onChangedImage)?.Invoke(key);

    public override void OpenImage(string key, bool allowSwipeToChange)
    {
        currentData = GalleryDataManager.GetData(key);
        ShowImage(currentData, allowSwipeToChange, loadImagesFromResources: true);
    }
}
