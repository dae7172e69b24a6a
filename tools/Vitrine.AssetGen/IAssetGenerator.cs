namespace Vitrine.AssetGen;

/// <summary>
/// One family of generated files (models, textures, clips, ...). A generator must be deterministic: the same
/// inputs give the same bytes on every run, so a regeneration can be checked against a hash.
/// </summary>
public interface IAssetGenerator
{
    /// <summary>The name `--only` selects it by ("models", "clips", ...).</summary>
    string Name { get; }

    void Generate(GeneratorOutput output);
}
