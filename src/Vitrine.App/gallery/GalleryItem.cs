using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>One entry of the gallery list: a thumbnail as wide as the screen that opens its image full screen.</summary>
public class GalleryItem : Component
{
    public Image? itemImage;
    public Button? itemButton;

    /// <summary>Key of the image this item opens.</summary>
    public string galleryImageToOpen = "";

    public ScreenRect? myRect { get; private set; }

    protected override void OnCreated() => myRect = GetComponent<ScreenRect>();

    /// <summary>The screen's width in the units of the canvas the item is on: its pixels when the canvas is not scaled.</summary>
    private float ScreenWidthInCanvasUnits()
    {
        var root = myRect?.Canvas?.RootCanvas;
        var rootRect = root?.GetComponent<ScreenRect>();
        return rootRect != null && rootRect.SizeDelta.X > 0f ? rootRect.SizeDelta.X : World.Screen.Width;
    }

    public void SetupButton()
    {
        myRect ??= GetComponent<ScreenRect>();
        var height = itemImage?.Sprite?.Texture.Height ?? 0;
        if (myRect != null) myRect.SizeDelta = new Vector2(ScreenWidthInCanvasUnits(), height);
        if (itemButton != null)
            itemButton.OnClick.AddListener(() => { if (GalleryManager.instance != null) GalleryManager.instance.OpenImage(galleryImageToOpen, true); });
    }
}
