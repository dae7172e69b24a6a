namespace Vitrine.Engine.Routines;

/// <summary>
/// Something a routine can yield to wait on. The scheduler calls <see cref="Begin"/> when the routine yields it,
/// then asks <see cref="KeepWaiting"/> once a frame (never in the frame it was yielded).
/// Subclass it for waits of your own; scene operations are waits too.
/// </summary>
public abstract class WaitInstruction
{
    protected internal virtual void Begin(World world) { }
    protected internal abstract bool KeepWaiting(World world);
}

/// <summary>Waits this many seconds of game time. One instance may be yielded again and again.</summary>
public sealed class WaitForSeconds : WaitInstruction
{
    private double _until;
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
    protected internal override void Begin(World world) => _until = world.Time.TimeAsDouble + Seconds;
    protected internal override bool KeepWaiting(World world) => world.Time.TimeAsDouble + 1e-5 < _until;
}

/// <summary>Waits until the condition is true; it is first asked in the next frame.</summary>
public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    protected internal override bool KeepWaiting(World world) => !_condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : WaitInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    protected internal override bool KeepWaiting(World world) => _condition();
}

/// <summary>Resumes after the frame has been drawn, before destroyed objects go.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
