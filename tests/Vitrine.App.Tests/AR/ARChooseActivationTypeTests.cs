/*
 * Checks that ARChooseActivationType keeps the components of the chosen AR mode and removes those
 * of the other. Both tests open one scene holding both sets, make a choice, step a frame and look
 * at what is left.
 */
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App.Tests;

public class ARChooseActivationTypeTests
{
    /// <summary>
    /// The two image tracking components start disabled and the chooser refers to objects by name,
    /// so AR serves as the target of three references. An enabled image component afterwards can
    /// only be the chooser's doing.
    /// </summary>
    private const string BothModes = """
    { "objects": [
        { "name": "AR", "components": [
            { "type": "TrackedImageService", "enabled": false },
            { "type": "ARRaycastService" },
            { "type": "PlaneDetector" },
            { "type": "ARChooseActivationType",
              "imageManager": { "ref": "AR" }, "arImageTracking": { "ref": "Reactor" },
              "raycasManager": { "ref": "AR" }, "planeManager": { "ref": "AR" } } ] },
        { "name": "Reactor", "components": [ { "type": "ImageTargerBehaviour", "enabled": false } ] }
    ] }
    """;

    /// <summary>
    /// Hands the world to the caller, which must dispose it; the tests do so through the using
    /// local named _.
    /// </summary>
    private static (AppWorld, ARChooseActivationType) Open()
    {
        var w = new AppWorld(new XROptions());
        w.WriteBuildList(BothModes);
        w.Open(0);
        return (w, w.World.FindFirst<ARChooseActivationType>()!);
    }

    [Fact]
    public void Choosing_the_ground_plane_removes_the_image_tracking_components()
    {
        var (w, chooser) = Open();
        using var _ = w;
        chooser.ChooseGroundPlane();
        // Removal is checked after a frame has run, not straight after the call.
        w.Step();
        var ar = w.World.Find("AR")!;
        Assert.Null(ar.GetComponent<TrackedImageService>());
        Assert.Null(w.World.Find("Reactor")!.GetComponent<ImageTargerBehaviour>());
        Assert.NotNull(ar.GetComponent<ARRaycastService>());
        Assert.NotNull(ar.GetComponent<PlaneDetector>());
    }

    [Fact]
    public void Choosing_image_targets_enables_them_and_removes_the_plane_services()
    {
        var (w, chooser) = Open();
        using var _ = w;
        chooser.ChooseImageTarget();
        w.Step();
        var ar = w.World.Find("AR")!;
        Assert.True(ar.GetComponent<TrackedImageService>()!.Enabled);
        Assert.True(w.World.Find("Reactor")!.GetComponent<ImageTargerBehaviour>()!.Enabled);
        Assert.Null(ar.GetComponent<ARRaycastService>());
        Assert.Null(ar.GetComponent<PlaneDetector>());
    }
}
