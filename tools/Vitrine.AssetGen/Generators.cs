using Vitrine.AssetGen.Models;
using Vitrine.AssetGen.Panoramas;
using Vitrine.AssetGen.Posters;
using Vitrine.AssetGen.Textures;

namespace Vitrine.AssetGen;

/// <summary>Every generator, in the order they are listed by `--help`. Add a new family here, one line each.</summary>
public static class Generators
{
    public static IReadOnlyList<IAssetGenerator> All { get; } =
    [
        new TexturesGenerator(),
        new PostersGenerator(),
        new PanoramasGenerator(),
        new ModelsGenerator(),
        new Clips.ClipGenerator(),
        new Gallery.GalleryImages(),
        new Gallery.CardPictures(),
    ];
}
