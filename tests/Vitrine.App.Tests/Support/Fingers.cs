using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>
/// Fingers a test puts down, moves and lifts, reported every frame while down: a finger put down is reported as
/// began in the next frame and stationary after that until it moves or lifts; a lifted finger is reported as
/// ended once, then gone. A device pose set for the next frame moves the simulated AR device.
/// </summary>
public sealed class Fingers : IInputSource
{
    private readonly SortedDictionary<int, (TouchPhase Phase, Vector2 Position)> _down = new();

    public void Down(int id, Vector2 at) => _down[id] = (TouchPhase.Began, at);
    public void Move(int id, Vector2 to) => _down[id] = (TouchPhase.Moved, to);
    public void Up(int id) => _down[id] = (TouchPhase.Ended, _down[id].Position);

    private (Vector3 Position, Vector3 Euler)? _pose;

    /// <summary>Moves the simulated device in the next frame.</summary>
    public void Pose(Vector3 position, Vector3 eulerAngles) => _pose = (position, eulerAngles);

    public void Sample(World world, InputFrame frame)
    {
        if (_pose is { } pose) frame.SetDevicePose(pose.Position, pose.Euler);
        _pose = null;
        foreach (var (id, (phase, at)) in _down) frame.AddTouch(id, phase, at);
        foreach (var id in _down.Keys.ToArray())
        {
            var (phase, at) = _down[id];
            if (phase == TouchPhase.Ended) _down.Remove(id);
            else _down[id] = (TouchPhase.Stationary, at);
        }
    }
}
