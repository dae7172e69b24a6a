using System.Numerics;
using Raylib_cs;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The per-draw settings of a surface program (tiling, cut-off, metal, roughness, and the dissolve value in the
/// programs that have one) and the eye, set without allocating.
/// </summary>
internal readonly struct SurfaceUniforms
{
    private readonly Shader _shader;
    private readonly int _texTransform;
    private readonly int _surface;
    private readonly int _viewPosition;
    private readonly int _dissolve;

    public SurfaceUniforms(Shader shader)
    {
        _shader = shader;
        _texTransform = Raylib.GetShaderLocation(shader, "texTransform");
        _surface = Raylib.GetShaderLocation(shader, "surface");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        _dissolve = Raylib.GetShaderLocation(shader, "dissolve");
    }

    /// <summary><paramref name="dissolve"/>: the value and the pattern's cells a unit, for the dissolving programs.</summary>
    public void Set(Vector4 texTransform, Vector3 surface, Vector2 dissolve = default)
    {
        Raylib.SetShaderValue(_shader, _texTransform, texTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Vec3);
        if (_dissolve >= 0) Raylib.SetShaderValue(_shader, _dissolve, dissolve, ShaderUniformDataType.Vec2);
    }

    public void SetViewPosition(Vector3 position)
    {
        if (_viewPosition >= 0) Raylib.SetShaderValue(_shader, _viewPosition, position, ShaderUniformDataType.Vec3);
    }
}
