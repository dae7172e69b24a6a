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

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind { NextFrame, Instruction, Routine, EndOfFrame }
