using System.Collections;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>A component with a little work in each per-frame step and a routine that waits a frame at a time.</summary>
public sealed class BusyComponent : Component
{
    public int Updates;
    public int LateUpdates;
    public int RoutineSteps;

    protected override void OnFirstFrame() => StartRoutine(EveryFrame());

    protected override void OnFrame()
    {
        Updates++;
        Transform.LocalPosition += new System.Numerics.Vector3(0.001f, 0f, 0f);
    }

    protected override void OnAfterFrame() => LateUpdates++;

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            RoutineSteps++;
            yield return null;
        }
    }
}
