using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

/// <summary>Interface pieces made in code rather than in scene files.</summary>
public class CodeBuiltTests
{
    [Fact]
    public void A_canvas_made_in_code_covers_the_screen_and_hears_of_resizes()
    {
        using var w = new UIWorld(1080, 1920);
        var obj = new SceneObject(w.World, "ScreenWatcher");
        obj.AddComponent<Canvas>();
        var watcher = obj.AddComponent<LayoutTests.ResizeCounter>();
        w.World.KeepAcrossScenes(obj);
        w.Step();

        Assert.Equal(new Vector2(1080, 1920), obj.GetComponent<ScreenRect>()!.SizeDelta);
        w.World.Screen.SetSize(1920, 1080, w.World.Screen.Dpi);
        w.Step();

        Assert.Equal(new Vector2(1920, 1080), obj.GetComponent<ScreenRect>()!.SizeDelta);
        Assert.Equal(1, watcher.Count);
    }

    [Fact]
    public void Images_show_sprites_cut_from_textures()
    {
        var texture = new Texture(64, 32) { Name = "atlas" };
        var sprite = new Sprite(texture, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f));
        Assert.Equal(("atlas", 32f, 32f), (sprite.Name, sprite.Width, sprite.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(40, 0, 32, 32), Vector2.Zero));

        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""{ "name": "Icon", "components": [ {{Scenes.Rect(size: "[200, 100]")}}, { "type": "Image", "preserveAspect": true } ] }"""));
        var image = w.Get<Image>("Canvas/Icon");
        image.Sprite = sprite;
        var items = new List<UIDrawItem>();
        w.UI.CollectDrawItems(items);

        Assert.Same(texture, items[0].Texture);
        Assert.Same(sprite, items[0].Sprite);
        Assert.Equal(new Rect(490, 910, 100, 100), items[0].ScreenBounds); // square sprite kept square, centred
    }

    [Fact]
    public void A_raw_image_with_a_video_image_shows_its_players_texture()
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Clip", "components": [ {{Scenes.Rect(size: "[320, 180]")}}, { "type": "RawImage" },
              { "type": "VideoPlayer" }, { "type": "VideoImage", "Player": { "ref": "Canvas/Clip" } } ] }
            """));
        var raw = w.Get<RawImage>("Canvas/Clip");
        w.Step();
        Assert.Null(raw.Texture); // no frame yet, no texture

        var frames = new Texture(16, 9);
        w.Get<VideoPlayer>("Canvas/Clip").TargetTexture = frames;
        w.Step();
        Assert.Same(frames, raw.Texture);
    }
}
