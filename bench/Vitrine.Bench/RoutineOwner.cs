using System.Collections;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>A component of a content scene as the teardown figure needs it: a waiting routine and a delayed call pending.</summary>
public sealed class RoutineOwner : Component
{
    public float delay = 30f;

    protected override void OnCreated()
    {
        StartRoutine(Waiting());
        CallLater(nameof(Ping), delay);
    }

    private void Ping() { }

    private IEnumerator Waiting()
    {
        while (true) yield return null;
    }
}
