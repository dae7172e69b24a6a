using System.Numerics;
using Vitrine.Engine;
using Vitrine.Testing;
using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>
/// Each shipped exhibit, loaded by the shipped view scene for the 3D view, is taken over whole: its root names the
/// holder, offset, model and centre, its offset is touchable on the layer the handler raycasts, and its viewpoints
/// stand where a visitor's eyes would be.
/// </summary>
public class ShippedContentScenesTests
{
    [Fact]
    public void Every_touch_handler_of_the_shipped_scenes_snaps_to_life_size()
    {
        using var folder = new TempAssets("app-tests");
        var world = AppWorld.OnShippedAssets(folder);
        var handlers = new List<string>();
        foreach (var entry in world.Scenes.BuildList.Entries)
            foreach (var root in world.SceneFiles.LoadScene(entry.File)) // read only, never woken
                Collect(entry.Name, root, handlers);

        Assert.NotEmpty(handlers);
        Assert.All(handlers, h => Assert.EndsWith(": on", h));
    }

    private static void Collect(string scene, SceneObject obj, List<string> into)
    {
        foreach (var h in obj.GetComponents<Handler3DTouchBase>()) into.Add($"{scene}/{obj.Path}: {(h.snapToLifeSize ? "on" : "off")}");
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(scene, obj.Transform.GetChild(i).SceneObject, into);
    }

    [Theory]
    [InlineData(2, 3)] // the house: both floors and the street
    [InlineData(3, 2)] // Maleta
    [InlineData(4, 2)] // Necessaire
    public void The_view_scene_takes_over_the_exhibit_and_its_viewpoints(int scene, int viewpoints)
    {
        using var folder = new TempAssets("app-tests");
        var world = AppWorld.OnShippedAssets(folder);
        try
        {
            world.Preferences.SetInt(PublicConstants.key_ARSceneToLoad, scene);
            world.Scenes.LoadSceneAsync(5);
            for (int i = 0; i < 3; i++) world.Step(1f / 60f);
            world.FindFirst<DevicePoseDriver>()!.Enabled = false;

            ARManager.Instance!.Fire_PlaceContent(Vector3.Zero);
            for (int i = 0; i < 3; i++) world.Step(1f / 60f);

            var h = world.FindFirst<Handler3DTouchBase>()!;
            var root = h.contentToHandle!;
            Assert.True(h.isSetUp);
            Assert.Equal(scene, root.SceneObject.Scene!.BuildIndex);
            Assert.Equal("Content/Holder", h.content!.SceneObject.Path);
            Assert.Equal("Content/Holder/Offset", h.offset!.SceneObject.Path);
            Assert.Equal("Content/Holder/Offset/Model", root.model3d!.SceneObject.Path);
            Assert.NotNull(h.centerPivot);
            Assert.Equal(0, world.Log.ErrorCount);

            // Touchable where the handler looks: the offset's own collider, on one of the handler's layers.
            var collider = Assert.Single(root.offsetColliders);
            Assert.True(collider.Enabled);
            Assert.NotEqual(0, h.layers.Value & (1 << collider.SceneObject.Layer));
            Assert.True(root.minScale <= 1f && root.maxScale >= 1f, "life size is within the pinch limits");

            // At life size each viewpoint is at eye height above a floor of the exhibit (the ground, or the house's
            // ground floor on its 0.3 m base, or its upper floor's boards at 3.5 m).
            Assert.Equal(viewpoints, root.navigationTransforms!.Length);
            foreach (var point in root.navigationTransforms)
            {
                Assert.Equal(root.navigationPointsParent, point.Parent);
                float eyes = point.LocalPosition.Y;
                Assert.True(eyes is 1.5f or 1.8f or 5.0f, $"{point.Name} at {eyes} m");
            }
        }
        finally
        {
            world.Shutdown();
        }
    }
}
