using System.Numerics;
using Raylib_cs;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The per-draw settings of a surface program (tiling, cut-off, metal, roughness, and the dissolve value in the
/// programs that have one) and the eye, set without allocating. One per program, shared by everything drawing
/// with it: a value the program holds already is not sent again (most draws repeat the last one's tiling, and
/// each send rebinds the program and revalidates it).
/// </summary>
internal sealed class SurfaceUniforms
{
    private readonly Shader _shader;
    private readonly int _texTransform;
    private readonly int _surface;
    private readonly int _viewPosition;
    private readonly int _dissolve;
    private Vector4 _sentTexTransform = new(float.NaN);
    private Vector3 _sentSurface = new(float.NaN);
    private Vector2 _sentDissolve = new(float.NaN);
    private Vector3 _sentViewPosition = new(float.NaN);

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
        if (texTransform != _sentTexTransform)
        {
            Raylib.SetShaderValue(_shader, _texTransform, texTransform, ShaderUniformDataType.Vec4);
            _sentTexTransform = texTransform;
        }
        if (surface != _sentSurface)
        {
            Raylib.SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Vec3);
            _sentSurface = surface;
        }
        if (_dissolve >= 0 && dissolve != _sentDissolve)
        {
            Raylib.SetShaderValue(_shader, _dissolve, dissolve, ShaderUniformDataType.Vec2);
            _sentDissolve = dissolve;
        }
    }

    public void SetViewPosition(Vector3 position)
    {
        if (_viewPosition < 0 || position == _sentViewPosition) return;
        Raylib.SetShaderValue(_shader, _viewPosition, position, ShaderUniformDataType.Vec3);
        _sentViewPosition = position;
    }
}
