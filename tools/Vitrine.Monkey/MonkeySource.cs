using System.Globalization;
using System.Numerics;
using Vitrine.App;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Monkey;

/// <summary>
/// A random visitor, seeded: between short pauses it picks one gesture, weighted as visitors act (mostly taps
/// on what the screen shows, then drags, taps anywhere, walks and turns with the device, two-finger turns and
/// pinches, the back key, turning the phone, answers to the permission dialog), plays it frame by frame and
/// writes it down as replay events. Taps on what is shown ask the world where the interactable controls and
/// the world buttons are at that moment and are written as taps on pixels, so the replay file plays the same
/// touches without the monkey.
/// </summary>
internal sealed class MonkeySource : IInputSource
{
    private static readonly (Gesture Kind, int Weight)[] Weights =
    [
        (Gesture.TapShown, 30), (Gesture.TapAnywhere, 9), (Gesture.Drag, 12), (Gesture.Swipe, 5), (Gesture.TwoFingers, 8),
        (Gesture.Back, 5), (Gesture.Walk, 9), (Gesture.Look, 6), (Gesture.AimAtPoster, 5), (Gesture.Turn, 3),
        (Gesture.Permission, 3), (Gesture.Linger, 5),
    ];

    private static readonly ScreenOrientation[] Orientations =
        [ScreenOrientation.Portrait, ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight, ScreenOrientation.PortraitUpsideDown];

    private static readonly Vector3[] Posters = [new(-1.2f, 1.55f, 4.995f), new(1.4f, 0.802f, 2.6f)];

    private readonly Random _random;
    private readonly int _events;
    private readonly List<ReplayAction> _planned = new();
    private readonly List<Control> _controls = new();
    private readonly List<XR_Button> _worldButtons = new();
    private readonly List<Vector2> _targets = new();
    private int _cursor;
    private int _nextFrame = 2;
    private Vector3 _position = new(0, 1.5f, 0);
    private Vector3 _angles = new(35, 0, 0);

    public MonkeySource(int seed, int events)
    {
        _random = new Random(seed);
        _events = events;
    }

    /// <summary>The gestures played so far, as replay events (JSON objects, one a line).</summary>
    public List<string> Recorded { get; } = new();

    public int Played { get; private set; }

    /// <summary>All gestures planned and played out.</summary>
    public bool IsFinished => Played >= _events && _cursor >= _planned.Count;

    /// <summary>The frame after the last planned action.</summary>
    public int LastFrame => _planned.Count == 0 ? 0 : _planned[^1].Frame;

    public void Sample(World world, InputFrame frame)
    {
        int now = world.Time.FrameCount;
        if (_cursor >= _planned.Count && Played < _events && now >= _nextFrame)
        {
            _planned.Clear();
            _cursor = 0;
            Plan(world, now);
            Played++;
        }
        for (; _cursor < _planned.Count && _planned[_cursor].Frame <= now; _cursor++)
        {
            var a = _planned[_cursor];
            if (a.Frame < now) continue;
            switch (a.Kind)
            {
                case ReplayActionKind.Touch: frame.AddTouch(a.Finger, a.Phase, a.Point.Value); break;
                case ReplayActionKind.Back: frame.PressBackKey(); break;
                case ReplayActionKind.DevicePose: frame.SetDevicePose(a.Position, a.EulerAngles); break;
                case ReplayActionKind.TurnDevice: frame.TurnDevice(a.Orientation); break;
                case ReplayActionKind.Permission: frame.AnswerPermission(a.Allow); break;
            }
        }
        if (_cursor >= _planned.Count && _planned.Count > 0 && _nextFrame <= LastFrame)
            _nextFrame = LastFrame + 1 + _random.Next(0, 12);
    }

    private void Plan(World world, int f)
    {
        float w = world.Screen.Width, h = world.Screen.Height;
        switch (Pick())
        {
            case Gesture.TapShown:
                if (ShownTarget(world) is { } target) Tap(f, target);
                else Tap(f, Anywhere(w, h));
                break;
            case Gesture.TapAnywhere: Tap(f, Anywhere(w, h)); break;
            case Gesture.Drag: Drag(f, 0, Anywhere(w, h), Anywhere(w, h), _random.Next(2, 24)); break;
            case Gesture.Swipe:
            {
                float y = h * (0.3f + 0.4f * _random.NextSingle());
                bool left = _random.Next(2) == 0;
                Drag(f, 0, new Vector2(w * (left ? 0.8f : 0.2f), y), new Vector2(w * (left ? 0.2f : 0.8f), y), _random.Next(4, 12));
                break;
            }
            case Gesture.TwoFingers: TwoFingers(f, w, h); break;
            case Gesture.Back:
                _planned.Add(new ReplayAction(f, ReplayActionKind.Back, 0));
                Recorded.Add(Line(f, "\"type\": \"back\""));
                break;
            case Gesture.Walk:
                _position = new Vector3(Math.Clamp(_position.X + Spread(0.8f), -2.4f, 2.4f), Math.Clamp(_position.Y + Spread(0.2f), 1.1f, 1.8f),
                    Math.Clamp(_position.Z + Spread(0.8f), -1.5f, 4.2f));
                Pose(f);
                break;
            case Gesture.Look:
                _angles = new Vector3(Math.Clamp(_angles.X + Spread(25), -15, 70), (_angles.Y + Spread(70) + 360) % 360, 0);
                Pose(f);
                break;
            case Gesture.AimAtPoster: Aim(f, Posters[_random.Next(Posters.Length)]); break;
            case Gesture.Turn:
            {
                var held = Orientations[_random.Next(Orientations.Length)];
                _planned.Add(new ReplayAction(f, ReplayActionKind.TurnDevice, 0, Orientation: held));
                Recorded.Add(Line(f, $"\"type\": \"turnDevice\", \"orientation\": \"{ReplayReader.OrientationName(held)}\""));
                break;
            }
            case Gesture.Permission:
            {
                bool allow = _random.Next(4) != 0;
                _planned.Add(new ReplayAction(f, ReplayActionKind.Permission, 0, Allow: allow));
                Recorded.Add(Line(f, $"\"type\": \"permission\", \"answer\": \"{(allow ? "allow" : "deny")}\""));
                break;
            }
            case Gesture.Linger:
                _nextFrame = f + _random.Next(30, 240); // lets a clip play, a download finish, a dissolve run
                break;
        }
    }

    private Gesture Pick()
    {
        int total = 0;
        foreach (var (_, weight) in Weights) total += weight;
        int roll = _random.Next(total);
        foreach (var (kind, weight) in Weights)
        {
            if (roll < weight) return kind;
            roll -= weight;
        }
        return Gesture.TapAnywhere;
    }

    private float Spread(float range) => (_random.NextSingle() * 2 - 1) * range;

    private Vector2 Anywhere(float w, float h) => new(MathF.Round(_random.NextSingle() * (w - 1)), MathF.Round(_random.NextSingle() * (h - 1)));

    /// <summary>The centre of a control the visitor could tap now, or of a world button in view; null when nothing is shown.</summary>
    private Vector2? ShownTarget(World world)
    {
        _targets.Clear();
        float w = world.Screen.Width, h = world.Screen.Height;
        _controls.Clear();
        world.FindAll(results: _controls);
        foreach (var control in _controls)
        {
            if (!control.IsInteractable()) continue;
            if (world.Input.ScreenPointOfPath?.Invoke(control.SceneObject.Path) is { } p && p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h)
                _targets.Add(p);
        }
        if (world.MainCamera is { } camera)
        {
            _worldButtons.Clear();
            world.FindAll(results: _worldButtons);
            foreach (var button in _worldButtons)
            {
                var s = camera.WorldToScreenPoint(button.Transform.Position);
                if (s.Z > 0.3f && s.X >= 0 && s.Y >= 0 && s.X < w && s.Y < h) _targets.Add(new Vector2(s.X, s.Y));
            }
        }
        // The lists are kept for the next tap, but not what they held: the scene may go meanwhile.
        _controls.Clear();
        _worldButtons.Clear();
        if (_targets.Count == 0) return null;
        var t = _targets[_random.Next(_targets.Count)];
        return new Vector2(MathF.Round(t.X), MathF.Round(t.Y));
    }

    private void Tap(int f, Vector2 at)
    {
        _planned.Add(new ReplayAction(f, ReplayActionKind.Touch, 0, 0, TouchPhase.Began, ReplayPoint.Pixels(at.X, at.Y)));
        _planned.Add(new ReplayAction(f + 1, ReplayActionKind.Touch, 0, 0, TouchPhase.Ended, ReplayPoint.Pixels(at.X, at.Y)));
        Recorded.Add(Line(f, $"\"type\": \"tap\", \"position\": {Json(at)}"));
    }

    /// <summary>As the replay reader expands a drag: down on its frame, a move on each of the next frames, up on the one after.</summary>
    private void Drag(int f, int finger, Vector2 from, Vector2 to, int frames)
    {
        var start = ReplayPoint.Pixels(from.X, from.Y);
        var end = ReplayPoint.Pixels(to.X, to.Y);
        _planned.Add(new ReplayAction(f, ReplayActionKind.Touch, 0, finger, TouchPhase.Began, start));
        for (int k = 1; k <= frames; k++)
            _planned.Add(new ReplayAction(f + k, ReplayActionKind.Touch, 0, finger, TouchPhase.Moved, k == frames ? end : start.Lerp(end, (float)k / frames)));
        _planned.Add(new ReplayAction(f + frames + 1, ReplayActionKind.Touch, 0, finger, TouchPhase.Ended, end));
        Recorded.Add(Line(f, $"\"type\": \"drag\", \"finger\": {finger}, \"from\": {Json(from)}, \"to\": {Json(to)}, \"frames\": {frames}"));
    }

    /// <summary>Two fingers about a centre: a turn, a pinch, or both at once.</summary>
    private void TwoFingers(int f, float w, float h)
    {
        var centre = new Vector2(w * (0.25f + 0.5f * _random.NextSingle()), h * (0.25f + 0.5f * _random.NextSingle()));
        float r0 = w * (0.08f + 0.2f * _random.NextSingle()), r1 = w * (0.08f + 0.2f * _random.NextSingle());
        float a0 = _random.NextSingle() * MathF.PI, a1 = a0 + Spread(1.2f);
        int frames = _random.Next(4, 20);
        Vector2 At(float r, float a, float sign) => centre + sign * r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
        var planned = _planned.Count;
        Drag(f, 0, Round(At(r0, a0, 1)), Round(At(r1, a1, 1)), frames);
        Drag(f, 1, Round(At(r0, a0, -1)), Round(At(r1, a1, -1)), frames);
        // Both fingers act in each frame, finger 0 first, as the replay reader orders them.
        var both = _planned.GetRange(planned, _planned.Count - planned).Select((a, i) => (a, i)).OrderBy(x => x.a.Frame).ThenBy(x => x.i).Select(x => x.a).ToList();
        _planned.RemoveRange(planned, _planned.Count - planned);
        _planned.AddRange(both);
    }

    private void Aim(int f, Vector3 poster)
    {
        float distance = 0.8f + 1.2f * _random.NextSingle();
        float bearing = Spread(0.6f);
        var back = poster.Y > 1 ? new Vector3(MathF.Sin(bearing), 0, -MathF.Cos(bearing)) : new Vector3(MathF.Sin(bearing) * 0.5f, 0.9f, -0.5f);
        _position = poster + Vector3.Normalize(back) * distance;
        _position.Y = Math.Clamp(_position.Y, 1.1f, 1.8f);
        var d = poster - _position;
        float yaw = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
        float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180 / MathF.PI;
        _angles = new Vector3(pitch, (yaw + 360) % 360, 0);
        Pose(f);
    }

    private void Pose(int f)
    {
        var p = new Vector3(MathF.Round(_position.X, 2), MathF.Round(_position.Y, 2), MathF.Round(_position.Z, 2));
        var r = new Vector3(MathF.Round(_angles.X, 1), MathF.Round(_angles.Y, 1), 0);
        _planned.Add(new ReplayAction(f, ReplayActionKind.DevicePose, 0, Position: p, EulerAngles: r));
        Recorded.Add(Line(f, $"\"type\": \"devicePose\", \"position\": [{N(p.X)}, {N(p.Y)}, {N(p.Z)}], \"rotation\": [{N(r.X)}, {N(r.Y)}, 0]"));
    }

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Json(Vector2 p) => $"[{N(p.X)}, {N(p.Y)}]";

    private static string Line(int frame, string rest) => $"{{ \"frame\": {frame}, {rest} }}";

    private enum Gesture { TapShown, TapAnywhere, Drag, Swipe, TwoFingers, Back, Walk, Look, AimAtPoster, Turn, Permission, Linger }
}
