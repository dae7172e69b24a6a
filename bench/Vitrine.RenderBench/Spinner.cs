using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.RenderBench;

/// <summary>Turns its object about the vertical axis, so the grid's matrices change every frame as in the bare loop.</summary>
internal sealed class Spinner : Component
{
    private int _frames;

    protected override void OnFrame()
    {
        _frames++;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _frames * BenchContent.TurnDegreesPerFrame * MathF.PI / 180f);
    }
}
