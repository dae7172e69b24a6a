using Vitrine.Engine;
using Vitrine.Engine.Routines;

namespace Vitrine.XR;

/// <summary>
/// An availability check or an install request in progress. It completes in a later frame, when the device
/// has answered; a routine yields it to wait. <see cref="Result"/> is the session state it ended in.
/// </summary>
public sealed class ARSessionRequest : WaitInstruction
{
    internal ARSessionRequest(int requestFrame, double due)
    {
        RequestFrame = requestFrame;
        Due = due;
    }

    internal int RequestFrame { get; }
    internal double Due { get; }

    public bool IsDone { get; private set; }
    public SessionState Result { get; private set; }

    /// <summary>Due once its time has come, and never in the frame it was asked for.</summary>
    internal bool IsDueAt(double time, int frame) => frame > RequestFrame && time + 1e-5 >= Due;

    internal void Complete(SessionState result)
    {
        Result = result;
        IsDone = true;
    }

    /// <summary>A request already answered: what a world without the AR device gives.</summary>
    internal static ARSessionRequest Done(SessionState state)
    {
        var r = new ARSessionRequest(int.MinValue, double.NegativeInfinity);
        r.Complete(state);
        return r;
    }

    protected override bool KeepWaiting(World world) => !IsDone;
}
