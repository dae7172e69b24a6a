using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// For AR scenes that hold the services of both tracking modes: keeps those of one mode and removes those of the
/// other. Its operations are the targets of interface controls wired in the scene.
/// </summary>
public class ARChooseActivationType : Component
{
    /// <summary>Image tracking: recognises reference images.</summary>
    public TrackedImageService? imageManager;

    /// <summary>Image tracking: the stand-alone image-target behaviour, which reacts to recognised images.</summary>
    public ImageTargerBehaviour? arImageTracking;

    /// <summary>Ground-plane tracking: raycasts against planes.</summary>
    public ARRaycastService? raycasManager;

    /// <summary>Ground-plane tracking: detects planes.</summary>
    public PlaneDetector? planeManager;

    /// <summary>Keeps the ground-plane services: the image-tracking components go.</summary>
    public void ChooseGroundPlane()
    {
        Destroy(imageManager);
        Destroy(arImageTracking);
    }

    /// <summary>Keeps the image-tracking services, switched on: the ground-plane components go.</summary>
    public void ChooseImageTarget()
    {
        if (imageManager != null) imageManager.Enabled = true;
        if (arImageTracking != null) arImageTracking.Enabled = true;
        Destroy(raycasManager);
        Destroy(planeManager);
    }
}
