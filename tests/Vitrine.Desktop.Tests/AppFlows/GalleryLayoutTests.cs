using Vitrine.App;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The shipped gallery's layout at each device preset, against the real image server: the list's thumbnails each
/// shown whole (their own number and caption bar, none under the next), and the portrait picture opened from its
/// list item with the zoom slider clear of the caption box and the caption shown once.
/// </summary>
public sealed class GalleryLayoutTests : IAsyncLifetime
{
    private const string Page = "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1";
    private readonly DirectoryInfo _served = Directory.CreateTempSubdirectory("vitrine-gallery-layout-");
    private ImageServerHost _server = null!;

    public async Task InitializeAsync()
    {
        for (int i = 1; i <= 6; i++)
        {
            // 02 is the catalogue's portrait picture (the tower at dusk), the others are landscape.
            var bytes = i == 2 ? TestJpegs.Make(900, 1200) : TestJpegs.Make(1200, 900);
            var file = Path.Combine(_served.FullName, "Kestrawind", "Galeria", $"{i:00}.jpg");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        _server = await ImageServerHost.StartAsync(_served.FullName);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _served.Delete(recursive: true);
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("phone-notch")]
    [InlineData("tablet")]
    public void The_thumbnails_stand_apart_and_the_portrait_pictures_slider_keeps_off_its_caption(string device)
    {
        using var app = new ShippedApp { ImageServer = _server.BaseAddress.ToString() };
        var replay = app.WriteReplay("""{ "events": [ { "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/Gallery" } ] }""");
        var world = app.StartWith(o => o with { Device = DevicePreset.Parse(device) }, replay: replay);
        for (int f = 0; f < 50; f++) world.Step(ShippedApp.Frame);

        var items = world.Objects.FindByPath(Page)!.Transform.Children.Select(c => c.SceneObject.GetComponent<GalleryItem>()!).ToList();
        Assert.Equal(6, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var box = item.myRect!.ScreenBounds;
            var sprite = item.itemImage!.Sprite!.Texture;
            // The whole thumbnail, its bar along the bottom included, at the thumbnail's own proportions.
            Assert.Equal((float)sprite.Height / sprite.Width, box.Height / box.Width, 2);
            if (i > 0) Assert.True(items[i - 1].myRect!.ScreenBounds.YMin >= box.YMax - 0.5f, $"{device}: thumbnail {i + 1} runs under thumbnail {i}");
        }

        items[1].itemButton!.Press(); // the tower at dusk, as a tap on its list item opens it
        var picture = world.Objects.FindByPath("Fullscreen Canvas/Scroll View/Image")!.GetComponent<RawImage>()!;
        for (int f = 0; f < 600 && picture.Texture == null; f++)
        {
            world.Step(ShippedApp.Frame);
            Thread.Sleep(f > 5 ? 5 : 0); // the download runs on the server's own threads
        }
        for (int f = 0; f < 30; f++) world.Step(ShippedApp.Frame);

        Assert.NotNull(picture.Texture);
        Assert.True(picture.Texture!.Height > picture.Texture.Width, "the portrait picture is shown");
        var slider = world.Objects.FindByPath("Fullscreen Canvas/Safe Area/Zoom Slider")!.GetComponent<ScreenRect>()!.ScreenBounds;
        var infoBox = world.Objects.FindByPath("Fullscreen Canvas/Safe Area/Info Box")!.GetComponent<ScreenRect>()!.ScreenBounds;
        Assert.True(slider.YMin >= infoBox.YMax, $"{device}: the slider ({slider}) is drawn across the caption box ({infoBox})");
        var caption = world.Objects.FindByPath("Fullscreen Canvas/Safe Area/Info Box/Caption")!.GetComponent<Label>()!;
        Assert.Equal("Torre do relógio, ao entardecer", caption.Text);
        // Shown once: no other label on the full screen repeats it.
        var labels = world.Objects.FindByPath("Fullscreen Canvas")!.GetComponentsInChildren<Label>(true);
        Assert.Single(labels, l => l.Text.Contains("Torre do relógio", StringComparison.Ordinal));
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
