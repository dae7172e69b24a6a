using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The surface over the full-screen image that turns a horizontal drag of at least <see cref="percentThreshold"/>
/// of the screen width into the next image (finger to the left) or the previous one. It catches drags only while
/// the image cannot be panned. The width is the screen's when the finger lifts, so a turned device swipes alike.
/// </summary>
public class GallerySwipeMotion : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float percentThreshold = 0.2f;

    public Image? myRaycaster { get; private set; }
    public bool enableSwipeFunction { get; private set; }
    public bool canSwipe { get; private set; }
    public float screenWidt { get; private set; }

    protected override void OnCreated()
    {
        myRaycaster = GetComponent<Image>();
        screenWidt = World.Screen.Width;
        SetCanSwipe(true);
    }

    public void SetEnableSwipeFunction(bool state) => enableSwipeFunction = state;

    public void SetCanSwipe(bool state)
    {
        canSwipe = state;
        if (myRaycaster != null) myRaycaster.Enabled = state;
        else myRaycaster = GetComponent<Image>();
    }

    // A drag during which a second finger was down is a pinch, not a swipe: its end moves nothing on.
    private bool _pinched;

    public void OnBeginDrag(PointerEvent data) => _pinched = World.Input.TouchCount >= 2;

    public void OnDrag(PointerEvent data) => _pinched |= World.Input.TouchCount >= 2;

    public void OnEndDrag(PointerEvent data)
    {
        bool pinched = _pinched || World.Input.TouchCount >= 2;
        _pinched = false;
        // The width now: the device may have turned since the gallery opened.
        screenWidt = World.Screen.Width;
        if (pinched || !enableSwipeFunction || !canSwipe || screenWidt <= 0f) return;
        float d = (data.PressPosition.X - data.Position.X) / screenWidt;
        if (MathF.Abs(d) < percentThreshold) return;
        var manager = GalleryManager.instance;
        if (manager == null) return;
        if (d > 0f) manager.LoadNext();
        else manager.LoadPrevious();
    }
}
