namespace Vitrine.Engine;

/// <summary>An RGBA image in memory.</summary>
public sealed class Texture2D : Asset
{
}
