using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Puts an animatable dissolve value (<see cref="Material.DissolveProperty"/>, which the renderer draws: 1 whole,
/// lower dissolving, -0.1 gone) on a set of materials. An animator on the same object drives
/// <see cref="fltAlphaValue"/> (a Value tween); a changed value reaches the materials at the next physics step.
/// Switched off, and when the run ends, it leaves every material whole again.
/// </summary>
public class MaterialAnimationHandler : Component, IAnimatedValue
{
    public Material[] matMaterials = [];

    /// <summary>
    /// Objects whose renderers' materials are added to <see cref="matMaterials"/> at creation, each renderer
    /// first given its own copy: the parts of a model share its materials with every other copy of the model,
    /// and only this one is to dissolve.
    /// </summary>
    public SceneObject[] materialsOf = [];

    /// <summary>
    /// How fine the dissolve's pattern is on these materials, in noise cells a metre of the model
    /// (<see cref="Material.DissolveScaleProperty"/>); 0 leaves each material's own (4 when it has none).
    /// </summary>
    public float noiseScale;

    /// <summary>The dissolve value, -0.1 to 1.</summary>
    public float fltAlphaValue = 1f;

    /// <summary>The value applied last.</summary>
    public float _fltAlphaValue { get; private set; } = 1f;

    protected override void OnCreated()
    {
        if (materialsOf.Length == 0) return;
        var found = new List<Material>(matMaterials);
        var renderers = new List<MeshRenderer>();
        foreach (var root in materialsOf)
        {
            if (root == null) continue;
            renderers.Clear();
            root.GetComponentsInChildren(includeInactive: true, renderers);
            foreach (var r in renderers)
                found.Add(r.OwnMaterial());
        }
        matMaterials = [.. found];
    }

    protected override void OnFirstFrame()
    {
        if (noiseScale > 0f)
            for (int i = 0; i < matMaterials.Length; i++) matMaterials[i]?.SetFloat(Material.DissolveScaleProperty, noiseScale);
        Apply(fltAlphaValue);
        _fltAlphaValue = fltAlphaValue;
    }

    protected override void OnPhysicsStep()
    {
        if (fltAlphaValue == _fltAlphaValue) return;
        _fltAlphaValue = fltAlphaValue;
        Apply(fltAlphaValue);
    }

    // The materials are whole again, so that is the value applied last: the next change after it is switched
    // back on reaches them even when it is the value they had before.
    protected override void OnDisabled()
    {
        ReenableMat();
        _fltAlphaValue = 1f;
    }

    protected override void OnApplicationQuit() => ReenableMat();

    /// <summary>Sets every material whole (value 1).</summary>
    public void ReenableMat() => Apply(1f);

    public void SetAnimatedValue(float value) => fltAlphaValue = value;

    private void Apply(float value)
    {
        for (int i = 0; i < matMaterials.Length; i++) matMaterials[i]?.SetFloat(Material.DissolveProperty, value);
    }
}
