using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Finds taps on world buttons, on the camera's object: a touch (the first one) that ends without having moved
/// more than <see cref="DragPixels"/> from where it began casts the camera's ray through where it ended, and the
/// <see cref="XR_Button"/> on the collider it hits (on <see cref="layers"/>, within 100 units) runs its actions.
/// Touches over the interface are left to the interface. The ray is the camera's on the same object; on an object
/// without one (a scene whose camera comes from a shared rig), the main camera's.
/// </summary>
public class XR_ButtonRaycaster : Component
{
    /// <summary>A touch that moves further than this, in pixels, from where it began is a drag until the next touch.</summary>
    public const float DragPixels = 8f;

    /// <summary>How far the tap ray reaches.</summary>
    public const float RayLength = 100f;

    /// <summary>The layers the tap ray may hit.</summary>
    public LayerMask layers = LayerMask.Everything;

    public Camera? cam { get; private set; }
    public bool isDrag { get; private set; }
    public Vector2 pos { get; private set; }

    /// <summary>The pointer asked about in the over-interface test.</summary>
    public int handlerFingerId;

    private bool _ownCamera;

    protected override void OnCreated()
    {
        cam = GetComponent<Camera>();
        _ownCamera = cam != null;
    }

    protected override void OnFrame()
    {
        var ui = UISystem.Of(World);
        if ((ui != null && ui.IsPointerOverInterface(handlerFingerId)) || World.Input.TouchCount == 0) return;
        var touch = World.Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            isDrag = false;
            pos = touch.Position;
        }
        if (Vector2.Distance(pos, touch.Position) > DragPixels) isDrag = true;
        if (touch.Phase != TouchPhase.Ended || isDrag) return;
        if (!_ownCamera && cam == null) cam = World.MainCamera;
        if (cam == null) return;
        if (!World.Physics.RaycastFromScreen(cam, touch.Position, out var hit, RayLength, layers.Value)) return;
        hit.Collider?.GetComponent<XR_Button>()?.Execute();
    }
}
