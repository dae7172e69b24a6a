/*
 * Checks where new content is put on a detected floor and how ARAutomaticPlanePlacement announces
 * it. FloorAhead.Point is tested as plain arithmetic; the other tests open a small JSON scene,
 * step frames until the detector finds a plane and compare the hub events, which Run collects as
 * strings in order. In automatic mode the first plane under the centre sets the content at once.
 * In confirmation mode the found event repeats frame after frame, and the content is set only when
 * Setup is called.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App.Tests;

public class PlanePlacementTests
{
    /// <summary>
    /// The forward vector is flattened to the horizontal and brought to length 1 before the step of
    /// one metre, so tilt does not shorten it: (1, -3, 1) becomes (0.7071, 0, 0.7071). Looking
    /// straight up or down leaves no horizontal part to normalise, and the point stays under the
    /// camera.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> FloorPoints => new()
    {
        // case, camera position, camera forward, height of the plane hit, expected point
        { "tilted down along +z", new(0, 1.6f, 0), Vector3.Normalize(new(0, -1, 1)), 0, new(0, 0, 1) },
        { "level along +x", new(2, 1.6f, -1), Vector3.UnitX, 0.5f, new(3, 0.5f, -1) },
        { "diagonal, any tilt", new(0, 1.6f, 0), Vector3.Normalize(new(1, -3, 1)), 0, new(0.7071f, 0, 0.7071f) },
        { "straight down: under the camera", new(1, 1.6f, 2), -Vector3.UnitY, 0.2f, new(1, 0.2f, 2) },
        { "straight up: under the camera too", new(1, 1.6f, 2), Vector3.UnitY, 0, new(1, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(FloorPoints))]
    public void The_placement_point_is_one_metre_ahead_at_the_hit_planes_height(string @case, Vector3 camera, Vector3 forward, float height, Vector3 expected)
    {
        var p = FloorAhead.Point(camera, forward, height);
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"{@case}: {Vectors.Format(p)}");
    }

    /// <summary>
    /// With two dollar signs only double braces insert values, so single braces remain JSON. The
    /// marker starts active and the other object inactive, the reverse of what automatic placement
    /// leaves behind, so the tests see both change.
    /// </summary>
    private static string Scene(bool automatic) => $$"""
        { "objects": [
          {{BareRig.Objects($$"""
            { "type": "ARAutomaticPlanePlacement", "isAutomaticPlacement": {{(automatic ? "true" : "false")}},
              "marcador": { "ref": "Marker" }, "objectsToActivate": [ { "ref": "Shown On Setup" } ],
              "planeDetector": { "ref": "AR Origin", "type": "PlaneDetector" },
              "invisibleMat": { "Name": "Invisible", "Color": "#00000000", "Unlit": true } }
            """)}},
          { "name": "Marker", "active": true },
          { "name": "Shown On Setup", "active": false }
        ] }
        """;

    private sealed class Run : IDisposable
    {
        public AppWorld W { get; } = BareRig.World();
        public List<string> Events { get; } = [];

        public Run(bool automatic)
        {
            W.WriteBuildList(Scene(automatic));
            // Subscribing before Open also catches events raised while the scene starts. The build
            // list has to be written first, because Open(0) loads from it.
            var hub = ARManager.Instance!;
            hub.OnPlaneSearch += p => Events.Add("search");
            hub.OnPlaneFound += p => Events.Add("found " + Vectors.Format(p));
            hub.OnPlaneSetup += p => Events.Add("setup " + Vectors.Format(p));
            W.Open(0);
        }

        /// <summary>
        /// Looked up anew at each read, since the scene's objects exist only after Open.
        /// </summary>
        public ARAutomaticPlanePlacement Placement => W.World.FindFirst<ARAutomaticPlanePlacement>()!;
        public PlaneDetector Detector => W.World.FindFirst<PlaneDetector>()!;
        public SceneObject Object(string path) => W.World.Objects.FindByPath(path)!;

        /// <summary>Steps until the hub has reported something other than a search, at most 10 s.</summary>
        public void StepUntilFloor()
        {
            // At 60 frames a second, 600 steps are 10 s. All is true for an empty list, so
            // stepping also goes on while nothing has been reported; the assertion after the loop
            // turns a timeout into a failure right here.
            for (int i = 0; i < 600 && Events.All(e => e == "search"); i++) W.Step();
            Assert.Contains(Events, e => e != "search");
        }

        public string? TemplateMaterial =>
            Detector.PlanePrefab!.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material?.Name;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Automatic_mode_sets_the_content_once_on_the_first_frame_with_a_plane_under_the_centre()
    {
        using var run = new Run(automatic: true);
        Assert.False(run.Object("Marker").ActiveSelf);

        run.StepUntilFloor();
        // Another second with the plane still in view: the single event checked next proves that
        // the setup is not repeated.
        run.W.Step(60);

        var setup = Assert.Single(run.Events);
        Assert.StartsWith("setup ", setup);
        Assert.True(run.Placement.isSetup);
        Assert.True(ARManager.Instance!.isContentPlaced);
        Assert.True(run.Object("Shown On Setup").ActiveSelf);
        // The start pose looks down along +z from 1.5 m: one metre ahead on the floor.
        var p = run.Placement.startingPos;
        Assert.Equal(0f, p.Y, 0.01f);
        // The length of (x, z) is the horizontal distance from the world origin, above which the
        // camera starts.
        Assert.Equal(1f, new Vector2(p.X, p.Z).Length(), 0.01f);
    }

    [Fact]
    public void Confirmation_mode_reports_found_every_frame_and_never_sets_the_content_by_itself()
    {
        using var run = new Run(automatic: false);

        run.StepUntilFloor();
        var before = run.Events.Count;
        run.W.Step(120);

        // Exactly one event per frame over 120 frames; the next check makes sure that none of them
        // is a setup.
        Assert.Equal(before + 120, run.Events.Count);
        Assert.DoesNotContain(run.Events, e => e.StartsWith("setup", StringComparison.Ordinal));
        Assert.False(run.Placement.isSetup);
        Assert.True(run.Object("Marker").ActiveSelf);
        Assert.Equal(run.Placement.startingPos, run.Object("Marker").Transform.Position);
        Assert.False(run.Object("Shown On Setup").ActiveSelf);
    }

    [Fact]
    public void Confirming_sets_the_content_at_the_marker_and_makes_every_plane_invisible_until_the_component_goes()
    {
        using var run = new Run(automatic: false);
        run.StepUntilFloor();
        // Read before Setup, which replaces the material on the plane template itself.
        var original = run.TemplateMaterial;

        run.Placement.Setup();
        // These frames let the detector go on working after the confirmation, so the checks below
        // cover the template as well as the planes present by then.
        run.W.Step(30);

        Assert.Equal("setup " + Vectors.Format(run.Placement.startingPos), run.Events.Last());
        Assert.True(run.Placement.isSetup);
        Assert.True(run.Object("Shown On Setup").ActiveSelf);
        Assert.Equal("Invisible", run.TemplateMaterial);
        Assert.NotEmpty(run.Detector.Trackables);
        Assert.All(run.Detector.Trackables, plane => Assert.Equal("Invisible", plane.GetComponentInChildren<MeshRenderer>()!.Material!.Name));

        // The template outlives the component, so its material must be given back. The step lets
        // the destruction take effect before the name is read.
        EngineObject.Destroy(run.Placement);
        run.W.Step();
        Assert.Equal(original, run.TemplateMaterial);
    }

    [Fact]
    public void Confirming_before_any_plane_was_found_places_at_the_origin()
    {
        using var run = new Run(automatic: false);

        // No frame has run yet, so the starting position still has its default value of zero.
        run.Placement.Setup();

        Assert.Equal("setup (0.00, 0.00, 0.00)", run.Events.Last());
    }
}
