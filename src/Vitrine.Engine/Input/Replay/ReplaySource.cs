using System.Numerics;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// Feeds a <see cref="Replay"/> into the frame's input, frame by frame (<see cref="GameTime.FrameCount"/>).
/// Touches are reported in the order the fingers went down, as a touch screen does. A finger that is down and
/// has no action in a frame reports <see cref="TouchPhase.Stationary"/> where it is. A tap on an object resolves
/// the object's centre through <see cref="InputState.ScreenPointOfPath"/> in the frame the finger goes down;
/// when nothing resolves paths or the object is not found or not shown, one error line says why and the tap is
/// skipped: nothing is tapped.
/// Actions of frames that had already passed when the source was added are skipped. Sampling allocates nothing.
/// </summary>
public sealed class ReplaySource : IInputSource
{
    private struct Finger
    {
        public int Id;
        public Vector2 Last;
        public bool HasAction;
        public TouchPhase Phase;
    }

    private readonly Replay _replay;
    private readonly List<Finger> _down = new(10);
    private int _cursor;
    private int _held; // frames spent waiting for idle: later actions come that much later

    public ReplaySource(Replay replay) => _replay = replay;

    public Replay Replay => _replay;

    /// <summary>Frames spent holding at a <c>waitIdle</c>: the replay's frame N plays on world frame N plus these.</summary>
    public int HeldFrames => _held;

    /// <summary>True once every action has been played and no finger is down.</summary>
    public bool IsFinished => _cursor >= _replay.Actions.Count && _down.Count == 0;

    public void Sample(World world, InputFrame frame)
    {
        var actions = _replay.Actions;
        int now = world.Time.FrameCount - _held;
        while (_cursor < actions.Count && actions[_cursor].Frame < now) _cursor++;

        for (; _cursor < actions.Count && actions[_cursor].Frame == now; _cursor++)
        {
            var a = actions[_cursor];
            if (a.Kind == ReplayActionKind.WaitIdle && !world.Background.IsIdle)
            {
                _held++; // this frame is spent waiting; the wait is looked at again next frame
                break;
            }
            switch (a.Kind)
            {
                case ReplayActionKind.Back:
                    frame.PressBackKey();
                    break;
                case ReplayActionKind.DevicePose:
                    frame.SetDevicePose(a.Position, a.EulerAngles);
                    break;
                case ReplayActionKind.TurnDevice:
                    frame.TurnDevice(a.Orientation);
                    break;
                case ReplayActionKind.Permission:
                    frame.AnswerPermission(a.Allow);
                    break;
                case ReplayActionKind.Key:
                    frame.PressKey(a.Key);
                    break;
                case ReplayActionKind.Touch:
                    Act(a.Finger, a.Phase, a.Point.ToPixels(world.Screen));
                    break;
                case ReplayActionKind.TapObjectBegan:
                    if (TryResolve(world, a, out var centre)) Act(a.Finger, TouchPhase.Began, centre);
                    break;
                case ReplayActionKind.TapObjectEnded:
                {
                    // Comes up where it went down; nothing to do if the tap was skipped.
                    int i = IndexOf(a.Finger);
                    if (i >= 0) Act(a.Finger, TouchPhase.Ended, _down[i].Last);
                    break;
                }
            }
        }

        for (int i = 0; i < _down.Count; i++)
        {
            var f = _down[i];
            frame.AddTouch(f.Id, f.HasAction ? f.Phase : TouchPhase.Stationary, f.Last);
            f.HasAction = false;
            _down[i] = f;
        }
        for (int i = _down.Count - 1; i >= 0; i--)
            if (_down[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) _down.RemoveAt(i);
    }

    private void Act(int id, TouchPhase phase, Vector2 position)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            // The reader lets only a going-down finger appear out of nowhere.
            if (phase != TouchPhase.Began) return;
            _down.Add(new Finger { Id = id, Last = position, HasAction = true, Phase = phase });
            return;
        }
        var f = _down[i];
        f.Last = position;
        f.HasAction = true;
        f.Phase = phase;
        _down[i] = f;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _down.Count; i++)
            if (_down[i].Id == id) return i;
        return -1;
    }

    private bool TryResolve(World world, in ReplayAction a, out Vector2 centre)
    {
        centre = default;
        var resolve = world.Input.ScreenPointOfPath;
        string? problem = null;
        if (resolve == null) problem = "nothing resolves interface object paths";
        else
        {
            var point = resolve(a.Path!);
            if (point is { } p) centre = p;
            else problem = world.Input.WhyNoScreenPoint?.Invoke(a.Path!) ?? "the object is not found";
        }
        if (problem == null) return true;
        world.Log.Error($"Replay '{_replay.File}': event {a.EventIndex} (frame {a.Frame}, tapObject): cannot tap '{LogText.Clean(a.Path)}': {problem}; skipped");
        return false;
    }
}
