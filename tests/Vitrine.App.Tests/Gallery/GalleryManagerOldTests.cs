/*
 * Runs the older gallery manager on the live one's scene and catalogue. Open writes a small app to
 * disk, swaps the manager inside the scene text and opens scene 0; the tests then drive the
 * manager it returns and dispose the world themselves.
 */
using Vitrine.Engine;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

public sealed class GalleryManagerOldTests
{
    private static (AppWorld, GalleryManager_OLD) Open()
    {
        var w = new AppWorld();
        var resources = Path.Combine(w.Root, "assets", "resources");
        Directory.CreateDirectory(Path.Combine(resources, "S"));
        File.WriteAllText(Path.Combine(resources, "GalleryData.txt"), GalleryWorld.Catalogue);
        // S/02 alone gets a file, and at 64x48 the asserted sizes can't be mistaken for the
        // scene's 128x128 rect.
        File.WriteAllBytes(Path.Combine(resources, "S", "02.jpg"), TestJpegs.Make(64, 48));
        // The full-screen parts of the test gallery, with the older manager in place of the live one.
        var scene = GalleryWorld.Scene(fromResources: true).Replace("\"type\": \"GalleryManager\", \"loadImagesFromResources\": true,", "\"type\": \"GalleryManager_OLD\",");
        // Singleline lets the dot cross the line break inside these settings, and the lazy match
        // stops at the first errorMessageLabel.
        scene = System.Text.RegularExpressions.Regex.Replace(scene, @",\s*""panels_Download"".*?""errorMessageLabel"": \{ ""ref"": ""Panels/Error"" \}", "",
            System.Text.RegularExpressions.RegexOptions.Singleline); // settings the older manager does not have
        w.WriteBuildList(scene);
        w.Open(0);
        return (w, GalleryManager_OLD.instance!);
    }

    [Fact]
    public void The_older_manager_shows_a_packaged_image_at_once_without_touching_the_data_folder()
    {
        var (w, old) = Open();
        using var _ = w;
        var view = old.image!;
        old.OpenImage("S/02", true);
        // No frame is stepped before these checks: this manager shows the image within the call.
        Assert.True(old.isFullscreen);
        Assert.Equal("2/3", old.indexLabel!.Text);
        Assert.Equal(64, view.image!.Texture!.Width);
        Assert.Equal(64f, view.imageWidth);
        Assert.False(Directory.Exists(Path.Combine(w.World.Options.DataDirectory, "S")));
        // S/03 has no file here, yet the current entry still moves on.
        old.LoadNext();
        Assert.Equal("S/03", old.currentData.key);
    }

    [Fact]
    public void A_second_older_manager_destroys_its_own_object()
    {
        var (w, old) = Open();
        using var _ = w;
        var second = new SceneObject(w.World, "Second");
        second.AddComponent<GalleryManager_OLD>();
        w.Step();
        // The variable still holds a reference, so this relies on SceneObject's own ==, which
        // reports a destroyed object as null.
        Assert.True(second == null);
        Assert.Same(old, GalleryManager_OLD.instance);
    }
}
