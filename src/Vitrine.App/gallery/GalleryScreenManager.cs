using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// What the gallery managers share: list mode and full-screen mode, the series counter, moving to the next or
/// previous image of the series, the back key and the arrow keys in full screen, and keeping the swipe detector in step with the
/// scroll view's pan flags. <see cref="GalleryManager"/> opens images from the cache or the image server;
/// <see cref="GalleryManager_OLD"/> from the packaged resources only.
/// </summary>
public abstract class GalleryScreenManager : Component
{
    /// <summary>The full-screen layer; active exactly in full-screen mode.</summary>
    public SceneObject? galleryCanvas;

    public FullscreenImage? image;

    /// <summary>Holds the full-screen image; its pan flags say which ways the image can be dragged.</summary>
    public ScrollView? scrollview;

    /// <summary>The list-mode areas.</summary>
    public CanvasGroupFader[] galleryAreas = [];

    /// <summary>The series counter shown in full screen ("3/12").</summary>
    public Label? indexLabel;

    public GallerySwipeMotion? swipeController;

    public bool isFullscreen { get; private set; }
    public int currentIndex { get; protected set; }
    public int maxIndex { get; protected set; }
    public GalleryData currentData { get; protected set; }
    public bool isScrollFrozen { get; private set; }
    public bool lastHScroll { get; private set; }
    public bool lastVScroll { get; private set; }

    public abstract void OpenImage(string key, bool allowSwipeToChange);

    public void CloseImage() => SetFullscreen(false, false);

    protected override void OnFirstFrame()
    {
        SetFullscreen(false, true);
        GalleryDataManager.Initialize();
        SetIndex(0, 1);
        isScrollFrozen = false;
    }

    /// <summary>Switches between list mode and full screen; full screen turns with the device, the list stays portrait.</summary>
    public void SetFullscreen(bool isFullscreen, bool forceSet)
    {
        if (!forceSet && isFullscreen == this.isFullscreen) return;
        this.isFullscreen = isFullscreen;
        if (galleryCanvas != null) galleryCanvas.SetActive(isFullscreen);
        // In full screen left and right page through the pictures, not the focus.
        if (FocusNavigator.Of(World) is { } focus) focus.ArrowsMoveFocus = !isFullscreen;
        World.Screen.Orientation = isFullscreen ? ScreenOrientation.AutoRotation : ScreenOrientation.Portrait;
        foreach (var area in galleryAreas)
            if (area != null && area.GetIsFadedIn()) area.SetInteractable(!isFullscreen);
        if (isFullscreen) StartRoutine(BackKey());
        else
        {
            StopAllRoutines();
            OnLeftFullscreen();
        }
    }

    /// <summary>After list mode stopped every routine: lets the manager tidy what a stopped open left behind.</summary>
    protected virtual void OnLeftFullscreen() { }

    private IEnumerator<object?> BackKey()
    {
        while (true)
        {
            yield return null;
            if (World.Input.BackKeyDown)
            {
                SetFullscreen(false, false);
                yield break;
            }
            // The arrow keys page through the series as a swipe does (left: the previous picture).
            if (swipeController != null && swipeController.enableSwipeFunction)
            {
                if (World.Input.WasPressed(InterfaceKey.Right)) LoadNext();
                else if (World.Input.WasPressed(InterfaceKey.Left)) LoadPrevious();
            }
        }
    }

    protected void SetIndex(int index, int index_Max)
    {
        if (indexLabel != null)
        {
            indexLabel.SceneObject.SetActive(true);
            indexLabel.Text = $"{index}/{index_Max}";
        }
        currentIndex = index;
        maxIndex = index_Max;
    }

    /// <summary>Suspends the scroll view's pan flags (a pinch is under way) or gives them back.</summary>
    public void SetFreezeScroll(bool isFrozen)
    {
        if (isFrozen == isScrollFrozen) return;
        isScrollFrozen = isFrozen;
        if (scrollview == null) return;
        if (isFrozen)
        {
            lastHScroll = scrollview.Horizontal;
            lastVScroll = scrollview.Vertical;
            scrollview.Horizontal = false;
            scrollview.Vertical = false;
        }
        else
        {
            scrollview.Horizontal = lastHScroll;
            scrollview.Vertical = lastVScroll;
        }
    }

    // While frozen, a change is kept for the release instead of undoing the freeze (a pinch rescales the
    // image, which changes what can be panned; the release then restores the new flags, not stale ones).
    public void SetScrollHorizontal(bool allow)
    {
        if (isScrollFrozen) lastHScroll = allow;
        else if (scrollview != null) scrollview.Horizontal = allow;
        CheckIfCanSwipe();
    }

    public void SetScrollVertical(bool allow)
    {
        if (isScrollFrozen) lastVScroll = allow;
        else if (scrollview != null) scrollview.Vertical = allow;
        CheckIfCanSwipe();
    }

    /// <summary>A whole image takes drags as swipes; one that can be panned takes them as pans.</summary>
    public void CheckIfCanSwipe()
    {
        if (swipeController == null) return;
        bool pannable = scrollview != null && (scrollview.Horizontal || scrollview.Vertical);
        swipeController.SetCanSwipe(!pannable);
    }

    public void LoadNext()
    {
        if (scrollview != null && scrollview.Horizontal) return;
        currentIndex = currentIndex >= maxIndex ? 1 : currentIndex + 1;
        OpenNeighbour();
    }

    public void LoadPrevious()
    {
        if (scrollview != null && scrollview.Horizontal) return;
        currentIndex = currentIndex > 1 ? currentIndex - 1 : maxIndex;
        OpenNeighbour();
    }

    private void OpenNeighbour()
    {
        var key = currentData.key ?? "";
        var prefix = key.Length >= 2 ? key[..^2] : "";
        OpenImage(prefix + GalleryData.Number(currentIndex), true);
    }

    /// <summary>Analytics hook: receives "Abriu_Galeria_Fullscreen" each time an image goes full screen. Does nothing.</summary>
    public void SendAnalyticsEvent(string _eventName) { }

    /// <summary>Puts the opened row on screen: swipe permission, full screen, the view, the counter, the hook.</summary>
    protected void ShowImage(GalleryData row, bool allowSwipeToChange, bool loadImagesFromResources)
    {
        EnterFullscreen(allowSwipeToChange);
        ShowInView(row, allowSwipeToChange, loadImagesFromResources);
    }

    /// <summary>
    /// The same, as routine steps: when going full screen turns the screen (the device is held sideways), the
    /// picture is put up a frame later, once the layout has turned and the turn has reset the zoom, so it is
    /// fitted to the turned canvas rather than reset right after its fit.
    /// </summary>
    protected IEnumerator<object?> ShowImageSteps(GalleryData row, bool allowSwipeToChange, bool loadImagesFromResources)
    {
        var before = World.Screen.Orientation;
        EnterFullscreen(allowSwipeToChange);
        if (World.Screen.Orientation != before) yield return null;
        ShowInView(row, allowSwipeToChange, loadImagesFromResources);
    }

    private void EnterFullscreen(bool allowSwipeToChange)
    {
        if (swipeController != null) swipeController.SetEnableSwipeFunction(allowSwipeToChange);
        SetFullscreen(true, false);
    }

    private void ShowInView(GalleryData row, bool allowSwipeToChange, bool loadImagesFromResources)
    {
        if (image != null) image.LoadImage(row.key, loadImagesFromResources);
        if (allowSwipeToChange) SetIndex(row.index, row.index_max);
        else if (indexLabel != null) indexLabel.SceneObject.SetActive(false);
        SendAnalyticsEvent("Abriu_Galeria_Fullscreen");
    }
}
