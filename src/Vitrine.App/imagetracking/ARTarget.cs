using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// A stand-alone image target: the scene object that follows the reference image named <see cref="targetName"/>.
/// Its first child, <see cref="root"/>, is the content (turned upright against the picture at creation), shown
/// while the image is tracked. Its companions listen to <see cref="OnUpdate"/> and <see cref="OnStop"/>;
/// <see cref="OnStop"/> fires once when the image stops being tracked, not again for each later report of it.
/// </summary>
public class ARTarget : Component
{
    public string targetName = "";

    public event TargetCallback? OnUpdate;
    public event TargetCallback? OnStop;

    public SceneObject? root { get; private set; }

    // Shown since it was added or tracked: a removal or a limited report stops it once, not on every report.
    private bool _shown;

    public string GetTargetName() => targetName;

    protected override void OnCreated()
    {
        if (Transform.ChildCount == 0) return;
        root = Transform.GetChild(0).SceneObject;
        root.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        root.SetActive(false);
    }

    public void OnAddTarget(TrackedImage obj)
    {
        _shown = true;
        if (root != null) root.SetActive(true);
    }

    public void OnUpdateTarget(TrackedImage obj)
    {
        _shown = true;
        if (root != null && !root.ActiveInHierarchy) root.SetActive(true);
        Transform.Position = obj.Transform.Position;
        Transform.LocalRotation = obj.Transform.LocalRotation;
        OnUpdate?.Invoke(obj);
    }

    public void OnRemoveTarget(TrackedImage obj)
    {
        if (!_shown) return;
        _shown = false;
        if (root != null) root.SetActive(false);
        OnStop?.Invoke(obj);
    }
}
