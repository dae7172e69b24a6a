using System.Numerics;
using Raylib_cs;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The per-draw settings of a surface program (tiling, cut-off, metal, roughness) and the eye, set without
/// allocating. One per program, shared by everything drawing with it: a value the program holds already is not
/// sent again (most draws repeat the last one's tiling, and each send rebinds the program and revalidates it).
/// </summary>
internal sealed class SurfaceUniforms
{
    private readonly Shader _shader;
    private readonly int _texTransform;
    private readonly int _surface;
    private readonly int _viewPosition;
    private Vector4 _sentTexTransform = new(float.NaN);
    private Vector3 _sentSurface = new(float.NaN);
    private Vector3 _sentViewPosition = new(float.NaN);

    public SurfaceUniforms(Shader shader)
    {
        _shader = shader;
        _texTransform = Raylib.GetShaderLocation(shader, "texTransform");
        _surface = Raylib.GetShaderLocation(shader, "surface");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
    }

    public void Set(Vector4 texTransform, Vector3 surface)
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
    }

    public void SetViewPosition(Vector3 position)
    {
        if (_viewPosition < 0 || position == _sentViewPosition) return;
        Raylib.SetShaderValue(_shader, _viewPosition, position, ShaderUniformDataType.Vec3);
        _sentViewPosition = position;
    }
}
