namespace Vitrine.AssetGen;

/// <summary>Every generator, in the order they are listed by `--help`. Add a new family here.</summary>
public static class Generators
{
    public static IReadOnlyList<IAssetGenerator> All { get; } =
    [
        new Clips.ClipGenerator(),
        new Gallery.GalleryImages(),
    ];
}
