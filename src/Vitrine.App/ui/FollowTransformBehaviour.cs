using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Takes its pose from a target when enabled (the first camera's when no target is set) and, with
/// <see cref="doUpdate"/>, every frame: world position, world rotation and local scale, each as its flag says.
/// </summary>
public class FollowTransformBehaviour : Component
{
    public Transform? target;
    public bool doUpdate;
    public bool followPosition = true;
    public bool followRotation;
    public bool followScale;

    protected override void OnEnabled()
    {
        if (target == null) target = World.FindFirst<Camera>()?.Transform;
        Follow();
    }

    protected override void OnFrame()
    {
        if (doUpdate) Follow();
    }

    private void Follow()
    {
        if (target == null) return;
        if (followPosition) Transform.Position = target.Position;
        if (followRotation) Transform.Rotation = target.Rotation;
        if (followScale) Transform.LocalScale = target.LocalScale;
    }
}
