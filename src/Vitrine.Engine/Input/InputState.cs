using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// The frame's touches and keys, sampled once at the start of each frame from the input sources (the mouse in a
/// window, a replay, a test). Touch deltas are worked out per finger from its position in the last frame.
/// Reading allocates nothing.
/// </summary>
public sealed class InputState
{
    private readonly World _world;
    private readonly List<IInputSource> _sources = new();
    private readonly InputFrame _frame = new();
    private Touch[] _touches = new Touch[10];
    private int _touchCount;
    private readonly Dictionary<int, Vector2> _lastPositions = new();
    private readonly List<int> _gone = new();
    private readonly InterfaceKey[] _keys = new InterfaceKey[InputFrame.MaxKeys];
    private int _keyCount;

    internal InputState(World world) => _world = world;

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    public ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);

    /// <summary>True in the frame the back key (Escape on the desktop) was pressed.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>The interface keys pressed this frame, in the order they were pressed.</summary>
    public ReadOnlySpan<InterfaceKey> KeyPresses => new(_keys, 0, _keyCount);

    /// <summary>True when <paramref name="key"/> was pressed this frame.</summary>
    public bool WasPressed(InterfaceKey key) => Array.IndexOf(_keys, key, 0, _keyCount) >= 0;

    /// <summary>The answer a source gave this frame to the permission being asked, if any.</summary>
    internal bool? PermissionAnswer => _frame.PermissionAnswer;

    /// <summary>The device pose a source asked for this frame, if any (read by the AR device).</summary>
    public bool TryGetDevicePose(out Vector3 position, out Vector3 eulerAngles)
    {
        position = _frame.DevicePosition;
        eulerAngles = _frame.DeviceEuler;
        return _frame.HasDevicePose;
    }

    /// <summary>
    /// Turns a scene path of an interface object into the screen point at its centre; set by the interface toolkit,
    /// used by replays that tap objects by path. Null when nothing can resolve paths.
    /// </summary>
    public Func<string, Vector2?>? ScreenPointOfPath { get; set; }

    /// <summary>Says why <see cref="ScreenPointOfPath"/> has no point for a path (not found, not shown); set with it.</summary>
    public Func<string, string?>? WhyNoScreenPoint { get; set; }

    public void AddSource(IInputSource source) => _sources.Add(source);
    public void RemoveSource(IInputSource source) => _sources.Remove(source);
    public IReadOnlyList<IInputSource> Sources => _sources;

    /// <summary>Step 1 of the frame: samples the sources.</summary>
    internal void BeginFrame()
    {
        _frame.Clear();
        foreach (var s in _sources)
        {
            try { s.Sample(_world, _frame); }
            catch (Exception e) { _world.Log.Fault(e, s, "Sample", s.GetType().Name); } // once per source, then counted
        }
        BackKeyDown = _frame.BackKey;
        _keyCount = _frame.KeyCount;
        Array.Copy(_frame.Keys, _keys, _keyCount);
        if (_frame.DeviceOrientation != ScreenOrientation.Unknown) _world.Screen.RotateDevice(_frame.DeviceOrientation);

        _touchCount = 0;
        foreach (var (id, phase, pos) in _frame.Touches)
        {
            var delta = phase != TouchPhase.Began && _lastPositions.TryGetValue(id, out var last) ? pos - last : Vector2.Zero;
            if (_touchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
            _touches[_touchCount++] = new Touch(id, phase, pos, delta);
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) _lastPositions.Remove(id);
            else _lastPositions[id] = pos;
        }

        // A finger no source reports any more has gone without an end: forget it.
        _gone.Clear();
        foreach (var id in _lastPositions.Keys)
        {
            bool seen = false;
            for (int i = 0; i < _touchCount; i++) if (_touches[i].FingerId == id) { seen = true; break; }
            if (!seen) _gone.Add(id);
        }
        foreach (var id in _gone) _lastPositions.Remove(id);
    }
}
