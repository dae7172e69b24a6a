using System.Collections;

namespace Vitrine.Engine.Routines;

/// <summary>A running waiting routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly IEnumerator Steps;
    internal WaitKind Kind;
    internal int YieldFrame;
    internal WaitInstruction? Instruction;
    internal Routine? Child;

    // The owner's running routines, linked through the routines themselves, so stopping a component's routines
    // (on destroy, on deactivation) touches only its own and allocates nothing.
    internal Routine? PreviousOfOwner;
    internal Routine? NextOfOwner;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind { NextFrame, Instruction, Routine, EndOfFrame }
