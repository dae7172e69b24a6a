namespace Vitrine.App;

/// <summary>
/// The earlier gallery manager: packaged images only, no cache and no download; an open shows the image at
/// once. Nothing else talks to it: the view, zoom, info box, swipe and buttons use the live
/// <see cref="GalleryManager"/>.
/// </summary>
public class GalleryManager_OLD : GalleryScreenManager
{
    public static GalleryManager_OLD? instance;

    private ChangedImageHandler? _onChangedImage;

    public event ChangedImageHandler? OnChangedImage
    {
        add => AtomicEvent.Add(ref _onChangedImage, value);
        remove => AtomicEvent.Remove(ref _onChangedImage, value);
    }

    protected override void OnCreated()
    {
        if (instance != null && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    public void Fire_OnChangedImage(string key) => Volatile.Read(ref _onChangedImage)?.Invoke(key);

    public override void OpenImage(string key, bool allowSwipeToChange)
    {
        currentData = GalleryDataManager.GetData(key);
        ShowImage(currentData, allowSwipeToChange, loadImagesFromResources: true);
    }
}
