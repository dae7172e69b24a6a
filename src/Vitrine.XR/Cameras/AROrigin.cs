using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// Places the session's space in the world: the device pose, planes and tracked images are relative to this
/// object. Its camera is the AR camera; found planes and images are kept under its "Trackables" child.
/// </summary>
public sealed class AROrigin : Component
{
    private Transform? _trackables;

    /// <summary>The AR camera, normally on a child of the origin.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Where plane and image objects go; made when the origin is created.</summary>
    public Transform TrackablesParent
    {
        get
        {
            if (_trackables == null)
            {
                var obj = new SceneObject(World, "Trackables");
                obj.Transform.SetParent(Transform, worldPositionStays: false);
                _trackables = obj.Transform;
            }
            return _trackables;
        }
    }

    // Known to the device from creation to destruction: switching the origin off (the 3D view) does not move
    // the session's space, so planes and images keep their place under it.
    protected override void OnCreated()
    {
        _ = TrackablesParent;
        XRDevice.Of(World)?.Register(this);
    }

    protected override void OnDestroyed() => XRDevice.Of(World)?.Unregister(this);
}
