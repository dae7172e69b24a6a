using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The stand-alone touch handler, as far as image-target content drives it: the gesture permissions and the
/// reset and scale operations on the model transform it moves. (Touch reading comes with the ground-plane
/// flow's handler, which replaces this one.)
/// </summary>
public class Handler3DTouch : Component
{
    /// <summary>The model transform that is moved, turned and scaled.</summary>
    public Transform? handlerParent;

    public bool allowMove = true;
    public bool allowRotate = true;
    public bool allowScale = true;
    public float startingZoom_Model = 0.3f;

    public Transform? GetHandlerParent() => handlerParent;

    /// <summary>Scales the model to <paramref name="scaleValue"/> in all components; with <paramref name="resetPos"/> it also goes back to its place.</summary>
    public void SetScale(float scaleValue, bool resetPos)
    {
        if (handlerParent == null) return;
        handlerParent.LocalScale = new Vector3(scaleValue);
        if (resetPos) ResetPos();
    }

    public void ResetPos()
    {
        if (handlerParent != null) handlerParent.LocalPosition = Vector3.Zero;
    }

    public void ResetRot()
    {
        if (handlerParent != null) handlerParent.LocalRotation = Quaternion.Identity;
    }

    public void ResetScale() => SetScale(startingZoom_Model, false);
}
