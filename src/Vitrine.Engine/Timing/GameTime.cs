namespace Vitrine.Engine;

/// <summary>
/// Frame time, time since start and the fixed physics step. During a physics step
/// <see cref="DeltaTime"/> reads as the fixed step, as components expect there.
/// <para>
/// Running sums are kept in double precision: in single precision a 1/60 s frame stops counting after about a
/// week (and waits stretch long before), so a program left running in an exhibition would stall its waits.
/// Components read the float views; waits, delayed calls and the AR device use the exact ones.
/// </para>
/// </summary>
public sealed class GameTime
{
    private float _frameDelta;
    private double _time;
    private double _fixedTime;
    private double _accumulator;
    private bool _inFixedStep;

    /// <summary>The fixed physics interval in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame, so a long stall does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds since the world started, at the start of this frame.</summary>
    public float Time => (float)_time;

    /// <summary><see cref="Time"/> in full precision, for sums and deadlines that must hold on long runs.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Time of the current fixed step while one runs; otherwise the time of the last one.</summary>
    public float FixedTime => (float)_fixedTime;

    public double FixedTimeAsDouble => _fixedTime;

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    public float RealtimeSinceStartup => (float)_clock.Elapsed.TotalSeconds;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    internal void BeginFrame(float deltaTime)
    {
        _frameDelta = Math.Max(0f, deltaTime);
        FrameCount++;
        _time += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>Takes one fixed step off the accumulated time if there is one due.</summary>
    internal bool TryBeginFixedStep(ref int stepsThisFrame)
    {
        // A small tolerance keeps 1/60 s frames from drifting a step late through rounding.
        if (_accumulator + 1e-6 < FixedDeltaTime) return false;
        if (stepsThisFrame >= MaxFixedStepsPerFrame) { _accumulator = 0; return false; }
        _accumulator -= FixedDeltaTime;
        stepsThisFrame++;
        _fixedTime += FixedDeltaTime;
        _inFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => _inFixedStep = false;
}
