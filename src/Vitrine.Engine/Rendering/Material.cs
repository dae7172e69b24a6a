namespace Vitrine.Engine;

/// <summary>How a surface is drawn: colour, main texture, named float properties.</summary>
public sealed class Material : Asset
{
}
