using System.Text.Json;
using SkiaSharp;

namespace Vitrine.AssetGen.Gallery;

/// <summary>
/// The pictures on the menu's exhibit cards: one small JPEG per exhibit of the exhibit list (assets/exhibits.json),
/// assets/resources/generated/cards/ID.jpg, photographed from the exhibit's model by <see cref="SoftwareRenderer"/>
/// with the shot of its first gallery picture (<see cref="GalleryShots"/>), at card size. An exhibit whose first
/// picture has no shot (or that has no picture) gets none, and its card shows its plain frame.
/// </summary>
public sealed class CardPictures : IAssetGenerator
{
    public const string ExhibitsFile = "assets/exhibits.json";
    public const string Folder = "assets/resources/generated/cards/";
    public const int Width = 400, Height = 300;

    public string Name => "cards";

    public void Generate(GeneratorOutput output)
    {
        var source = RepositoryRoot.Find(AppContext.BaseDirectory) ?? output.Root;
        var path = Path.Combine(source, ExhibitsFile);
        if (!File.Exists(path)) return;
        foreach (var (id, picture) in Read(File.ReadAllText(path)))
        {
            if (!GalleryShots.Has(picture)) continue;
            using var bitmap = GalleryShots.Render(picture, Width, Height);
            using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 85);
            output.WriteAllBytes(Folder + id + ".jpg", data.ToArray());
        }
    }

    /// <summary>Each exhibit's id and its first picture's key, for the entries that have both.</summary>
    public static List<(string Id, string Picture)> Read(string json)
    {
        var list = new List<(string, string)>();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("exhibits", out var items) || items.ValueKind != JsonValueKind.Array) return list;
        foreach (var item in items.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) continue;
            if (item.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && item.TryGetProperty("picture", out var picture) && picture.ValueKind == JsonValueKind.String
                && id.GetString() is { Length: > 0 } name && name.IndexOfAny(['/', '\\', '.']) < 0)
                list.Add((name, picture.GetString()!));
        }
        return list;
    }
}
