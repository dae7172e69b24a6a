namespace Vitrine.Engine;

/// <summary>Base of shared data loaded from the asset folder or made in code: textures, materials, meshes, texts.
/// Settings holding assets share them; template copies do not duplicate them.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
}
