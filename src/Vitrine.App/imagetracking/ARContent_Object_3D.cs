using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A set of 3D models, one per element. Found puts the element's model on the image; with the container's
/// keep-on-lost setting the models stay where they were when the image goes out of view.
/// </summary>
public class ARContent_Object_3D : ARContent_Object
{
    /// <summary>The model of each element.</summary>
    public SceneObject[] objects = [];

    public Handler3DTouch? handler3D { get; private set; }

    protected override void CreationStep()
    {
        // Replaces the base step: the main container is neither checked nor hidden, and element 0 counts as shown.
        lastIndex = 0;
        foreach (var o in objects)
            if (o != null) o.SetActive(false);
        handler3D = GetComponent<Handler3DTouch>();
    }

    public override void Initialize(int index, Transform? trackerTransf)
    {
        if (mainContainer != null)
            foreach (var o in objects)
                if (o != null) o.Transform.SetParent(mainContainer.Transform, worldPositionStays: true);
        base.Initialize(index, trackerTransf);
        if (handler3D != null)
        {
            handler3D.ResetRot();
            handler3D.ResetScale();
        }
        if (index >= 0 && index < objects.Length && objects[index] != null) objects[index].SetActive(true);
    }

    public override void OnTargetLost(bool keepOnTargetLost)
    {
        if (keepOnTargetLost)
        {
            foreach (var o in objects)
                if (o != null) o.Transform.SetParent(null, worldPositionStays: true);
        }
        else if (lastIndex >= 0 && lastIndex < objects.Length && objects[lastIndex] != null) objects[lastIndex].SetActive(false);
        base.OnTargetLost(keepOnTargetLost);
    }
}
