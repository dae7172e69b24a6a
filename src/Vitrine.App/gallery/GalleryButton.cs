using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>A button that opens one gallery image by key, or leaves full screen, and can show the image's caption.</summary>
public class GalleryButton : Component
{
    public enum ButtonType
    {
        None = 0,
        OpenImage = 1,
        CloseImage = 2,
    }

    public ButtonType buttonType = ButtonType.OpenImage;

    /// <summary>Key of the image to open.</summary>
    public string id = "";

    public bool allowSwipeToChange = true;

    /// <summary>Receives the image's caption; optional.</summary>
    public Label? label;

    public Button? button { get; private set; }

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (button != null)
        {
            switch (buttonType)
            {
                case ButtonType.OpenImage:
                    button.OnClick.AddListener(() => { if (GalleryManager.instance != null) GalleryManager.instance.OpenImage(id, allowSwipeToChange); });
                    break;
                case ButtonType.CloseImage:
                    button.OnClick.AddListener(() => { if (GalleryManager.instance != null) GalleryManager.instance.SetFullscreen(false, false); });
                    break;
            }
        }
        if (label != null) label.Text = GalleryDataManager.GetData(id).obj_name ?? "";
    }
}
