namespace Vitrine.Engine;

/// <summary>A packaged text resource.</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; init; } = "";
}
