/*
 * Checks that loading an image as a sprite covers the full picture, reuses the texture cached
 * under the same path, and gives null for a missing file.
 */
using SkiaSharp;

namespace Vitrine.Engine.Tests;

public class SpriteResourceTests
{
    [Fact]
    public void A_sprite_resource_is_the_whole_image_and_shares_the_cached_texture()
    {
        using var t = new TestWorld();
        // The bitmap is left unpainted, since only its size of 4 by 2 matters to the sprite's
        // rectangle.
        using (var bmp = new SKBitmap(4, 2))
        using (var data = bmp.Encode(SKEncodedImageFormat.Png, 100))
        {
            var file = Path.Combine(t.Root, "assets", "resources", "icons", "dot.png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, data.ToArray());
        }
        var sprite = t.World.Resources.Load<Sprite>("icons/dot");
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 4, 2), sprite!.Rect);
        Assert.Same(t.World.Resources.Load<Texture>("icons/dot"), sprite.Texture);
        Assert.Null(t.World.Resources.Load<Sprite>("icons/missing"));
    }
}
