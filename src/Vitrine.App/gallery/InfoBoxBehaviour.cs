/*
 * While enabled, listens for the gallery manager's image changes and writes each new caption to
 * the label; opening and closing only start fades and leave the text alone.
 */
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>A fading box with the caption of the image on screen; it stays open or closed across images.</summary>
public class InfoBoxBehaviour : Component
{
    public Label? label;

    public CanvasGroupFader? fader { get; private set; }
    public bool isOpen { get; private set; }

    /// <summary>
    /// Kept so that OnDisabled unsubscribes from the manager joined, even if
    /// GalleryManager.instance has changed since.
    /// </summary>
    private GalleryManager? _subscribed;

    protected override void OnCreated() => fader = GetComponent<CanvasGroupFader>();

    protected override void OnEnabled()
    {
        // With no manager yet, captions are not followed until the next enable.
        _subscribed = GalleryManager.instance;
        if (_subscribed != null) _subscribed.OnChangedImage += OnImageChanged;
        if (fader != null) isOpen = fader.GetStartFaded();
    }

    protected override void OnDisabled()
    {
        if (_subscribed != null) _subscribed.OnChangedImage -= OnImageChanged;
        _subscribed = null;
    }

    public void Open()
    {
        // A call during a fade is dropped, not queued, and isOpen stays as it was.
        if (fader == null || fader.GetIsFading()) return;
        fader.DoFadeIn(false);
        isOpen = true;
    }

    public void Close()
    {
        if (fader == null || fader.GetIsFading()) return;
        fader.DoFadeOut(false);
        isOpen = false;
    }

    public void Toggle()
    {
        if (fader == null || fader.GetIsFading()) return;
        if (isOpen) Close();
        else Open();
    }

    private void OnImageChanged(string key)
    {
        // An unknown key gives the empty row, whose null caption clears the label.
        if (label != null) label.Text = GalleryDataManager.GetData(key).obj_name ?? "";
    }
}
