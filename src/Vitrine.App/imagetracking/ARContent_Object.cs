using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Base of the content shown on a tracked image: a main container placed on the image and kept there while it
/// is tracked. The kinds (<see cref="ARContent_Object_2D"/>, <see cref="ARContent_Object_360"/>,
/// <see cref="ARContent_Object_3D"/>, <see cref="ARContent_Object_3DCustom"/>, <see cref="ARContent_Object_Additive"/>,
/// <see cref="ARContent_Object_Video"/>) override the creation step, <see cref="Initialize"/> and
/// <see cref="OnTargetLost"/>.
/// </summary>
public abstract class ARContent_Object : Component
{
    /// <summary>Holds all of this content; moved onto the tracked image. Unset: the first child.</summary>
    public SceneObject? mainContainer;

    /// <summary>How many elements this category offers.</summary>
    public int activationsCount = 1;

    /// <summary>Optional panel faded in with the content and out with it.</summary>
    public CanvasGroupFader? myUI;

    // The controller whose updates this content follows now, so it is left again even if another took its place.
    private ARController_IT? _followed;

    /// <summary>The element shown now; -1 when nothing is shown.</summary>
    public int lastIndex { get; protected set; } = -1;

    protected sealed override void OnCreated() => CreationStep();

    protected override void OnDestroyed() => StopFollowing();

    protected virtual void CreationStep()
    {
        lastIndex = -1;
        if (mainContainer == null)
        {
            World.Log.Error("No object set for MainContainer (" + SceneObject.Name + ")");
            mainContainer = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        }
        if (mainContainer != null) mainContainer.SetActive(false);
    }

    /// <summary>Shows element <paramref name="index"/> on the tracked image and follows it.</summary>
    public virtual void Initialize(int index, Transform? trackerTransf)
    {
        lastIndex = index;
        if (myUI != null) myUI.DoFadeIn(true);
        if (mainContainer != null && trackerTransf != null)
            mainContainer.Transform.SetPositionAndRotation(trackerTransf.Position, trackerTransf.Rotation);
        var controller = ARController_IT.instance;
        if (controller != null && _followed is null)
        {
            controller.OnTrackUpdate += onTrackUpdate;
            _followed = controller;
        }
        if (mainContainer != null) mainContainer.SetActive(true);
    }

    /// <summary>Stops following the image; hides the content unless <paramref name="keepOnTargetLost"/>.</summary>
    public virtual void OnTargetLost(bool keepOnTargetLost)
    {
        StopFollowing();
        if (!keepOnTargetLost)
        {
            if (mainContainer != null) mainContainer.SetActive(false);
            if (myUI != null) myUI.DoFadeOut(true);
        }
        lastIndex = -1;
    }

    public int GetActivationsCount() => activationsCount;

    /// <summary>Ends the content as a lost target does, hiding it; for scene controls.</summary>
    public void EndContent() => OnTargetLost(false);

    private void onTrackUpdate(int categoryIndex, int elementIndex, Transform? trackerTransf)
    {
        if (mainContainer != null && trackerTransf != null)
            mainContainer.Transform.SetPositionAndRotation(trackerTransf.Position, trackerTransf.Rotation);
    }

    private void StopFollowing()
    {
        if (_followed is null) return;
        _followed.OnTrackUpdate -= onTrackUpdate;
        _followed = null;
    }
}
