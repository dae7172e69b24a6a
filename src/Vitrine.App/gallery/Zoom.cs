using System.Globalization;
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The full-screen zoom: fits each new image to the canvas, pinches through a slider at a fixed rate per frame
/// in the direction the fingers move, grows an image smaller than the canvas back until it meets an edge, and
/// goes back to <see cref="initialScale"/> when the screen turns.
/// </summary>
public class Zoom : Component
{
    public Slider? slider;
    public FullscreenImage? image;
    public float zoomModifierSpeed = 0.1f;
    public float initialScale = 1f;
    public float minScale = 0.5f;
    public float maxScale = 10f;

    public float screenWidth { get; private set; }
    public float screenHeight { get; private set; }
    public Vector2 normalizedPos0 { get; private set; }
    public Vector2 normalizedPos1 { get; private set; }
    public float distance { get; private set; }
    public float distance_Old { get; private set; }
    public float zoomModifier { get; private set; }

    private GalleryManager? _subscribed;
    private readonly Action _onOrientationChange;
    private readonly ChangedImageHandler _onChangedImage;

    public Zoom()
    {
        _onOrientationChange = OnOrientationChange;
        _onChangedImage = OnImageChanged;
    }

    protected override void OnCreated()
    {
        // Every change of the slider, by code or by a finger on it, rescales the view.
        if (slider != null) slider.OnValueChanged.AddListener(_ => Scale());
    }

    private bool _fitted;

    protected override void OnFirstFrame()
    {
        if (slider == null) return;
        slider.MinValue = minScale;
        slider.MaxValue = maxScale;
        // The full-screen layer may first come up with an image already fitted (it starts hidden, and its first
        // frame follows the open): starting over at the initial scale would undo that fit.
        if (!_fitted) slider.Value = initialScale;
    }

    protected override void OnEnabled()
    {
        DeviceChange.AddOrientationChangeListener(_onOrientationChange);
        _subscribed = GalleryManager.instance;
        if (_subscribed != null) _subscribed.OnChangedImage += _onChangedImage;
    }

    protected override void OnDisabled()
    {
        DeviceChange.RemoveOrientationChangeListener(_onOrientationChange);
        if (_subscribed != null) _subscribed.OnChangedImage -= _onChangedImage;
        _subscribed = null;
    }

    public void Scale()
    {
        if (slider != null) Scale(slider);
    }

    public void Scale(Slider _value)
    {
        if (image != null) image.SetScale(_value.Value);
    }

    public void OnOrientationChange()
    {
        if (image != null) image.SetScale(initialScale);
        if (slider != null) slider.Value = initialScale;
    }

    private void OnImageChanged(string key)
    {
        screenWidth = World.Screen.Width;
        screenHeight = World.Screen.Height;
        if (image == null) return;
        image.SetCanvasMeasures();
        float f;
        if (image.canvasHeight > image.canvasWidth) f = image.canvasWidth / image.imageWidth;
        else
        {
            World.Log.Debug("CANVAS HEIGHT IS " + image.canvasHeight.ToString(CultureInfo.InvariantCulture)
                + "IMAGE HEIGHT IS " + image.imageHeight.ToString(CultureInfo.InvariantCulture));
            f = image.imageHeight > image.imageWidth ? image.canvasHeight / image.imageHeight : image.canvasWidth / image.imageWidth;
        }
        image.SetScale(f);
        if (slider != null)
        {
            if (!_fitted)
            {
                slider.MinValue = minScale;
                slider.MaxValue = maxScale;
            }
            slider.Value = f;
        }
        _fitted = true;
    }

    protected override void OnFrame()
    {
        if (slider == null) return;
        var input = World.Input;
        var manager = GalleryManager.instance;
        if (input.TouchCount >= 2)
        {
            if (manager != null) manager.SetFreezeScroll(true);
            var size = new Vector2(World.Screen.Width, World.Screen.Height);
            normalizedPos0 = input.GetTouch(0).Position / size;
            normalizedPos1 = input.GetTouch(1).Position / size;
            distance = Vector2.Distance(normalizedPos0, normalizedPos1);
            if (MathF.Abs(distance - distance_Old) < 0.001f || distance == distance_Old) zoomModifier = 0f;
            else zoomModifier = distance > distance_Old ? zoomModifierSpeed : -zoomModifierSpeed;
            slider.Value += zoomModifier;
            distance_Old = distance;
            return;
        }
        // The pinch is over: the scroll view gets its pan flags back.
        if (manager != null && manager.isScrollFrozen) manager.SetFreezeScroll(false);
        if (image != null && image.imageWidth * slider.Value < image.canvasWidth && image.imageHeight * slider.Value < image.canvasHeight)
            slider.Value += 0.05f;
    }
}
