using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A 360-degree image on a sphere around the visitor. Found shows the element's image on the sphere where the
/// scene placed it: the sphere does not move onto the image or follow it.
/// </summary>
public class ARContent_Object_360 : ARContent_Object
{
    public MeshRenderer? sphere_360;

    /// <summary>The 360-degree image of each element.</summary>
    public Texture[] images_360 = [];

    private Material? _sphereMaterial;

    /// <summary>Shows <paramref name="index"/> on the sphere, through a material of the sphere's own.</summary>
    public void Set360Material(int index)
    {
        if (sphere_360 == null || index < 0 || index >= images_360.Length) return;
        if (_sphereMaterial == null || !ReferenceEquals(sphere_360.Material, _sphereMaterial)) _sphereMaterial = sphere_360.OwnMaterial();
        _sphereMaterial.MainTexture = images_360[index];
    }

    public override void Initialize(int index, Transform? trackerTransf)
    {
        Set360Material(index);
        if (myUI != null) myUI.DoFadeIn(true);
        if (mainContainer != null) mainContainer.SetActive(true);
    }
}
