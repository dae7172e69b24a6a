using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

/// <summary>Feeds a device pose every frame, as a replay's device-pose events do.</summary>
public sealed class PoseScript : IInputSource
{
    public Vector3 Position;
    public Vector3 Euler;
    public bool Active = true;

    public PoseScript(Vector3 position, Vector3 euler)
    {
        Position = position;
        Euler = euler;
    }

    public void Sample(World world, InputFrame frame)
    {
        if (Active) frame.SetDevicePose(Position, Euler);
    }
}
