using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>
/// Scripted fingers (pixels, origin bottom-left) and device poses: each call sets what the next frame samples; a
/// finger that is down and not moved reports itself stationary. Fingers are reported in the order they went down.
/// </summary>
public sealed class Fingers : IInputSource
{
    private sealed class State
    {
        public TouchPhase? Next;
        public Vector2 Position;
        public bool Held;

        public void Set(TouchPhase phase, Vector2 at)
        {
            Next = phase;
            Position = at;
        }
    }

    private readonly List<(int Id, State State)> _fingers = new();
    private (Vector3 Position, Vector3 Euler)? _pose;

    public void Down(int id, Vector2 at) => Get(id, add: true).Set(TouchPhase.Began, at);
    public void Move(int id, Vector2 to) => Get(id).Set(TouchPhase.Moved, to);
    public void Up(int id) => Get(id).Set(TouchPhase.Ended, Get(id).Position);

    /// <summary>Moves the simulated device in the next frame.</summary>
    public void Pose(Vector3 position, Vector3 eulerAngles) => _pose = (position, eulerAngles);

    public void Sample(World world, InputFrame frame)
    {
        if (_pose is { } pose) frame.SetDevicePose(pose.Position, pose.Euler);
        _pose = null;
        for (int i = 0; i < _fingers.Count; i++)
        {
            var (id, f) = _fingers[i];
            if (f.Next is { } phase)
            {
                frame.AddTouch(id, phase, f.Position);
                f.Held = phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                f.Next = null;
            }
            else if (f.Held) frame.AddTouch(id, TouchPhase.Stationary, f.Position);
        }
        _fingers.RemoveAll(x => !x.State.Held && x.State.Next == null);
    }

    private State Get(int id, bool add = false)
    {
        foreach (var (fid, state) in _fingers)
            if (fid == id) return state;
        if (!add) throw new InvalidOperationException($"finger {id} is not down");
        var s = new State();
        _fingers.Add((id, s));
        return s;
    }
}

